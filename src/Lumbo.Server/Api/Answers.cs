/*
 * Builds the JSON payloads that describe a player, from a PlayerRow, a GameRecord and the time
 * passed in. Login and SyncData are the outer answers; both embed GameInfo, Balance and MoneyBox,
 * and GameInfo in turn embeds SevenDays and DailyTasks. Each call makes new nodes, which is needed
 * because a JsonNode can have only one parent. Both outer answers hold the balance at their top
 * level, where BalanceStamp.Apply looks for it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Server.Game;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Api;

/// <summary>The answer records, built with the member names the client reads.</summary>
public static class Answers
{
    /// <summary>
    /// A 64-bit number sent as a string loses no digits in a reader that holds JSON numbers as
    /// doubles.
    /// </summary>
    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Keeps the decimal's own scale, so 1.50m becomes "1.50", with a point whatever the host's
    /// culture.
    /// </summary>
    private static string Text(decimal v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Members given as 0 or empty text do not come from the record and are the same for every
    /// player. ball_lifestamp, ball_extra, last_change and fix_slots go through Text and so arrive
    /// as strings.
    /// </summary>
    public static JsonObject GameInfo(long playerId, GameRecord r, long now) => new()
    {
        ["id"] = (int)playerId,
        ["desktop_stage"] = r.DesktopStage,
        ["users_fruit"] = r.FruitsText,
        ["ball_lifestamp"] = Text(r.BallLifestamp),
        ["ball_extra"] = Text(r.BallExtra),
        ["jar_reserve"] = r.JarReserve,
        ["jar_fruit_reserve"] = r.JarFruitReserve,
        ["skill_reserve"] = r.SkillReserve,
        ["slots_common_reserve"] = r.SlotsCommonReserve,
        ["slots_ad_reserve"] = r.SlotsAdReserve,
        ["fruit_1_reserve"] = r.Fruit1Reserve,
        ["fruit_2_reserve"] = r.Fruit2Reserve,
        ["float_reserve"] = "",
        ["super_slots_reserve"] = r.SuperSlotsReserve,
        ["span_reserve"] = "",
        ["jar_stage"] = r.JarStage,
        ["jar_fruit_stage"] = r.JarFruitStage,
        ["last_change"] = Text(r.LastChange),
        ["fix_slots"] = Text(r.FixSlots),
        ["daily_output"] = r.DailyOutput,
        ["daily_boom"] = r.DailyBoom,
        ["daily_big_dollar"] = r.DailyBigDollar,
        ["daily_big_coin"] = r.DailyBigCoin,
        ["daily_float"] = 0,
        ["daily_span_ad"] = 0,
        ["daily_split_ball"] = r.DailySplitBall,
        ["opportunity_float_red_bag"] = r.OpportunityFloatRedBag,
        ["opportunity_popup_red_bag"] = r.OpportunityPopupRedBag,
        ["opportunity_special_red_bag"] = r.OpportunitySpecialRedBag,
        ["opportunity_ad_ball"] = r.OpportunityAdBall,
        ["total_span"] = 0,
        ["total_slots_common"] = r.TotalSlotsCommon,
        ["span_stage_reward_times"] = 0,
        ["daily_ad_multiple"] = r.DailyAdMultiple,
        ["free_span"] = 0,
        ["daily_ad_multiple_free"] = r.DailyAdMultipleFree,
        ["balloon_num"] = r.BalloonNum,
        ["opportunity_ecpm_span"] = r.OpportunityEcpmSpan,
        ["ecpm_span_rate"] = r.EcpmSpanRate,
        ["opportunity_ecpm_fruit"] = r.OpportunityEcpmFruit,
        ["opportunity_ecpm_span_free"] = r.OpportunityEcpmSpanFree,
        ["opportunity_fix_red_bag"] = r.OpportunityFixRedBag,
        ["seven_days_task_info"] = SevenDays(now),
        ["daily_task_info"] = DailyTasks(),
    };

    /// <summary>
    /// BalanceStamp.Apply adds version and last_change to this object afterwards. It must stay a
    /// JsonObject under the name "balance" in the outer answer, or the stamp is skipped without an
    /// error.
    /// </summary>
    public static JsonObject Balance(PlayerRow p) => new() { ["money"] = Text(p.Money), ["chips"] = Text(p.Chips) };

    public static JsonObject MoneyBox() => new() { ["key"] = 0, ["claim"] = 0, ["money"] = "0" };

    public static JsonObject SyncData(PlayerRow p, GameRecord r, long now) => new()
    {
        ["game_info"] = GameInfo(p.Id, r, now),
        ["balance"] = Balance(p),
        ["money_box_info"] = MoneyBox(),
        ["daily_video_times"] = r.DailyVideoTimes,
    };

    /// <summary>
    /// date counts whole UTC days, so a now of 86400 * 20000 + 5 gives 20000. wechat_info is
    /// present but null when no account is bound. The two fruit offers use r.Day and r.Day + 1, so
    /// tomorrow's offer is the one shown as today's once the record's day moves on by one.
    /// </summary>
    public static JsonObject Login(PlayerRow p, GameRecord r, string token, long now, int signDays, bool canSign) => new()
    {
        ["authorization"] = token,
        ["country"] = "CN",
        ["phone"] = "",
        ["date"] = (int)(now / 86400),
        ["user_id"] = (int)p.Id,
        ["country_code"] = 86,
        ["login_days"] = p.LoginDays,
        ["daily_video_times"] = r.DailyVideoTimes,
        ["is_organic"] = -1,
        ["balance"] = Balance(p),
        ["abtest_tags"] = new JsonObject
        {
            ["video"] = "a", ["fruit_to_chips"] = "a", ["ads_features"] = "a", ["ad_to_fruit_full"] = "a",
            ["party_time"] = "a", ["daily_task_and_ball"] = "a", ["invite"] = "a",
        },
        ["game_info"] = GameInfo(p.Id, r, now),
        ["today_fruit_to_chips"] = FruitOffer(r.Day),
        ["tomorrow_fruit_to_chips"] = FruitOffer(r.Day + 1),
        ["users_theme"] = new JsonObject { ["theme1"] = "", ["theme2"] = "", ["theme3"] = "", ["theme4"] = "" },
        ["hyper_wallet"] = new JsonObject { ["email"] = "", ["validate"] = 0, ["account_ready"] = 0 },
        ["wechat_info"] = p.WeChatBound ? new JsonObject { ["nickname"] = p.Nickname, ["headimgurl"] = "" } : null,
        ["sign_info"] = new JsonObject { ["can_sign"] = canSign ? 1 : 0, ["sign_days"] = signDays },
        ["money_box_info"] = MoneyBox(),
        ["ig_info"] = new JsonObject
        {
            ["open_id"] = p.OpenId, ["union_id"] = "", ["nickname"] = "", ["wx_nickname"] = p.Nickname,
            ["wlx_platform"] = "", ["market"] = "", ["market_open_id"] = "", ["avatar"] = "",
        },
        ["new_user_cash"] = new JsonArray
        {
            new JsonObject { ["id"] = 1, ["is_cash"] = false, ["times"] = 1 },
        },
    };

    /// <summary>Today's fruit exchange: which fruit, how many, for how many chips; it turns with the day.</summary>
    public static JsonObject FruitOffer(long day)
    {
        // The Game prefix is needed: inside this class, plain FruitOffer means this method, not
        // the type.
        var offer = Game.FruitOffer.Of(day);
        return new JsonObject
        {
            ["fruit_order"] = offer.Order,
            ["exchange"] = offer.Exchange,
            ["type"] = (int)offer.Type,
            ["amount"] = offer.Amount,
        };
    }

    public static JsonArray DailyTasks()
    {
        var a = new JsonArray();
        (int Type, decimal Amount, int Need, int Task)[] rows = [(2, 500m, 100, 1), (1, 0.1m, 5, 2), (3, 10m, 20, 3)];
        // The task number fills both task_id and task_type, and progress starts at zero: the first
        // row becomes reward 500 of type 2 for a need of 100, with real_num 0.
        foreach (var (type, amount, need, task) in rows)
            a.Add(new JsonObject
            {
                ["reward_type"] = type, ["reward_amount"] = amount, ["need_num"] = need, ["task_id"] = task,
                ["task_status"] = 0, ["real_num"] = 0, ["task_type"] = task,
            });
        return a;
    }

    /// <summary>
    /// Depends on nothing but now, so players asking at the same second get equal content.
    /// </summary>
    public static JsonObject SevenDays(long now)
    {
        var o = new JsonObject();
        for (var d = 1; d <= 7; d++)
        {
            var items = new JsonArray();
            // Ids are the day's digit followed by the task's, so day 3, task 2 is 32 and needs 20;
            // they stay distinct while a day has fewer than ten tasks.
            for (var t = 1; t <= 3; t++)
                items.Add(new JsonObject
                {
                    ["task_id"] = d * 10 + t, ["score"] = 10, ["need_num"] = 10 * t, ["task_status"] = 0, ["real_num"] = 0,
                });
            o[$"day_{d}"] = items;
        }
        o["score"] = 0;
        o["now_days"] = 1;
        // Seven days is 604800 seconds, counted from the now of this call.
        o["end_timestamp"] = (int)(now + 7 * 86400);
        return o;
    }
}
