namespace Lumbo.Server.Features;

/// <summary>Names of the lifetime counters in the feature_counters table.</summary>
public static class Counters
{
    public const string Spins = "spins";
    public const string Videos = "videos";
    public const string BagSuperClaims = "bag_super";
    public const string ClaimChips = "claim_chips";
    public const string FruitBonuses = "fruit_bonuses";
    public const string SevenDayFinal = "seven_final";
}
