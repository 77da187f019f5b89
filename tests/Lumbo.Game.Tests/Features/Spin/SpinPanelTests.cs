/*
 * Tests the prize wheel panel: its layout, free and video spins, the bonus and refusals. Spins
 * sets the counts before the panel opens, and a scripted "ecpm/reward" route decides the prize. A
 * click leads to a video or straight to the claim, and the wheel starts only once the answer is
 * in; after TurnSeconds it has stopped, and after SettleSeconds more the reward tip appears. Tests
 * follow that order by first waiting for isSpin and then running time past each stage.
 */
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Features.Spin;
using Lumbo.Game.Host;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.Features;

[Collection(ClientWorldCollection.Name)]
public sealed class SpinPanelTests
{
    /// <summary>
    /// The first count is the spins left, the second the free ones, and the third the spins counted
    /// towards the bonus at five.
    /// </summary>
    private static FeaturePanels Spins(int left, int free, int counted = 0) => new(i =>
    {
        i.opportunity_ecpm_span = left;
        i.opportunity_ecpm_span_free = free;
        i.ecpm_span_rate = counted;
    });

    [Fact]
    public void The_wheel_has_nine_sectors_at_their_angles_with_their_prizes()
    {
        using var f = Spins(10, 0);
        var panel = f.Open<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);

