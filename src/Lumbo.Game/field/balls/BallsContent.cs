using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>
/// The scene content of balls, pots, party time, balloons, springs and the gauge walls, built under the play
/// field's root. Objects that another builder already made at the same path are reused. Build it before the
/// play field controller is added: the controller finds these objects when it is created.
/// </summary>
public static class BallsContent
{
    public const string SpringsPath = "springs";
    public const string BalloonsPath = "balloons";
    public const string PotsPath = "pots";

    /// <summary>Centres of the four bottom pots, left to right.</summary>
    public static readonly float[] BottomPotX = [-378f, -126f, 126f, 378f];

    internal const float BallRadius = 27f;
    internal const float BottomPotY = -800f;
    internal const float PotMouthY = -735f;
    internal const float SpringY = -705f;
    internal const float FloorY = -1000f;
    internal const float MovePotY = 585f;
    // The moving pot's sweep stays clear of the ad-skill bar at the right.
    internal const float MovePotHalfPath = 270f;
    internal const int PotsSortingOrder = 17;
    internal const int GuideSortingOrder = 18;
    internal const string PartyBannerPath = "party_time";
    internal const float PartyBannerY = 524f;

    private static readonly Vector2 PotIconAt = new(-42, -20);

    // Gauge walls sit at the heights of the odd rows, where the side cells are walls and hold no block.
    private static readonly Vector2[] WallPlaces = [new(-510, 282), new(-510, -60), new(510, -60), new(510, 282)];
    private static readonly float[] BalloonHeights = [368f, 196f, 26f];
    private static readonly float[] BalloonSpeeds = [150f, 190f, 230f];

    public static void Build(GameObject gameCanvas)
    {
        ArgumentNullException.ThrowIfNull(gameCanvas);
        var normal = new PhysicsMaterial2D(0.45f, 0.1f);
        var bouncy = new PhysicsMaterial2D(0.85f, 0.05f);
        var plate = new PhysicsMaterial2D(0.6f, 0.1f);

        BuildPools(gameCanvas, normal, bouncy);
        BuildGuides(gameCanvas);
        BuildParty(gameCanvas);
        BuildWalls(gameCanvas);
        BuildBalloons(gameCanvas);
        BuildPots(gameCanvas);
        // After the pots: the plates rest on the jars' rims and are drawn in front of them.
        BuildSprings(gameCanvas, plate);

        var floor = Child(gameCanvas, "floor", new Vector2(0, FloorY));
        floor.AddComponent(new BoxCollider2D { Size = new Vector2(1400, 80), IsTrigger = true });
        floor.AddComponent<FloorController>();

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
                // 40 in party time plus the split balls' extras.
                new PoolData(PoolId.Ball, p => MakeBall(p, normal, bouncy), 48, true),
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

        // Just under the money counter it points at, in front of the slot machine's corner.
        var redeem = Child(root, "redeem_guide", new Vector2(-370, 800));
        redeem.AddComponent(new UICanvas { SortingOrder = GuideSortingOrder });
        Picture(redeem, "com_toast", AtlasName.Com, 320, 64);
        Label(redeem, "Text", "攒够了就能提现", 32, Vector2.Zero);
        redeem.SetActive(false);
    }

