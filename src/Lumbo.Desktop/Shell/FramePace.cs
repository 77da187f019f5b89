using System.Diagnostics;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Frames on a fixed schedule, as the headless loop keeps them: a late frame is made up by the next ones instead of
/// pushing every later frame back, so what the game counts in frames (the boot screen's count) keeps to the clock.
/// A debt past a quarter of a second (a suspended or dragged window) is forgiven rather than run off in a burst.
/// </summary>
public sealed class FramePace
{
    public const double MaxDebtSeconds = 0.25;

    private readonly double frameSeconds;
    private readonly Func<double> now;
    private readonly Action<TimeSpan> sleep;
    private double due;

    public FramePace(double frameSeconds)
        : this(frameSeconds, Clock(), Thread.Sleep)
    {
    }

    /// <param name="now">Seconds on a steady clock.</param>
    public FramePace(double frameSeconds, Func<double> now, Action<TimeSpan> sleep)
    {
        this.frameSeconds = frameSeconds;
        this.now = now;
        this.sleep = sleep;
        due = now();
    }

    /// <summary>Waits until the next frame is due; returns at once while frames are behind.</summary>
    public void Wait()
    {
        due += frameSeconds;
        double t = now();
        if (t - due > MaxDebtSeconds)
        {
            due = t;
        }

        if (due > t)
        {
            sleep(TimeSpan.FromSeconds(due - t));
        }
    }

    private static Func<double> Clock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }
}
