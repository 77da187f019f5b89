namespace Lumbo.Engine;

/// <summary>A delayed or repeating call; cancel it to stop it.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component? owner, Action action, double due, double interval, TimeKind kind, int frame)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Interval = interval;
        Kind = kind;
        Frame = frame;
    }

    public Component? Owner { get; }

    public TimeKind Kind { get; }

    /// <summary>Seconds between runs of a repeating call; negative for a single call.</summary>
    public double Interval { get; }

    /// <summary>The next run, as a reading of <see cref="Kind"/>'s clock.</summary>
    public double Due { get; internal set; }

    /// <summary>True until the call ran (single), was cancelled or its owner stopped.</summary>
    public bool IsPending { get; private set; } = true;

    internal Action Action { get; }

    internal int Frame { get; }

    public void Cancel() => IsPending = false;
}
