/*
 * Builds the scene nodes of the red bag feature and hands them to their controllers. Build
 * registers a builder for each of the two dialogs, then creates the floating bag at once and
 * returns its root. Both dialogs go through BuildDialog, which lays out the same two pages, an
 * offer and a reward, and varies just the panel name, title, bag sprite and controller. BuildFloat
 * turns Waypoints into child nodes and passes them on in the same order. Controllers get their
 * parts through fields that are set before they are attached.
 */
using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.RedBags;

/// <summary>
/// The red bags' scene content: the floating bag with its path over the home screen, and the two bag dialogs,
/// registered with the panel manager by name. Logic finds the parts by the names used here.
/// </summary>
public static class RedBagContent
{
    public const string FloatName = "bag_float_root";

    /// <summary>
    /// The floating bag's waypoints on the play field: in from the left over the upper board, back across the
    /// middle and out to the right over the lower board, clear of the slot machine and the pots.
    /// </summary>
    public static readonly Vector2[] Waypoints =
    [
        new(-640, 250), new(-420, 330), new(-220, 230), new(0, 320), new(220, 220), new(420, 300), new(380, 80), new(160, 0),
        new(-80, 60), new(-320, -20), new(-420, -200), new(-200, -260), new(40, -180), new(280, -240), new(460, -140), new(660, -60),
    ];

    /// <summary>Every Chinese text the dialogs draw (fixed and computed), for the font's glyph set.</summary>
    public const string Glyphs = "财神送福超级红包看视频开恭喜获得开心收下当前金币≈元领取奖励失败，请重试";

    private static readonly Color ButtonInk = Color.FromBytes(0x8A, 0x4B, 0x00);

    /// <summary>Registers the two dialogs and builds the floating bag under the play field root.</summary>
    public static GameObject Build(GameObject root)
    {
        // The controller is created inside the lambda, so each run of the builder gets its own
        // instance and no fields are shared between two built dialogs.
        PanelRegistry.Register(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP, p => BuildDialog(p, UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP,
            "财神送福", "home_bag_dialog", new ADBagDialogTipController()));
        PanelRegistry.Register(UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP, p => BuildDialog(p, UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP,
            "超级红包", "home_bag_super_big", new ADBagSuperTipController()));
        return BuildFloat(root);
    }

    /// <summary>
    /// Builds a root that holds two siblings, the waypoint nodes and the bag. The waypoints are not
    /// children of the bag, so moving the bag leaves its path where it is.
    /// </summary>
    private static GameObject BuildFloat(GameObject root)
    {
        var o = new GameObject(FloatName, root);
        RectTransform.Of(o).SetSize(0f, 0f);
        var points = new GameObject("Target", o);
        var targets = new GameObject[Waypoints.Length];
        for (var i = 0; i < Waypoints.Length; i++)
        {
            // The index keeps the order of Waypoints, which is the order of the path: sixteen
            // entries give "point (0)" to "point (15)".
            targets[i] = new GameObject("point (" + i.ToString(CultureInfo.InvariantCulture) + ")", points)
            {
                LocalPosition = new Vector3(Waypoints[i], 0f),
            };
        }

        // The bag starts on the first waypoint, (-640, 250), the same place as "point (0)".
        var bag = Node("bag_float", o, Waypoints[0], new Vector2(170, 190));
        // The hit area is the bag itself; the looks under it take no touches.
        bag.AddComponent(new Image { Color = Color.Clear });
        var button = bag.AddComponent<Button>();
        var go1 = Picture(bag, "go1", "home_bag_float_glow", new Vector2(210, 210));
        var go2 = Picture(bag, "go2", "home_bag_float_open", new Vector2(150, 170));
        var go3 = Picture(bag, "go3", "home_bag_float", new Vector2(170, 190));
        // The three looks overlap on the same centre, so the glow and the open bag start hidden
        // and just go3, the closed bag, shows.
        go1.SetActive(false);
        go2.SetActive(false);
        o.AddComponent(new ADBagFloatController { Target = targets, bag_float = button, go1 = go1, go2 = go2, go3 = go3 });
        return o;
    }

