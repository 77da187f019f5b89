using System.Diagnostics;
using Lumbo.Engine;

namespace Lumbo.Field.Bench;

/// <summary>
/// Time and bytes of each frame part by the component type called in it, and the first calls that allocated, with
/// their frame: exact where the runtime's allocation samples only say a type now and then.
/// </summary>
internal sealed class PartProfiler : IFrameProfiler
{
    private const int KeptCalls = 40;
    private readonly Dictionary<(FramePart, Type?), Row> rows = [];
    private readonly List<string> allocatingCalls = [];
    private Row? open;
    private FramePart openPart;
    private Type? openType;
    private long openTicks, openBytes;

    /// <summary>The frame the next calls belong to, for the list of allocating calls.</summary>
    public int Frame { get; set; }

    /// <summary>Bytes the profiler's own books took, to be left out of the frames' figure.</summary>
    public long OwnBytes { get; private set; }

    public void Begin(FramePart part, Component? component)
    {
        long own = GC.GetAllocatedBytesForCurrentThread();
        openPart = part;
        openType = component?.GetType();
        if (!rows.TryGetValue((part, openType), out open))
        {
            open = new Row();
            rows.Add((part, openType), open);
        }

        openBytes = GC.GetAllocatedBytesForCurrentThread();
        OwnBytes += openBytes - own;
        openBytes = GC.GetAllocatedBytesForCurrentThread();
        openTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - openBytes;
        if (open == null)
        {
            return;
        }

        open.Ticks += now - openTicks;
        open.Calls++;
        if (bytes != 0)
        {
            open.Bytes += bytes;
            open.AllocatingCalls++;
            if (allocatingCalls.Count < KeptCalls)
            {
                long own = GC.GetAllocatedBytesForCurrentThread();
                allocatingCalls.Add($"frame {Frame}: {openPart} {openType?.Name ?? "-"} {bytes} B");
                OwnBytes += GC.GetAllocatedBytesForCurrentThread() - own;
            }
        }

        open = null;
    }

    /// <summary>Rows by time, each as part, component type, ms per frame, bytes and calls that allocated.</summary>
    public IEnumerable<string> Lines(int frames, int top)
    {
        foreach (var ((part, type), row) in rows.OrderByDescending(r => r.Value.Ticks).Take(top))
        {
            double ms = row.Ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
            yield return FormattableString.Invariant($"{ms,8:0.0000} ms  {row.Bytes,8} B in {row.AllocatingCalls,4} of {row.Calls,7} calls  {part} {type?.FullName ?? "-"}");
        }
    }

    /// <summary>Every row that allocated, by bytes.</summary>
    public IEnumerable<string> Allocating()
    {
        foreach (var ((part, type), row) in rows.Where(r => r.Value.Bytes != 0).OrderByDescending(r => r.Value.Bytes))
        {
            yield return FormattableString.Invariant($"{row.Bytes,8} B in {row.AllocatingCalls,4} calls  {part} {type?.FullName ?? "-"}");
        }
    }

    public long AllocatedInCalls => rows.Values.Sum(r => r.Bytes);

    public IReadOnlyList<string> FirstAllocatingCalls => allocatingCalls;

    private sealed class Row
    {
        public long Ticks;
        public long Bytes;
        public long Calls;
        public long AllocatingCalls;
    }
}
