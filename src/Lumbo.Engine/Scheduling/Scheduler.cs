namespace Lumbo.Engine;

/// <summary>
/// Delayed and repeating calls as absolute deadlines on the game or the unscaled clock. Calls run after the
/// frame's updates, never in the frame that scheduled them; a repeating call that fell behind runs once per
/// missed deadline. Entries are reused once their calls are over, so scheduling in steady play allocates nothing.
/// </summary>
internal sealed class Scheduler
{
    private readonly World world;
    // Room and entries for a busy board's delayed calls from the start, so that play neither grows the lists
    // nor makes entries as the number of calls waiting at once reaches new highs.
    private const int StartCapacity = 256;

    private readonly List<ScheduledEntry> calls = new(StartCapacity);
    private readonly Stack<ScheduledEntry> spare = new(StartCapacity);

    internal Scheduler(World world)
    {
        this.world = world;
        for (var i = 0; i < StartCapacity; i++)
        {
            spare.Push(new ScheduledEntry());
        }
    }

    internal int Count => calls.Count;

    internal ScheduledCall Add(Component? owner, Action action, float delay, float interval, TimeKind kind)
    {
        ArgumentNullException.ThrowIfNull(action);
        var entry = Rent(owner, delay, interval, kind);
        if (entry == null)
        {
            return default;
        }

        entry.Action = action;
        return new ScheduledCall(entry);
    }

    /// <summary>A call with a state object for the action, so that a static lambda needs no closure.</summary>
    internal ScheduledCall Add(Component? owner, Action<object> action, object state, float delay, float interval, TimeKind kind)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(state);
        var entry = Rent(owner, delay, interval, kind);
        if (entry == null)
        {
            return default;
        }

        entry.StateAction = action;
        entry.State = state;
        return new ScheduledCall(entry);
    }

    internal void CancelOwnedBy(Component owner)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner)
            {
                c.Pending = false;
            }
        }
    }

    internal void Clear()
    {
        foreach (var c in calls)
        {
            Return(c);
        }

        calls.Clear();
    }

    internal void RunDue()
    {
        var t = world.Time;
        var frame = t.FrameCount;
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (!c.Pending || c.Frame >= frame)
            {
                continue;
            }

            if (c.Owner is { } owner && (owner.IsDestroyed || !owner.IsActiveAndEnabled))
            {
                c.Pending = false;
                continue;
            }

            var now = t.Now(c.Kind);
            while (c.Pending && now >= c.Due - TimeState.Epsilon)
            {
                if (c.Interval < 0)
                {
                    c.Pending = false;
                }
                else
                {
                    c.Due += c.Interval;
                }

                var p = world.Profiler;
                p?.Begin(FramePart.Delayed, c.Owner);
                try
                {
                    c.Run();
                }
                catch (Exception ex)
                {
                    World.ReportException(ex, "Delayed call");
                }

                p?.End();

                if (c.Interval <= 0)
                {
                    // A single call is done; a zero rate means once per frame.
                    break;
                }
            }
        }

        Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < calls.Count; r++)
        {
            var c = calls[r];
            if (c.Pending)
            {
                calls[w++] = c;
            }
            else
            {
                Return(c);
            }
        }

        calls.RemoveRange(w, calls.Count - w);
    }

    private ScheduledEntry? Rent(Component? owner, float delay, float interval, TimeKind kind)
    {
        if (owner != null && !owner.IsActiveAndEnabled)
        {
            // An inactive owner would cancel the call at once anyway; say why nothing happens.
            Log.Warning($"{owner} is not active; the delayed call is dropped.");
            return null;
        }

        var t = world.Time;
        var entry = spare.Count > 0 ? spare.Pop() : new ScheduledEntry();
        entry.Owner = owner;
        entry.Due = t.Now(kind) + Math.Max(0, delay);
        entry.Interval = interval;
        entry.Kind = kind;
        entry.Frame = t.FrameCount;
        entry.Pending = true;
        calls.Add(entry);
        return entry;
    }

    private void Return(ScheduledEntry entry)
    {
        entry.Release();
        spare.Push(entry);
    }
}
