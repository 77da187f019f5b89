using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Server.Api;
using Lumbo.Server.Hosting;

namespace Lumbo.Server.Dev;

/// <summary>
/// Host-only endpoint that lets a test player compare its books with the server's: the change applied last,
/// the balances, the ledger's sums, how many synced changes were booked more than once, the balls the syncs
/// spent and what the videos paid, and the payouts with how many of them do not match their one debit.
/// </summary>
public static class CheckEndpoints
{
    public static void Map(GameApi api, ServerOptions options)
    {
        if (options.Embedded || options.DevEndpoints)
        {
            api.Map("dev/check", true, Check);
        }
    }

    private static ApiResult Check(ApiCall c)
    {
        var player = c.Store.Load(c.Player) ?? throw new ApiException(ApiCodes.TokenInvalid, "登录已失效，请重新登录");
        var record = c.Store.LoadRecord(c.Player);
        decimal money = 0m, chips = 0m, adMoney = 0m, adChips = 0m;
        var adRewards = 0;
        var payouts = new SortedDictionary<string, (int Count, decimal Money, decimal Chips)>(StringComparer.Ordinal);
        foreach (var (currency, amount, cause) in c.Store.Ledger(c.Player))
        {
            var ad = cause.StartsWith("ad reward", StringComparison.Ordinal);
            if (ad) adRewards++;
            if (currency == "money")
            {
                money += amount;
                if (ad) adMoney += amount;
            }
            else
            {
                chips += amount;
                if (ad) adChips += amount;
            }

            if (PayoutKind(cause) is { } kind)
            {
                var (count, paidMoney, paidChips) = payouts.GetValueOrDefault(kind);
                payouts[kind] = currency == "money" ? (count + 1, paidMoney + amount, paidChips) : (count + 1, paidMoney, paidChips + amount);
            }
        }

        var byKind = new JsonObject();
        foreach (var (kind, (count, paidMoney, paidChips)) in payouts)
            byKind[kind] = new JsonObject { ["count"] = count, ["money"] = Text(paidMoney), ["chips"] = Text(paidChips) };

        var repeated = c.Store.RepeatedChanges(c.Player);

        // Each payout takes its stake in exactly one ledger row of the same amount.
        var cashOuts = c.Store.Cmd("SELECT COUNT(*) FROM cash_history WHERE player_id = $p", ("$p", c.Player)).ExecuteScalar();
        var unmatched = c.Store.Cmd("""
            SELECT COUNT(*) FROM cash_history h WHERE h.player_id = $p AND (SELECT COUNT(*) FROM ledger l
                WHERE l.player_id = $p AND l.cause = 'cash out ' || h.id AND l.amount = '-' || h.in_amount) <> 1
            """, ("$p", c.Player)).ExecuteScalar();

        return new ApiResult(new JsonObject
        {
            ["last_change"] = record?.LastChange ?? 0,
            ["money"] = Text(player.Money),
            ["chips"] = Text(player.Chips),
            ["ledger_money"] = Text(money),
            ["ledger_chips"] = Text(chips),
            ["board_money"] = Text(record?.BoardMoney ?? 0m),
            ["board_chips"] = Text(record?.BoardChips ?? 0m),
            ["repeated_changes"] = (int)repeated,
            // What the syncs applied and the videos paid, for a client that keeps its own count to compare.
            ["balls_spent"] = record?.BallsSpent ?? 0,
            ["ad_rewards"] = adRewards,
            ["ad_reward_money"] = Text(adMoney),
            ["ad_reward_chips"] = Text(adChips),
            // Every payout a feature made (videos, blind box, seven days, messages), by kind: what a claim was paid.
            ["payouts"] = byKind,
            ["cash_outs"] = cashOuts is long k ? (int)k : 0,
            ["cash_outs_unmatched"] = unmatched is long u ? (int)u : 0,
            ["state"] = StateDigest(c, player, record),
        });
    }

    private const string PaidOn = " paid to wechat";

    /// <summary>
    /// The kind of feature payout a ledger row books ("ad reward", "blind box", "seven days", "message"); null for
    /// play on the board, payouts to the wallet and cash sent on to WeChat, which are not a claim's payout.
    /// </summary>
    internal static string? PayoutKind(string cause)
    {
        if (cause.StartsWith("board ", StringComparison.Ordinal) || cause.StartsWith("cash out ", StringComparison.Ordinal)
            || cause.EndsWith(PaidOn, StringComparison.Ordinal))
            return null;
        var cut = cause.LastIndexOf(' ');
        return cut > 0 && cause.AsSpan(cut + 1).IndexOfAnyExceptInRange('0', '9') < 0 ? cause[..cut] : cause;
    }

    /// <summary>
    /// A digest of everything a request can change for the player, so a tool can tell that a refused
    /// request left the player exactly as it was without reading the tables.
    /// </summary>
    private static string StateDigest(ApiCall c, Storage.PlayerRow player, Game.GameRecord? record)
    {
        var features = new Features.FeatureStore(c.Store);
        var sb = new StringBuilder();
        sb.Append(JsonSerializer.Serialize(player)).Append('\n');
        sb.Append(record is null ? "" : JsonSerializer.Serialize(record)).Append('\n');
        foreach (var (currency, amount, cause) in c.Store.Ledger(c.Player))
            sb.Append(currency).Append(' ').Append(Text(amount)).Append(' ').Append(cause).Append('\n');
        foreach (var (name, value) in features.AllCounters(c.Player).OrderBy(k => k.Key, StringComparer.Ordinal))
            sb.Append(name).Append('=').Append(value).Append('\n');
        sb.Append(JsonSerializer.Serialize(features.Messages(c.Player))).Append('\n');
        sb.Append(JsonSerializer.Serialize(features.CashHistory(c.Player))).Append('\n');
        sb.Append(features.SignIn(c.Player)).Append(features.BlindBox(c.Player)).Append('\n');
        sb.Append(string.Join(',', features.SevenDayClaims(c.Player).Order()));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    private static string Text(decimal d) => d.ToString(CultureInfo.InvariantCulture);
}
