namespace Lumbo.Engine;

/// <summary>
/// Delayed and repeating calls as absolute deadlines on the game or the unscaled clock. Calls run after the
/// frame's updates, never in the frame that scheduled them; a repeating call that fell behind runs once per
/// missed deadline.
/// </summary>
internal sealed class Scheduler
{
    private readonly World world;
    private readonly List<ScheduledCall> calls = new();

    internal Scheduler(World world)
    {
        this.world = world;
    }

    internal int Count => calls.Count;

    internal ScheduledCall Add(Component? owner, Action action, float delay, float interval, TimeKind kind)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = world.Time;
        var call = new ScheduledCall(owner, action, t.Now(kind) + Math.Max(0, delay), interval, kind, t.FrameCount);
        if (owner != null && !owner.IsActiveAndEnabled)
        {
            // An inactive owner would cancel the call at once anyway; say why nothing happens.
            Log.Warning($"{owner} is not active; the delayed call is dropped.");
            call.Cancel();
            return call;
        }

        calls.Add(call);
        return call;
    }

    internal void CancelOwnedBy(Component owner)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner)
            {
                c.Cancel();
            }
        }
    }

    internal void Clear()
    {
        foreach (var c in calls)
        {
            c.Cancel();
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
            if (!c.IsPending || c.Frame >= frame)
            {
                continue;
            }

            if (c.Owner is { } owner && (owner.IsDestroyed || !owner.IsActiveAndEnabled))
            {
                c.Cancel();
                continue;
            }

            var now = t.Now(c.Kind);
            while (c.IsPending && now >= c.Due - TimeState.Epsilon)
            {
                if (c.Interval < 0)
                {
                    c.Cancel();
                }
                else
                {
                    c.Due += c.Interval;
                }

                try
                {
                    c.Action();
                }
                catch (Exception ex)
                {
                    World.ReportException(ex, "Delayed call");
                }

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
            if (c.IsPending)
            {
                calls[w++] = c;
            }
        }

        calls.RemoveRange(w, calls.Count - w);
    }
}
