using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Menu;

namespace Lumbo.Game.Features.Hud;

/// <summary>
/// The home screen's feature buttons under the play field's "buttons": a two-by-two block in the free room left
/// of the slot machine (menu with the avatar and the seven-day event above, the fixed red bag and "more" below),
/// the drawer that opens sideways out of "more" over the machine's lower edge (lucky spin, missions, blind box
/// and the hidden killer), and the switched-off piggy-bank and test buttons. Logic finds the parts by these names.
/// </summary>
public static class HudButtonsContent
{
    public const float ButtonSize = 112f;
    public static readonly Vector2 MenuAt = new(-472f, 800f);
    public static readonly Vector2 SevenAt = new(-356f, 800f);
    public static readonly Vector2 RedBagAt = new(-472f, 668f);
    public static readonly Vector2 MoreAt = new(-356f, 668f);

    /// <summary>Drawer buttons' spacing; the drawer's left edge sits on the "more" button's right edge.</summary>
    public const float DrawerStep = 124f;
    public const float DrawerHeight = 136f;

    /// <summary>
    /// The "buttons" parent is drawn before the slot machine; the right column and the drawer it opens are
    /// drawn over the machine's edge, under the field's effects and the dialogs.
    /// </summary>
    public const int OverMachineOrder = 19;

    private const int LabelSize = 28;

    /// <summary>The dark red edge of the white words on the red tags: the tag's highlight alone is too light under them.</summary>
    public static readonly Color TagEdge = Color.FromBytes(0x6E, 0x08, 0x14);
    private static readonly Color Outline = Color.FromBytes(0x2A, 0x12, 0x50);

    public static void Build(GameObject root)
    {
        // The menu button opens these panels; registering again keeps the first builders.
        MenuPanels.Register();
        var buttons = Field.FieldParts.Existing(root, "buttons");
        BuildMenu(buttons);
        BuildSeven(buttons);
        BuildRedBag(buttons);
        BuildMore(buttons);
        var charge = Holder(buttons, "btn_charge", new Vector2(-356f, 540f));
        Round(charge, "btn", "home_icon_charge", "存钱罐");
        charge.AddComponent<GameBtnChargeController>();
        var test = Holder(buttons, "btn_test", new Vector2(-472f, 540f));
        var testButton = Round(test, "btn", "com_icon_setting", "测试");
        test.AddComponent(new GameBtnTestController { btn = testButton });
    }

