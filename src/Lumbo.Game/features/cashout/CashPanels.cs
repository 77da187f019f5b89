/*
 * Builds the wallet's panels in code and registers one builder per panel name. Each builder makes
 * a root, lays out pictures, labels and buttons with the helpers of WalletContent and
 * ShellContent, and hands the parts that change or take taps to the panel's controller. The
 * history panel also receives NewHistoryCell as the factory for its rows. Measures that a
 * controller needs too, such as the bar's width and the row's height, are read from that
 * controller's constants, so layout and logic stay in step.
 */
using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using static Lumbo.Game.Features.CashOut.WalletContent;

namespace Lumbo.Game.Features.CashOut;

/// <summary>
/// The wallet's scene content, built by code and registered by name: the cash-out panel, its history, the
/// next-day tip and the payout-failed tip. Logic finds the parts by the names used here.
/// </summary>
public static class CashPanels
{
    /// <summary>Payout-amount buttons on the panel; the configuration fills as many as it offers.</summary>
    public const int AmountButtons = 6;

    /// <summary>
    /// Joined into Glyphs by reference, so an edit here reaches the glyph set by itself. The
    /// figures are plain text: the 200 yuan also stands in the money card's "bar_desc" label, and
    /// both must change together.
    /// </summary>
    public const string RulesText =
        "1. 金币可兑换现金，10万金币约兑1元；\n" +
        "2. 提现前需先绑定微信，每日可提现1次；\n" +
        "3. 提交后进入审核，通过后到账微信零钱；\n" +
        "4. 审核未通过的提现，金币将退回账户；\n" +
        "5. 现金满200元可提现。";

    /// <summary>
    /// RedeemItemController swaps this colour and ItemDeep between text and ground, so a change to
    /// either affects both the chosen and the unchosen look.
    /// </summary>
    public static readonly Color ItemLight = Color.White;
    // Deep enough that the chosen amount's white and the others' orange both keep 4.5 : 1.
    public static readonly Color ItemDeep = Color.FromBytes(0xC2, 0x41, 0x0C);

    /// <summary>Every Chinese text the wallet draws or toasts (fixed and computed), for the font's glyph set.</summary>
    public static string Glyphs =>
        "我的钱包提现记录现金余额满200元可提现至微信零钱金币余额约选择提现金额每日可提现1次，审核通过后到账立即提现规则" + RulesText +
        "提现申请成功审核通过后将到账微信零钱查看记录暂无提现记录已到账提现中提现失败温馨提示今日提现次数已用完，请明日再来" +
        "距离下次提现还有知道了游客ID：现金金额不足金币数量不足微信绑定失败当前还有打款正在审核中，请等待通过后再尝试提现。" +
        "需要绑定微信，才能提现才能邀请今日已提现，请明日再来提现元失败，已退回没有这个提现选项新人提现机会已用完可提现啦" +
        "绑定微信授权您取消了授权您没有安装微信，请安装后再试您的微信已经被其他用户绑定了授权失败";

    /// <summary>Registers the panels; a name already registered keeps its first builder.</summary>
    public static void Register()
    {
        // Only the builder methods are handed over here; registering creates no objects.
        PanelRegistry.Register(UIPanelName.UI_PANEL_REDEEM, BuildRedeem);
        PanelRegistry.Register(UIPanelName.UI_PANEL_REDEEM_HISTORY, BuildHistory);
        PanelRegistry.Register(UIPanelName.UI_PANEL_REDEEM_TIP, BuildNextDay);
        PanelRegistry.Register(UIPanelName.UI_PANEL_REDEEM_FAIL, BuildFail);
    }