    /// <summary>
    /// Lays out one dialog under a root from ShellContent, fills the given controller's fields and
    /// attaches it to that root. The bag page and the reward page are siblings, so either can be
    /// hidden without the other.
    /// </summary>
    private static UIPanelBase BuildDialog(GameObject parent, string name, string title, string bagSprite, ADBagTipController panel)
    {
        var root = ShellContent.DialogRoot(name, parent);

        var bag = Node("bag", root, Vector2.Zero, new Vector2(760, 1000));
        Picture(bag, "glow", "home_bag_glow", new Vector2(760, 760)).LocalPosition = new Vector3(0, 60, 0);
        Picture(bag, "img_bag", bagSprite, new Vector2(520, 600)).LocalPosition = new Vector3(0, 60, 0);
        var caption = ShellContent.Label(bag, "title", title, 72, ShellContent.Gold, new Vector2(0, 430), new Vector2(640, 110));
        Outline(caption, Color.FromBytes(0x6E, 0x0A, 0x1C));
        var open = Node("btn", bag, new Vector2(0, -360), new Vector2(460, 130));
        // This calls ShellContent directly because the local Picture helper would switch off
        // RaycastTarget on the button's own background.
        ShellContent.Picture(open, SpriteName.com_btn_yellow, Color.White);
        var openButton = open.AddComponent<Button>();
        // The label sits 32 right of centre to leave room for the icon. Its 340 wide box starts at
        // 32 - 170 = -138, which is where the 64 wide icon centred at -170 ends.
        Outline(ShellContent.Label(open, "Text", "看视频开红包", 46, Color.White, new Vector2(32, 4), new Vector2(340, 90)), ButtonInk);
        Picture(open, "icon_video", "com_icon_video", new Vector2(64, 54)).LocalPosition = new Vector3(-170, 4, 0);
        // The close button hangs on the root, not on the bag, so hiding the bag page does not hide
        // it too.
        var close = Node("btn_close", root, new Vector2(400, 560), new Vector2(92, 92));
        ShellContent.Picture(close, "com_btn_close", Color.White);
        close.AddComponent<OnTriggerEvent>();

        var reward = Node("reward", root, Vector2.Zero, new Vector2(760, 760));
        ShellContent.Picture(reward, "com_card", Color.White).RaycastTarget = false;
        Outline(ShellContent.Label(reward, "title", "恭喜获得", 56, ShellContent.Gold, new Vector2(0, 300), new Vector2(640, 84)), ShellContent.Ink);
        var icon = Picture(reward, "icon", "com_token_l", new Vector2(180, 180));
        icon.LocalPosition = new Vector3(0, 140, 0);
        // The amount, the current balance and the charge text are built empty; the controller gets
        // references to them below.
        var amount = ShellContent.Label(reward, "text", string.Empty, 72, ShellContent.Gold, new Vector2(0, -10), new Vector2(640, 100));
        Outline(amount, ShellContent.Ink);
        var current = ShellContent.Label(reward, "text_current", string.Empty, 38, ShellContent.Ink, new Vector2(0, -110), new Vector2(640, 60));
        var charge = Node("charge", reward, new Vector2(0, -170), new Vector2(600, 50));
        var chargeText = ShellContent.Label(charge, "text_charge", string.Empty, 30, ShellContent.Ink, Vector2.Zero, new Vector2(600, 50));
        charge.SetActive(false);
        var sure = Node("btn_reward", reward, new Vector2(0, -280), new Vector2(380, 120));
        ShellContent.Picture(sure, SpriteName.com_btn_yellow, Color.White);
        var sureButton = sure.AddComponent<Button>();
        Outline(ShellContent.Label(sure, "Text", "开心收下", 44, Color.White, new Vector2(0, 4), new Vector2(300, 80)), ButtonInk);
        // The dialog starts on the bag page: the reward page is hidden here, and its charge line
        // is hidden separately, so showing the page does not show that line.
        reward.SetActive(false);

        panel.bag = bag;
        panel.close = close;
        panel.reward = reward;
        panel.charge = charge;
        panel.btn = openButton;
        panel.btn_reward = sureButton;
        panel.icon = icon.GetComponent<Image>();
        panel.text = amount;
        panel.text_current = current;
        panel.text_charge = chargeText;
        // Attached last, once the nodes exist and the fields above are filled, so code that runs
        // on attaching finds its parts.
        return root.AddComponent(panel);
    }

    private static GameObject Node(string name, GameObject parent, Vector2 at, Vector2 size) => ShellContent.Node(name, parent, at, size);

    /// <summary>
    /// Adds a decorative picture at the parent's centre that takes no touches. Callers that need
    /// another place set LocalPosition on the returned node.
    /// </summary>
    private static GameObject Picture(GameObject parent, string name, string sprite, Vector2 size)
    {
        var o = Node(name, parent, Vector2.Zero, size);
        ShellContent.Picture(o, sprite, Color.White).RaycastTarget = false;
        return o;
    }

    private static void Outline(Text text, Color ink)
    {
        text.OutlineColor = ink;
        text.OutlineWidth = 3;
    }
}
