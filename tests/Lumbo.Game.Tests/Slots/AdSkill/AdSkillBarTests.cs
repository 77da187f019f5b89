/*
 * Takes the skill bar through its states: offer, declined, starting and running, then back to an
 * offer. Each test builds an AdSkillField whose text argument is the skill queue, one letter per
 * skill, and calls GameStart to put the first letter on offer. Time moves only when Run or Until
 * steps the game loop in frames of 0.1 seconds, so the waits are simulated. Results are read from
 * the bar's labels and sprites, the panel manager, and the state machine's queue and change
 * records. The field replaces global state, so it must be disposed before the next test.
 */
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Host;
using Lumbo.Game.Slots;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.AdSkill;

public sealed class AdSkillBarTests : SceneStaticsTest
{
    [Fact]
    public void An_offer_left_alone_counts_60s_down_hides_the_bar_and_offers_the_next_skill_30_seconds_later()
    {
        using var f = new AdSkillField("hb");
        var bar = f.Bar;
        // Read before the start, because the bar later moves 300 units aside and has to return to
        // exactly this place.
        var home = bar.GameObject.LocalPosition.X;
        bar.GameStart();

        Assert.Equal(AdSkillUIController.StateOffer, bar.mState);
        Assert.Equal("skill_bomb", f.SpriteAt("pre_state/desc"));
        Assert.Equal("skill_bomb_golden", f.SpriteAt("using_state/desc"));
        Assert.Equal("60s", f.TextAt("pre_state/waitting_count_down"));

        // The odd 0.7 seconds keep the check between two ticks, so rounding of the frame time
        // cannot change the label.
        AdSkillField.Run(30.7);
        Assert.Equal("30s", f.TextAt("pre_state/waitting_count_down"));
        // The ring has run down 30 × 0.012 from 0.86 and the pot rides on its end.
        var ring = bar.GameObject.Find("pre_state/waitting_progress_bg")!.GetComponent<Lumbo.Engine.UI.Image>()!;
        // 0.86 - 30 × 0.012 = 0.5. With half the ring left its end lies on the vertical axis, so
        // the pot has X 0 and its distance of 72 is all in Y.
        Assert.Equal(0.5f, ring.FillAmount, 3);
        var pot = bar.GameObject.Find("pre_state/pot")!.LocalPosition;
        Assert.Equal(0f, pot.X, 2);
        Assert.Equal(72f, pot.Y, 2);

        AdSkillField.Run(29.0);
        Assert.Equal("1s", f.TextAt("pre_state/waitting_count_down"));
        Assert.Equal(AdSkillUIController.StateOffer, bar.mState);
        // The tick that shows 0s declines the offer.
        AdSkillField.Run(1.0);
        Assert.Equal("0s", f.TextAt("pre_state/waitting_count_down"));
        Assert.Equal(AdSkillUIController.StateDeclined, bar.mState);
        // Declining takes the skill off the queue, leaving "b", adds one to the ignore count and
        // writes an "h" record.
        Assert.Equal("b", f.Machine.mMachine.mSkillReserve);
        Assert.Equal(1, f.Player.mPlayerData.mSkillIgnoreTimes);
        Assert.EndsWith("h", f.SkillEvents);

        // The offer ended at about 60 seconds and the clock now stands at 89.2, just short of the
        // 30 second pause. Two more seconds pass its end, and the last one gives the bar time to
        // slide home.
        AdSkillField.Run(28.5);
        Assert.Equal(AdSkillUIController.StateDeclined, bar.mState);
        Assert.Equal(home + 300f, bar.GameObject.LocalPosition.X, 1);
        AdSkillField.Run(2.0);
        Assert.Equal(AdSkillUIController.StateOffer, bar.mState);
        AdSkillField.Run(1.0);
        Assert.Equal(home, bar.GameObject.LocalPosition.X, 1);
        Assert.Equal("skill_reward2x", f.SpriteAt("pre_state/desc"));
    }

    /// <summary>
    /// One round is 60 seconds of offer plus 30 of pause, so 91.5 seconds reach the second offer
    /// and 183 the third. At that point the ignore count is 2, which opens the dialog and sets the
    /// count back to 0. The title belongs to "c", the third letter of the queue.
    /// </summary>
    [Fact]
    public void After_two_offers_ran_out_the_third_opens_its_dialog_by_itself()
    {
        using var f = new AdSkillField("hbcd");
        f.Bar.GameStart();
        AdSkillField.Run(91.5);
        Assert.Equal(AdSkillUIController.StateOffer, f.Bar.mState);
        Assert.False(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_AD_SKILL_TIP));