    private static UIPanelBase BuildRedeem(GameObject parent)
    {
        // The builders' Chinese labels are repeated by hand in Glyphs, so a new character in a
        // label has to be added there as well.
        var root = Screenful(UIPanelName.UI_PANEL_REDEEM, parent);
        var back = Back(root);
        Title(root, "我的钱包", new Vector2(0, 870), 60);
        var transactions = Purple(root, "btn_transactions", "提现记录", new Vector2(392, 870), new Vector2(240, 90));

        var icon = Picture(root, "icon", "com_redeem_avatar", new Vector2(-410, 720), new Vector2(128, 128));
        var name = Outlined(root, "name", "游客", 44, Ink, new Vector2(-100, 748), new Vector2(480, 60));
        name.Alignment = TextAnchor.MiddleLeft;
        var id = Label(root, "id", "ID：", 32, Color.White, new Vector2(-100, 692), new Vector2(480, 46), TextAnchor.MiddleLeft);

        // The parts below are children of the card and positioned relative to it, so moving the
        // card carries them along.
        var money = Card(root, "card_money", "com_redeem_card_money", new Vector2(0, 440), new Vector2(980, 420));
        Picture(money, "icon_coin", "com_dollar_l", new Vector2(-372, 90), new Vector2(120, 120));
        Label(money, "label", "现金余额", 36, Ink, new Vector2(-140, 124), new Vector2(300, 50), TextAnchor.MiddleLeft);
        var coin = Label(money, "coin", "0.00元", 64, Red, new Vector2(-90, 56), new Vector2(400, 84), TextAnchor.MiddleLeft);
        // The money card and the chips card each have their own payout button. The controller
        // receives this one as mCashCoinButton and the other as mCashButton, so the two must not
        // be exchanged.
        var cashCoin = Yellow(money, "btn_cash_coin", "提现", new Vector2(320, 90), new Vector2(230, 100), 42);
        Picture(money, "bar_bg", "com_redeem_bar_bg", new Vector2(0, -60), new Vector2(940, 44));
        // Starts half the bar's width left of the card's middle with no width of its own, so the
        // bar looks empty until a width is set.
        var fill = ShellContent.Node("bar_fill", money, new Vector2(-RedeemPanelController.BarWidth / 2, -60),
            new Vector2(0, RedeemPanelController.BarHeight));
        var bar = RectTransform.Of(fill);
        // With the pivot on the left edge, widening the fill extends it to the right only; a
        // centred pivot would spread it both ways from the starting point.
        bar.Pivot = new Vector2(0, 0.5f);
        ShellContent.Picture(fill, "com_redeem_bar_fill", Color.White).RaycastTarget = false;
        Label(money, "bar_desc", "满200元可提现至微信零钱", 30, Grey, new Vector2(0, -124), new Vector2(880, 44));

        var chips = Card(root, "card_chips", "com_redeem_card_chips", new Vector2(0, -190), new Vector2(980, 760));
        Picture(chips, "icon_token", "com_token_l", new Vector2(-372, 270), new Vector2(120, 120));
        Label(chips, "label", "金币余额", 36, Ink, new Vector2(-140, 304), new Vector2(300, 50), TextAnchor.MiddleLeft);
        var token = Label(chips, "token", string.Empty, 56, ChipInk, new Vector2(-90, 240), new Vector2(400, 76), TextAnchor.MiddleLeft);
        var worth = Label(chips, "token_amount", "约0.00元", 38, Red, new Vector2(290, 240), new Vector2(300, 60), TextAnchor.MiddleRight);
        Label(chips, "choose", "选择提现金额", 32, Ink, new Vector2(0, 160), new Vector2(600, 46));
        // Added before the loop because the loop appends to its mTokenButtons; the remaining
        // fields are set at the end of the method.
        var panel = root.AddComponent<RedeemPanelController>();
        for (var i = 0; i < AmountButtons; i++)
        {
            // Three columns, filled row by row: i % 3 picks the column and i / 3 the row. For i =
            // 4 that is column 1, row 1, so (0, -74). A seventh button would land at y = -214 and
            // run into the description and the cash button below.
            var at = new Vector2(-310 + (310 * (i % 3)), 66 - (140 * (i / 3)));
            var o = ShellContent.Node("item" + i.ToString(CultureInfo.InvariantCulture), chips, at, new Vector2(280, 120));
            var ground = ShellContent.Picture(o, "com_redeem_item", ItemLight);
            var text = Label(o, "Text", string.Empty, 46, ItemDeep, Vector2.Zero, new Vector2(250, 90));
            // The first colour is the light one, so the ground and text made above already match
            // what Show draws for an amount that is not chosen.
            o.AddComponent(new RedeemItemController { output = text, background = ground, color1 = ItemLight, color2 = ItemDeep });
            // Appended in loop order, so the button at index i in the list is the object "item" +
            // i.
            panel.mTokenButtons.Add(o.AddComponent<Button>());
        }

        Label(chips, "amount_desc", "每日可提现1次，审核通过后到账", 30, Grey, new Vector2(0, -180), new Vector2(880, 44));
        var cash = Yellow(chips, "btn_cash", "立即提现", new Vector2(0, -280), new Vector2(460, 130), 50);
        var rule = Purple(root, "btn_rule", "提现规则", new Vector2(0, -660), new Vector2(280, 90));

        // The rule card and the success card are children of this panel, not registered panels of
        // their own. Both are built inactive, and the controller gets each one together with its
        // close button.
        var ruleTip = ShellContent.Node("rule_tip", root, Vector2.Zero, ScreenSize);
        Mask(ruleTip, "mask", ShellContent.Dim);
        var ruleCard = Card(ruleTip, "img_bg", "com_redeem_card_tip", Vector2.Zero, new Vector2(860, 980));
        Title(ruleCard, "提现规则", new Vector2(0, 390));
        var rules = ShellContent.Label(ruleCard, "desc", RulesText, 34, Ink, new Vector2(0, 0), new Vector2(720, 620));
        rules.Alignment = TextAnchor.MiddleLeft;
        // The card's half size is 430 by 490, so the button's centre sits 52 units in from the
        // right and top edges. Resizing the card means moving this point too.
        var closeRule = Close(ruleCard, new Vector2(378, 438));
        ruleTip.SetActive(false);

        var succ = ShellContent.Node("succ_tip", root, Vector2.Zero, ScreenSize);
        Mask(succ, "mask", ShellContent.Dim);
        var succCard = Card(succ, "img_bg", "com_card", Vector2.Zero, new Vector2(760, 660));
        Picture(succCard, "icon", "com_dollar_l", new Vector2(0, 170), new Vector2(160, 160));
        Title(succCard, "提现申请成功", new Vector2(0, 40));
        Label(succCard, "desc", "审核通过后将到账微信零钱", 34, Ink, new Vector2(0, -44), new Vector2(660, 56));
        var toHistory = Yellow(succCard, "btn_history", "查看记录", new Vector2(0, -190), new Vector2(360, 120));
        var closeSucc = Close(succCard, new Vector2(330, 280));
        succ.SetActive(false);

        // The controller is already attached here, unlike in the other builders, where an
        // initializer fills it first. Anything that runs during AddComponent therefore still sees
        // these fields unset.
        panel.mIcon = icon;
        panel.mName = name;
        panel.mId = id;
        panel.mCoin = coin;
        panel.mCoinProgress = bar;
        panel.mToken = token;
        panel.mTokenOutputAmount = worth;
        panel.mCashCoinButton = cashCoin;
        panel.mCashButton = cash;
        panel.mCashRuleBtn = rule;
        panel.mRuleTip = ruleTip;
        panel.mCloseRuleBtn = closeRule;
        panel.mTransactions = transactions;
        panel.mToHistoryBtn = toHistory;
        panel.mSuccTip = succ;
        panel.mCloseSuccBtn = closeSucc;
        panel.mbtnBack = back;
        return panel;
    }

