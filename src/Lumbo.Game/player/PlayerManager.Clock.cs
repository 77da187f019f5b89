/*
 * Runs once a second on the timer that SuperInit starts, and does nothing until a login has built
 * mStateMachine. Each tick first checks the refresh deadlines, which are in game time, then takes
 * one second off the running countdowns in mPlayerData and announces the new values. SaveCountDown
 * comes after those changes, so it sees this tick's values. The sign-in reminder is tried last.
 */
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;

namespace Lumbo.Game.Player;

// The one-second clock: timed specials, reward timers, party time and the sign-in reminder.
public sealed partial class PlayerManager
{
    private const double SignInReminderAfter = 90;

    public void StartStopWatchTimer()
    {
        // Behind the boot or lost-connection screen the player cannot see the field: no timer of theirs runs down.
        if (mStateMachine == null || CanvasController.IsLoginScreenShown())
        {
            return;
        }

        var now = (float)Time.GameTime;
        var field = GameSeams.PlayField;
        var data = mPlayerData;
        // The deadline moves on before the other conditions are checked, so a bag refused now
        // waits a whole further period. It moves from the old deadline, not from now, which keeps
        // the rhythm even when a tick is late.
        if (now > mRefresh_time_coin_bag)
        {
            mRefresh_time_coin_bag += RewardCD.GetBagCoinCD();
            if (data.mBagCoinCount <= 0 && mStateMachine.GetTodayBagCoinCount() > 0 && GetPlayerCoin() < 90m &&
                ABTestTool.GetV12SkillIsOpen() && field != null)
            {
                field.StartBagCoin(5);
            }
        }

        if (now > mRefresh_time_token_bag)
        {
            mRefresh_time_token_bag += RewardCD.GetBagTokenCD();
            if (mStateMachine.GetTodayBagTokenCount() > 0 && data.mBagTokenCount <= 0 && field != null &&
                ABTestTool.GetV12SkillIsOpen())
            {
                field.StartBagToken(5);
            }
        }

        if (now > mRefresh_time_thorn_ball)
        {
            mRefresh_time_thorn_ball += RewardCD.GetThornBallCD();
            if (data.mThornBallCount <= 0 && field != null)
            {
                field.StartThornBall(1);
            }
        }

        if (data.mMultipleTimes > 0)
        {
            data.mMultipleTimes -= 1;
            this.PostNotification(NotificationExtansion.MSGT_UpdateMultipleTimes);
        }

        if (data.mSuperSlotsTimes > 0)
        {
            data.mSuperSlotsTimes -= 1;
            this.PostNotification(NotificationExtansion.MSGT_UpdateSuperSlotsTimes);
        }

        if (data.mSuperSlotsTimes <= 0 && ABTestTool.IsOpenSuperSlots() && field is { HasSuperSlots: true } &&
            field.GetIsShowSuperSlots() && field.IsEndedSlots())
        {
            field.ChangeSlots(1, !field.BothSlotsActive, false);
        }

        // Party time counts down only while a field exists. On the last second the count goes from
        // 1 to 0, StartGameRandom still runs, and StopPartyTime follows in the same tick.
        if (data.mPartyTimeTimes > 0 && field != null)
        {
            data.mPartyTimeTimes -= 1;
            this.PostNotification(NotificationExtansion.MSGT_UpdatePartyTimes);
            field.StartGameRandom();
            if (data.mPartyTimeTimes == 0)
            {
                field.StopPartyTime();
            }
        }

        data.SaveCountDown();

        var panels = GameSeams.Panels;
        // The flag is set only when the panel is shown, so an open panel merely delays the
        // reminder to a later tick.
        if (!show_sigin_again && Time.GameTime > SignInReminderAfter && !IsSigned() && panels is { HasOpenPanel: false })
        {
            show_sigin_again = true;
            panels.ShowUI("panel_ad_signin_tip");
        }
    }
}
