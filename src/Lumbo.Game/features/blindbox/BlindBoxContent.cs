/*
 * Builds the node trees of the blind box dialogs in code and hands their builders to
 * PanelRegistry, so a panel's tree is made when its builder is called with a parent. Each builder
 * lays out a card under a dialog root with fixed positions and sizes, leaves the changing texts
 * blank or provisional, and adds the panel component that drives the tree. Those components find
 * their parts by path in Awake, add click handlers in Start and fill in the data later. Node names
 * and nesting are therefore a contract: a renamed node leaves a null field, which the panels skip
 * without an error. The history panel also receives Row and Arrange as delegates, to build and
 * place its rows after each answer.
 */
using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.BlindBoxes;

/// <summary>
/// The blind box's three panels as scene content, built by code and registered by name: the box panel with its
/// three animated boxes, the winners' history and the rules. The logic finds every part by the paths used here.
/// </summary>
public static class BlindBoxContent
{
    /// <summary>
    /// Ink is both a text colour and the outline of the gold titles on the history and rules cards;
    /// Plum, ButtonInk and PurpleInk serve only as outlines.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(0x3A, 0x22, 0x66);
    private static readonly Color Soft = Color.FromBytes(0x5B, 0x43, 0x7E);
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xD8, 0x4A);
    private static readonly Color Plum = Color.FromBytes(0x5A, 0x12, 0x48);
    private static readonly Color ButtonInk = Color.FromBytes(0x8A, 0x4B, 0x00);
    private static readonly Color PurpleInk = Color.FromBytes(0x3A, 0x13, 0x80);

    public const string Title = "幸运盲盒";
    public const string OpenLabel = "看视频开盲盒";
    public const string LastWinner = "上期幸运儿";
    public const string HistoryTitle = "中奖记录";
    /// <summary>
    /// Glyphs leaves this label out, which works because HistoryTitle has the same characters; a
    /// different wording here must be added there too.
    /// </summary>
    public const string HistoryLabel = "中奖记录";
    public const string RuleLabel = "规则";
    public const string RuleTitle = "活动规则";
    public const string Hint = "三个盲盒依次打开，金色越多金币越多";

    /// <summary>
    /// BuildRules draws one line per entry at a fixed pitch, so the card's height limits how many
    /// fit.
    /// </summary>
    public static readonly string[] Rules =
    [
        "1、观看一段完整视频，即可打开一次幸运盲盒。",
        "2、三个盲盒依次打开，开出的金色盲盒越多，金币越多。",
        "3、每天的打开次数有限，剩余次数显示在按钮下方，次日恢复。",
        "4、大家观看视频共同充实金币池，每位幸运儿瓜分其中一部分。",
        "5、获得的金币直接存入账户，可在提现页面兑换现金。",
    ];

    /// <summary>Box looks: each box has its own colour.</summary>
    public const int BoxCount = 3;

    /// <summary>
    /// The pitch from one history row to the next. Row makes its node 10 shorter, so 140 of the 150
    /// is drawn and the rest is the gap.
    /// </summary>
    private const float RowHeight = 150f;

    /// <summary>Every Chinese text the panels draw (fixed and computed), for the font's glyph set; names the server makes too.</summary>
    public static string Glyphs =>
        Title + OpenLabel + LastWinner + HistoryTitle + RuleLabel + RuleTitle + Hint + string.Concat(Rules) +
        BlindBoxPanel.InfoFailed + BlindBoxPanel.OpenFailed + BlindBoxPanel.NoneLeft + BlindBoxPanel.NoWinner +
        BlindBoxRewardPanel.HistoryFailed + BlindBoxRewardPanel.RowText + "金币池今日剩余次玩家微信用户";

    /// <summary>
    /// The same names that Register uses; a panel added to one must be added to the other.
    /// </summary>
    public static readonly string[] Names =
    [
        UIPanelName.UI_PANEL_BLINDBOX,
        UIPanelName.UI_PANEL_BLINDBOX_REWRED,
        UIPanelName.UI_PANEL_BLINDBOX_RULE,
    ];

    /// <summary>Registers the three panels; a name already registered keeps its first builder.</summary>
    public static void Register()
    {
        PanelRegistry.Register(UIPanelName.UI_PANEL_BLINDBOX, BuildBoxPanel);
        PanelRegistry.Register(UIPanelName.UI_PANEL_BLINDBOX_REWRED, BuildHistory);
        PanelRegistry.Register(UIPanelName.UI_PANEL_BLINDBOX_RULE, BuildRules);
    }

    /// <summary>
    /// Builds the main panel from the top down: header with the pool, last winner, boxes, hint and
    /// open button. BlindBoxPanel.Refresh later overwrites the pool, winner and remaining count.
    /// </summary>
    private static UIPanelBase BuildBoxPanel(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_BLINDBOX, parent);
        var card = ShellContent.Node("img_bg", root, new Vector2(0, -30), new Vector2(960, 1480));
        Decor(card, "home_box_card");

        var header = ShellContent.Node("img_header", card, new Vector2(0, 560), new Vector2(880, 300));
        Decor(header, "home_box_header");
        var title = ShellContent.Label(header, "txt_title", Title, 84, Gold, new Vector2(0, 62), new Vector2(600, 110));
        title.OutlineColor = Plum;
        title.OutlineWidth = 4;
        // This plate shares the name img_bg with the card but sits under img_header; the panel
        // reads the pool text at img_bg/img_header/img_bg/txt.
        var plate = ShellContent.Node("img_bg", header, new Vector2(0, -66), new Vector2(640, 96));
        Decor(plate, "home_box_plate");
        Decor(ShellContent.Node("icon", plate, new Vector2(-262, 0), new Vector2(72, 72)), "com_img_token");
        var pool = ShellContent.Label(plate, "txt", "金币池  ", 48, Gold, new Vector2(36, 0), new Vector2(520, 80));
        pool.OutlineColor = Plum;
        pool.OutlineWidth = 3;
        SmallButton(header, "btn_rule", RuleLabel, "com_btn_purple", PurpleInk, new Vector2(-340, 108), new Vector2(140, 76));

        var last = ShellContent.Node("img_last_bg", card, new Vector2(0, 270), new Vector2(860, 220));
        Decor(last, "home_box_strip");
        var caption = ShellContent.Label(last, "txt_caption", LastWinner, 32, Soft, new Vector2(-60, 72), new Vector2(300, 46));
        caption.Alignment = TextAnchor.MiddleLeft;
        // The picture inside must be named img_header here, because the panel loads the winner's
        // image into img_icon/img_mask/img_header.
        var icon = Avatar(last, "img_icon", new Vector2(-320, -6), "img_header");
        // The name hangs from the avatar, so its offset counts from there: -320 + 260 puts its
        // centre at x = -60 in the strip, in line with the caption.
        var name = ShellContent.Label(icon.GameObject, "txt_name", string.Empty, 42, Ink, new Vector2(260, 16), new Vector2(340, 60));
        name.Alignment = TextAnchor.MiddleLeft;
        // The token icon and the amount share this node because Refresh switches the amount's
        // parent off when there is no named winner, which hides both together.
        var reward = ShellContent.Node("img_reward", last, new Vector2(-60, -58), new Vector2(300, 60));
        Decor(ShellContent.Node("icon", reward, new Vector2(-124, 0), new Vector2(52, 52)), "com_img_token");
        var amount = ShellContent.Label(reward, "txt_reward", string.Empty, 42, Color.FromBytes(0xE0, 0x5A, 0x10), new Vector2(40, 0), new Vector2(240, 60));
        amount.Alignment = TextAnchor.MiddleLeft;
        SmallButton(last, "btn_list", HistoryLabel, "com_btn_purple", PurpleInk, new Vector2(292, -8), new Vector2(220, 90));

        // BlindBoxPanel takes the boxes by child index, not by name, and takes none if there are
        // fewer than three. Keep them the first children, in opening order.
        var boxes = ShellContent.Node("obj_boxs", card, new Vector2(0, -90), new Vector2(900, 440));
        for (var i = 0; i < BoxCount; i++)
        {
            // Centres fall at x = -290, 0 and 290 for i = 0, 1 and 2.
            BlindBoxSkeleton.Build(boxes, i, new Vector2(-290 + (290 * i), 0));
        }

        ShellContent.Label(card, "txt_hint", Hint, 34, Soft, new Vector2(0, -370), new Vector2(860, 50));

        var open = ShellContent.Node("btn_open", card, new Vector2(0, -500), new Vector2(560, 150));
        ShellContent.Picture(open, SpriteName.com_btn_yellow, Color.White);
        open.AddComponent<Button>();
        var label = ShellContent.Label(open, "Text", OpenLabel, 50, Color.White, new Vector2(34, 4), new Vector2(420, 90));
        label.OutlineColor = ButtonInk;
        label.OutlineWidth = 3;
        Decor(ShellContent.Node("icon_video", open, new Vector2(-206, 4), new Vector2(70, 60)), "com_icon_video");
        // Shows 0 until Refresh writes the record's count with the same format. The format's
        // characters are covered by the literal at the end of Glyphs, so new wording must be added
        // there.
        ShellContent.Label(open, "txt_times", string.Format(CultureInfo.InvariantCulture, "今日剩余{0}次", 0), 36, Ink, new Vector2(0, -118), new Vector2(400, 54));

        CloseButton(card, new Vector2(430, 700), new Vector2(96, 96));
        // Added once the whole tree stands, since the panel's Awake looks its parts up by path.
        return root.AddComponent<BlindBoxPanel>();
    }

    /// <summary>
    /// Builds the winners' list: a fixed header entry for the newest winner and an empty scroll
    /// area that BlindBoxRewardPanel.Rebuild fills.
    /// </summary>
    private static UIPanelBase BuildHistory(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_BLINDBOX_REWRED, parent);
        var card = ShellContent.Node("img_bg", root, Vector2.Zero, new Vector2(940, 1380));
        Decor(card, "com_card");
        var title = ShellContent.Label(card, "txt_title", HistoryTitle, 60, Gold, new Vector2(0, 600), new Vector2(600, 90));
        title.OutlineColor = Ink;
        title.OutlineWidth = 3;

        var top = ShellContent.Node("img_top", card, new Vector2(0, 420), new Vector2(840, 210));
        Decor(top, "home_box_strip");
        // The inner picture repeats the name img_icon, as the panel looks for
        // img_top/img_icon/img_mask/img_icon.
        Avatar(top, "img_icon", new Vector2(-316, 0), "img_icon");
        var topName = ShellContent.Label(top, "txt_name", string.Empty, 42, Ink, new Vector2(-20, 36), new Vector2(400, 60));
        topName.Alignment = TextAnchor.MiddleLeft;
        var topTime = ShellContent.Label(top, "txt_time", string.Empty, 30, Soft, new Vector2(-20, -34), new Vector2(400, 46));
        topTime.Alignment = TextAnchor.MiddleLeft;
        Decor(ShellContent.Node("icon", top, new Vector2(222, 0), new Vector2(56, 56)), "com_img_token");
        var topReward = ShellContent.Label(top, "txt_reward", string.Empty, 42, Color.FromBytes(0xE0, 0x5A, 0x10), new Vector2(324, 0), new Vector2(148, 60));
        topReward.Alignment = TextAnchor.MiddleLeft;

        var scroll = ShellContent.Node("ScrollView", card, new Vector2(0, -200), new Vector2(840, 920));
        var viewport = ShellContent.Node("Viewport", scroll, Vector2.Zero, new Vector2(840, 920));
        viewport.AddComponent<RectMask>();
        // The viewport takes the drags: a transparent image gives it a surface to hit.
        viewport.AddComponent(new Image { Color = Color.Clear });
        // Starts with no height; Arrange sets it from the row count. With the pivot at the top, y
        // = 460 is half the viewport's 920, so the content's top edge meets the viewport's and
        // added height grows downwards.
        var content = ShellContent.Node("Content", viewport, new Vector2(0, 460), new Vector2(840, 0));
        RectTransform.Of(content).Pivot = new Vector2(0.5f, 1f);
        var view = viewport.AddComponent<ScrollView>();
        view.Content = RectTransform.Of(content);

        CloseButton(card, new Vector2(420, 640), new Vector2(92, 92));
        // Both delegates are set on the instance before it is attached. Without item_template
        // Rebuild makes no rows, and without Arrange it leaves them where Row put them, all at
        // zero.
        return root.AddComponent(new BlindBoxRewardPanel { item_template = Row, Arrange = Arrange });
    }

    /// <summary>One winner's row: the time above, the sentence below it on a light band.</summary>
    private static BlindBoxRewardItem Row(GameObject parent)
    {
        var row = ShellContent.Node("item", parent, Vector2.Zero, new Vector2(840, RowHeight - 10));
        Decor(row, "home_box_row");
        var time = ShellContent.Label(row, "txt_time", string.Empty, 30, Soft, new Vector2(0, 40), new Vector2(780, 44));
        time.Alignment = TextAnchor.MiddleLeft;
        var desc = ShellContent.Label(row, "txt_desc", string.Empty, 32, Ink, new Vector2(0, -18), new Vector2(780, 80));
        desc.Alignment = TextAnchor.MiddleLeft;
        // A long name can push the sentence past 780 wide; the box is 80 high at size 32, which
        // leaves room for a second line.
        desc.Wrap = true;
        // The texts are handed over directly, so the item's Awake, which looks up only null
        // fields, keeps them.
        return row.AddComponent(new BlindBoxRewardItem { txt_time = time, txt_desc = desc });
    }

    /// <summary>
    /// Rebuild calls this after adding the rows. It counts all children of the content, so nothing
    /// but rows should be placed there.
    /// </summary>
    private static void Arrange(GameObject content)
    {
        var rows = content.ChildCount;
        // Seven rows give 1050, which is 130 more than the viewport shows; four give 600 and fit
        // entirely.
        RectTransform.Of(content).Height = rows * RowHeight;
        for (var i = 0; i < rows; i++)
        {
            // Measured down from the content's top pivot to each row's centre: row 0 is at -75,
            // row 1 at -225, row 2 at -375.
            content.GetChild(i).LocalPosition = new Vector3(0, -(RowHeight / 2f) - (i * RowHeight), 0);
        }
    }

    private static UIPanelBase BuildRules(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_BLINDBOX_RULE, parent);
        var card = ShellContent.Node("img_bg", root, Vector2.Zero, new Vector2(900, 1120));
        Decor(card, "com_card");
        var title = ShellContent.Label(card, "txt_title", RuleTitle, 60, Gold, new Vector2(0, 470), new Vector2(600, 90));
        title.OutlineColor = Ink;
        title.OutlineWidth = 3;
        for (var i = 0; i < Rules.Length; i++)
        {
            // Lines are 150 high and 165 apart, so the five centres run from 310 down to -350. A
            // sixth at -515 would reach -590, past the card's lower edge at -560.
            var line = ShellContent.Label(card, "txt_rule_" + i.ToString(CultureInfo.InvariantCulture), Rules[i], 40, Ink,
                new Vector2(0, 310 - (i * 165)), new Vector2(760, 150));
            line.Alignment = TextAnchor.MiddleLeft;
            line.Wrap = true;
        }

        CloseButton(card, new Vector2(400, 500), new Vector2(92, 92));
        return root.AddComponent<BlindBoxRulePanel>();
    }

    private static GameObject Root(string name, GameObject parent) => ShellContent.DialogRoot(name, parent);

    /// <summary>
    /// Makes only the look and the Button; each panel's Start attaches HideSelf or its own handler.
    /// The name btn_close directly under the card is what all three panels look up.
    /// </summary>
    private static void CloseButton(GameObject card, Vector2 at, Vector2 size)
    {
        var close = ShellContent.Node("btn_close", card, at, size);
        ShellContent.Picture(close, "com_btn_close", Color.White);
        close.AddComponent<Button>();
    }

    /// <summary>A round avatar: its frame, the mask and the picture inside, then the ring drawn over it.</summary>
    private static Image Avatar(GameObject parent, string name, Vector2 at, string pictureName)
    {
        var icon = ShellContent.Node(name, parent, at, new Vector2(150, 150));
        Decor(icon, "home_box_avatar_bg");
        var mask = ShellContent.Node("img_mask", icon, Vector2.Zero, new Vector2(128, 128));
        var picture = ShellContent.Node(pictureName, mask, Vector2.Zero, new Vector2(128, 128));
        Decor(picture, "home_box_avatar");
        Decor(ShellContent.Node("img_ring", icon, Vector2.Zero, new Vector2(150, 150)), "home_box_avatar_ring");
        return icon.GetComponent<Image>()!;
    }

    /// <summary>
    /// For pictures that only decorate: with RaycastTarget off they don't take the pointer from
    /// what lies beneath, such as the video icon on the open button. Button faces call
    /// ShellContent.Picture directly instead.
    /// </summary>
    private static Image Decor(GameObject o, string sprite)
    {
        var image = ShellContent.Picture(o, sprite, Color.White);
        image.RaycastTarget = false;
        return image;
    }

    private static void SmallButton(GameObject parent, string name, string text, string sprite, Color ink, Vector2 at, Vector2 size)
    {
        var o = ShellContent.Node(name, parent, at, size);
        ShellContent.Picture(o, sprite, Color.White);
        o.AddComponent<Button>();
        // The text size follows the height up to 40: a height of 76 gives 34.2, cut to 34, while
        // 90 gives 40.5 and is held at 40. The label is inset by 20 by 16, so a 140 by 76 button
        // leaves it 120 by 60.
        var label = ShellContent.Label(o, "Text", text, (int)MathF.Min(40, size.Y * 0.45f), Color.White, new Vector2(0, 3), size - new Vector2(20, 16));
        label.OutlineColor = ink;
        label.OutlineWidth = 3;
    }
}