    private static UIPanelBase BuildHistory(GameObject parent)
    {
        var root = Screenful(UIPanelName.UI_PANEL_REDEEM_HISTORY, parent);
        var back = Back(root);
        Title(root, "提现记录", new Vector2(0, 870), 60);

        // At 163 units a row, nine rows take 1467 of the 1560 units of height, while ten need 1630
        // and have to scroll.
        var view = ShellContent.Node("mTableView", root, new Vector2(0, -60), new Vector2(1000, 1560));
        // Catches drags between the rows.
        view.AddComponent(new Image { Color = Color.Clear });
        // Clips rows that are scrolled partly or wholly out of the view.
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        // 780 is half the view's height of 1560. Together with the top pivot set below, it puts
        // the content's upper edge at the top of the view, from where it grows downward; a new
        // view height needs a new value here.
        var content = new GameObject("content", view) { LocalPosition = new Vector3(0, 780, 0) };
        scroll.Content = RectTransform.Of(content);
        scroll.Content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content.SetSize(1000, 0);
        var list = view.AddComponent<ListView>();

        var empty = ShellContent.Node("no_record", root, new Vector2(0, 200), new Vector2(600, 320));
        Picture(empty, "icon", "com_redeem_empty", new Vector2(0, 60), new Vector2(220, 200));
        Outlined(empty, "Text", "暂无提现记录", 42, Ink, new Vector2(0, -100), new Vector2(560, 64));
        // Hidden until a reply has come, so the note does not claim an empty history while the
        // request is still running; OnHistory then switches it by the row count.
        empty.SetActive(false);

        // The list and the row factory must both be set by the time Start runs, since it wires the
        // list only when neither is null.
        return root.AddComponent(new CashHistoryController
        {
            mTableView = list, mItem = NewHistoryCell, mNoRecord = empty, mbtnBack = back,
        });
    }

