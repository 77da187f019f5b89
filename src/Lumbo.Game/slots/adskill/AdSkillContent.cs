using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;

namespace Lumbo.Game.Slots;

/// <summary>
/// The ad skill's scene content on the play field: the skill bar "ad_skill" to the right above the board (offer
/// ring with its riding pot, icon, title and count; running view with countdown and highlight point; the start
/// picture that slides in; the use button and its hint) and the HUD's double button under "buttons".
/// </summary>
public static class AdSkillContent
{
    public const string BarName = "ad_skill";
    // Between the super machine's frame (720 wide at the centre) and the canvas edge, under the multiplier
    // button's countdown: the widest bar that leaves a margin on both sides.
    public static readonly Vector2 BarPosition = new(454f, 636f);
    public const float BarSize = 164f;

    // The offer and running views are drawn for a 190 bar and scaled down to fit.
    private const float ViewScale = BarSize / 190f;

    /// <summary>Where the start picture's parent sits relative to the bar, so the picture ends in the middle.</summary>
    public static readonly Vector2 TipRootPosition = new(-BarPosition.X - AdSkillUIController.TipEndX, -260f);

    private static readonly Color Gold = Color.FromBytes(0xFF, 0xD8, 0x4A);
    private static readonly Color Outline = Color.FromBytes(0x2A, 0x12, 0x50);

    /// <summary>Builds the bar and the double button under the play field root.</summary>
    public static GameObject Build(GameObject root)
    {
        // The bar and the HUD button open these dialogs; registering again keeps the first builders.
        RewardPanels.Register();
        var bar = new GameObject(BarName, root) { LocalPosition = new Vector3(BarPosition, 0f) };
        RectTransform.Of(bar).SetSize(BarSize, BarSize);
        Picture(bar, "bg", "skill_bar_bg", Vector2.Zero, new Vector2(BarSize, BarSize));

        // The ring, its pot and the icon share the offer view's centre.
        var pre = View("pre_state", bar);
        var ring = Picture(pre, "waitting_progress_bg", "home_ripple", Vector2.Zero, new Vector2(150f, 150f));
        ring.Color = Gold;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // The ring's end sits at fill × 360° + 270°: it grows from the bottom, counter-clockwise on screen.
        ring.FillOrigin = 0;
        ring.FillClockwise = false;
        ring.FillAmount = 0.86f;
        Picture(pre, "icon", "skill_ic_10balls", Vector2.Zero, new Vector2(96f, 96f));
        Picture(pre, "pot", "home_pot_move", new Vector2(-54f, -42f), new Vector2(44f, 32f));
        Picture(pre, "desc", "skill_10balls", new Vector2(0f, -82f), new Vector2(144f, 48f));
        Label(pre, "waitting_count_down", "60s", 34, new Vector2(58f, 68f), new Vector2(80f, 44f));

        var usingState = View("using_state", bar);
        Picture(usingState, "icon", "skill_ic_10balls", Vector2.Zero, new Vector2(96f, 96f));
        Picture(usingState, "desc", "skill_10balls_golden", new Vector2(0f, -82f), new Vector2(144f, 48f));
        Label(usingState, "count_down", "0s", 34, new Vector2(58f, 68f), new Vector2(80f, 44f));
        Picture(usingState, "point", "home_sparkle", new Vector2(0f, 70f), new Vector2(30f, 30f));
        usingState.SetActive(false);

        var use = new GameObject("btn_use", bar);
        RectTransform.Of(use).SetSize(BarSize, BarSize);
        use.AddComponent(new Image { Color = Color.Clear });
        use.AddComponent<Button>();

        var hint = Label(bar, "use_tip", "技能生效中", 32, new Vector2(0f, -124f), new Vector2(220f, 48f));
        hint.GameObject.SetActive(false);

        var tipRoot = new GameObject("tip_root", bar) { LocalPosition = new Vector3(TipRootPosition, 0f) };
        var tip = Picture(tipRoot, "tip", "skill_tips_10balls", new Vector2(AdSkillUIController.TipEndX, 0f), new Vector2(560f, 220f));
        tip.GameObject.SetActive(false);

        var pulse = new AnimationClip(AdSkillUIController.UseTipClip, 0.3f)
            .Curve("using_state", AnimatedProperty.Scale, KeyInterpolation.Linear, (0f, ViewScale), (0.15f, 1.15f * ViewScale), (0.3f, ViewScale));
        var idle = new AnimationClip("idle", 0f);
        var animator = bar.AddComponent(new Animator { Controller = new AnimatorController().State(idle.Name, idle, isDefault: true).State(pulse) });

        bar.AddComponent(new AdSkillUIController { ani = animator, mTip = tip.GameObject, use_tip = hint.GameObject });
        bar.AddComponent<AdSkillController>();

        GameBtnDoubleController.Build(Field.FieldParts.Existing(root, "buttons"));
        return bar;
    }

    private static GameObject View(string name, GameObject bar) => new(name, bar)
    {
        LocalPosition = new Vector3(0f, 10f * ViewScale, 0f),
        LocalScale = new Vector3(ViewScale, ViewScale, 1f),
    };

    private static Image Picture(GameObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var o = new GameObject(name, parent) { LocalPosition = new Vector3(at, 0f) };
        RectTransform.Of(o).Size = size;
        return o.AddComponent(new Image
        {
            Sprite = SpriteManager.Shared().SpriteImagePath(sprite, SpriteManager.GetAtlasName(sprite)),
            RaycastTarget = false,
        });
    }

    private static Text Label(GameObject parent, string name, string content, int size, Vector2 at, Vector2 box)
    {
        var o = new GameObject(name, parent) { LocalPosition = new Vector3(at, 0f) };
        RectTransform.Of(o).Size = box;
        return o.AddComponent(new Text
        {
            Content = content,
            FontSize = size,
            Color = Color.White,
            Alignment = TextAnchor.MiddleCenter,
            Wrap = false,
            OutlineColor = Outline,
            OutlineWidth = 3f,
        });
    }
}
