using System.Diagnostics;

namespace Lumbo.Engine;

/// <summary>One frame's timing: the delta the loop runs and the real time that passed.</summary>
public readonly record struct FrameTiming(double Delta, double RealElapsed);

/// <summary>Supplies the length of each frame to the loop.</summary>
public interface IFrameClock
{
    FrameTiming NextFrame();
}

/// <summary>A clock that advances a fixed step per frame: the same run every time, as fast as the machine goes.</summary>
public sealed class ManualClock : IFrameClock
{
    public ManualClock(double step = 1.0 / 60.0)
    {
        Step = step;
    }

    public double Step
    {
        get;
        set => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public FrameTiming NextFrame() => new(Step, Step);
}

/// <summary>
/// Real time. The per-frame delta is capped so that after a stall the game slows down for a frame instead of
/// running a burst of catch-up physics steps.
/// </summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;

    public RealClock(double maxDelta = 0.1)
    {
        MaxDelta = maxDelta > 0 ? maxDelta : throw new ArgumentOutOfRangeException(nameof(maxDelta));
    }

    public double MaxDelta { get; }

    public FrameTiming NextFrame()
    {
        var now = watch.Elapsed.TotalSeconds;
        var elapsed = now - last;
        last = now;
        return new FrameTiming(Math.Min(elapsed, MaxDelta), elapsed);
    }
}
