/*
 * Describes the cash-out options, turns one into JSON and supplies the list on offer. Defaults
 * holds the fixed list, and For returns a copy in which the price of option 11 comes from the
 * settings.
 */
using System.Globalization;
using System.Text.Json.Nodes;


namespace Lumbo.Server.Game;

/// <summary>One cash-out option; every member travels as text.</summary>
public sealed record CashOption(int Id, string Name, decimal OutAmount, int InType, decimal InAmount)
{
    /// <summary>
    /// Numbers go out as invariant text. The amount field repeats OutAmount and rank repeats the
    /// id, so changing either changes both.
    /// </summary>
    public JsonObject ToJson() => new()
    {
        ["id"] = Id.ToString(CultureInfo.InvariantCulture),
        ["name"] = Name,
        ["out_type"] = "1",
        ["out_amount"] = OutAmount.ToString(CultureInfo.InvariantCulture),
        ["in_type"] = InType.ToString(CultureInfo.InvariantCulture),
        ["in_amount"] = InAmount.ToString(CultureInfo.InvariantCulture),
        ["amount"] = OutAmount.ToString(CultureInfo.InvariantCulture),
        ["rank"] = Id.ToString(CultureInfo.InvariantCulture),
        ["currency"] = "CNY",
        ["exchange_all"] = "0",
        ["icon"] = "",
    };

    public static IReadOnlyList<CashOption> Defaults { get; } =
    [
        new(1, "微信提现", 0.3m, 1, 0.3m),
        new(2, "微信提现", 5m, 1, 5m),
        new(3, "微信提现", 20m, 1, 20m),
        new(11, "金币兑换", 0.3m, 2, 30000m),
        new(12, "金币兑换", 1m, 2, 100000m),
        new(13, "金币兑换", 10m, 2, 1000000m),
    ];

    /// <summary>The options with the settings' price of the smallest chip payout.</summary>
    public static IReadOnlyList<CashOption> For(Lumbo.Server.Features.FeatureSettings settings)
    {
        var chips = settings.FirstChipCashOutChips;
        // Keeps the smallest chip payout from costing more than option 12, whose price is 100000:
        // 0 and 100001 are refused, 100000 passes. First throws if option 12 is ever removed from
        // Defaults.
        if (chips <= 0 || chips > Defaults.First(o => o.Id == 12).InAmount)
            throw new InvalidOperationException($"Features:FirstChipCashOutChips must be above 0 and at most the next option's chips, not {chips}");
        // The with expression copies option 11, so the shared Defaults list keeps its 30000.
        return [.. Defaults.Select(o => o.Id == 11 ? o with { InAmount = chips } : o)];
    }
}