    /// <summary>One history row: the amount paid, the chips it took, when, and how it stands.</summary>
    public static GameObject NewHistoryCell()
    {
        // Made without a parent, since the list's factory takes no arguments.
        var cell = new GameObject(CashHistoryItemController.Identifier);
        // The height is the same constant that RowHeight reports to the list. The background is
        // 150 high, which leaves 13 units between the grounds of neighbouring rows.
        RectTransform.Of(cell).SetSize(1000, CashHistoryController.RowHeightUnits);
        Picture(cell, "bg", "com_redeem_row", Vector2.Zero, new Vector2(960, 150));
        var icon = Picture(cell, "icon", "com_redeem_wechat", new Vector2(-404, 0), new Vector2(100, 86));
        var output = Label(cell, "output", string.Empty, 44, Ink, new Vector2(-164, 30), new Vector2(320, 60), TextAnchor.MiddleLeft);
        Picture(cell, "input_icon", "com_img_token", new Vector2(-302, -34), new Vector2(40, 40));
        var input = Label(cell, "input", string.Empty, 32, ChipInk, new Vector2(-130, -34), new Vector2(300, 46), TextAnchor.MiddleLeft);
        var time = Label(cell, "time", string.Empty, 28, Grey, new Vector2(240, -34), new Vector2(400, 44), TextAnchor.MiddleRight);
        var state = Label(cell, "state", string.Empty, 38, Orange, new Vector2(300, 30), new Vector2(280, 56), TextAnchor.MiddleRight);
        // Fill picks among these colours by status: 3 takes success, 4 takes failure and any other
        // value takes cashing.
        cell.AddComponent(new CashHistoryItemController
        {
            output = output, input = input, icon = icon, time = time, state = state,
            cashing = Orange, success = Green, failure = Red,
        });
        return cell;
    }

    private static UIPanelBase BuildNextDay(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_REDEEM_TIP, parent);
        var card = Card(root, "img_bg", "com_card", Vector2.Zero, new Vector2(760, 680));
        Picture(card, "icon", "com_redeem_clock", new Vector2(0, 200), new Vector2(140, 140));
        Label(card, "title", "温馨提示", 52, Ink, new Vector2(0, 96), new Vector2(600, 76));
        Label(card, "desc", "今日提现次数已用完，请明日再来", 36, Ink, new Vector2(0, 20), new Vector2(660, 56));
        Label(card, "desc_time", "距离下次提现还有", 32, Grey, new Vector2(0, -40), new Vector2(600, 48));
        var time = Label(card, "time", "00:00:00", 60, Red, new Vector2(0, -106), new Vector2(420, 80));
        var ok = Yellow(card, "btn_ok", "知道了", new Vector2(0, -226), new Vector2(320, 116));
        var close = Close(card, new Vector2(330, 290));
        // The timer is attached while the initializer is evaluated, so it is on the root before
        // the controller that holds it is added.
        return root.AddComponent(new RedeemTipsController { time = time, ok = ok, close = close, realTimer = root.AddComponent<RealTimer>() });
    }

    private static UIPanelBase BuildFail(GameObject parent)
    {
        var root = Root(UIPanelName.UI_PANEL_REDEEM_FAIL, parent);
        var card = Card(root, "panel_tips_bg", "com_card", Vector2.Zero, new Vector2(760, 640));
        Picture(card, "icon", "com_redeem_fail", new Vector2(0, 180), new Vector2(150, 150));
        Label(card, "title", "提现失败", 52, Red, new Vector2(0, 64), new Vector2(600, 76));
        // Left empty here; the controller's OnOpenUI writes the first opening argument into it. An
        // argument that is not a string clears the text, and opening without arguments keeps the
        // previous one.
        var text = ShellContent.Label(card, "text_description", string.Empty, 36, Ink, new Vector2(0, -44), new Vector2(640, 130));
        var ok = Yellow(card, "btn_ok", "知道了", new Vector2(0, -210), new Vector2(320, 116));
        // The button is set in the initializer because the controller's Awake attaches the closing
        // handler to it; with no button by then, pressing OK would do nothing.
        return root.AddComponent(new RedeemFailTipContriller { text = text, button = ok });
    }
}
