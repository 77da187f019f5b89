/*
 * Drives the reward dialogs on a simulated field and checks what they show, what they pay and
 * when. A test builds an AdSkillField with chosen starting counts, shows a panel, clicks its
 * button and runs simulated time so that the host's video answer or the reward's flight can
 * finish. It then reads the player, the machine, the recorded host calls and the panel state.
 * Assertions placed before a run pin what must happen at once, and those after it what may arrive
 * later. AdsManager, the notification centre and the panel manager are reached through shared
 * access points, so the field is created first and disposed with the test.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Field.AdSkillDialogs;

public sealed class RewardDialogTests : SceneStaticsTest
{
    /// <summary>
    /// Runs one frame after showing the dialog, so callers read it after its first update. The
    /// number of videos left has to be set in the field's constructor, before this call.
    /// </summary>
    private static ADTipDynamicController OpenAddBalls(AdSkillField f)
    {
        AdSkillField.Panels.ShowUI(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC, []);
        AdSkillField.Run(AdSkillField.Frame);
        return f.Panel<ADTipDynamicController>(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC);
    }

    /// <summary>
    /// The rows fit a day of 30 videos in steps of five. With 24 left, 6 are used: one full step,
    /// so 30 + 5 = 35 balls, the text counts 6 towards 10, and the bar is (6 - 5) / 5 = 0.2. With 1
    /// left, 29 are used: five full steps give 55 balls and (29 - 25) / 5 = 0.8.
    /// </summary>
    [Theory]
    // videos left, balls per video, current item, its text, its bar
    [InlineData(30, 30, 0, "0/5", 0f)]
    [InlineData(24, 35, 1, "6/10", 0.2f)]
    [InlineData(1, 55, 5, "29/30", 0.8f)]
    public void Add_balls_gives_five_more_balls_per_video_every_five_videos_and_marks_the_current_step(
        int left, int balls, int current, string text, float bar)
    {
        using var f = new AdSkillField("a", i => i.opportunity_ad_ball = left);
        var dialog = OpenAddBalls(f);

        Assert.Equal(balls, ADTipDynamicController.GetAddNumber(left));
        Assert.Equal("增加" + balls + "个小球", dialog.amount_org!.Content);
        Assert.Equal("今日免费次数: " + left, dialog.desc_times!.Content);
        // Items before the current one have a full bar and items after it an empty one; both show
        // their own goal, 5 for the first up to 30 for the last. Only the current item shows a
        // count and uses color1.
        for (var i = 0; i < 6; i++)
        {
            var item = dialog.Find("bg/ball/progress/item (" + i + ")")!.GetComponent<AdTipItemController>()!;
            var isCurrent = i == current;
            Assert.Equal(isCurrent ? text : ((5 * i) + 5).ToString(), item.text2!.Content);
            Assert.Equal(isCurrent ? bar : i < current ? 1f : 0f, item.progress!.FillAmount, 3);
            Assert.Equal(isCurrent ? item.color1 : item.color2, item.text2.Color);
        }
    }

    [Fact]
    public void A_granted_add_balls_video_gives_the_balls_offered_and_closes_with_an_interstitial()
    {
        // 24 videos left puts the offer at 35 balls, so the expected gain differs from the 30 of
        // the first step.
        using var f = new AdSkillField("a", i => i.opportunity_ad_ball = 24);
        var before = f.Machine.GetBallCount();
        var dialog = OpenAddBalls(f);

        dialog.button!.Click();
        // The button is checked before any time runs: it must go dead on the click itself, so a
        // second click cannot ask for another video while the first is pending.
        Assert.False(dialog.button.Interactable);
        AdSkillField.Run(0.2);

        Assert.Equal(AdPos.RewardBall, f.Host.CallsOf("ShowRewardAd").Single()[0]);
        Assert.False(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC));
        Assert.Equal(before + 35, f.Machine.GetBallCount());
        Assert.Equal(23, f.Machine.GetAdBallCount());
        Assert.Equal(AdPos.IntersBall, AdsManager.Shared().IntersAdPos);
    }

    /// <summary>
    /// The two rows fail for different reasons. In the first the host answers the close with "0";
    /// in the second the answer is "1", but the remembered position is no longer the ball one.
    /// Either way the dialog stays open and neither count moves.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void A_video_closed_early_or_for_another_position_pays_nothing(string answer, bool otherPosition)
    {
        using var f = new AdSkillField("a", i => i.opportunity_ad_ball = 24);
        f.Host.RewardCloseAnswer = answer;
        var before = f.Machine.GetBallCount();
        var dialog = OpenAddBalls(f);

        dialog.button!.Click();
        if (otherPosition)
        {
            // A second video asked for before the first one closed: only the last position is remembered.
            AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardSpin);
        }

        AdSkillField.Run(0.3);

        Assert.True(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC));
        Assert.Equal(before, f.Machine.GetBallCount());
        Assert.Equal(24, f.Machine.GetAdBallCount());
        Assert.DoesNotContain(f.Records, static r => r.StartsWith("fa", StringComparison.Ordinal));
    }

    /// <summary>
    /// With zero left the click takes another path: it closes the dialog and never reaches the
    /// host.
    /// </summary>
    [Fact]
    public void No_videos_left_closes_the_add_balls_dialog_without_a_video()
    {
        using var f = new AdSkillField("a", i => i.opportunity_ad_ball = 0);
        var dialog = OpenAddBalls(f);
        dialog.button!.Click();
        AdSkillField.Run(0.2);
        Assert.Empty(f.Host.CallsOf("ShowRewardAd"));
        Assert.False(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC));
    }

    [Fact]
    public void The_first_multiple_step_of_the_day_is_free_and_later_steps_need_a_video()
    {
        using var f = new AdSkillField("a", i =>
        {
            // Both counters at zero make the next step the free one; after it, the free counter
            // stands at 1 and the button asks for a video.
            i.daily_ad_multiple = 0;
            i.daily_ad_multiple_free = 0;
        });
        AdSkillField.Panels.ShowUI(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP, []);
        AdSkillField.Run(AdSkillField.Frame);
        var dialog = f.Panel<ADMultipleRewardController>(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP);
        Assert.Equal("2倍奖励", dialog.title!.Content);
        Assert.Equal(ADMultipleRewardController.Gray, dialog.icon1!.Sprite!.Name);
        Assert.False(dialog.ads_img!.ActiveSelf);
        Assert.False(dialog.time!.GameObject.ActiveSelf);

        dialog.button!.Click();
        // No time runs between the click and these checks, so the free step has to pay and redraw
        // the dialog within the click.
        Assert.Empty(f.Host.CallsOf("ShowRewardAd"));
        Assert.Equal(1, f.Machine.GetMultipleFreeCount());
        Assert.Equal(RewardTime.Multiple, f.Player.GetMultipleTime());
        Assert.Equal(ADMultipleRewardController.Token, dialog.icon1.Sprite!.Name);
        Assert.True(dialog.ads_img.ActiveSelf);
        Assert.Equal(GameTool.GetFormatTimeCount(120), dialog.time.Content);
        Assert.True(dialog.time.GameObject.ActiveSelf);

        dialog.button.Click();
        // This step waits for a video, so its reward is only there after time has run. It is
        // counted by GetMultipleCount, apart from the free step, and adds its time to what is left
        // instead of replacing it.
        AdSkillField.Run(0.2);
        Assert.Equal(AdPos.RewardMultiple, f.Host.CallsOf("ShowRewardAd").Single()[0]);
        Assert.Equal(1, f.Machine.GetMultipleCount());
        Assert.Equal(2 * RewardTime.Multiple, f.Player.GetMultipleTime());
        Assert.Equal("3倍奖励", dialog.title.Content);
        Assert.Equal(ADMultipleRewardController.LineYellow, dialog.line1!.Sprite!.Name);
        Assert.Equal(AdPos.IntersMultiple, AdsManager.Shared().IntersAdPos);

        // The time on the dialog follows the player's clock.
        f.Player.mPlayerData.mMultipleTimes = 61;
        // Writing the field directly tells nobody, so the notification is what makes the dialog
        // and the double button read the 61 seconds.
        f.Player.PostNotification(NotificationExtansion.MSGT_UpdateMultipleTimes);
        Assert.Equal(GameTool.GetFormatTimeCount(61), dialog.time.Content);

        // The double button shows the interface multiple, no free badge and the time left.
        var button = f.Root.GetComponentInChildren<GameBtnDoubleController>()!;
        Assert.Equal("home_reward_3.0x", button.picture!.Sprite!.Name);
        Assert.False(button.image!.ActiveSelf);
        Assert.Equal(GameTool.GetFormatTimeCount(61), button.Timerdown!.Content);
        Assert.True(button.paryicle!.IsPlaying);
    }

    /// <summary>
    /// The rows pin both ends of the range: a multiple of 1 still gets the 2.0x picture, and 7 gets
    /// the 5.0x one.
    /// </summary>
    [Theory]
    [InlineData(1, "home_reward_2.0x")]
    [InlineData(2, "home_reward_2.0x")]
    [InlineData(4, "home_reward_4.0x")]
    [InlineData(7, "home_reward_5.0x")]
    public void The_double_button_picture_follows_the_multiple(int multiple, string picture) =>
        Assert.Equal(picture, GameBtnDoubleController.PictureOf(multiple));

    [Fact]
    public void A_reward_tip_for_balls_adds_them_when_shown_before_confirmation()
    {
        using var f = new AdSkillField("a");
        var before = f.Machine.GetBallCount();
        var watch = new GameObject("balance watch", f.Root).AddComponent<BalanceWatch>();
        // The watch has to be registered before the tip is shown, because the message is sent
        // during that call.
        NotificationCenter.DefaultCenter().AddObserver(watch, NotificationExtansion.MSGT_UpdateBalance);
        AdSkillField.Panels.ShowRewardTips(new ECPMRewardResponce { reward_type = 3, reward_amount = 20 }, Vector3.Zero, null, false, null);

        // No frame has run and nothing was confirmed yet, so the 20 balls must have been added
        // inside ShowRewardTips.
        Assert.True(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Assert.Equal(before + 20, f.Machine.GetBallCount());
        // The HUD's ball counter is told at once, not at the next sync.
        Assert.Equal(1, watch.Seen);
        var tip = f.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        Assert.Equal("20", tip.text!.Content);
        // No total for balls: neither its text nor its icon stays behind.
        Assert.False(tip.text_current!.GameObject.ActiveSelf);
        Assert.False(tip.icon_current!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Neither balance carries a version here. The player starts at 1000 and the reward's own
    /// balance is 1300; if a sync has set 1310 in the meantime, landing must not put 1300 back.
    /// </summary>
    [Theory]
    [InlineData(false, "1300")]
    [InlineData(true, "1310")]
    public void A_reward_landing_after_a_newer_server_balance_leaves_the_newer_one(bool syncedMeanwhile, string chips)
    {
        using var f = new AdSkillField("a");
        f.Player.mPlayerData.mToken = 1000m;
        var reward = new ECPMRewardResponce { reward_type = 2, reward_amount = 300, balance = new BalanceData { money = "0", chips = "1300" } };
        AdSkillField.Panels.ShowRewardTips(reward, Vector3.Zero, null, true, null);
        if (syncedMeanwhile)
        {
            // A sync answered while the tip was up: the server counted the reward and ten chips of play since.
            f.Player.SetBalance(new BalanceData { money = "0", chips = "1310" });
        }

        f.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD).OnButtonClick();
        // Runs past the landing fallback time, so the balance is checked after the reward has
        // landed and not while it is still in flight.
        AdSkillField.Run(RewardTipController.LandingFallbackSeconds + 0.2);
        Assert.Equal(decimal.Parse(chips, System.Globalization.CultureInfo.InvariantCulture), f.Player.mPlayerData.mToken);
    }

    [Theory]
    // The server made the reward's answer at version 5. A sync answer arriving while the tip is up was made
    // before it (4: without the reward, which must still land) or after it (6: with the reward and play since).
    [InlineData(4, "1010", "1300")]
    [InlineData(6, "1310", "1310")]
    public void A_reward_lands_unless_the_server_made_the_balance_shown_after_it(long syncVersion, string syncChips, string chips)
    {
        using var f = new AdSkillField("a");
        f.Player.mPlayerData.mToken = 1000m;
        var reward = new ECPMRewardResponce
        {
            reward_type = 2, reward_amount = 300, balance = new BalanceData { money = "0", chips = "1300", version = 5 },
        };
        AdSkillField.Panels.ShowRewardTips(reward, Vector3.Zero, null, true, null);
        // The sync has to arrive between showing the tip and confirming it, since the landing
        // compares its version 5 with the version of the balance then held. Version 4 gives way to
        // 1300; version 6 keeps 1310.
        f.Player.SetBalance(new BalanceData { money = "0", chips = syncChips, version = syncVersion });

        f.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD).OnButtonClick();
        AdSkillField.Run(RewardTipController.LandingFallbackSeconds + 0.2);
        Assert.Equal(decimal.Parse(chips, System.Globalization.CultureInfo.InvariantCulture), f.Player.mPlayerData.mToken);

        // A balance made before the one shown never replaces it, whenever it arrives.
        f.Player.SetBalance(new BalanceData { money = "0", chips = "900", version = 3 });
        // Version 3 is older than the balance held in either row, 5 or 6, so the 900 is dropped
        // and the amount stays as it was.
        Assert.Equal(decimal.Parse(chips, System.Globalization.CultureInfo.InvariantCulture), f.Player.mPlayerData.mToken);
    }

    [Fact]
    public void The_reward_tips_total_sits_just_right_of_its_icon_as_one_centred_row()
    {
        using var f = new AdSkillField("a");
        f.Player.mPlayerData.mToken = 1000m;
        // This reward carries no balance, so the total has to be worked out from the player's 1000
        // chips plus the reward: 9888.
        AdSkillField.Panels.ShowRewardTips(new ECPMRewardResponce { reward_type = 2, reward_amount = 8888 }, Vector3.Zero, null, false, null);
        var tip = f.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        // Whole chips read whole beside the reward's "8,888", not "9,888.0".
        Assert.StartsWith(Lumbo.Game.App.GameTool.FormatChipsPlain(f.Player.GetPlayerToken() + 8888m) + "≈", tip.text_current!.Content);
        Assert.DoesNotContain(".0≈", tip.text_current.Content);

        var icon = RectTransform.Of(tip.icon_current!.GameObject);
        var text = RectTransform.Of(tip.text_current.GameObject);
        // Positions are taken as box centres, so half the width leads to an edge.
        var iconRight = tip.icon_current.GameObject.LocalPosition.X + (icon.Width / 2f);
        var textLeft = tip.text_current.GameObject.LocalPosition.X - (text.Width / 2f);
        // The label is left-aligned, so its visible text ends at the left edge plus the preferred
        // width, which need not be the right edge of its box.
        var textRight = textLeft + tip.text_current.PreferredWidth;
        var iconLeft = iconRight - icon.Width;
        Assert.Equal(TextAnchor.MiddleLeft, tip.text_current.Alignment);
        Assert.InRange(textLeft - iconRight, 0f, 20f);
        // The row is centred on x = 0 when its outer edges cancel out: an icon starting at -80
        // needs text ending at 80.
        Assert.Equal(0f, iconLeft + textRight, 1);
    }

    /// <summary>
    /// Titles are put into one label in turn, because the panel shows one at a time. The reward
    /// rows are all filled on showing and are measured as they stand, by width only.
    /// </summary>
    [Fact]
    public void Every_skill_title_and_reward_line_fits_its_box()
    {
        using var f = new AdSkillField("a");
        AdSkillField.Panels.ShowUI(UIPanelName.UI_PANEL_AD_SKILL_TIP, []);
        var skill = f.Panel<ADSkillTipPanelController>(UIPanelName.UI_PANEL_AD_SKILL_TIP);
        foreach (var title in ADSkillTipPanelController.Titles)
        {
            AssertFits(skill.title!, title);
        }

        AdSkillField.Panels.ShowUI(UIPanelName.UI_PANEL_REWARD_LIST, []);
        var list = f.Panel<RewardListTipController>(UIPanelName.UI_PANEL_REWARD_LIST);
        foreach (var row in list.rows)
        {
            // A row that wraps spills over the next one.
            Assert.True(row!.PreferredWidth <= RectTransform.Of(row.GameObject).Width, row.Content);
        }
    }

    /// <summary>
    /// Replaces the label's content and leaves it so. The content must be set before the preferred
    /// sizes are read, since they depend on it; both width and height count, so a title that wraps
    /// to too many lines fails as well.
    /// </summary>
    private static void AssertFits(Text label, string content)
    {
        label.Content = content;
        var box = RectTransform.Of(label.GameObject);
        Assert.True(label.PreferredWidth <= box.Width && label.PreferredHeight <= box.Height, content);
    }

    /// <summary>
    /// Counts balance messages so that a test can tell an immediate notification from one that
    /// comes later. It needs both halves: the handler registered here and the AddObserver call in
    /// the test.
    /// </summary>
    private sealed class BalanceWatch : Component, IMessageReceiver
    {
        public int Seen;

        public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_UpdateBalance, () => Seen++);
    }

    /// <summary>
    /// Follows a money reward from tip to landing: 1.5 held plus 0.3 gives the 1.80 in the reward's
    /// balance. The tip shows that total early, while the player's own amount must stay at 1.5
    /// until the flight ends.
    /// </summary>
    [Fact]
    public void A_money_reward_flies_to_the_money_counter_and_applies_the_balance_when_it_lands()
    {
        using var f = new AdSkillField("a");
        f.Player.mPlayerData.mCoin = 1.5m;
        var reward = new ECPMRewardResponce
        {
            reward_type = 1, reward_amount = 0.3, balance = new BalanceData { money = "1.80", chips = "200" },
        };
        var confirmed = 0;
        AdSkillField.Panels.ShowRewardTips(reward, Vector3.Zero, AdPos.IntersSpin, true, () => confirmed++);
        var tip = f.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        Assert.Equal("0.30", tip.text!.Content);
        Assert.Equal("1.80", tip.text_current!.Content);
        Assert.Equal("当前现金", tip.desc_current!.Content);
        Assert.Equal(AdPos.IntersSpin, AdsManager.Shared().IntersAdPos);
        // Kind 1 flies to the coin button's position; the zero vector passed in is not the result.
        Assert.Equal(f.Root.Find("buttons/btn_coin")!.Position, RewardTipController.FlyTarget(f.Canvas, 1, Vector3.Zero));
        AdSkillField.Run(0.2);

        tip.sure!.Click();
        Assert.False(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        // The click closes the tip but must not pay yet, or the counter would jump before the
        // money reaches it.
        Assert.Equal(1.5m, f.Player.mPlayerData.mCoin);
        Assert.True(AdSkillField.Until(() => confirmed == 1, 60));
        Assert.Equal(1.8m, f.Player.mPlayerData.mCoin);
        // The whole server balance is applied on landing, so the chips become 200 although the
        // reward was money.
        Assert.Equal(200m, f.Player.mPlayerData.mToken);
        // Four more seconds leave room for a second landing to show up; the callback must still
        // have run just once.
        AdSkillField.Run(4);
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void Closing_the_spin_again_dialog_tells_the_slot_machines_to_drop_their_spin()
    {
        using var f = new AdSkillField("a");
        var slots = f.Canvas.GetSlots()!;
        // The state is set by hand to waiting for another spin, so the return to Idle can only
        // come from closing the dialog.
        slots.state = Lumbo.Game.Slots.SlotsState.WaitAgain;
        AdSkillField.Panels.ShowUI(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN, []);
        AdSkillField.Run(AdSkillField.Frame);
        var dialog = f.Panel<ADSlotsAgainTipPanelController>(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN);

        AdSkillField.Touch(dialog, "btn_close");

        Assert.False(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN));
        Assert.Equal(Lumbo.Game.Slots.SlotsState.Idle, slots.state);
        Assert.Contains(FunnelTool.Slots_turn_more_click_close, f.Host.CallsOf("SendUMAppEvent").Select(static a => a[0] as string));
    }

    /// <summary>
    /// The amount means something different for each type. For fruit it picks the grade, 1 or 2;
    /// for coin it is a sum shown with two decimals; for a coin block it selects a text, where 0.49
    /// is the full screen and 0.1 is ten packets. A coin block amount of 0.6 and the token type
    /// both read as no reward.
    /// </summary>
    [Theory]
    [InlineData(ITEM_ID.FRUIT, "1", "1个初级水果")]
    [InlineData(ITEM_ID.FRUIT, "2", "1个中级水果")]
    [InlineData(ITEM_ID.COIN, "0.25", "现金红包0.25元")]
    [InlineData(ITEM_ID.COIN_BLOCK, "0.49", "全屏变成红包")]
    [InlineData(ITEM_ID.COIN_BLOCK, "0.1", "10个红包")]
    [InlineData(ITEM_ID.COIN_BLOCK, "0.6", "无奖励")]
    [InlineData(ITEM_ID.TOKEN, "50", "无奖励")]
    public void The_reward_list_says_what_each_line_pays(ITEM_ID type, string amount, string text) =>
        Assert.Equal(text, RewardListTipController.Describe(new RewardEntry(1, type, decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>
    /// The rows are read straight after ShowUI with no frame run, so they must be filled while the
    /// panel is being shown.
    /// </summary>
    [Fact]
    public void The_reward_list_follows_the_configuration_and_every_row_is_filled()
    {
        using var f = new AdSkillField("a");
        AdSkillField.Panels.ShowUI(UIPanelName.UI_PANEL_REWARD_LIST, []);
        var list = f.Panel<RewardListTipController>(UIPanelName.UI_PANEL_REWARD_LIST);
        // Order 4 pays 0.5 in the test configuration; the orders it lacks keep their usual texts.
        Assert.Equal("现金红包0.50元", list.rows[2]!.Content);
        Assert.All(list.rows, static r => Assert.False(string.IsNullOrEmpty(r!.Content)));
    }
}