    private static void BuildMenu(GameObject buttons)
    {
        var holder = Holder(buttons, "btn_menu", MenuAt);
        var button = Node(holder, "button", Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        var hit = Picture(button, "home_btn_avatar");
        var mBtn = button.AddComponent<Button>();
        mBtn.TargetGraphic = hit;
        var icon = Picture(Node(button, "icon", Vector2.Zero, new Vector2(84f, 84f)), "com_avatar");
        icon.RaycastTarget = false;
        // The frame goes over the avatar, whatever picture the avatar turns out to be.
        Picture(Node(button, "frame", Vector2.Zero, new Vector2(ButtonSize, ButtonSize)), "home_avatar_frame").RaycastTarget = false;
        Label(button, "菜单");
        holder.AddComponent(new GameBtnMenuController { mBtn = mBtn, icon = icon });
    }

    private static void BuildSeven(GameObject buttons)
    {
        var holder = Holder(buttons, "btn_seven", SevenAt);
        holder.AddComponent(new UICanvas { SortingOrder = OverMachineOrder });
        var btn = Round(holder, "btn", null, "七日");
        var clip = IdleClip(btn, "home_icon_seven", Bounce());
        var badge = Dot(btn);
        btn.GameObject.AddComponent(new AttentionAnimation { ani = clip, clip = AttentionClip });
        holder.AddComponent(new GameBtnSevenController { btn = btn, freeImage = badge });
    }

    private static void BuildRedBag(GameObject buttons)
    {
        var o = Holder(buttons, "btn_money", RedBagAt);
        RectTransform.Of(o).SetSize(ButtonSize, ButtonSize);
        var hit = Picture(o, "home_btn_round");
        var btn = o.AddComponent<Button>();
        btn.TargetGraphic = hit;
        var armature = Node(o, "Armature", new Vector2(0f, 4f), new Vector2(80f, 80f));
        Picture(armature, "home_icon_redbag").RaycastTarget = false;
        var ani = armature.AddComponent<SkeletonAnimation>();
        // A swing about the bag's top, as if it hung there.
        ani.Add(new AnimationClip(GameBtnMoneyController.AnimationName, 1.6f, loop: true)
            .Curve(string.Empty, AnimatedProperty.Rotation, KeyInterpolation.Smooth, (0f, 0f), (0.4f, 9f), (0.8f, 0f), (1.2f, -9f), (1.6f, 0f))
            .Curve(string.Empty, AnimatedProperty.Scale, KeyInterpolation.Smooth, (0f, 1f), (0.4f, 1.06f), (0.8f, 1f), (1.2f, 1.06f), (1.6f, 1f)));
        Label(o, "红包");
        o.AddComponent(new GameBtnMoneyController { btn = btn, dragon_ani = ani });
    }

    private static void BuildMore(GameObject buttons)
    {
        var holder = Holder(buttons, "btn_more", MoreAt);
        holder.AddComponent(new UICanvas { SortingOrder = OverMachineOrder });
        var btn = Round(holder, "btn", null, "更多");
        var clip = IdleClip(btn, "home_icon_more", Wobble());
        var free = Tag(btn.GameObject, "free", "免费");
        var claim = Tag(btn.GameObject, "claim", "领取");

        // Drawn after the button so it opens over the slot machine; its left edge is the pivot it grows from.
        var more = Node(holder, "more", new Vector2((ButtonSize / 2f) + 4f, 0f), new Vector2((DrawerStep * 3f) + 16f, DrawerHeight));
        RectTransform.Of(more).Pivot = new Vector2(0f, 0.5f);
        // The drawer's face takes taps between its buttons, so a near miss drops no ball.
        Picture(more, "home_drawer_bg");
        string[] names = ["btn_spin", "btn_mission", "btn_box"];
        string[] icons = ["home_icon_spin", "home_icon_mission", "home_icon_box"];
        string[] labels = ["转盘", "任务", "盲盒"];
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2(8f + (DrawerStep / 2f) + (DrawerStep * i), 0f);
            var o = Node(more, names[i], at, new Vector2(ButtonSize, ButtonSize));
            var hit = Picture(o, "home_btn_round");
            var b = o.AddComponent<Button>();
            b.TargetGraphic = hit;
            var icon = Node(o, "icon", new Vector2(0f, 6f), new Vector2(76f, 76f));
            Picture(icon, icons[i]).RaycastTarget = false;
            Label(o, labels[i]);
            HudFeatureButton entry = i switch
            {
                0 => new GameBtnSpinController { btn = b, freeImage = Tag(o, "freeImage", "免费") },
                1 => new GameBtnMissionController { btn = b, freeImage = Dot(o) },
                _ => new GameBtnBlinkBoxController { btn = b },
            };
            o.AddComponent(entry);
        }

        var killer = Node(more, "btn_killer", new Vector2(8f + (DrawerStep * 3.5f), 0f), new Vector2(ButtonSize, ButtonSize));
        Picture(killer, "home_btn_round");
        killer.AddComponent<Button>();
        killer.AddComponent<GameBtnKillerController>();

        holder.AddComponent(new GameBtnMoreController { more = more, free = free, claim = claim, btn = btn, dragon_ani = clip });
        holder.AddComponent(new AttentionAnimation { ani = clip, clip = AttentionClip });
    }

    public const string AttentionClip = "animation";

