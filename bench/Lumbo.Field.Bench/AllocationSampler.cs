using System.Diagnostics.Tracing;
using System.Globalization;

namespace Lumbo.Field.Bench;

/// <summary>
/// Samples the runtime's allocation ticks (one about every 100 KB allocated) by type, to say what a run that
/// allocates is allocating. Only used with --where, on a pass of its own: listening costs time of its own.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytes = new(StringComparer.Ordinal);
    private readonly object gate = new();

    // Events reach the listener late, on a dispatch thread: a flag set on the frame thread would also count the
    // set-up's samples still on their way. Samples are kept by their own time stamp and thread instead.
    private long fromTicks = long.MaxValue, toTicks = long.MaxValue, osThread = -1;

    // Further windows besides the one of Start and Stop: (from, to) in ticks, for samples of chosen frames only.
    private readonly List<(long From, long To)> windows = [];

    /// <summary>Counts the calling thread's samples from now until <see cref="EndWindow"/>; several windows may be kept.</summary>
    public void BeginWindow()
    {
        Interlocked.Exchange(ref osThread, CurrentOsThread());
        lock (gate)
        {
            windows.Add((DateTime.UtcNow.Ticks, long.MaxValue));
        }
    }

    public void EndWindow()
    {
        lock (gate)
        {
            windows[^1] = (windows[^1].From, DateTime.UtcNow.Ticks);
        }
    }

    /// <summary>Waits for the samples of the windows still on their way.</summary>
    public static void Settle() => Thread.Sleep(1500);

    private bool InWindow(long at)
    {
        lock (gate)
        {
            foreach (var (from, to) in windows)
            {
                if (at >= from && at <= to)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public IReadOnlyList<(string Type, long Bytes)> Top(int n)
    {
        lock (gate)
        {
            return bytes.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
        }
    }

    /// <summary>Counts the calling thread's samples from now on.</summary>
    public void Start()
    {
        Interlocked.Exchange(ref osThread, CurrentOsThread());
        Interlocked.Exchange(ref fromTicks, DateTime.UtcNow.Ticks);
    }

    /// <summary>Stops counting, then waits for the window's samples still on their way.</summary>
    public void Stop()
    {
        Interlocked.Exchange(ref toTicks, DateTime.UtcNow.Ticks);
        Thread.Sleep(1500);
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload == null || e.PayloadNames == null)
        {
            return;
        }

        long at = e.TimeStamp.ToUniversalTime().Ticks;
        long thread = Interlocked.Read(ref osThread);
        bool inMain = at >= Interlocked.Read(ref fromTicks) && at <= Interlocked.Read(ref toTicks);
        if ((!inMain && !InWindow(at)) || (thread >= 0 && e.OSThreadId != thread))
        {
            return;
        }

        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || sizeAt < 0)
        {
            return;
        }

        string type = e.Payload[typeAt] as string ?? "?";
        long size = Convert.ToInt64(e.Payload[sizeAt], CultureInfo.InvariantCulture);
        lock (gate)
        {
            bytes[type] = bytes.GetValueOrDefault(type) + size;
        }
    }

    /// <summary>The kernel's id of the calling thread, which the events carry; -1 where it cannot be read.</summary>
    private static long CurrentOsThread()
    {
        try
        {
            return long.Parse(File.ReadAllText("/proc/thread-self/stat").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return -1;
        }
    }
}
