namespace Lumbo.Server.Game;

/// <summary>The daily counters every player starts each server day with.</summary>
public sealed class DailyLimits
{
    public int MoneyBlocks { get; set; } = 300;
    public int SmallBombs { get; set; } = 5;
    public int BigMoneyBags { get; set; } = 5;
    public int BigChipBags { get; set; } = 5;
    public int SplitBalls { get; set; } = 5;
    public int FloatRedBags { get; set; } = 10;
    public int PopupRedBags { get; set; } = 10;
    public int SpecialRedBags { get; set; } = 5;
    public int AdBalls { get; set; } = 30;
    public int AdSpins { get; set; } = 10;
    public int FreeSpins { get; set; } = 1;
    /// <summary>Fruit trades a day: one offer, traded once.</summary>
    public int AdFruits { get; set; } = 1;
    public int FixedRedBags { get; set; } = 3;
}
