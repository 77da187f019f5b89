using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Server.Api;
using Lumbo.Server.Game;

namespace Lumbo.Server.Features;

/// <summary>
/// The daily blind box: openings left, the grade the next one pays, the winners, and the shared pool. Every
/// opening puts its video's worth in chips into the pool and the winner takes the payout out of it; payout
/// factors never pass 1, so the pool only grows from its starting amount.
/// </summary>
public sealed class BlindBox(FeatureViews views, int dayOffsetHours)
{
    private (int Next, int Life) State(FeatureCall f)
    {
        var stored = f.Store.BlindBox(f.PlayerId);
        if (stored is { } s && s.Day == f.Day) return (s.Next, s.Life);
        var next = stored?.Next ?? f.Draw(r => (FeatureCatalog.DrawGrade(ref r), r));
        var life = views.Settings.BlindBoxOpeningsPerDay;
        f.Store.SetBlindBox(f.PlayerId, next, life, f.Day);
        return (next, life);
    }

    private static string Name(WinnerRow w) => w.Nickname.Length > 0 ? w.Nickname : "玩家" + w.PlayerId.ToString(CultureInfo.InvariantCulture);

    private string Time(long seconds) =>
        DateTimeOffset.FromUnixTimeSeconds(seconds).ToOffset(TimeSpan.FromHours(dayOffsetHours))
            .ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private JsonObject Recent(WinnerRow w, string? origin) => new()
    {
        ["id"] = (int)w.Id, ["name"] = Name(w), ["headimage"] = Avatars.Url(origin, w.PlayerId), ["percent"] = w.Percent,
        ["chips"] = (int)w.Chips, ["created_at"] = Time(w.CreatedAt),
    };

    private decimal Pool(FeatureCall f) => views.Settings.BlindBoxPool + f.Store.BlindBoxPoolAdded();

    private JsonObject Info(FeatureCall f)
    {
        var (next, life) = State(f);
        var rules = new JsonObject();
        foreach (var (grade, options) in FeatureCatalog.BlindBoxRules)
        {
            var list = new JsonArray();
            foreach (var (threshold, factor) in options) list.Add(new JsonArray(threshold, factor));
            rules[grade.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["operation"] = ">=", ["options"] = list };
        }
        var last = f.Store.Winners(1).FirstOrDefault();
        var p = f.Player;
        return new JsonObject
        {
            ["custom_mystery"] = new JsonObject
            {
                // The record carries the pool as a 32-bit count.
                ["next"] = next, ["life"] = life, ["pool"] = (int)Math.Clamp(Pool(f), 0m, int.MaxValue), ["ad2chips"] = rules,
                ["recent"] = last is null
                    ? new JsonObject { ["id"] = 0, ["name"] = "", ["headimage"] = "", ["percent"] = 0, ["chips"] = 0, ["created_at"] = "" }
                    : Recent(last, f.Call.Origin),
            },
            ["balance"] = Answers.Balance(p),
            ["money_box"] = Answers.MoneyBox(),
        };
    }

    public ApiResult GetInfo(ApiCall call)
    {
        var f = new FeatureCall(call);
        var info = Info(f);
        f.Save();
        return new ApiResult(info);
    }

    /// <summary>
    /// Pays the grade shown before this opening by the rule the client also applies. The worth comes
    /// from the client, so it is held to the span an honest client draws from.
    /// </summary>
    public ApiResult Claim(ApiCall call)
    {
        var f = new FeatureCall(call);
        var (grade, life) = State(f);
        if (life <= 0) throw new ApiException(ApiCodes.NotAllowed, "今天次数已用完，明天再来吧");
        var worth = double.TryParse(call.Params.GetValueOrDefault("network_worth"), NumberStyles.Float,
            CultureInfo.InvariantCulture, out var w) && double.IsFinite(w) ? w : FeatureCatalog.BlindBoxWorthMin;
        worth = Math.Clamp(worth, FeatureCatalog.BlindBoxWorthMin, FeatureCatalog.BlindBoxWorthMax);
        var factor = FeatureCatalog.BlindBoxRules[grade].First(o => worth >= o.Threshold).Factor;
        var chips = Math.Round((decimal)(worth * 100000 * factor), 0, MidpointRounding.AwayFromZero);
        var next = f.Draw(r => (FeatureCatalog.DrawGrade(ref r), r));
        f.Store.SetBlindBox(f.PlayerId, next, life - 1, f.Day);
        f.Pay(ItemKind.Token, chips, "blind box");
        var pool = Pool(f);
        var percent = pool > 0 ? Math.Round(chips * 100m / pool, 4) : 0m;
        f.Store.AddWinner(f.PlayerId, chips, percent, f.Now);
        var contribution = Math.Round((decimal)(worth * 100000), 0, MidpointRounding.AwayFromZero);
        f.Store.SetBlindBoxPoolAdded(f.Store.BlindBoxPoolAdded(forUpdate: true) + contribution - chips);
        f.Change().DailyVideoTimes++;
        f.Store.AddCounter(f.PlayerId, Counters.Videos, 1);
        f.Save();
        return new ApiResult(Info(f));
    }

    public ApiResult History(ApiCall call)
    {
        var f = new FeatureCall(call);
        var list = new JsonArray();
        foreach (var w in f.Store.Winners(30)) list.Add(Recent(w, call.Origin));
        return new ApiResult(new JsonObject { ["custom_mystery_history"] = list });
    }
}
