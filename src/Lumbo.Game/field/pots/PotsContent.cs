using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using static Lumbo.Game.Field.FieldParts;

namespace Lumbo.Game.Field;

/// <summary>The scene content of the pots: the moving pot across the top and the four jars along the bottom.</summary>
public static class PotsContent
{
    public const string PotsPath = "pots";

    /// <summary>Centres of the four bottom pots, left to right.</summary>
    public static readonly float[] BottomPotX = [-378f, -126f, 126f, 378f];

    internal const float BottomPotY = -800f;
    internal const float PotMouthY = -735f;
    internal const float MovePotY = 585f;
    // The moving pot's sweep stays clear of the ad-skill bar at the right.
    internal const float MovePotHalfPath = 270f;
    internal const int PotsSortingOrder = 17;

    private static readonly Vector2 PotIconAt = new(-42, -20);

    public static void Build(GameObject gameCanvas)
    {
        ArgumentNullException.ThrowIfNull(gameCanvas);
        BuildPots(gameCanvas);
    }

    private static void BuildPots(GameObject root)
    {
        var pots = Child(root, PotsPath, Vector2.Zero);
        // The jars stand in front of the bushes along the bottom edge (drawn at 16) and under the money tips (18).
        pots.AddComponent(new UICanvas { SortingOrder = PotsSortingOrder });

        pots.AddComponent<PotSkillController>();

        var end = Child(pots, "pot_move_end", new Vector2(MovePotHalfPath, MovePotY));
        var moving = new GameObject("pot_move", pots) { LocalPosition = new Vector3(-MovePotHalfPath, MovePotY, 0) };
        var movingPot = Child(moving, "pot", Vector2.Zero);
        Picture(movingPot, "home_pot_move", AtlasName.Home, 130, 92);
        Light(movingPot, 170);
        Burst(movingPot, "pot_particle", 16);
        movingPot.AddComponent<PotController>();
        var mouth = Child(movingPot, "collider", new Vector2(0, 20));
        mouth.AddComponent(new BoxCollider2D { Size = new Vector2(110, 30), IsTrigger = true });
        mouth.AddComponent(new PotColliderController { PotIndex = 0 });
        moving.AddComponent(new MovePotController { speed = 300f, mMovePosition = end });

        for (var i = 1; i <= 4; i++)
        {
            var potRoot = Child(pots, "pot_" + i.ToString(CultureInfo.InvariantCulture), new Vector2(BottomPotX[i - 1], BottomPotY));
            var pot = Child(potRoot, "pot", Vector2.Zero);
            // A tap on a jar is not a tap on the board: the jar's picture keeps it from dropping a ball.
            Picture(pot, "home_pot_" + i.ToString(CultureInfo.InvariantCulture), AtlasName.Home, 230, 180).RaycastTarget = true;
            Light(pot, 240);
            Burst(pot, "pot_particle", 16);
            Burst(pot, "magic", 30);
            // Icon and amount far enough apart that the wide "to chips" picture does not run into its word.
            var icon = Child(pot, "rewardImg", PotIconAt);
            Picture(icon, "com_img_coin", AtlasName.Com, 54, 54);
            // The jars' pads are pale: a dark outline keeps the white amount readable on every colour.
            var amount = Label(pot, "Text", string.Empty, 34, new Vector2(40, -20));
            amount.OutlineColor = Color.FromBytes(0x2A, 0x12, 0x50);
            amount.OutlineWidth = 3.5f;
            pot.AddComponent<BottomPotController>();
            pot.AddComponent(new PotRewardController { potIndex = i, mImageOriginalPos = PotIconAt });
            var potMouth = Child(pot, "collider", new Vector2(0, PotMouthY - BottomPotY));
            potMouth.AddComponent(new BoxCollider2D { Size = new Vector2(240, 36), IsTrigger = true });
            potMouth.AddComponent(new PotColliderController { PotIndex = i });
        }
    }

    private static void Light(GameObject pot, float size)
    {
        var light = Child(pot, "pot_light", Vector2.Zero);
        Picture(light, "home_pot_light", AtlasName.Home, size, size);
        light.SetAsFirstSibling();
    }
}
