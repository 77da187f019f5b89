namespace Lumbo.Game.Player;

/// <summary>Seconds that one timed reward adds.</summary>
public static class RewardTime
{
    /// <summary>One multiplier step.</summary>
    public const int Multiple = 120;

    public const int PartyTime = 120;
    public const int SuperSlots = 60;
}