    private static AnimationClip Wobble() => new AnimationClip(AttentionClip, 0.8f)
        .Curve(string.Empty, AnimatedProperty.Rotation, KeyInterpolation.Smooth, (0f, 0f), (0.15f, -14f), (0.3f, 12f), (0.45f, -8f), (0.6f, 5f), (0.8f, 0f));

    private static AnimationClip Bounce() => new AnimationClip(AttentionClip, 0.7f)
        .Curve(string.Empty, AnimatedProperty.PositionY, KeyInterpolation.Smooth, (0f, 6f), (0.2f, 20f), (0.4f, 6f), (0.55f, 12f), (0.7f, 6f))
        .Curve(string.Empty, AnimatedProperty.Scale, KeyInterpolation.Smooth, (0f, 1f), (0.2f, 1.08f), (0.4f, 1f), (0.7f, 1f));

    /// <summary>The button's icon as the child "MovieClip", with its idle animation.</summary>
    private static SkeletonAnimation IdleClip(Button btn, string icon, AnimationClip clip)
    {
        var movie = Node(btn.GameObject, "MovieClip", new Vector2(0f, 6f), new Vector2(76f, 76f));
        Picture(movie, icon).RaycastTarget = false;
        var ani = movie.AddComponent<SkeletonAnimation>();
        ani.Add(clip);
        return ani;
    }

    /// <summary>An always-active holder, so its controller hears messages while the button itself is hidden.</summary>
    private static GameObject Holder(GameObject buttons, string name, Vector2 at) =>
        new(name, buttons) { LocalPosition = new Vector3(at, 0f) };

    /// <summary>A round button named <paramref name="name"/> with an optional icon and its label under it.</summary>
    private static Button Round(GameObject holder, string name, string? icon, string label)
    {
        var o = Node(holder, name, Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        var hit = Picture(o, "home_btn_round");
        var button = o.AddComponent<Button>();
        button.TargetGraphic = hit;
        if (icon != null)
        {
            Picture(Node(o, "icon", new Vector2(0f, 6f), new Vector2(76f, 76f)), icon).RaycastTarget = false;
        }

        Label(o, label);
        return button;
    }

    private static void Label(GameObject button, string content)
    {
        var o = Node(button, "Text", new Vector2(0f, -(ButtonSize / 2f) + 6f), new Vector2(ButtonSize + 8f, 36f));
        o.AddComponent(new Text
        {
            Content = content, FontSize = LabelSize, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Wrap = false,
            OutlineColor = Outline, OutlineWidth = 3f, RaycastTarget = false,
        });
    }

    /// <summary>A red tag with a word at the button's top right.</summary>
    private static GameObject Tag(GameObject button, string name, string word)
    {
        var tag = Node(button, name, new Vector2(26f, 48f), new Vector2(76f, 38f));
        Picture(tag, "com_badge").RaycastTarget = false;
        Node(tag, "Text", Vector2.Zero, new Vector2(76f, 38f)).AddComponent(new Text
        {
            Content = word, FontSize = LabelSize, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false,
            OutlineColor = TagEdge, OutlineWidth = 3f,
        });
        tag.SetActive(false);
        return tag;
    }

    private static GameObject Dot(Button button) => Dot(button.GameObject);

    private static GameObject Dot(GameObject button)
    {
        var dot = Node(button, "freeImage", new Vector2(42f, 42f), new Vector2(32f, 32f));
        Picture(dot, "com_reddot").RaycastTarget = false;
        dot.SetActive(false);
        return dot;
    }

    private static GameObject Node(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = new GameObject(name, parent) { LocalPosition = new Vector3(at, 0f) };
        RectTransform.Of(o).SetSize(size.X, size.Y);
        return o;
    }

    private static Image Picture(GameObject o, string sprite) =>
        o.AddComponent(new Image { Sprite = SpriteManager.Shared().SpriteImagePath(sprite, SpriteManager.GetAtlasName(sprite)) });
}