        Assert.Equal(9, panel.spin!.ChildCount);
        for (var i = 0; i < 9; i++)
        {
            var item = panel.spin.Find("item_" + i)!;
            // Sectors are 40 degrees apart and measured from straight down, which is why both
            // coordinates are negated. Item 0 sits at 40 degrees, about (-218.5, -260.5), and item
            // 8 at 360 degrees, the bottom of the wheel (0, -340).
            var theta = (40 * i) + 40;
            var rad = theta * MathF.PI / 180;
            Assert.Equal(-MathF.Sin(rad) * 340, item.LocalPosition.X, 2);
            Assert.Equal(-MathF.Cos(rad) * 340, item.LocalPosition.Y, 2);
            Assert.Equal(-theta, item.LocalRotation, 3);
            Assert.Equal(SpinWheel.Icons[i], item.Find("icon")!.GetComponent<Image>()!.Sprite!.Name);
            Assert.Equal(SpinWheel.Titles[i], item.Find("title")!.GetComponent<Text>()!.Content);
        }
    }

    /// <summary>
    /// Prize orders are not sector numbers: order 1 stops on item_6 and order 9 on item_1.
    /// </summary>
    [Theory]
    // prize order, the sector it lands on
    [InlineData(5, 5)]
    [InlineData(1, 6)]
    [InlineData(9, 1)]
    public void A_free_spin_turns_without_a_video_onto_the_prizes_slot_and_settles_before_the_tip(int order, int sector)
    {
        using var f = Spins(10, 1);
        f.Script.Routes["ecpm/reward"] = _ => f.Script.Ok(FeaturePanels.Prize(order, 2, 200));
        var panel = f.Open<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);
        Assert.False(panel.spin_video!.ActiveSelf);

        panel.spin_button!.Click();
        // The wheel turns only after the claim has been answered, since the answer names the prize
        // to stop at.
        f.Until(() => panel.isSpin);

        Assert.Empty(f.Host.CallsOf("ShowRewardAd"));
        var sent = f.Sent("ecpm/reward").Single();
        // A free spin has no ad behind it, so fixed "free_spin" values and a revenue of -1 fill
        // the ad fields.
        Assert.Equal(["free_spin", "free_spin", "free_spin", "-1", "1"],
            new[] { sent["network_id"], sent["network_name"], sent["network_extra_id"], sent["revenue"], sent["type"] });
        Assert.False(panel.back_button!.GameObject.ActiveSelf);
        Assert.False(panel.spin_button.GameObject.ActiveSelf);
        // The panel pauses the game; the wheel turns on real time all the same.
        Assert.Equal(0f, Time.TimeScale);

        f.Run(ADSpinController.TurnSeconds + 0.05);
        // The wheel should end at 40 * slot + 20 degrees minus whole laps. Order 5 has slot 1, so
        // it ends at 60 - 360 * 6 = -2100 or 60 - 360 * 7 = -2460; any other angle gives laps that
        // are not 6 or 7.
        var laps = ((40 * SpinWheel.SlotOf(order)) + 20 - panel.spin!.LocalRotation) / 360f;
        Assert.Contains(MathF.Round(laps, 3), new[] { 6f, 7f });
        // The sector under the pointer, as drawn: the highest of the nine on the screen.
        var top = panel.Sectors.OrderByDescending(static s => s.Position.Y).First();
        // Checks the result by position on the screen, without relying on the slot formula used
        // above.
        Assert.Equal("item_" + sector, top.Name);
        Assert.False(FeaturePanels.Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Assert.False(panel.back_button.GameObject.ActiveSelf);

        f.Run(ADSpinController.SettleSeconds);
        Assert.True(FeaturePanels.Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Assert.False(panel.isSpin);
        Assert.True(panel.back_button.GameObject.ActiveSelf);
        Assert.Equal(AdPos.IntersSpin, AdsManager.Shared().IntersAdPos);
    }

    [Fact]
    public void Order_five_ends_at_slot_one_whatever_the_last_turn_left()
    {
        using var f = Spins(10, 0);
        var panel = f.Open<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);
        // This start lies beyond both valid end angles, -2100 and -2460, so the test fails if the
        // old rotation leaks into the new turn.
        panel.spin!.LocalRotation = -2500f;
        // The answer is set and Turn called directly, leaving out the click and the request.
        panel.responce_spin = new() { reward_order = 5, reward_type = 2, reward_amount = 500 };
        panel.Turn();
        f.Run(ADSpinController.TurnSeconds + 0.05);

        var k = (60f - panel.spin.LocalRotation) / 360f;
        Assert.Contains(MathF.Round(k, 3), new[] { 6f, 7f });
    }

    [Theory]
    // prize kind (1 money, 2 chips, 3 balls), fly-in
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void A_video_spin_claims_with_the_ad_networks_values_and_only_a_ball_prize_skips_the_fly_in(int type, bool flies)
    {
        // With no free spin left, the click has to go through a video first.
        using var f = Spins(10, 0);
        f.Script.Routes["ecpm/reward"] = _ => f.Script.Ok(FeaturePanels.Prize(7, type, 5));
        var panel = f.Open<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);
        Assert.True(panel.spin_video!.ActiveSelf);

        panel.spin_button!.Click();
        f.Until(() => panel.isSpin);
        Assert.Equal(AdPos.RewardSpin, f.Host.CallsOf("ShowRewardAd").Single()[0]);
        var sent = f.Sent("ecpm/reward").Single();
        Assert.Equal(AdsManager.Shared().network_id, sent["network_id"]);
        Assert.NotEqual("-1", sent["revenue"]);

        // Runs through both the turn and the settling pause, since the tip does not exist before
        // they are over.
        f.Run(ADSpinController.TurnSeconds + ADSpinController.SettleSeconds + 0.1);
        var tip = FeaturePanels.Panels.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD)!;
        Assert.True(FeaturePanels.Panels.IsShown(UIPanelName.UI_PANEL_REWARD));
        Assert.Equal(flies, tip.show_ani);
    }

    /// <summary>
    /// The text keeps the real count, as in "(8/5)", while the bar stops at 452. Four spins give
    /// 359.6, slightly less than four fifths of the full width (361.6), so the bar is not a plain
    /// fraction of it.
    /// </summary>
    [Theory]
    // spins counted, bonus open, counter text, bar width
    [InlineData(0, false, "(0/5)", 0f)]
    [InlineData(4, false, "(4/5)", 359.6f)]
    [InlineData(5, true, "(5/5)", 452f)]
    [InlineData(8, true, "(8/5)", 452f)]
    public void The_bonus_opens_at_five_counted_spins_and_its_bar_stops_at_five_steps(int counted, bool open, string text, float width)
    {
        using var f = Spins(10, 0, counted);
        var panel = f.Open<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);

        Assert.Equal(text, panel.pressText!.Content);
        Assert.Equal(width, panel.press!.Width, 2);
        Assert.Equal(ADSpinController.BarHeight, panel.press.Height);
        Assert.Equal(open, panel.reward_button!.Interactable);
        Assert.Equal(open, panel.reward_video!.ActiveSelf);
        Assert.Equal(open ? "领取奖励" : "待领取", panel.reward_title!.Content);
        Assert.Equal(open ? panel.color2 : panel.color1, panel.reward_title.Color);
        Assert.Equal(open ? SpriteName.com_btn_purple : SpriteName.com_btn_gray, panel.reward_button.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(open, panel.dragon_ani!.IsPlaying);
    }

    [Fact]
    public void The_bonus_takes_its_own_video_and_claims_the_bonus_without_turning_the_wheel()
    {
        // A free spin is available on purpose: the bonus must still ask for its own video and
        // leave that spin alone.
        using var f = Spins(10, 1, 5);
        f.Script.Routes["ecpm/reward"] = _ => f.Script.Ok(FeaturePanels.Prize(0, 2, 3000));
        var panel = f.Open<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);

        panel.reward_button!.Click();
        f.Until(() => FeaturePanels.Panels.IsShown(UIPanelName.UI_PANEL_REWARD));

        Assert.Equal(AdPos.RewardSpinAll, f.Host.CallsOf("ShowRewardAd").Single()[0]);
        // The claim type tells the server which reward is meant: "2" for the bonus, "1" for a
        // spin.
        Assert.Equal("2", f.Sent("ecpm/reward").Single()["type"]);
        Assert.False(panel.isSpin);
        Assert.Equal(AdPos.IntersSpinAll, AdsManager.Shared().IntersAdPos);
    }

    [Fact]
    public void No_spins_left_toasts_and_asks_for_nothing()
    {
        // One free spin is still set, but zero spins left wins, so the click only toasts.
        using var f = Spins(0, 1);
        var panel = f.Open<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);
        panel.spin_button!.Click();
        f.Run(0.3);

        Assert.Contains(ADSpinController.NoSpinsLeft, f.Shown);
        Assert.Empty(f.Host.CallsOf("ShowRewardAd"));
        Assert.Empty(f.Sent("ecpm/reward"));
    }

    [Fact]
    public void A_refused_prize_toasts_and_leaves_the_wheel_still_and_the_panel_open()
    {
        using var f = Spins(10, 1);
        f.Script.Routes["ecpm/reward"] = _ => f.Script.Refuse(3001, "没有免费转盘次数");
        var panel = f.Open<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);
        panel.spin_button!.Click();
        // The toast is the panel's own PrizeFailed text, not the message in the refusal.
        f.Until(() => f.Shown.Contains(ADSpinController.PrizeFailed));

        Assert.False(panel.isSpin);
        // The rotation must be exactly 0: the wheel may not start before a prize is granted. The
        // back button has to be there again so the player can leave.
        Assert.Equal(0f, panel.spin!.LocalRotation);
        Assert.True(FeaturePanels.Panels.IsShown(UIPanelName.UI_PANEL_AD_SPIN));
        Assert.True(panel.back_button!.GameObject.ActiveSelf);
    }
}
