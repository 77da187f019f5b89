/*
 * Checks the two red bag dialogs, which share one controller type: opening, closing, the video
 * they play and how their reward reaches the player. Open shows a dialog by name, and the tests
 * then click its buttons or call OnCloseClick and ShowReward directly. Ad requests are read from
 * the scripted host. A reward is applied only some time after its button is clicked, so those
 * tests run past the landing time before they read the balance.
 */
using Lumbo.Game.App;
using Lumbo.Game.Features.RedBags;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Features.RedBags;

public sealed class BagDialogTests : SceneStaticsTest
{
    /// <summary>
    /// One frame is enough for the bag view to be up, yet short enough that the delayed close
    /// button is still hidden.
    /// </summary>
    private static ADBagTipController Open(AdSkillField f, string name)
    {
        AdSkillField.Panels.ShowUI(name, []);
        AdSkillField.Run(AdSkillField.Frame);
        return f.Panel<ADBagTipController>(name);
    }

    /// <summary>
    /// Counts only the interstitials asked for at the bag-close position, so other ads cannot
    /// change the result.
    /// </summary>
    private static int CloseInterstitials(AdSkillField f) =>
        f.Host.CallsOf("ShowIntersAd").Count(a => (string?)a[0] == AdPos.IntersCloseBag);

    [Theory]
    [InlineData(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP, AdPos.RewardBagDialog)]
    [InlineData(UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP, AdPos.RewardBagSuper)]
    public void A_bag_dialog_opens_on_the_bag_its_close_button_comes_after_two_seconds_and_it_plays_its_own_video(string name, string adPos)
    {
        using var f = new AdSkillField("a");
        var dialog = Open(f, name);
        Assert.True(dialog.bag!.ActiveSelf);
        Assert.False(dialog.close!.ActiveSelf);
        Assert.False(dialog.reward!.ActiveSelf);

        // Unscaled time: the dialog pauses the game, the close button still comes.
        AdSkillField.Run(ADBagTipController.CloseDelaySeconds + 0.1);
        Assert.True(dialog.close.ActiveSelf);

        dialog.btn!.Click();
        // Single also fails on a second request, so one click must lead to exactly one video, at
        // the position of this dialog.
        Assert.Equal(adPos, f.Host.CallsOf("ShowRewardAd").Single()[0]);
    }

    [Fact]
    public void Every_second_close_without_a_reward_shows_one_interstitial_and_a_video_in_between_starts_the_count_again()
    {
        using var f = new AdSkillField("a");
        // Fixes the draw at 0, so the outcome depends on the number of closes and not on chance.
        AdsManager.Shared().DrawChance = static () => 0;

        Open(f, UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP).OnCloseClick();
        Assert.Equal(0, CloseInterstitials(f));
        // The count is shared by both dialogs.
        Open(f, UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP).OnCloseClick();
        Assert.Equal(1, CloseInterstitials(f));
        Assert.Contains(f.Host.CallsOf("SendUMAppEvent"), a => (string?)a[0] == FunnelTool.Block_token_click_close);

        // This is the first close after the interstitial. Without the video that follows, the next
        // close would be the second and bring the total to 2; with the video the total stays 1
        // until one more close.
        Open(f, UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP).OnCloseClick();
        var dialog = Open(f, UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP);
        dialog.btn!.Click();
        AdSkillField.Run(0.2);
        dialog.OnCloseClick();
        Assert.Equal(1, CloseInterstitials(f));
        Open(f, UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP).OnCloseClick();
        Assert.Equal(2, CloseInterstitials(f));
    }

    [Fact]
    public void The_reward_view_shows_the_amount_and_the_chips_in_yuan_and_its_answer_applies_when_the_flight_lands()
    {
        using var f = new AdSkillField("a");
        f.Player.mPlayerData.mToken = 1000m;
        var dialog = Open(f, UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP);
        // The balance in the answer is the new total and not a difference: 1000 chips held plus
        // the reward of 500 make 1500.
        var reply = new ECPMRewardResponce
        {
            reward_type = 2, reward_amount = 500, balance = new BalanceData { money = "0.30", chips = "1500" },
            game_info = Lumbo.Game.Tests.State.StateFixture.Info(i => i.opportunity_popup_red_bag = 4),
        };

        dialog.ShowReward(reply);
        Assert.False(dialog.bag!.ActiveSelf);
        Assert.True(dialog.reward!.ActiveSelf);
        Assert.False(dialog.charge!.ActiveSelf);
        Assert.Equal("500", dialog.text!.Content);
        // The chips read as in the menu, followed by what they redeem for. The value is worked out
        // with the game's own functions, so the test does not fix the exchange rate.
        Assert.Equal("1,500.0≈" + GameTool.FormatMoney(GameTool.RedeemToken(1500m)) + "元", dialog.text_current!.Content);
        Assert.Equal(AdPos.IntersBagDialog, AdsManager.Shared().IntersAdPos);

        dialog.btn_reward!.Click();
        // The dialog closes at once, but the chips stay at 1000 until the flight lands.
        Assert.False(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP));
        Assert.Equal(1000m, f.Player.mPlayerData.mToken);
        // Runs past the fallback time, by which the landing must have happened. The chips, the
        // money and the game record are then all applied.
        AdSkillField.Run(Lumbo.Game.Features.Rewards.RewardTipController.LandingFallbackSeconds + 0.2);
        Assert.Equal(1500m, f.Player.mPlayerData.mToken);
        Assert.Equal(0.30m, f.Player.mPlayerData.mCoin);
        Assert.Equal(4, f.Player.mStateMachine!.GetTodayBagDialogCount());
    }

    [Fact]
    public void A_bag_reward_confirmed_after_a_newer_server_balance_leaves_the_newer_balance_and_board()
    {
        using var f = new AdSkillField("a");
        f.Player.mPlayerData.mToken = 1000m;
        var dialog = Open(f, UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP);
        dialog.ShowReward(new ECPMRewardResponce
        {
            reward_type = 2, reward_amount = 500, balance = new BalanceData { money = "0", chips = "1500" },
            game_info = Lumbo.Game.Tests.State.StateFixture.Info(i => i.opportunity_popup_red_bag = 4),
        });
        // Read after the reward is shown but before it is confirmed, so it holds the count from
        // before the answer's record could be loaded.
        int bags = f.Player.mStateMachine!.GetTodayBagDialogCount();

        // A sync answered before the confirm: the server counted the reward and ten chips of play since.
        f.Player.SetBalance(new BalanceData { money = "0", chips = "1510" });
        dialog.btn_reward!.Click();
        AdSkillField.Run(Lumbo.Game.Features.Rewards.RewardTipController.LandingFallbackSeconds + 0.2);
        // 1510 shows that the answer neither put back its older 1500 nor added the 500 a second
        // time, which would give 2010.
        Assert.Equal(1510m, f.Player.mPlayerData.mToken);
        // The answer's older board record is not loaded over the newer one either.
        Assert.Equal(bags, f.Player.mStateMachine!.GetTodayBagDialogCount());
    }
}
