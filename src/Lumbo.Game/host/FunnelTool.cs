/*
 * Names the analytics events and decides when a repeated action is worth one. Each event leaves
 * through SendEvent to NativeUtilManager. Three of the Finish methods pass a counter of the
 * player's data to Milestone, which raises it and may send an event. FinishRewardVideo instead
 * only reads its counter, so that one has to be raised elsewhere before the call. Names ending in
 * _N are templates and need the SendEvent overload that takes a number.
 */
using System.Globalization;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Host;

/// <summary>Funnel event names and the counters that turn repeated actions into milestone events.</summary>
public static class FunnelTool
{
    public const string Game_start = "Game_start";
    public const string Game_enter = "Game_enter";
    public const string Reward_get = "Reward_get";
    public const string Skill_click_open = "Skill_click_open";
    public const string Skill_click_close = "Skill_click_close";
    public const string Skill_click_AD = "Skill_click_AD";
    public const string Slots_turn = "Slots_turn";
    /// <summary>
    /// With 10 this becomes "Slots_turn_10". Passed to the one-argument SendEvent, it would go out
    /// with the braces still in it.
    /// </summary>
    public const string Slots_turn_N = "Slots_turn_{0}";
    public const string Slots_turn_more_open = "Slots_turn_more_open";
    public const string Slots_turn_more_click_close = "Slots_turn_more_click_close";
    public const string Slots_turn_more_click_AD = "Slots_turn_more_click_AD";
    public const string Ball_add_open = "Ball_add_open";
    public const string Ball_add_click_open = "Ball_add_click_open";
    public const string Ball_add_click_close = "Ball_add_click_close";
    public const string Ball_add_click_AD = "Ball_add_click_AD";
    public const string Ball_consume = "Ball_consume";
    /// <summary>
    /// A template like Slots_turn_N, but no Finish method here counts for it.
    /// </summary>
    public const string Ball_consume_N = "Ball_consume_{0}";
    public const string Spin_click_open = "Spin_click_open";
    public const string Spin_click_close = "Spin_click_close";
    public const string Spin_click_AD = "Spin_click_AD";
    public const string Spin_reward = "Spin_reward";
    /// <summary>
    /// The text is what the host receives, so its spelling is part of the event's identity.
    /// Milestone can turn it into Spin_paly_5, _10, _15 and _20.
    /// </summary>
    public const string Spin_paly_N = "Spin_paly_{0}";
    public const string Multiply_click_open = "Multiply_click_open";
    public const string Multiply_click_AD = "Multiply_click_AD";
    public const string Mission_click_open = "Mission_click_open";
    /// <summary>
    /// Differs from the plain Mission_AD_watch event, which carries no count.
    /// </summary>
    public const string Mission_AD_watch_N = "Mission_AD_watch_{0}";
    public const string Popup_token_open = "Popup_token_open";
    public const string Popup_token_click_close = "Popup_token_click_close";
    public const string Block_token_open = "Block_token_open";
    public const string Block_token_click_close = "Block_token_click_close";
    public const string More_click_open = "More_click_open";
    public const string Box_click_open = "Box_click_open";
    public const string Fixred_click_open = "Fixred_click_open";
    public const string New_click_open = "New_click_open";
    public const string Piggy_click_roll_open = "Piggy_click_roll_open";
    public const string Piggy_click_roll_1 = "Piggy_click_roll_1";
    /// <summary>
    /// A fixed name, not a template: without a "{0}" the two-argument SendEvent would silently drop
    /// its number.
    /// </summary>
    public const string Piggy_click_roll_20 = "Piggy_click_roll_20";
    public const string Rank_click_open = "Rank_click_open";
    public const string Rank_click_token = "Rank_click_token";
    public const string Rank_click_lucky = "Rank_click_lucky";
    public const string Invite_click_open = "Invite_click_open";
    public const string Invite_click_ui_invite = "Invite_click_ui_invite";
    public const string Invite_click_window_invite = "Invite_click_window_invite";
    public const string Invite_click_cash = "Invite_click_cash";
    public const string Invite_click_information = "Invite_click_information";
    public const string Invite_click_share_N = "Invite_click_share_{0}";
    public const string Invite_click_invite_ing = "Invite_click_invite_ing";
    public const string Invite_save_image = "Invite_save_image";
    public const string Invite_click_WeChat = "Invite_click_WeChat";
    public const string Invite_click_qq = "Invite_click_qq";
    public const string AD_watch_N = "AD_watch_{0}";
    public const string Skill_AD_watch = "Skill_AD_watch";
    public const string Skill_AD_fail = "Skill_AD_fail";
    public const string Slots_turn_more_AD_watch = "Slots_turn_more_AD_watch";
    public const string Slots_turn_more_AD_fail = "Slots_turn_more_AD_fail";
    public const string Ball_add_AD_watch = "Ball_add_AD_watch";
    public const string Ball_add_AD_fail = "Ball_add_AD_fail";
    public const string Spin_AD_watch = "Spin_AD_watch";
    public const string Spin_AD_fail = "Spin_AD_fail";
    public const string Multiply_AD_watch = "Multiply_AD_watch";
    public const string Multiply_AD_fail = "Multiply_AD_fail";
    public const string Mission_AD_watch = "Mission_AD_watch";
    public const string Mission_AD_fail = "Mission_AD_fail";
    public const string Float_AD_click_close = "Float_AD_click_close";
    public const string Float_AD_watch = "Float_AD_watch";
    public const string Float_AD_fail = "Float_AD_fail";
    public const string Popup_token_AD_watch = "Popup_token_AD_watch";
    public const string Popup_token_AD_fail = "Popup_token_AD_fail";
    public const string Block_token_AD_watch = "Block_token_AD_watch";
    public const string Block_token_AD_fail = "Block_token_AD_fail";
    public const string Invite_click_friend_invite = "Invite_click_friend_invite";
    public const string Invite_click_invite_cashout = "Invite_click_invite_cashout";
    public const string Invite_click_commission = "Invite_click_commission";
    public const string Invite_click_invite_success = "Invite_click_invite_success";

