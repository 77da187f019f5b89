using System.Runtime.InteropServices;

namespace Lumbo.Engine;

/// <summary>
/// A timeline of tweens, waits and callbacks played as one tween. <see cref="Append(Tween)"/> places a tween
/// after everything so far, <see cref="Join"/> at the same time as the last appended one, <see cref="Insert"/> at
/// a given time. Tweens take their start values when the sequence reaches them, so appended moves chain. The
/// timeline is fixed once the sequence starts playing (the frame after it is made); later additions are ignored.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal Sequence(TweenCore core)
    {
        Tween = new Tween(core);
    }

    /// <summary>The sequence as a tween: settings, callbacks, kill.</summary>
    public Tween Tween { get; }

    public bool IsActive => Tween.IsActive;

    public bool IsPlaying => Tween.IsPlaying;

    public float Duration => Tween.Duration;

    public static implicit operator Tween(Sequence s) => s.Tween;

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    public Sequence Append(Tween tween)
    {
        if (Open is { } s && Adopt(s, tween) is { } child)
        {
            var start = s.Duration;
            s.LastAppendStart = start;
            s.Items.Add(new SequenceItem { Start = start, Tween = child });
            s.Duration = start + child.Span;
        }

        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the last appended tween.</summary>
    public Sequence Join(Tween tween)
    {
        if (Open is { } s && Adopt(s, tween) is { } child)
        {
            var start = s.LastAppendStart;
            s.Items.Add(new SequenceItem { Start = start, Tween = child });
            s.Duration = Math.Max(s.Duration, start + child.Span);
        }

        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        if (Open is { } s && Adopt(s, tween) is { } child)
        {
            var start = Math.Max(0, time);
            s.Items.Add(new SequenceItem { Start = start, Tween = child });
            s.Duration = Math.Max(s.Duration, start + child.Span);
        }

        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Open is { } s)
        {
            s.LastAppendStart = s.Duration;
            s.Duration += Math.Max(0, seconds);
        }

        return this;
    }

    /// <summary>Shifts everything so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (Open is { } s && seconds > 0)
        {
            var items = CollectionsMarshal.AsSpan(s.Items);
            for (var i = 0; i < items.Length; i++)
            {
                items[i].Start += seconds;
            }

            s.LastAppendStart += seconds;
            s.Duration += seconds;
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Open is { } s)
        {
            s.Items.Add(new SequenceItem { Start = s.Duration, Callback = callback });
        }

        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Open is { } s)
        {
            var start = Math.Max(0, time);
            s.Items.Add(new SequenceItem { Start = start, Callback = callback });
            s.Duration = Math.Max(s.Duration, start);
        }

        return this;
    }

    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Tween.SetLoops(loops, type);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        Tween.SetDelay(seconds);
        return this;
    }

    public Sequence SetUnscaled(bool unscaled = true)
    {
        Tween.SetUnscaled(unscaled);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        Tween.SetTarget(target);
        return this;
    }

    public Sequence SetLink(GameObject? obj)
    {
        Tween.SetLink(obj);
        return this;
    }

    public Sequence OnComplete(Action? action)
    {
        Tween.OnComplete(action);
        return this;
    }

    public Sequence OnStepComplete(Action? action)
    {
        Tween.OnStepComplete(action);
        return this;
    }

    public Sequence OnUpdate(Action? action)
    {
        Tween.OnUpdate(action);
        return this;
    }

    public Sequence OnKill(Action? action)
    {
        Tween.OnKill(action);
        return this;
    }

    public void Kill(bool complete = false) => Tween.Kill(complete);

    public void Complete() => Tween.Complete();

    public void Pause() => Tween.Pause();

    public void Play() => Tween.Play();

    public bool Equals(Sequence other) => Tween.Equals(other.Tween);

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    public override int GetHashCode() => Tween.GetHashCode();

    private TweenCore? Open => Tween.Live is { IsSequence: true, Started: false } s ? s : null;

    private static TweenCore? Adopt(TweenCore sequence, Tween tween)
    {
        if (tween.Live is not { Parent: null, Started: false } child || child == sequence || child.Manager != sequence.Manager)
        {
            return null;
        }

        for (var up = sequence.Parent; up != null; up = up.Parent)
        {
            if (up == child)
            {
                return null;
            }
        }

        child.Parent = sequence;
        child.Paused = false;
        if (child.Loops < 0)
        {
            // A timeline needs an end: an endless tween plays one pass inside it.
            child.Loops = 1;
        }

        return child;
    }
}
