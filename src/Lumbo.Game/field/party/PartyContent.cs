using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using static Lumbo.Game.Field.FieldParts;

namespace Lumbo.Game.Field;

/// <summary>
/// The scene content of party time: the banner and its gem burst, the party and ranking buttons, the four gauge
/// walls, the balloons and the springs.
/// </summary>
public static class PartyContent
{
    public const string SpringsPath = "springs";
    public const string BalloonsPath = "balloons";
    internal const string PartyBannerPath = "party_time";
    internal const float PartyBannerY = 524f;
    internal const float SpringY = -705f;

    /// <summary>
    /// Places of the four gauge walls beside rows 1 and 3, where the side cells hold no block. A wall's point
    /// reaches 30 toward the board; at ±524 it stays 64 clear of the outermost blocks (±396), the same gap as
    /// between two blocks, so no ball can sit wedged between a block and a wall.
    /// </summary>
    public static readonly Vector2[] TriangleWallPlaces =
    [
        new(-524f, 282f), new(-524f, -60f), new(524f, -60f), new(524f, 282f),
    ];

    private static readonly float[] BalloonHeights = [368f, 196f, 26f];
    private static readonly float[] BalloonSpeeds = [150f, 190f, 230f];

    /// <summary>The banner, the buttons (under the field's "buttons") and the balloons.</summary>
    public static void Build(GameObject gameCanvas)
    {
        ArgumentNullException.ThrowIfNull(gameCanvas);
        BuildParty(gameCanvas);
        BuildBalloons(gameCanvas);
    }

    private static void BuildParty(GameObject root)
    {
        var party = Child(root, "party", Vector2.Zero);
        // In front of the slot machine and the jars, in the gap between the machine's lamps and the top row of
        // blocks, so the banner shows for the whole party whatever the machine does.
        party.AddComponent(new UICanvas { SortingOrder = BallsContent.GuideSortingOrder + 1 });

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

        var buttons = Existing(root, "buttons");
        // Under the left column of buttons and left of the entry cup's sweep, so neither covers the countdown.
        var rank = Child(buttons, "btn_rank", new Vector2(-440, 534));
        var partyButton = Child(rank, "btn_party", Vector2.Zero);
        Picture(partyButton, "home_tip_bg", AtlasName.Home, 150, 56);
        // The bare seconds would not say what is counting down.
        var caption = Label(partyButton, "caption", "欢乐时刻", 28, new Vector2(0, 46));
        caption.Color = new Color(1f, 0.85f, 0.3f, 1f);
        caption.OutlineColor = new Color(0.16f, 0.07f, 0.31f, 1f);
        caption.OutlineWidth = 3f;
        Label(Child(partyButton, "times", Vector2.Zero), "time", string.Empty, 32, Vector2.Zero);
        partyButton.SetActive(false);
        Child(rank, "btn_rank_normal", Vector2.Zero).SetActive(false);
        var rankParty = Child(rank, "btn_rank_party", Vector2.Zero);
        Label(Child(rankParty, "times", Vector2.Zero), "time", string.Empty, 32, Vector2.Zero);
        rankParty.SetActive(false);
    }

    /// <summary>The four gauge walls, under the field's "walls".</summary>
    public static void BuildGaugeWalls(GameObject walls)
    {
        for (var i = 1; i <= 4; i++)
        {
            var left = i <= 2;
            var wall = Child(walls, "trigger_wall" + i.ToString(CultureInfo.InvariantCulture), TriangleWallPlaces[i - 1]);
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
            var tipBox = Child(wall, "Image", new Vector2(left ? 250 : -250, 0));
            Picture(tipBox, "com_toast", AtlasName.Com, 440, 80);
            // One line as wide as the longest count it shows ("…（15/15）"), so no part of it wraps alone.
            var tipText = Label(tipBox, "Text", string.Empty, 28, Vector2.Zero);
            tipText.RectTransform.Size = new Vector2(420, 44);
            tipText.Wrap = false;
            wall.AddComponent(new TriangleWallController { index = i });
        }
    }

    /// <summary>The springs between the bottom pots; built after the pots, whose rims they rest on and are drawn in front of.</summary>
    public static void BuildSprings(GameObject root)
    {
        var plate = new PhysicsMaterial2D(0.6f, 0.1f);
        var springs = Child(root, SpringsPath, Vector2.Zero);
        springs.AddComponent(new UICanvas { SortingOrder = PotsContent.PotsSortingOrder });
        for (var i = 1; i <= 3; i++)
        {
            var x = (PotsContent.BottomPotX[i - 1] + PotsContent.BottomPotX[i]) * 0.5f;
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
}