    /// <summary>
    /// Matched exactly, so a count that jumps over a mark loses that event. The steps widen from 5
    /// to 10 after 20, and nothing is sent beyond 50.
    /// </summary>
    private static readonly int[] FirstDayVideoMilestones = { 5, 10, 15, 20, 30, 40, 50 };

    /// <summary>An analytics event to the host.</summary>
    public static void SendEvent(string name) => NativeUtilManager.Shared().SendUMAppEvent(name);

    /// <summary>A milestone event: the name's "{0}" filled with <paramref name="n"/>.</summary>
    public static void SendEvent(string format, int n) =>
        SendEvent(string.Format(CultureInfo.InvariantCulture, format, n));

    /// <summary>
    /// Call it once per finished turn, since every call adds one to the stored total.
    /// </summary>
    public static void FinishSlots()
    {
        var data = PlayerManager.Shared().mPlayerData;
        // Passed by ref so that Milestone writes the raised total back into the field; nothing is
        // saved here.
        Milestone(ref data.mSlotsTotalTimes, Slots_turn_N);
    }

    /// <summary>
    /// Spins have their own total, so they reach their marks independently of the slots.
    /// </summary>
    public static void FinishSpin()
    {
        var data = PlayerManager.Shared().mPlayerData;
        Milestone(ref data.mSpinTotalTimes, Spin_paly_N);
    }

    /// <summary>
    /// Counts in mMissionAdsTimes, apart from the mAdsTotalTimes that FinishRewardVideo checks.
    /// </summary>
    public static void FinishMission()
    {
        var data = PlayerManager.Shared().mPlayerData;
        Milestone(ref data.mMissionAdsTimes, Mission_AD_watch_N);
    }

    /// <summary>On the player's first day only: a milestone event when the video count is one of the marks.</summary>
    public static void FinishRewardVideo()
    {
        // The current video must already be in mAdsTotalTimes. If it were added afterwards, the
        // event for 5 would go out at the sixth video. A second call at the same count sends the
        // event again.
        var data = PlayerManager.Shared().mPlayerData;
        // The first day is the 86400 seconds after registration, not a calendar day: registered at
        // 1000000, the last second that counts is 1086399. A register time of zero or less sends
        // nothing.
        if (data.mRegisterTime <= 0 || APIManager.Shared().GetServerTime() >= data.mRegisterTime + 86400L)
        {
            return;
        }

        // IndexOf gives -1 for a count that is not a mark.
        if (Array.IndexOf(FirstDayVideoMilestones, data.mAdsTotalTimes) >= 0)
        {
            SendEvent(AD_watch_N, data.mAdsTotalTimes);
        }
    }

    /// <summary>Counts one more and sends the event at 5, 10, 15 and 20.</summary>
    internal static void Milestone(ref int counter, string format)
    {
        var a = counter;
        // Written back on every call, also past 20, so the total keeps growing after the last
        // event.
        counter = a + 1;
        var b = counter;
        // Integer division tells when a multiple of five is reached: 4 to 5 gives 0 and 1 and
        // sends, 5 to 6 gives 1 and 1 and does not. 24 to 25 also differs but is over the limit.
        // The lower bound stops a negative counter from sending at -5 to -4, where the quotients
        // are -1 and 0.
        if (b >= 5 && b <= 20 && a / 5 != b / 5)
        {
            // The counter moves by one, so b is already a multiple of five here and the rounding
            // leaves it as it is.
            SendEvent(format, b / 5 * 5);
        }
    }
}
