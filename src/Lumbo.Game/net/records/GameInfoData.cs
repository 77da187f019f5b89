/*
 * Carries the board state that the login, ad reward and board sync answers share, each holding it
 * as a nullable game_info. It is plain data without parsing or checks: board cells and reserves
 * stay as text, and counters are plain integers.
 */
namespace Lumbo.Game.Net;

/// <summary>The server's board record: cell codes, reserve queues and daily counters.</summary>
public class GameInfoData
{
    public string? desktop_stage;
    public string? users_fruit;
    public string? ball_lifestamp;
    public string? ball_extra;
    public string? jar_reserve;
    public string? jar_fruit_reserve;
    public string? skill_reserve;
    public string? slots_common_reserve;
    public string? slots_ad_reserve;
    public string? fruit_1_reserve;
    public string? fruit_2_reserve;
    public string? float_reserve;
    public string? super_slots_reserve;
    public string? span_reserve;
    public string? jar_stage;
    public string? jar_fruit_stage;
    /// <summary>
    /// Text here, while BalanceData.last_change is a nullable int, so comparing the two needs a
    /// conversion.
    /// </summary>
    public string? last_change;
    public string? fix_slots;

    /// <summary>
    /// These integers are not nullable: a member that is never filled reads 0, the same as a real
    /// zero.
    /// </summary>
    public int id;
    public int daily_output;
    public int daily_boom;
    public int daily_big_dollar;
    public int daily_big_coin;
    public int daily_float;
    public int daily_span_ad;
    public int daily_split_ball;
    public int opportunity_float_red_bag;
    public int opportunity_popup_red_bag;
    public int opportunity_special_red_bag;
    public int opportunity_ad_ball;
    public int total_span;
    public int total_slots_common;
    public int span_stage_reward_times;
    public int daily_ad_multiple;
    public int free_span;
    public int daily_ad_multiple_free;
    public int balloon_num;
    public int opportunity_ecpm_span;
    public int ecpm_span_rate;
    public int opportunity_ecpm_fruit;
    public int opportunity_ecpm_span_free;
    public int opportunity_fix_red_bag;

    /// <summary>Null when the server sends no seven-day event.</summary>
    public SevenDaysTaskInfo? seven_days_task_info;

    /// <summary>
    /// Null until filled, so check it before looping; each entry has its own progress and claim
    /// status.
    /// </summary>
    public List<MissionData>? daily_task_info;
}
