namespace Lumbo.Engine;

/// <summary>
/// Drives the current world one frame at a time. A frame runs, in order: main-thread completions posted since
/// the last frame, as many fixed steps (FixedUpdate, physics, fixed-step waits) as the accumulated game time
/// allows, Update, due delayed calls and routines, LateUpdate, and the teardown of what was destroyed.
/// </summary>
public static class GameLoop
{
    /// <summary>Runs one frame of <paramref name="delta"/> seconds of unscaled time.</summary>
    public static void Step(double delta) => World.Current.Step(delta, delta);

    /// <summary>Runs one frame timed by <paramref name="clock"/>.</summary>
    public static void Step(IFrameClock clock)
    {
        var t = clock.NextFrame();
        World.Current.Step(t.Delta, t.RealElapsed);
    }

    public static void RunFrames(int frames, double delta = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(delta);
        }
    }

    /// <summary>Runs frames of <paramref name="delta"/> until at least <paramref name="seconds"/> of unscaled time passed.</summary>
    public static void RunFor(double seconds, double delta = 1.0 / 60.0)
    {
        if (!(delta > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(delta));
        }

        var frames = (int)Math.Ceiling((seconds / delta) - TimeState.Epsilon);
        RunFrames(frames, delta);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public static bool RunUntil(Func<bool> condition, int maxFrames = 10_000, double delta = 1.0 / 60.0)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(delta);
        }

        return condition();
    }
}
