/*
 * Runs the claims of the seven-day event: Finish claims one task for points, and Claim pays the
 * final reward once the points suffice. Both check the state through FeatureViews, write through
 * the FeatureStore and answer with the refreshed task list and balance.
 */
using System.Text.Json.Nodes;
using Lumbo.Server.Api;
using Lumbo.Server.Game;

namespace Lumbo.Server.Features;

/// <summary>The new players' seven-day event: tasks claimed for points, and the final reward.</summary>
public sealed class SevenDays(FeatureViews views)
{
    public ApiResult Finish(ApiCall call)
    {
        var f = new FeatureCall(call);
        var day = f.Int("days");
        var kind = f.Int("task_id");
        // Checked first, since day * 10 + kind is a proper key only within these ranges.
        if (day is < 1 or > 7 || kind is < 1 or > 4) throw new ApiException(ApiCodes.BadParameter, "没有这个任务");
        var today = views.SevenDayToday(f);
        if (today > 7) throw new ApiException(ApiCodes.NotAllowed, "活动已结束");
        // Tasks of past days stay open until the event ends; only days still to come are refused.
        if (day > today) throw new ApiException(ApiCodes.NotAllowed, "明日才能领取奖励哦!");
        if (f.Store.SevenDayClaims(f.PlayerId).Contains(day * 10 + kind)) throw new ApiException(ApiCodes.NotAllowed, "已经领取过了");
        var progress = views.SevenDayProgress(f, kind);
        if (progress < FeatureCatalog.SevenDayNeed(day, kind)) throw new ApiException(ApiCodes.NotAllowed, "任务尚未完成");
        // A task gives points only, and these are counted from the claim rows, so nothing is paid
        // or saved here.
        f.Store.ClaimSevenDay(f.PlayerId, day, kind, progress);
        return Answer(f);
    }

    public ApiResult Claim(ApiCall call)
    {
        var f = new FeatureCall(call);
        // The counter serves as a flag: above 0 means the reward was paid. No date is checked, so
        // it can still be claimed after day 7.
        if (f.Store.Counter(f.PlayerId, Counters.SevenDayFinal) > 0) throw new ApiException(ApiCodes.NotAllowed, "已经领取过了");
        if (views.SevenDayScore(f) < views.Settings.SevenDayPointsNeeded) throw new ApiException(ApiCodes.NotAllowed, "贡献值不足");
        f.Store.AddCounter(f.PlayerId, Counters.SevenDayFinal, 1);
        f.Pay(ItemKind.Coin, views.Settings.SevenDayFinalMoney, "seven days");
        f.Save();
        return Answer(f);
    }

    private ApiResult Answer(FeatureCall f) => new(new JsonObject
    {
        ["seven_days_task_info"] = views.SevenDays(f),
        ["balance"] = Answers.Balance(f.Player),
    });
}
