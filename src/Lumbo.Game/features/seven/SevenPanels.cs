/*
 * Builds the node tree of the seven-day panel in code and connects it to SevenPanelController.
 * Register gives Build to the panel registry; Build lays out the card, attaches the controller
 * with its references, then adds the seven headers and the empty row container. Row is not called
 * here but handed to the controller, which calls it for each task whenever it redraws. Texts,
 * colours and visibility set here are only starting values, replaced by the controller's Refresh
 * and the row's Fill.
 */
using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.Seven;

/// <summary>The seven-day panel's scene content: points and the final reward on top, seven day headers, the task rows.</summary>
public static class SevenPanels
{
    /// <summary>
    /// Seven headers with gaps of 12 span 7 * 128 + 6 * 12 = 968, which fits the 980 wide headers
    /// node; widening them means checking that sum.
    /// </summary>
    public const float HeaderWidth = 128f;
    public const float HeaderHeight = 124f;
    public const float RowWidth = 940f;
    /// <summary>
    /// Also sets the distance between rows, which is this height plus a gap of 14, or 162.
    /// </summary>
    public const float RowHeight = 148f;

    private static readonly Color Ink = Color.FromBytes(0x3A, 0x22, 0x66);
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xD8, 0x4A);
    private static readonly Color ButtonInk = Color.FromBytes(0x3E, 0x16, 0x7A);
    private static readonly Color YellowInk = Color.FromBytes(0x8A, 0x4B, 0x00);

    /// <summary>Every Chinese text the panel draws, fixed and computed, for the font's glyph set.</summary>
    public static string Glyphs =>
        "七日任务贡献值还差可领取大奖第天已累计碰撞消除个红包阻挡获得金币转次盘观看视频前往" +
        SevenPanelController.Tomorrow + SevenPanelController.ClaimFailed + SevenPanelController.Claimed;

    /// <summary>
    /// Passes Build as a delegate, so no node is created until the registry calls it.
    /// </summary>
    public static void Register() => PanelRegistry.Register(UIPanelName.UI_PANEL_SEVEN, Build);

    private static UIPanelBase Build(GameObject parent)
    {
        var root = ShellContent.DialogRoot(UIPanelName.UI_PANEL_SEVEN, parent);

        var card = ShellContent.Node("img_bg", root, new Vector2(0f, 150f), new Vector2(1020f, 1380f));
        ShellContent.Picture(card, "seven_panel_bg", Color.White);
        var title = ShellContent.Label(card, "title", "七日任务", 64, Gold, new Vector2(0f, 610f), new Vector2(600f, 96f));
        title.OutlineColor = Ink;
        title.OutlineWidth = 4;
        // The controller looks up its close trigger by the name "btn_back", so the node's name and
        // its OnTriggerEvent must both stay for the panel to close.
        var back = ShellContent.Node("btn_back", card, new Vector2(450f, 630f), new Vector2(96f, 96f));
        ShellContent.Picture(back, "com_btn_close", Color.White);
        back.AddComponent<OnTriggerEvent>();

        // Points, their bar and the final reward.
        var top = ShellContent.Node("top", card, new Vector2(0f, 410f), new Vector2(960f, 300f));
        // Decoration is taken out of hit testing so that it does not catch touches meant for the
        // controls.
        ShellContent.Picture(top, "seven_top_bg", Color.White).RaycastTarget = false;
        var points = ShellContent.Label(top, "propress", "贡献值: 0/100", 40, Ink, new Vector2(-150f, 90f), new Vector2(590f, 60f));
        points.Alignment = TextAnchor.MiddleLeft;
        // The frame is 586 by 38 around a fill of at most 570 by 24, leaving a margin of 8 at the
        // sides and 7 above and below.
        var barBg = ShellContent.Node("propress_bg", top, new Vector2(-150f, 30f), new Vector2(SevenPanelController.BarWidth + 16f, 38f));
        ShellContent.Picture(barBg, "com_progress_bg", Color.White).RaycastTarget = false;
        // Placed at the left end of the track, -150 - 285 = -435, with no width until the first
        // Refresh sizes it.
        var bar = ShellContent.Node("propress_trans", top, new Vector2(-150f - (SevenPanelController.BarWidth / 2f), 30f),
            new Vector2(0f, SevenPanelController.BarHeight));
        var barRect = RectTransform.Of(bar);
        // With the pivot on the left edge the bar grows to the right only; a centred pivot would
        // spread it to both sides of -435.
        barRect.Pivot = new Vector2(0f, 0.5f);
        ShellContent.Picture(bar, "com_progress_fill", Color.White).RaycastTarget = false;
        // Has no picture: it only marks the spot from which claimed points float up.
        var money = ShellContent.Node("money", top, new Vector2(-150f, 80f), new Vector2(10f, 10f));
        var chest = ShellContent.Node("chest", top, new Vector2(340f, 50f), new Vector2(170f, 160f));
        ShellContent.Picture(chest, "seven_chest", Color.White).RaycastTarget = false;
        var claim = ShellContent.Node("btn_claim", top, new Vector2(0f, -80f), new Vector2(620f, 110f));
        ShellContent.Picture(claim, SpriteName.com_btn_yellow, Color.White);
        var claimButton = claim.AddComponent<Button>();
        // This label and the next lie on the same spot of the button. Refresh shows this one below
        // 100 points and the other from 100 on, never both.
        var missing = ShellContent.Label(claim, "btn_text", string.Empty, 38, Color.White, new Vector2(0f, 4f), new Vector2(560f, 70f));
        missing.OutlineColor = YellowInk;
        missing.OutlineWidth = 3;
        var claimText = ShellContent.Label(claim, "btn_claim_text", "领取大奖", 44, Color.White, new Vector2(0f, 4f), new Vector2(560f, 70f));
        claimText.OutlineColor = YellowInk;
        claimText.OutlineWidth = 3;

        // The initializer runs before AddComponent receives the object, so these references are
        // set by the time the component is attached. Headers and content follow later, because
        // Header needs the finished controller to write into.
        var panel = root.AddComponent(new SevenPanelController
        {
            propress = points, propress_trans = barRect, btn_text = missing, btn_claim_text = claimText, btn_claim = claimButton,
            money = money, item = Row, rowStep = RowHeight + 14f,
        });

        var headers = ShellContent.Node("headers", card, new Vector2(0f, 170f), new Vector2(980f, HeaderHeight));
        for (var i = 0; i < SevenPanelController.Days; i++)
        {
            Header(panel, headers, i);
        }

        // Only one row high, since rows are placed downwards from its centre. Their centres on the
        // card are at 10, -152, -314 and -476; a fifth at -638 would reach -712, below the card's
        // edge at -690.
        panel.content = ShellContent.Node("content", card, new Vector2(0f, 10f), new Vector2(RowWidth, RowHeight));
        return panel;
    }

    /// <summary>
    /// Builds one day's header and stores its parts in slot i of the controller's arrays, the index
    /// the controller uses for day i + 1.
    /// </summary>
    private static void Header(SevenPanelController panel, GameObject headers, int i)
    {
        var day = (i + 1).ToString(CultureInfo.InvariantCulture);
        // Centres the row of headers on day 4: i = 0 gives -420, i = 3 gives 0 and i = 6 gives
        // 420.
        var x = (i - 3) * (HeaderWidth + 12f);
        var o = ShellContent.Node("header_" + day, headers, new Vector2(x, 0f), new Vector2(HeaderWidth, HeaderHeight));
        var bg = ShellContent.Picture(o, "seven_tab", SevenPanelController.Locked);
        var button = o.AddComponent<Button>();
        // The header's colour is its state; the press tint would blur it.
        button.DisabledColor = Color.White;
        panel.header_btn[i] = button;
        panel.header_bg[i] = bg;
        panel.header_day[i] = ShellContent.Label(o, "day", "第" + day + "天", 34, SevenPanelController.LightText, new Vector2(0f, 22f),
            new Vector2(HeaderWidth, 48f));
        panel.header_day_desc[i] = ShellContent.Label(o, "desc", "任务", 28, SevenPanelController.LightText, new Vector2(0f, -26f),
            new Vector2(HeaderWidth, 40f));
        // Sits at (54, 52), by the header's upper right corner, and stays hidden until Refresh
        // finds a claimable task for the day.
        var dot = ShellContent.Node("dot", o, new Vector2((HeaderWidth / 2f) - 10f, (HeaderHeight / 2f) - 10f), new Vector2(34f, 34f));
        ShellContent.Picture(dot, "com_reddot", Color.White).RaycastTarget = false;
        dot.SetActive(false);
        panel.header_dot[i] = dot;
    }

    /// <summary>One task row: icon left, title and progress in the middle, the button or the claimed mark right.</summary>
    private static SevenItemCotroller Row(GameObject parent)
    {
        // Starts at the parent's centre; the controller moves it to its place in the list right
        // after this method returns.
        var row = ShellContent.Node("item", parent, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        ShellContent.Picture(row, "seven_row", Color.White).RaycastTarget = false;
        var icon = ShellContent.Node("icon", row, new Vector2(-390f, 0f), new Vector2(104f, 104f));
        // The picture is provisional: Fill loads the one for the task's kind, or hides the icon
        // when the kind has none.
        var iconImage = ShellContent.Picture(icon, "seven_money", Color.White);
        iconImage.RaycastTarget = false;
        var title = ShellContent.Label(row, "title", string.Empty, 34, Ink, new Vector2(-30f, 30f), new Vector2(600f, 52f));
        title.Alignment = TextAnchor.MiddleLeft;
        var progress = ShellContent.Label(row, "progress", string.Empty, 32, Ink, new Vector2(-30f, -30f), new Vector2(600f, 48f));
        progress.Alignment = TextAnchor.MiddleLeft;
        var go = ShellContent.Node("go", row, new Vector2(355f, 0f), new Vector2(200f, 92f));
        ShellContent.Picture(go, SpriteName.com_btn_purple, Color.White);
        var button = go.AddComponent<Button>();
        var label = ShellContent.Label(go, "text_btn", SevenItemCotroller.Go, 40, Color.White, new Vector2(0f, 3f), new Vector2(180f, 64f));
        label.OutlineColor = ButtonInk;
        label.OutlineWidth = 3;
        // Shares its place with the button. Fill shows the mark for status 2 and the button for
        // any other status, so exactly one is visible.
        var claimed = ShellContent.Node("claimed", row, new Vector2(355f, 0f), new Vector2(180f, 92f));
        ShellContent.Picture(ShellContent.Node("tick", claimed, new Vector2(-50f, 0f), new Vector2(60f, 60f)), "com_icon_check", Color.White)
            .RaycastTarget = false;
        ShellContent.Label(claimed, "text", "已领取", 34, Color.FromBytes(0x2F, 0x9E, 0x44), new Vector2(30f, 0f), new Vector2(120f, 50f));
        claimed.SetActive(false);
        // The button does nothing yet: the controller must call Bind to attach its handler and
        // Fill to load the task.
        return row.AddComponent(new SevenItemCotroller
        {
            icon = iconImage, title = title, progress = progress, text_btn = label, go = button, claimed = claimed,
        });
    }
}
