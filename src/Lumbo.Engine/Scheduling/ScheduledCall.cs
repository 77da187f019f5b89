namespace Lumbo.Engine;

/// <summary>
/// A handle to a delayed or repeating call; cancel it to stop it. The scheduler reuses its entries, so a handle
/// kept after its call ended reads as not pending and cancels nothing. The default handle is such a handle.
/// </summary>
public readonly struct ScheduledCall : IEquatable<ScheduledCall>
{
    private readonly ScheduledEntry? entry;
    private readonly int generation;

    internal ScheduledCall(ScheduledEntry entry)
    {
        this.entry = entry;
        generation = entry.Generation;
    }

    /// <summary>True until the call ran (single), was cancelled or its owner stopped.</summary>
    public bool IsPending => Live is { Pending: true };

    /// <summary>The next run, as a reading of its clock; NaN once the call is over.</summary>
    public double Due => Live?.Due ?? double.NaN;

    private ScheduledEntry? Live => entry != null && entry.Generation == generation ? entry : null;

    public static bool operator ==(ScheduledCall left, ScheduledCall right) => left.Equals(right);

    public static bool operator !=(ScheduledCall left, ScheduledCall right) => !left.Equals(right);

    public void Cancel()
    {
        if (Live is { } e)
        {
            e.Pending = false;
        }
    }

    public bool Equals(ScheduledCall other) => ReferenceEquals(entry, other.entry) && generation == other.generation;

    public override bool Equals(object? obj) => obj is ScheduledCall other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(entry, generation);
}

/// <summary>One scheduled call; owned and reused by the scheduler.</summary>
internal sealed class ScheduledEntry
{
    public Component? Owner;
    public Action? Action;
    public Action<object>? StateAction;
    public object? State;
    public TimeKind Kind;

    /// <summary>Seconds between runs of a repeating call; negative for a single call.</summary>
    public double Interval;

    /// <summary>The next run, as a reading of <see cref="Kind"/>'s clock.</summary>
    public double Due;

    /// <summary>The frame that scheduled the call: it never runs in that frame.</summary>
    public int Frame;

    public bool Pending;

    /// <summary>Counts reuses, so that old handles go stale.</summary>
    public int Generation;

    public void Run()
    {
        if (Action != null)
        {
            Action();
        }
        else
        {
            StateAction!(State!);
        }
    }

    public void Release()
    {
        Generation++;
        Pending = false;
        Owner = null;
        Action = null;
        StateAction = null;
        State = null;
    }
}