    private static void BuildParty(GameObject root)
    {
        var party = Child(root, "party", Vector2.Zero);
        // In front of the slot machine and the jars, in the gap between the machine's lamps and the top row of
        // blocks, so the banner shows for the whole party whatever the machine does.
        if (party.GetComponent<UICanvas>() == null)
        {
            party.AddComponent(new UICanvas { SortingOrder = GuideSortingOrder + 1 });
        }

        var banner = Child(party, PartyBannerPath, new Vector2(0, PartyBannerY));
        Picture(banner, "home_tip_bg", AtlasName.Home, 380, 76);
        Label(banner, "Text", "欢乐时刻", 46, Vector2.Zero);
        var gems = Child(banner, "Magicgem", Vector2.Zero);
        gems.AddComponent(new ParticleSystem
        {
            Sprite = SpriteManager.Shared().SpriteImagePath("home_sparkle", AtlasName.Home),
            PlayOnAwake = false,
            Duration = 1f,
            StartLifetime = 1.2f,
            StartSpeed = new FloatRange(300f, 700f),
            StartSize = new FloatRange(16f, 36f),
            StartColor = new Color(1f, 0.85f, 0.3f, 1f),
            Gravity = new Vector2(0, -600f),
        }.AddBurst(0f, 40));
        banner.SetActive(false);

        var guide = Child(party, "party_guide", new Vector2(0, 540));
        Label(guide, "Text", "能量集满，开启欢乐时刻", 34, Vector2.Zero);
        guide.SetActive(false);

        var buttons = Child(root, "buttons", Vector2.Zero);
        var rank = Child(buttons, "btn_rank", new Vector2(-440, 640));
        var partyButton = Child(rank, "btn_party", Vector2.Zero);
        Picture(partyButton, "home_tip_bg", AtlasName.Home, 150, 56);
        // The bare seconds would not say what is counting down.
        var caption = Label(partyButton, "caption", "欢乐时刻", 26, new Vector2(0, 44));
        caption.Color = new Color(1f, 0.85f, 0.3f, 1f);
        caption.OutlineColor = new Color(0.16f, 0.07f, 0.31f, 1f);
        caption.OutlineWidth = 2f;
        Label(Child(partyButton, "times", Vector2.Zero), "time", string.Empty, 32, Vector2.Zero);
        partyButton.SetActive(false);
        Child(rank, "btn_rank_normal", Vector2.Zero).SetActive(false);
        var rankParty = Child(rank, "btn_rank_party", Vector2.Zero);
        Label(Child(rankParty, "times", Vector2.Zero), "time", string.Empty, 32, Vector2.Zero);
        rankParty.SetActive(false);
    }

    private static void BuildWalls(GameObject root)
    {
        var walls = Child(root, "walls", Vector2.Zero);
        for (var i = 1; i <= 4; i++)
        {
            var left = i <= 2;
            var wall = Child(walls, "trigger_wall" + i.ToString(CultureInfo.InvariantCulture), WallPlaces[i - 1]);
            Picture(wall, (i == 3 ? "home_triangle_wall3" : "home_triangle_wall" + i.ToString(CultureInfo.InvariantCulture)), AtlasName.Home, 60, 220);
            var tip = left ? 30f : -30f;
            var collider = wall.AddComponent<PolygonCollider2D>();
            collider.SetPoints([new Vector2(-tip, -110), new Vector2(tip, 0), new Vector2(-tip, 110)]);

            var progress = Child(wall, "progress", Vector2.Zero);
            Picture(progress, "com_progress_bg", AtlasName.Com, 14, 160);
            var trunk = Child(progress, "trunk", Vector2.Zero);
            var fill = Picture(trunk, "com_progress_fill", AtlasName.Com, 14, 160);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Vertical;
            fill.FillAmount = 0;
            Burst(trunk, "Enchantgem", 24);
            Burst(trunk, "gemdust", 8);

            var button = Child(wall, "Button", Vector2.Zero);
            var hit = button.AddComponent(new Image { Color = Color.Clear });
            hit.RectTransform.Size = new Vector2(60, 220);
            button.AddComponent<Button>();
            var tipBox = Child(wall, "Image", new Vector2(left ? 230 : -230, 0));
            Picture(tipBox, "com_toast", AtlasName.Com, 400, 80);
            Label(tipBox, "Text", string.Empty, 28, Vector2.Zero);
            wall.AddComponent(new TriangleWallController { index = i });
        }
    }

