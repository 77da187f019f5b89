using System.Numerics;

namespace Lumbo.Engine;

/// <summary>
/// Tweens of a scene object's transform. Each targets the object (so <see cref="Tweens.Kill(object, bool)"/> or
/// <see cref="KillTweens"/> stops them) and dies with it when it is destroyed. Per-axis forms move one axis and
/// leave the others to whoever else sets them.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the local position.</summary>
    public static Tween LocalMoveTo(this GameObject obj, Vector3 end, float duration) =>
        Make(obj, TweenProperty.LocalPosition, -1, new Vector4(end, 0), duration);

    public static Tween LocalMoveTo(this GameObject obj, Vector2 end, float duration) =>
        obj.LocalMoveTo(new Vector3(end, obj.LocalPosition.Z), duration);

    public static Tween LocalMoveXTo(this GameObject obj, float x, float duration) => Axis(obj, TweenProperty.LocalPosition, 0, x, duration);

    public static Tween LocalMoveYTo(this GameObject obj, float y, float duration) => Axis(obj, TweenProperty.LocalPosition, 1, y, duration);

    public static Tween LocalMoveZTo(this GameObject obj, float z, float duration) => Axis(obj, TweenProperty.LocalPosition, 2, z, duration);

    /// <summary>Moves the position in scene space (through the parents).</summary>
    public static Tween MoveTo(this GameObject obj, Vector3 end, float duration) =>
        Make(obj, TweenProperty.Position, -1, new Vector4(end, 0), duration);

    public static Tween MoveXTo(this GameObject obj, float x, float duration) => Axis(obj, TweenProperty.Position, 0, x, duration);

    public static Tween MoveYTo(this GameObject obj, float y, float duration) => Axis(obj, TweenProperty.Position, 1, y, duration);

    public static Tween ScaleTo(this GameObject obj, Vector3 end, float duration) =>
        Make(obj, TweenProperty.LocalScale, -1, new Vector4(end, 0), duration);

    /// <summary>Scales all three axes to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(this GameObject obj, float end, float duration) => obj.ScaleTo(new Vector3(end), duration);

    public static Tween ScaleXTo(this GameObject obj, float x, float duration) => Axis(obj, TweenProperty.LocalScale, 0, x, duration);

    public static Tween ScaleYTo(this GameObject obj, float y, float duration) => Axis(obj, TweenProperty.LocalScale, 1, y, duration);

    /// <summary>Turns the local rotation about the view axis to <paramref name="degrees"/>.</summary>
    public static Tween RotateTo(this GameObject obj, float degrees, float duration, RotateMode mode = RotateMode.Literal)
    {
        var t = Make(obj, TweenProperty.LocalRotation, -1, new Vector4(degrees, 0, 0, 0), duration);
        t.Live!.RotateMode = mode;
        return t;
    }

    /// <summary>Kills the tweens that target this object; returns how many.</summary>
    public static int KillTweens(this GameObject obj, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return TweenManager.For(obj.World).KillTarget(obj, complete);
    }

    private static Tween Axis(GameObject obj, TweenProperty property, int axis, float value, float duration) =>
        Make(obj, property, axis, TweenCore.Set(default, axis, value), duration);

    private static Tween Make(GameObject obj, TweenProperty property, int axis, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var core = Tweens.Rent(duration, obj.World);
        core.Property = property;
        core.Kind = ValueKind.Vector3;
        core.Axis = axis;
        core.Obj = obj;
        core.EndParam = end;
        core.Target = obj;
        core.Link = obj;
        return new Tween(core);
    }
}
