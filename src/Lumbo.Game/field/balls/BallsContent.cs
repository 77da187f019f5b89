using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using static Lumbo.Game.Field.FieldParts;

namespace Lumbo.Game.Field;

/// <summary>
/// The scene content of the balls: their pool and the sparkles that fly with them, the ball guide and the redeem
/// guide, and the tap handler on the field's root. Build it before the play field controller is added: the
/// controller finds these objects when it is created.
/// </summary>
public static class BallsContent
{
    internal const float BallRadius = 27f;
    internal const int GuideSortingOrder = 18;
    internal const int RedeemGuideOrder = 20;

    public static void Build(GameObject gameCanvas)
    {
        ArgumentNullException.ThrowIfNull(gameCanvas);
        var normal = new PhysicsMaterial2D(0.45f, 0.1f);
        var bouncy = new PhysicsMaterial2D(0.85f, 0.05f);

        BuildPools(gameCanvas, normal, bouncy);
        BuildGuides(gameCanvas);

        if (gameCanvas.GetComponent<GameSceneController>() == null)
        {
            gameCanvas.AddComponent<GameSceneController>();
        }
    }

    /// <summary>One ball as the pool makes it: an image, a swept dynamic body and a round collider.</summary>
    internal static GameObject MakeBall(GameObject parent, PhysicsMaterial2D normal, PhysicsMaterial2D bouncy)
    {
        var o = new GameObject("ball", parent);
        o.SetActive(false);
        var image = o.AddComponent(new Image { RaycastTarget = false });
        image.RectTransform.Size = new Vector2(BallRadius * 2, BallRadius * 2);
        o.AddComponent(new Rigidbody2D { Mass = 1f, Continuous = true, Material = normal });
        o.AddComponent(new CircleCollider2D { Radius = BallRadius });
        o.AddComponent(new BallController { normal = normal, hight = bouncy });
        return o;
    }

    private static void BuildPools(GameObject root, PhysicsMaterial2D normal, PhysicsMaterial2D bouncy)
    {
        var holder = Child(root, "balls_pools", Vector2.Zero);
        holder.AddComponent(new PoolRegister
        {
            poolDatas =
            [
                // 40 in party time plus the split balls' extras, and in reserve up to the most the field is built for.
                new PoolData(PoolId.Ball, p => MakeBall(p, normal, bouncy), 48, true, FieldLoad.MostBalls + 16 - 48),
                new PoolData(PoolId.Gem, p => Sparkle(p, "gem", "home_star_yellow", 64), 4, true),
                new PoolData(PoolId.BalloonTrail, p => Sparkle(p, "balloon_trail", "home_sparkle", 0.4f), 4, true),
                new PoolData(PoolId.StarFloat, MakeStar, 3, true),
            ],
        });
    }

    private static GameObject Sparkle(GameObject parent, string name, string sprite, float size)
    {
        var o = new GameObject(name, parent);
        o.SetActive(false);
        Picture(o, sprite, AtlasName.Home, size, size);
        return o;
    }

    private static GameObject MakeStar(GameObject parent)
    {
        var o = Sparkle(parent, "star_float", "home_star_float", 48);
        var clip = new AnimationClip(SpringController.StarClip, 0.6f)
            .Curve(AnimatedProperty.PositionY, (0f, 0f), (0.6f, 60f))
            .Curve(AnimatedProperty.Alpha, (0f, 1f), (0.6f, 0f));
        o.AddComponent(new Animator { Controller = new AnimatorController().State(clip, true) });
        return o;
    }

    private static void BuildGuides(GameObject root)
    {
        // In the gap between rows 2 and 3, so that it hides no block, and in front of the balls and the slots.
        var guide = Child(root, "ball_guide", new Vector2(0, 25));
        guide.AddComponent(new UICanvas { SortingOrder = GuideSortingOrder });
        Picture(guide, "com_toast", AtlasName.Com, 520, 68);
        Label(guide, "Text", "点一下棋盘，投下一个球", 36, Vector2.Zero);
        guide.SetActive(false);

        // Where the ball guide stood, which it follows: the column beside the machine has no room left for it, and
        // any spot there covered its buttons for its four seconds.
        var redeem = Child(root, "redeem_guide", new Vector2(0, 25));
        redeem.AddComponent(new UICanvas { SortingOrder = RedeemGuideOrder });
        Picture(redeem, "com_toast", AtlasName.Com, 360, 68);
        Label(redeem, "Text", "攒够了就能提现", 36, Vector2.Zero);
        redeem.SetActive(false);
    }

}
