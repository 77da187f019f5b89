namespace Lumbo.Rules;

/// <summary>Balls regenerate one per cool-down up to the cap; extra balls sit above it.</summary>
public static class BallRules
{
    public const int Max = 30;

    /// <summary>Seconds per regenerated ball.</summary>
    public const int Cooldown = 600;

    /// <summary>Whole balls regenerated in the seconds since the stamp, up to the cap.</summary>
    public static int Regenerated(long elapsed) => (int)Math.Clamp(elapsed / Cooldown, 0, Max);
}