    private static void BuildSprings(GameObject root, PhysicsMaterial2D plate)
    {
        var springs = Child(root, SpringsPath, Vector2.Zero);
        if (springs.GetComponent<UICanvas>() == null)
        {
            springs.AddComponent(new UICanvas { SortingOrder = PotsSortingOrder });
        }
        for (var i = 1; i <= 3; i++)
        {
            var x = (BottomPotX[i - 1] + BottomPotX[i]) * 0.5f;
            var spring = Child(springs, "spring_" + i.ToString(CultureInfo.InvariantCulture), new Vector2(x, SpringY));
            Picture(spring, "rainbow_yellow_0", AtlasName.Rainbow, 130, 40);
            spring.AddComponent(new BoxCollider2D { Size = new Vector2(120, 24), Material = plate });
            var controller = new AnimatorController();
            foreach (var name in new[] { "spring_y", "spring_g", "spring_p" })
            {
                controller.State(name, new AnimationClip(name, 0.3f).Curve(AnimatedProperty.ScaleY, (0f, 1f), (0.1f, 0.6f), (0.3f, 1f)));
            }

            spring.AddComponent(new Animator { Controller = controller, Enabled = false });
            spring.AddComponent(new SpringController { index = i });
        }
    }

    private static void BuildBalloons(GameObject root)
    {
        var group = Child(root, BalloonsPath, Vector2.Zero);
        for (var i = 0; i < 3; i++)
        {
            var y = BalloonHeights[i];
            var from = i % 2 == 0 ? -420f : 420f;
            var end = Child(group, "balloon_end_" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-from, y));
            var balloon = Child(group, "balloon_" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(from, y));
            Picture(balloon, "home_balloon", AtlasName.Home, 64, 100);
            balloon.AddComponent(new CircleCollider2D { Radius = 32, Offset = new Vector2(0, 18), IsTrigger = true, Enabled = false });
            balloon.AddComponent(new BalloonController { speed = BalloonSpeeds[i], mMovePosition = end });
            balloon.SetActive(false);
        }
    }

    private static void BuildPots(GameObject root)
    {
        var pots = Child(root, PotsPath, Vector2.Zero);
        // The jars stand in front of the bushes along the bottom edge (drawn at 16) and under the money tips (18).
        if (pots.GetComponent<UICanvas>() == null)
        {
            pots.AddComponent(new UICanvas { SortingOrder = PotsSortingOrder });
        }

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
            Label(pot, "Text", string.Empty, 34, new Vector2(40, -20));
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

    private static void Burst(GameObject parent, string name, int count)
    {
        var o = Child(parent, name, Vector2.Zero);
        o.AddComponent(new ParticleSystem
        {
            // Without a picture the particles would show as plain squares.
            Sprite = SpriteManager.Shared().SpriteImagePath("home_sparkle", AtlasName.Home),
            PlayOnAwake = false,
            Duration = 0.6f,
            StartLifetime = new FloatRange(0.4f, 0.8f),
            StartSpeed = new FloatRange(120f, 320f),
            StartSize = new FloatRange(10f, 24f),
            StartColor = new Color(1f, 0.9f, 0.45f, 1f),
            Direction = 90f,
            Spread = 120f,
        }.AddBurst(0f, count));
    }

    /// <summary>The child of that name, made at <paramref name="at"/> when it is not there yet.</summary>
    private static GameObject Child(GameObject parent, string name, Vector2 at)
    {
        var found = parent.Find(name);
        if (found != null)
        {
            return found;
        }

        return new GameObject(name, parent) { LocalPosition = new Vector3(at, 0) };
    }

    // Pictures on the field let taps through to the board unless they stand for a control.
    private static Image Picture(GameObject o, string sprite, AtlasName atlas, float w, float h)
    {
        var image = o.GetComponent<Image>() ?? o.AddComponent(new Image { RaycastTarget = false });
        image.RectTransform.Size = new Vector2(w, h);
        SpriteManager.Shared().LoadImagePath(image, sprite, atlas, false);
        return image;
    }

    private static Text Label(GameObject parent, string name, string content, int size, Vector2 at)
    {
        var o = Child(parent, name, at);
        var text = o.GetComponent<Text>() ?? o.AddComponent(new Text { RaycastTarget = false, FontSize = size, Alignment = TextAnchor.MiddleCenter });
        text.Content = content;
        text.RectTransform.Size = new Vector2(Math.Max(200, content.Length * size), size * 1.4f);
        return text;
    }
}
