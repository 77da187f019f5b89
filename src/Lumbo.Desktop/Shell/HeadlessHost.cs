using System.Diagnostics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// The same frame loop without a window: no raylib window, GL or audio call is ever made, so it runs on a
/// machine without a display. The world is stepped and its draw list built each frame, nothing is drawn.
/// </summary>
public static class HeadlessHost
{
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>
    /// Runs frames until <paramref name="seconds"/> of real time have passed (forever when null), paced at 60 per
    /// second on the real clock, or as fast as possible on the given <paramref name="clock"/>; returns the frames run.
    /// </summary>
    public static long Run(double? seconds, GameSession? session = null, IFrameClock? clock = null, Func<bool>? quit = null)
    {
        bool paced = clock == null;
        var counted = new CountedClock(clock ?? new RealClock());
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.Current.MainThread.Context);
        var list = new DrawList();
        var stats = new FrameStats();
        var wall = Stopwatch.StartNew();
        stats.Start();
        try
        {
            while (quit?.Invoke() != true && (seconds == null || (paced ? wall.Elapsed.TotalSeconds : counted.Seconds) < seconds))
            {
                stats.BeginFrame();
                GameLoop.Step(counted);
                list.Build(World.Current.ActiveScene, Screen.Width, Screen.Height);
                stats.EndWork();
                if (paced)
                {
                    double wait = (stats.Frames * FrameTime) - wall.Elapsed.TotalSeconds;
                    if (wait > 0)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(wait));
                    }
                }
            }

            (session ?? GameSession.None).Quit();
            // One more frame lets the game send what quitting asks for.
            GameLoop.Step(counted);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        stats.Report("headless");
        return stats.Frames;
    }

    private sealed class CountedClock(IFrameClock inner) : IFrameClock
    {
        public double Seconds { get; private set; }

        public FrameTiming NextFrame()
        {
            var t = inner.NextFrame();
            Seconds += t.RealElapsed;
            return t;
        }
    }
}
