using System.Diagnostics;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// The same frame loop without a window: no raylib window, GL or audio call is ever made, so it runs on a
/// machine without a display. Frames are paced at 60 per second of real time.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs frames until <paramref name="seconds"/> have passed (forever when null); returns the frame count.</summary>
    public static long Run(IDesktopScreen screen, double? seconds, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (!cancel.IsCancellationRequested && (seconds == null || clock.Elapsed.TotalSeconds < seconds))
        {
            screen.Update(FrameTime);
            frames++;
            double due = frames * (double)FrameTime;
            double wait = due - clock.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }

        return frames;
    }
}
