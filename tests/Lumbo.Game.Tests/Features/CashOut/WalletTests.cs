/*
 * Checks the cash-out screens, from the balance counters to the payout panel, its WeChat prompt,
 * the tips and the history list. Tests open a panel through the shared manager, set its state or
 * click its buttons directly, then read what is shown, toasted or asked of the host. StartPayout
 * weighs the panel's mStatus and the player's chips, and opens another panel or toasts when it
 * stops. The status request fails in the authorisation test, so a status is assigned by hand once
 * the panel is open.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.CashOut;
using Lumbo.Game.Features.WeChat;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.App;
using static Lumbo.Game.Tests.Features.CashOut.WalletWorld;

namespace Lumbo.Game.Tests.Features.CashOut;

public sealed class WalletTests : SceneStaticsTest
{
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(0)]
    public void Payout_buttons_beyond_the_configured_amounts_are_hidden_and_the_chosen_one_is_coloured(int amounts)
    {
        using var w = new WalletWorld(amounts);
        var panel = Redeem();
        for (var i = 0; i < panel.mTokenButtons.Count; i++)
        {
            // The panel keeps its full set of buttons whatever the configuration, so fewer amounts
            // hide the rest and zero hides them all.
            Assert.Equal(i < amounts, panel.mTokenButtons[i].GameObject.ActiveSelf);
        }

        if (amounts == 0)
        {
            return;
        }

        var first = panel.mTokenButtons[0].GameObject.GetComponent<RedeemItemController>()!;
        Assert.Equal("0.3元", first.output!.Content);
        // The chosen button writes in color1 on color2 and an unchosen one has the two swapped, so
        // a click has to recolour the old choice as well as the new one.
        Assert.Equal((first.color1, first.color2), (first.output.Color, first.background!.Color));

        panel.mTokenButtons[1].Click();
        var second = panel.mTokenButtons[1].GameObject.GetComponent<RedeemItemController>()!;
        Assert.Equal(1, panel.selected);
        Assert.Equal(("1元", second.color1), (second.output!.Content, second.output.Color));
        Assert.Equal((first.color2, first.color1), (first.output.Color, first.background.Color));
    }

    /// <summary>
    /// 100 yuan gives a bar of 459 and 250 gives 918, twice and not two and a half times as much,
    /// so the bar stops at its full width. 100,000 chips make one yuan, so 123,456.78 reads as
    /// 1.23. Zero chips read ".0" because the format writes no digit before the point.
    /// </summary>
    [Theory]
    // money, chips, the bar's width, the texts
    [InlineData("250", "25000", 918f, "250.00元", "25,000.0", "约0.25元")]
    [InlineData("100", "0", 459f, "100.00元", ".0", "约0.00元")]
    [InlineData("0", "123456.78", 0f, "0.00元", "123,456.8", "约1.23元")]
    public void The_panel_shows_the_balances_the_money_bar_and_the_chips_in_yuan(string money, string chips, float bar,
        string coinText, string tokenText, string worth)
    {
        using var w = new WalletWorld(money: decimal.Parse(money), chips: decimal.Parse(chips));
        var panel = Redeem();
        Assert.Equal(bar, panel.mCoinProgress!.Width, 3);
        Assert.Equal(RedeemPanelController.BarHeight, panel.mCoinProgress.Height);
        Assert.Equal((coinText, tokenText, worth), (panel.mCoin!.Content, panel.mToken!.Content, panel.mTokenOutputAmount!.Content));
        Assert.Equal(("小明", "ID：7"), (panel.mName!.Content, panel.mId!.Content));
    }

    [Fact]
    public void The_chip_counters_hint_shows_from_a_payout_worth_of_chips_until_the_counter_is_first_pressed()
    {
        // At 100,000 chips to the yuan, the first payout of 0.3 yuan costs 30,000, so 25,000 keeps
        // the hint hidden.
        using var w = new WalletWorld(chips: 25000m);
        var root = new GameObject("GameCanvas");
        var buttons = new GameObject("buttons", root);
        foreach (var name in new[] { "btn_coin", "btn_token" })
        {
            RectTransform.Of(new GameObject(name, buttons)).SetSize(250, 70);
        }

        // Build puts its button and hint under btn_coin and btn_token, so both must already be in
        // the tree.
        CashOutContent.Build(root);
        Frames();
        var tips = root.Find("buttons/btn_token/tips")!;
        Assert.False(tips.ActiveSelf);

        w.Player.mPlayerData.mToken = 30000m;
        // The balance was changed in place; the notification is what makes the hint compare the
        // chips again.
        w.Player.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        Assert.True(tips.ActiveSelf);

        root.Find("buttons/btn_token/btn")!.GetComponent<Button>()!.Click();
        Assert.False(tips.ActiveSelf);
        Assert.True(Shown(UIPanelName.UI_PANEL_REDEEM));
        Assert.Equal(1, DataManager.GetInt(SettingsKeys.HasShowRedeemGuide, 0));
        // The chips would still be enough for the hint, so it is the saved flag that keeps it
        // away.
        w.Player.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        Assert.False(tips.ActiveSelf);

        Panels.HideUI(UIPanelName.UI_PANEL_REDEEM);
        root.Find("buttons/btn_coin/btn")!.GetComponent<Button>()!.Click();
        Assert.True(Shown(UIPanelName.UI_PANEL_REDEEM));
    }

    [Fact]
    public void The_checks_before_a_payout_come_in_order_and_stop_without_a_request()
    {
        using var w = new WalletWorld(chips: 20000m);
        var panel = Redeem();
        panel.mCashCoinButton!.Click();
        Assert.Equal("现金金额不足", Toasted);

        // Not bound comes first, even without the chips.
        panel.mStatus = Status(0, bound: false);
        panel.StartPayout();
        var prompt = Panels.GetUIPanel<WeChatBindTipController>(UIPanelName.UI_PANEL_WECHAT)!;
        Assert.True(Shown(UIPanelName.UI_PANEL_WECHAT));
        Assert.Equal(RedeemPanelController.BindText, prompt.desc!.Content);
        Panels.HideUI(UIPanelName.UI_PANEL_WECHAT);

        // Status 3 also blocks a payout, but with 20,000 chips the shortage is told first. Once
        // there are 30,000, the same status leads to the message about a payout under review.
        panel.mStatus = Status(3, bound: true);
        panel.StartPayout();
        Assert.Equal("金币数量不足", Toasted);
        Assert.False(Shown(UIPanelName.UI_PANEL_TIPS));

        w.Player.mPlayerData.mToken = 30000m;
        panel.StartPayout();
        Assert.True(Shown(UIPanelName.UI_PANEL_TIPS));
        Assert.Equal("当前还有打款正在审核中，请等待通过后再尝试提现。", Box.desc!.Content);
        Assert.False(Box.close!.ActiveSelf);
        Frames();
        Box.sure!.Click();
        Assert.False(Shown(UIPanelName.UI_PANEL_TIPS));

        panel.mStatus = Status(2, bound: true);
        panel.StartPayout();
        Assert.True(Shown(UIPanelName.UI_PANEL_REDEEM_TIP));
        Assert.DoesNotContain(w.Host.Calls, c => c.Method == "AuthWithdraw");
    }

    [Fact]
    public void The_next_day_tip_counts_down_in_real_time_while_the_game_is_paused()
    {
        using var w = new WalletWorld();
        var now = 1_000_000L;
        // The lambda reads the variable at every call, so adding to now further down moves the
        // clock the tip sees. The target lies 3,661 seconds ahead, 3,600 + 60 + 1, which reads
        // 1:01:01.
        APIManager.Shared().DeviceClock = () => now;
        ConfigManager.Shared().Init(new JsonObject { ["refresh"] = new JsonObject { ["login"] = new JsonArray(now + 3661) } });
        var tip = Open<RedeemTipsController>(UIPanelName.UI_PANEL_REDEEM_TIP);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("1:01:01", tip.time!.Content);

        now += 2;
        Frames(11);
        Assert.Equal("1:00:59", tip.time.Content);

        now += 4000;
        Frames(11);
        // The clock is now 341 seconds past the target, and the count stops at zero instead of
        // going negative.
        Assert.Equal("00:00:00", tip.time.Content);
        tip.ok!.Click();
        Assert.False(Shown(UIPanelName.UI_PANEL_REDEEM_TIP));
    }

    /// <summary>
    /// Codes 100 and 7 end in a toast, 102 and 105 in a message box, and no row expects both.
    /// Success shows neither.
    /// </summary>
    public static TheoryData<string?, string?, string?> Outcomes => new()
    {
        // host's failure code (null authorises), the toast, the message box
        { null, null, null },
        { "100", "您取消了授权", null },
        { "102", null, "您没有安装微信，请安装后再试" },
        { "105", null, "您的微信已经被其他用户绑定了" },
        { "7", "授权失败", null },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_answer_of_the_authorisation_shows_its_outcome(string? failure, string? toast, string? box)
    {
        using var w = new WalletWorld(chips: 100000m);
        w.Host.AuthWithdrawFailure = failure;
        var panel = Redeem();
        // Opening the panel starts a status request that fails. It must be over before mStatus is
        // assigned and the count compared, or a late failure could be taken for that of the second
        // request.
        Until(() => w.Boot.LostConnectCount == 1);
        panel.selected = 1;
        // An unbound account makes StartPayout open the prompt, whose button then starts the
        // authorisation for the chosen amount.
        panel.mStatus = Status(0, bound: false);
        panel.StartPayout();
        var prompt = Panels.GetUIPanel<WeChatBindTipController>(UIPanelName.UI_PANEL_WECHAT)!;
        prompt.mLoginBtn!.Click();
        Assert.False(Shown(UIPanelName.UI_PANEL_WECHAT));
        Frames();
        if (failure == null)
        {
            // Success re-reads the status, which fails here: the lost-connection screen.
            Until(() => w.Boot.LostConnectCount == 2);
        }

        // 1 yuan asked for in fen.
        Assert.Equal(100, w.Host.CallsOf("AuthWithdraw").Single()[0]);
        Assert.Equal(toast ?? string.Empty, Toasted);
        Assert.Equal(box != null, Shown(UIPanelName.UI_PANEL_TIPS));
        if (box != null)
        {
            Assert.Equal(("温馨提示", box, "知道了"), (Box.text!.Content, Box.desc!.Content, Box.btn_text!.Content));
            Assert.False(Box.close!.ActiveSelf);
        }

        // Two failures mean the status was read again after success; one means a failed
        // authorisation did not read it again.
        Assert.Equal(failure == null ? 2 : 1, w.Boot.LostConnectCount);
    }

    [Fact]
    public void Closing_the_prompt_resets_its_busy_look_and_a_text_only_opening_runs_no_earlier_action()
    {
        using var w = new WalletWorld();
        var runs = 0;
        var prompt = Open<WeChatBindTipController>(UIPanelName.UI_PANEL_WECHAT, "需要绑定微信，才能提现", (Action)(() => runs++));
        // The busy look is set by hand, since no login is running here, and closing has to undo
        // all three parts of it.
        prompt.mLoginBtn!.Interactable = false;
        prompt.mLoading!.SetActive(true);
        prompt.mLoginText!.SetActive(false);
        prompt.mCloseWeChatBtn!.Click();
        Assert.False(Shown(UIPanelName.UI_PANEL_WECHAT));
        Assert.Equal((true, false, true), (prompt.mLoginBtn.Interactable, prompt.mLoading.ActiveSelf, prompt.mLoginText.ActiveSelf));

        prompt = Open<WeChatBindTipController>(UIPanelName.UI_PANEL_WECHAT, "需要绑定微信，才能邀请");
        Assert.Equal("需要绑定微信，才能邀请", prompt.desc!.Content);
        prompt.mLoginBtn!.Click();
        // The second opening passed no action, so the first one's must be gone: were it kept, this
        // click would have counted a run.
        Assert.Equal(0, runs);
        Assert.False(Shown(UIPanelName.UI_PANEL_WECHAT));
    }

    [Fact]
    public void The_history_shows_the_empty_element_for_no_rows_and_each_state_in_its_colour()
    {
        using var w = new WalletWorld();
        var history = Open<CashHistoryController>(UIPanelName.UI_PANEL_REDEEM_HISTORY);
        history.OnHistory(new JsonArray());
        Assert.True(history.mNoRecord!.ActiveSelf);
        Assert.Empty(history.mTableView!.VisibleCells);

        JsonObject Row(int status, string type, double chips) => new()
        {
            ["status"] = status, ["freeze_type"] = type, ["freeze_amount"] = chips, ["out_amount"] = 0.3, ["updated_at"] = "2026-12-25 10:00:00",
        };
        history.OnHistory(new JsonArray(Row(4, "0", 30000), Row(3, "2", 30000), Row(1, "2", 0)));
        Frames();
        Assert.False(history.mNoRecord.ActiveSelf);
        var cells = history.mTableView.VisibleCells.Select(v => v.Cell.GetComponent<CashHistoryItemController>()!).ToArray();
        Assert.Equal(3, cells.Length);
        Assert.Equal(CashHistoryController.RowHeightUnits, RectTransform.Of(cells[0].GameObject).Height);
        // The chips shown depend on freeze_type as well as on the amount: this row of type "0"
        // reads 0 though it holds 30,000, while the type "2" rows print their amount. Status 4
        // reads as failed, 3 as paid and 1 as in progress.
        Assert.Equal(("提现失败", "0", cells[0].failure), (cells[0].state!.Content, cells[0].input!.Content, cells[0].state!.Color));
        Assert.Equal(("已到账", "30,000", cells[1].success), (cells[1].state!.Content, cells[1].input!.Content, cells[1].state!.Color));
        Assert.Equal(("提现中", "0", cells[2].cashing), (cells[2].state!.Content, cells[2].input!.Content, cells[2].state!.Color));
        Assert.Equal(("0.3元", "2026-12-25 10:00:00"), (cells[0].output!.Content, cells[0].time!.Content));
    }

    [Fact]
    public void The_payout_failed_tip_shows_the_servers_text_and_closes()
    {
        using var w = new WalletWorld();
        var tip = Open<RedeemFailTipContriller>(UIPanelName.UI_PANEL_REDEEM_FAIL, "提现0.3元失败，已退回");
        // This ties the field to the element at that path, so the content checked next is that of
        // the text in the layout.
        Assert.Same(tip.text, tip.Find("panel_tips_bg/text_description")!.GetComponent<Text>());
        Assert.Equal("提现0.3元失败，已退回", tip.text!.Content);
        tip.button!.Click();
        Assert.False(Shown(UIPanelName.UI_PANEL_REDEEM_FAIL));
    }
}
