using System.Numerics;

namespace Lumbo.Engine;

/// <summary>
/// Making and stopping tweens in the current world: tweens of any value through a getter and setter, timed
/// calls and sequences. The shortcuts for scene objects are in <see cref="TransformTweens"/>.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of tweens that set none.</summary>
    public static Ease DefaultEase
    {
        get => TweenManager.DefaultEase;
        set => TweenManager.DefaultEase = value;
    }

    /// <summary>Tweens running in the current world (sequences count once).</summary>
    public static int ActiveCount => TweenManager.Current.ActiveCount;

    /// <summary>Makes room and tweens ahead for <paramref name="count"/> running at once in the current world.</summary>
    public static void Reserve(int count) => TweenManager.Current.Reserve(count);

    /// <summary>Tweens from the current value (read when the tween starts) to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(getter, setter, ValueKind.Float, new Vector4(end, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(getter, setter, ValueKind.Vector2, new Vector4(end, 0, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(getter, setter, ValueKind.Vector3, new Vector4(end, 0), duration);

    /// <summary>Four floats: a colour as (r, g, b, a) or any other quadruple.</summary>
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Make(getter, setter, ValueKind.Vector4, end, duration);

    /// <summary>Tweens from <paramref name="from"/> to <paramref name="to"/>; no getter needed.</summary>
    public static Tween FromTo(Action<float> setter, float from, float to, float duration) =>
        To(null!, setter, to, duration).SetFrom(from);

    public static Tween FromTo(Action<Vector2> setter, Vector2 from, Vector2 to, float duration) =>
        To(null!, setter, to, duration).SetFrom(from);

    public static Tween FromTo(Action<Vector3> setter, Vector3 from, Vector3 to, float duration) =>
        To(null!, setter, to, duration).SetFrom(from);

    public static Tween FromTo(Action<Vector4> setter, Vector4 from, Vector4 to, float duration) =>
        To(null!, setter, to, duration).SetFrom(from);

    /// <summary>Tweens channel <paramref name="channel"/> of a component that exposes its values to tweens.</summary>
    public static Tween To(ITweenValue target, int channel, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var core = Rent(duration);
        core.Property = TweenProperty.Value;
        core.Kind = ValueKind.Vector4;
        core.ValueTarget = target;
        core.Channel = channel;
        core.EndParam = end;
        core.Target = target;
        core.Link = (target as Component)?.GameObject;
        return new Tween(core);
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/> (game time unless set unscaled).</summary>
    public static Tween Delay(float seconds, Action? callback)
    {
        var core = Rent(seconds);
        core.OnComplete = callback;
        return new Tween(core);
    }

    /// <summary>An empty sequence; fill it in the same frame.</summary>
    public static Sequence Sequence()
    {
        var core = Rent(0);
        core.IsSequence = true;
        return new Sequence(core);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.Current.KillTarget(target, complete);
    }

    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    public static bool IsTweening(object target) => target != null && TweenManager.Current.IsTweening(target);

    internal static TweenCore Rent(float duration, World? world = null)
    {
        var core = TweenManager.For(world ?? World.Current).Rent();
        core.Duration = duration > 0 && float.IsFinite(duration) ? duration : 0;
        return core;
    }

    private static Tween Make(Delegate? getter, Delegate setter, ValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent(duration);
        core.Property = TweenProperty.Setter;
        core.Kind = kind;
        core.Getter = getter;
        core.Setter = setter;
        core.EndParam = end;
        return new Tween(core);
    }
}
