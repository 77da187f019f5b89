namespace Lumbo.Rules;

/// <summary>Balls regenerate one per cool-down up to the cap; extra balls sit above it.</summary>
public static class BallRules
{
    public const int Max = 30;

    /// <summary>Seconds per regenerated ball.</summary>
    public const int Cooldown = 600;

    /// <summary>Balls a slot machine's ball prize gives, whatever amount the table names.</summary>
    public const int SlotsBalls = 5;

    /// <summary>Ball videos a day; each gives <see cref="VideoBalls"/>, 5 more for every 5 already watched.</summary>
    public const int DailyVideos = 30;

    public const int VideoBalls = 30;

    public const int VideosPerStep = 5;

    /// <summary>The balls one video gives with <paramref name="videosLeft"/> of the day's videos still to watch.</summary>
    public static int VideoRefill(int videosLeft) =>
        Math.Max(0, DailyVideos - videosLeft) / VideosPerStep * VideosPerStep + VideoBalls;

    /// <summary>Whole balls regenerated in the seconds since the stamp, up to the cap.</summary>
    public static int Regenerated(long elapsed) => (int)Math.Clamp(elapsed / Cooldown, 0, Max);
}