        AdSkillField.Run(91.5);
        Assert.Equal(AdSkillUIController.StateOffer, f.Bar.mState);
        Assert.True(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_AD_SKILL_TIP));
        Assert.Equal(0, f.Player.mPlayerData.mSkillIgnoreTimes);
        var dialog = f.Panel<ADSkillTipPanelController>(UIPanelName.UI_PANEL_AD_SKILL_TIP);
        Assert.Equal("空白位置和灰色阻挡，填充金币和红包", dialog.title!.Content);
        Assert.Contains(FunnelTool.Skill_click_open, f.Host.CallsOf("SendUMAppEvent").Select(a => a[0] as string));
    }

    /// <summary>
    /// The count and the other panel must both be in place before GameStart, since the offer
    /// decides at once whether to open the dialog. The count is cleared even though the dialog
    /// stays shut.
    /// </summary>
    [Fact]
    public void Two_declines_do_not_open_the_dialog_over_another_panel_and_the_count_starts_again()
    {
        using var f = new AdSkillField("hb");
        f.Player.mPlayerData.mSkillIgnoreTimes = 2;
        AdSkillField.Panels.ShowUI(UIPanelName.UI_PANEL_WECHAT_REWARD, ["x"]);

        f.Bar.GameStart();

        Assert.False(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_AD_SKILL_TIP));
        Assert.Equal(0, f.Player.mPlayerData.mSkillIgnoreTimes);
    }

    [Fact]
    public void A_bomb_skill_acts_two_seconds_after_the_video_and_the_next_skill_is_offered_at_once()
    {
        // Two obstacles (code 7) and one money block (code 6) give the bomb something to clear.
        using var f = new AdSkillField("hb", null, (10, 7), (11, 7), (20, 6));
        Assert.Equal(3, f.Blocks);
        f.Bar.GameStart();
        f.Bar.OnUseTip();
        var dialog = f.Panel<ADSkillTipPanelController>(UIPanelName.UI_PANEL_AD_SKILL_TIP);
        Assert.Equal("炸掉全屏阻挡，并获得全部奖励", dialog.title!.Content);
        AdSkillField.Run(0.2);

        // The click asks the host for a reward video. The scripted host answers it, and the bar
        // must enter its starting state within five frames.
        dialog.button!.Click();
        Assert.Equal(AdPos.RewardSkill, f.Host.CallsOf("ShowRewardAd").Single()[0]);
        Assert.True(AdSkillField.Until(() => f.Bar.mState == AdSkillUIController.StateStarting, 5));
        Assert.False(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_AD_SKILL_TIP));
        Assert.Equal(AdPos.IntersSkill, AdsManager.Shared().IntersAdPos);
        Assert.Equal("h", f.Machine.mCurrentSkill);
        var tip = f.Bar.mTip!;
        Assert.True(tip.ActiveSelf);
        Assert.False(f.Bar.mPreStateObj!.ActiveSelf);
        // Only the start picture shows: no empty card is left where the views were.
        var card = f.Bar.GameObject.Find("bg")!;
        Assert.False(card.ActiveSelf);

        // Halfway through the two second start the picture has arrived, but the skill has not
        // acted yet, so all three blocks still stand.
        AdSkillField.Run(1.1);
        Assert.Equal(AdSkillUIController.TipEndX, tip.LocalPosition.X, 1);
        Assert.Equal(3, f.Blocks);

        AdSkillField.Run(1.0);
        // Without a duration the skill ends as soon as it has acted: the next one is on offer.
        Assert.Equal(AdSkillUIController.StateOffer, f.Bar.mState);
        Assert.True(card.ActiveSelf);
        Assert.Equal(string.Empty, f.Machine.mCurrentSkill);
        Assert.Equal("skill_reward2x", f.SpriteAt("pre_state/desc"));
        // "f" is written when the skill begins and "g" when it ends; side by side they show that
        // nothing was recorded between.
        Assert.Contains("fg", f.SkillEvents);
        // The blocks go a little after the skill has ended, so the bar's state says nothing about
        // the board; up to 20 frames, or 2 seconds, are allowed.
        Assert.True(AdSkillField.Until(() => f.Blocks == 0, 20));
    }

    /// <summary>
    /// Skill "b" has an amount of 60 in the skill table, which becomes its running time, whereas
    /// the bomb's amount is 0.
    /// </summary>
    [Fact]
    public void A_timed_skill_runs_its_countdown_and_ends_on_the_tick_that_shows_0s()
    {
        using var f = new AdSkillField("bh");
        f.Bar.GameStart();
        // Goes straight to the starting state, leaving out the dialog and the video. The skill is
        // still begun and ended properly, as the "fg" at the end shows.
        f.Bar.SwtichState(AdSkillUIController.StateStarting);
        AdSkillField.Run(2.05);

        Assert.Equal(AdSkillUIController.StateRunning, f.Bar.mState);
        Assert.True(f.Bar.GameObject.Find("bg")!.ActiveSelf);
        Assert.True(f.Bar.mUsingStateObj!.ActiveSelf);
        Assert.False(f.Bar.mTip!.ActiveSelf);
        Assert.Equal("60s", f.TextAt("using_state/count_down"));
        var point = f.Bar.mUsingStateObj.Find("point")!;
        var before = point.LocalPosition;
        AdSkillField.Run(0.1);
        Assert.NotEqual(before, point.LocalPosition);
        // The marker circles the centre at a radius of 70: its position changes while its distance
        // does not.
        Assert.Equal(70f, new System.Numerics.Vector2(point.LocalPosition.X, point.LocalPosition.Y).Length(), 1);

        // A press while running shows the hint instead of an offer.
        f.Bar.OnUseTip();
        Assert.True(f.Bar.use_tip!.ActiveSelf);
        Assert.False(f.Bar.btn_use!.Interactable);
        Assert.False(AdSkillField.Panels.IsShown(UIPanelName.UI_PANEL_AD_SKILL_TIP));

        // About 59.4 seconds of the 60 have run by now, so the label shows 1s. The next second
        // brings the tick to 0, which ends the skill and offers "h".
        AdSkillField.Run(59.3);
        Assert.Equal("1s", f.TextAt("using_state/count_down"));
        Assert.Equal(AdSkillUIController.StateRunning, f.Bar.mState);
        AdSkillField.Run(1.0);
        Assert.Equal(AdSkillUIController.StateOffer, f.Bar.mState);
        Assert.False(f.Bar.mUsingStateObj.ActiveSelf);
        Assert.Equal("skill_bomb", f.SpriteAt("pre_state/desc"));
        Assert.EndsWith("fg", f.SkillEvents);
    }
}
