using System.Numerics;

namespace Lumbo.Engine;

/// <summary>
/// A handle to a running tween. Handles are small values: keep one to control the tween later. Once the tween
/// has finished or been killed the handle goes inert (<see cref="IsActive"/> false, every call does nothing),
/// even though the tween's storage is reused by later tweens. The default handle is inert.
/// Settings return the handle so that they chain: <c>obj.ScaleTo(1.2f, 0.25f).SetEase(Ease.InCubic).SetUnscaled()</c>.
/// A tween added to a <see cref="Sequence"/> is played by the sequence and can no longer be controlled alone.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int id;

    internal Tween(TweenCore core)
    {
        this.core = core;
        id = core.Id;
    }

    /// <summary>True until the tween finishes or is killed.</summary>
    public bool IsActive => core != null && core.Id == id && id != 0 && !core.IsDead;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !core!.Paused;

    /// <summary>Seconds of one pass (for a sequence: its timeline).</summary>
    public float Duration => Live?.Duration is { } d ? (float)d : 0f;

    public float Delay => Live?.Delay is { } d ? (float)d : 0f;

    /// <summary>Seconds played since the delay ended, over all passes.</summary>
    public float Elapsed => Live is { } c ? (float)Math.Max(0, c.LastPosition) : 0f;

    /// <summary>Passes completed so far.</summary>
    public int CompletedLoops => Live?.CyclesDone ?? 0;

    internal TweenCore? Live => IsActive ? core : null;

    /// <summary>A settable core: live and not yet handed to a sequence.</summary>
    private TweenCore? Own => IsActive && core!.Parent == null ? core : null;

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Curve = null;
        }

        return this;
    }

    /// <summary>Eases by a curve over 0…1 (a scene's ease curve).</summary>
    public Tween SetEase(EaseCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c)
        {
            c.Curve = curve;
        }

        return this;
    }

    /// <summary>Waits this many seconds (of the tween's clock) before starting; in a sequence it shifts the tween.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { Started: false, Parent: null } c)
        {
            c.Delay = Math.Max(0, seconds);
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes in all (−1: forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { Started: false, Parent: null } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
            if (c.Loops < 0 && !(c.Duration > 0))
            {
                // An endless loop of zero length would never let the frame end.
                c.Loops = 1;
            }
        }

        return this;
    }

    /// <summary>Runs on unscaled time (on through a paused game) or, with false, on game time.</summary>
    public Tween SetUnscaled(bool unscaled = true) => SetClock(unscaled ? TimeKind.Unscaled : TimeKind.Game);

    public Tween SetClock(TimeKind kind)
    {
        if (Own is { } c)
        {
            c.Clock = kind;
        }

        return this;
    }

    /// <summary>Treats the end value as an offset from the value the tween starts from.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { Started: false } c)
        {
            c.Relative = relative;
        }

        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once.</summary>
    public Tween SetFrom(float value) => SetFromValue(new Vector4(value, 0, 0, 0), scalar: true);

    public Tween SetFrom(Vector2 value) => SetFromValue(new Vector4(value, 0, 0), scalar: false);

    public Tween SetFrom(Vector3 value) => SetFromValue(new Vector4(value, 0), scalar: false);

    public Tween SetFrom(Vector4 value) => SetFromValue(value, scalar: false);

    /// <summary>The object that <see cref="Tweens.Kill(object, bool)"/> finds this tween by.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c)
        {
            c.Target = target;
        }

        return this;
    }

    /// <summary>Kills the tween (without completing it) when <paramref name="obj"/> is destroyed.</summary>
    public Tween SetLink(GameObject? obj)
    {
        if (Live is { } c)
        {
            c.Link = obj;
        }

        return this;
    }

    /// <summary>Runs once when the delay is over and the tween starts moving.</summary>
    public Tween OnStart(Action? action) => Set(action, static (c, a) => c.OnStart = a);

    /// <summary>Runs every frame the tween moves, after the value is written.</summary>
    public Tween OnUpdate(Action? action) => Set(action, static (c, a) => c.OnUpdate = a);

    /// <summary>Runs at the end of every pass, the last one included.</summary>
    public Tween OnStepComplete(Action? action) => Set(action, static (c, a) => c.OnStepComplete = a);

    /// <summary>Runs once when the tween reaches its end (or is killed with completion).</summary>
    public Tween OnComplete(Action? action) => Set(action, static (c, a) => c.OnComplete = a);

    /// <summary>Runs when the tween stops for any reason: finished, killed or its object destroyed.</summary>
    public Tween OnKill(Action? action) => Set(action, static (c, a) => c.OnKill = a);

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Own is { } c)
        {
            c.Manager.Kill(c, complete);
        }
    }

    /// <summary>Jumps to the end, runs the completion and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    public void Pause()
    {
        if (Own is { } c)
        {
            c.Paused = true;
        }
    }

    public void Play()
    {
        if (Own is { } c)
        {
            c.Paused = false;
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && id == other.id;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(core, id);

    private Tween Set(Action? action, Action<TweenCore, Action?> assign)
    {
        if (Live is { } c)
        {
            assign(c, action);
        }

        return this;
    }

    private Tween SetFromValue(Vector4 value, bool scalar)
    {
        if (Live is { Started: false } c && c.Property != TweenProperty.None)
        {
            c.HasFrom = true;
            c.FromValue = scalar && c.Axis >= 0 ? TweenCore.Set(default, c.Axis, value.X) : value;
            c.ApplyFrom();
        }

        return this;
    }
}
