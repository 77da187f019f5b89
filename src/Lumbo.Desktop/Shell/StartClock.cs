using System.Diagnostics;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// Time since the process started, not since Main: the runtime's own start-up (host, JIT, assembly loading)
/// is part of what the player waits for.
/// </summary>
public sealed class StartClock
{
    private readonly Stopwatch clock = Stopwatch.StartNew();

    private StartClock(TimeSpan beforeMain) => BeforeMain = beforeMain;

    /// <summary>How long the process ran before this clock was made.</summary>
    public TimeSpan BeforeMain { get; }

    public TimeSpan Elapsed => BeforeMain + clock.Elapsed;

    public long ElapsedMilliseconds => (long)Elapsed.TotalMilliseconds;

    public static StartClock FromProcessStart()
    {
        TimeSpan before;
        try
        {
            using var self = Process.GetCurrentProcess();
            before = DateTime.Now - self.StartTime;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            before = TimeSpan.Zero;
        }

        // A clock set back while starting must not make the time negative.
        return new StartClock(before < TimeSpan.Zero ? TimeSpan.Zero : before);
    }
}
