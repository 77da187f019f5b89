using System.Diagnostics.Tracing;

namespace Lumbo.Field.Bench;

/// <summary>
/// Samples the runtime's allocation ticks (one about every 100 KB allocated) by type, to say what a run that
/// allocates is allocating. Only used with --where: listening costs time of its own.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytes = new(StringComparer.Ordinal);
    private readonly object gate = new();

    /// <summary>Samples count only while this is on, so the set-up's allocations stay out.</summary>
    public volatile bool Recording;

    public IReadOnlyList<(string Type, long Bytes)> Top(int n)
    {
        lock (gate)
        {
            return bytes.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
        }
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
        if (!Recording || e.EventName != "GCAllocationTick_V4" || e.Payload == null || e.PayloadNames == null)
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
        long size = Convert.ToInt64(e.Payload[sizeAt], System.Globalization.CultureInfo.InvariantCulture);
        lock (gate)
        {
            bytes[type] = bytes.GetValueOrDefault(type) + size;
        }
    }
}
