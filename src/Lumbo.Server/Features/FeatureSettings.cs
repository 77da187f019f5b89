namespace Lumbo.Server.Features;

/// <summary>Limits and amounts of the reward features, settable under "Features" in the settings file.</summary>
public sealed class FeatureSettings
{
    /// <summary>Payouts a player may take per server day.</summary>
    public int DailyCashOuts { get; set; } = 1;

    /// <summary>Seconds a payout stays under review before the wallet counts it paid.</summary>
    public int CashReviewSeconds { get; set; } = 60;

    /// <summary>Chips the smallest chip payout (0.3 yuan) costs; a short test run can lower it to reach a payout.</summary>
    public decimal FirstChipCashOutChips { get; set; } = 30000m;

    public int BlindBoxOpeningsPerDay { get; set; } = 5;

    /// <summary>Chips shown in the shared blind-box pool.</summary>
    public long BlindBoxPool { get; set; } = 8_888_888;

    /// <summary>Money paid once the seven-day points reach <see cref="SevenDayPointsNeeded"/>.</summary>
    public decimal SevenDayFinalMoney { get; set; } = 1m;

    public int SevenDayPointsNeeded { get; set; } = 100;

    /// <summary>Lucky spins needed for the bonus prize.</summary>
    public int SpinsPerBonus { get; set; } = 5;

    public decimal SpinBonusChips { get; set; } = 3000m;
}
