/*
 * Turns a time position into written values and callbacks, for one tween or for a sequence of
 * them. Goto does the work: its first call captures the start and end values, then it splits the
 * position into a pass number and a time within that pass. A value tween eases that time and
 * writes the result; a sequence hands it on to its children, which run through the same Goto on
 * their own time. Callbacks may kill the tween midway, so the steps that run them report whether
 * rendering may go on. Reset has to run before an instance is used.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Engine;

/// <summary>What a value tween writes.</summary>
internal enum TweenProperty
{
    /// <summary>Nothing: a timed wait that only runs its callbacks.</summary>
    None,
    Setter,
    LocalPosition,
    Position,
    LocalScale,
    LocalRotation,

    /// <summary>An <see cref="ITweenValue"/> the target implements.</summary>
    Value,

    /// <summary>An interface element's colour (a fade moves its alpha alone).</summary>
    GraphicColor,
    SpriteColor,
    ImageFill,
    GroupAlpha,
}

/// <summary>
/// Selects the delegate type that Getter and Setter are cast to; Read and Write look at it for
/// TweenProperty.Setter alone.
/// </summary>
internal enum ValueKind
{
    Float,
    Vector2,
    Vector3,
    Vector4,
}

/// <summary>One entry of a sequence's timeline.</summary>
internal struct SequenceItem
{
    public double Start;
    public TweenCore? Tween;
    public Action? Callback;
    /// <summary>
    /// Set once the callback's time is reached, so that later frames of the pass skip it; cleared
    /// between passes.
    /// </summary>
    public bool Fired;
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle: a value tween, a timed wait or a sequence. Time is
/// counted in seconds after the delay ("position"); rendering a position writes the eased value and runs the
/// callbacks that the move from the last position crossed.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Slack for time summed from frame steps, so that a position a hair short of a boundary counts
    /// as having reached it.
    /// </summary>
    internal const double Epsilon = TimeState.Epsilon;

    internal readonly List<SequenceItem> Items = new();

    /// <summary>
    /// Compared with the id copied into a Tween handle, so handles from an earlier use no longer
    /// match; zero makes a handle inactive.
    /// </summary>
    internal int Id;
    internal TweenManager Manager = null!;
    internal bool IsSequence;
    /// <summary>
    /// The sequence that plays this tween, or null; the manager does not advance or kill a tween on
    /// its own while this is set.
    /// </summary>
    internal TweenCore? Parent;
    internal bool Killed;
    internal bool InPool;
    internal bool Paused;
    internal int BornFrame;
    internal TimeKind Clock;

    internal double Delay;
    internal double Duration;
    internal int Loops;
    internal LoopType LoopType;
    internal double Elapsed;

    internal bool Started;
    internal double LastPosition;
    /// <summary>
    /// Keeps the completion from running twice, and tells a sequence to skip this child for the
    /// rest of a forward pass.
    /// </summary>
    internal bool CompleteFired;
    internal int CyclesDone;

    internal Ease Ease;
    internal EaseCurve? Curve;

    internal TweenProperty Property;
    internal ValueKind Kind;
    /// <summary>
    /// Component to move, 0 to 3 for X to W, or -1 for the whole value.
    /// </summary>
    internal int Axis;
    internal RotateMode RotateMode;
    internal Vector4 Start;
    internal Vector4 End;
    /// <summary>
    /// The end as requested; Capture works out the absolute End from it.
    /// </summary>
    internal Vector4 EndParam;
    internal Vector4 FromValue;
    internal bool HasFrom;
    internal bool Relative;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal GameObject? Obj;
    internal object? Element;
    internal ITweenValue? ValueTarget;
    internal int Channel;
    internal object? Target;
    internal GameObject? Link;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnStepComplete;
    internal Action? OnComplete;
    internal Action? OnKill;

    // Sequence playback: the pass being played and how far into it.
    internal int SequenceCycle;
    internal double SequenceLocal;
    internal double LastAppendStart;

    /// <summary>Length of one pass plus the delay: the room the tween takes in a sequence.</summary>
    internal double Span => Delay + (Duration * Math.Max(1, Loops));

    /// <summary>
    /// Infinite for endless tweens, so the clamp in a backward sequence pass does not cut their
    /// position.
    /// </summary>
    internal double TotalDuration => Loops < 0 ? double.PositiveInfinity : Duration * Loops;

    /// <summary>
    /// Restores the defaults and drops references, so that a pooled instance keeps no object alive.
    /// Id, InPool, Manager and BornFrame are left alone and Killed becomes false, so the manager
    /// sets what it needs afterwards.
    /// </summary>
    internal void Reset()
    {
        Items.Clear();
        IsSequence = false;
        Parent = null;
        Killed = false;
        Paused = false;
        Clock = TimeKind.Game;
        Delay = 0;
        Duration = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Elapsed = 0;
        Started = false;
        LastPosition = -1;
        CompleteFired = false;
        CyclesDone = 0;
        Ease = TweenManager.DefaultEase;
        Curve = null;
        Property = TweenProperty.None;
        Kind = ValueKind.Float;
        Axis = -1;
        RotateMode = RotateMode.Literal;
        Start = End = EndParam = FromValue = default;
        HasFrom = false;
        Relative = false;
        Getter = Setter = null;
        Obj = null;
        Element = null;
        ValueTarget = null;
        Channel = 0;
        Target = null;
        Link = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        SequenceCycle = 0;
        SequenceLocal = -1;
        LastAppendStart = 0;
    }

    /// <summary>Renders <paramref name="position"/> seconds after the delay; callbacks run when <paramref name="callbacks"/>.</summary>
    internal void Goto(double position, bool callbacks)
    {
        // Start and end are fixed here, before OnStart can change the value. A sequence has no
        // value of its own: its children capture when their turn comes, so a later child starts
        // from where an earlier one left the property.
        if (!Started)
        {
            Started = true;
            if (!IsSequence)
            {
                Capture();
            }

            if (callbacks && !Invoke(OnStart))
            {
                return;
            }
        }

        if (position < 0)
        {
            position = 0;
        }

        var loops = Loops;
        // With Duration 2 and Loops 3 the total is 6: position 4.5 gives pass 2 at 0.5 seconds,
        // while position 7 is cut to 6 and gives pass 2 at its full 2 seconds. Without this case
        // the end would land on the start of a pass 3.
        var done = loops >= 0 && position >= TotalDuration - Epsilon;
        int cycle;
        double local;
        if (done)
        {
            cycle = loops - 1;
            local = Duration;
            position = TotalDuration;
        }
        else if (Duration <= 0)
        {
            // Avoids dividing by zero for an endless tween of no length; a finite one already
            // counts as done.
            cycle = 0;
            local = 0;
        }
        else
        {
            // The slack can move a position just below a boundary into the next pass, which is why
            // local is held at zero or above. The upper bound keeps the cast to int in range.
            cycle = (int)Math.Min(int.MaxValue - 2, Math.Floor((position + Epsilon) / Duration));
            local = Math.Max(0, position - (cycle * Duration));
        }

        LastPosition = position;
        if (IsSequence)
        {
            if (!RenderSequence(cycle, local, callbacks))
            {
                return;
            }
        }
        else
        {
            Apply(Progress(cycle, local));
        }

        if (callbacks && !Invoke(OnUpdate))
        {
            return;
        }

        if (!IsSequence)
        {
            // Catches up on passes crossed since the last render. The final pass of a finite tween
            // is left to the block below: a jump to the end of 3 loops runs OnStepComplete twice
            // here and once there.
            while (CyclesDone < cycle)
            {
                CyclesDone++;
                if (callbacks && !Invoke(OnStepComplete))
                {
                    return;
                }
            }
        }

        if (done && !CompleteFired)
        {
            // Set before the callbacks, so that a kill with completion from inside them does not
            // run the completion again.
            CompleteFired = true;
            CyclesDone = loops;
            if (callbacks && Invoke(OnStepComplete))
            {
                Invoke(OnComplete);
            }
        }
    }

    /// <summary>Puts a started tween back to its first frame and forgets what it has run, for a sequence's next pass.</summary>
    internal void Rewind(bool render)
    {
        if (IsSequence)
        {
            var items = CollectionsMarshal.AsSpan(Items);
            // Goes backward so that, when several children write the same property, the earliest
            // one writes last and its start value stays.
            for (var i = items.Length - 1; i >= 0; i--)
            {
                items[i].Fired = false;
                items[i].Tween?.Rewind(render);
            }

            SequenceCycle = 0;
            SequenceLocal = -1;
        }
        else if (render && Started)
        {
            Apply(Progress(0, 0));
        }

        // Started stays set, so the next pass reuses the captured start and end and does not run
        // OnStart again.
        CompleteFired = false;
        CyclesDone = 0;
        LastPosition = -1;
    }

    private float Progress(int cycle, double local)
    {
        // A tween of no length shows its end value. Odd yoyo passes mirror the time before easing,
        // so a quarter of the way into pass 1 is evaluated at 0.75, and two yoyo passes finish at
        // 0.
        var t = Duration > 0 ? (float)Math.Clamp(local / Duration, 0, 1) : 1f;
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            t = 1f - t;
        }

        return Curve != null ? Curve.Evaluate(t) : Easing.Evaluate(Ease, t);
    }

    /// <returns>False when a callback killed the tween (or its sequence) and rendering must stop.</returns>
    private bool RenderSequence(int cycle, double local, bool callbacks)
    {
        // Plays the passes that a long frame jumped over to their end, one by one, so that their
        // children and callbacks still run before the current pass is shown.
        while (SequenceCycle < cycle)
        {
            if (!RenderPass(SequenceCycle, Duration, callbacks))
            {
                return false;
            }

            CyclesDone++;
            if (callbacks && !Invoke(OnStepComplete))
            {
                return false;
            }

            SequenceCycle++;
            var items = CollectionsMarshal.AsSpan(Items);
            // Restart puts the children back to their first frame. Otherwise the values stay,
            // since the next pass carries on from them, and just the flags that make a forward
            // pass skip entries are cleared.
            if (LoopType == LoopType.Restart)
            {
                for (var i = items.Length - 1; i >= 0; i--)
                {
                    items[i].Fired = false;
                    items[i].Tween?.Rewind(render: true);
                }
            }
            else
            {
                for (var i = 0; i < items.Length; i++)
                {
                    items[i].Fired = false;
                    if (items[i].Tween is { } t)
                    {
                        t.CompleteFired = false;
                    }
                }
            }

            SequenceLocal = -1;
        }

        return RenderPass(cycle, local, callbacks);
    }

    private bool RenderPass(int cycle, double local, bool callbacks)
    {
        SequenceLocal = local;
        var items = CollectionsMarshal.AsSpan(Items);
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            // Played backward: children go back toward their starts; callbacks stay silent.
            var at = Duration - local;
            // With Duration 3 and local 1, at is 2, and a child with Start 1 and Delay 0.5 goes to
            // 0.5. Children that never started have moved nothing and are left out; the reverse
            // order lets the earliest child write last.
            for (var i = items.Length - 1; i >= 0; i--)
            {
                var child = items[i].Tween;
                if (child is { Started: true })
                {
                    child.Goto(Math.Min(Math.Max(0, at - items[i].Start - child.Delay), child.TotalDuration), false);
                }
            }

            return !IsDead;
        }

        for (var i = 0; i < items.Length; i++)
        {
            // A ref into the list's storage, so that setting Fired changes the entry and not a
            // copy. The list must not change size while the span is in use.
            ref var item = ref items[i];
            if (item.Callback != null)
            {
                if (!item.Fired && item.Start <= local + Epsilon)
                {
                    item.Fired = true;
                    if (callbacks && !Invoke(item.Callback))
                    {
                        return false;
                    }
                }

                continue;
            }

            var tween = item.Tween!;
            // A finished child is not written again, or it would overwrite a later child that
            // moves the same property.
            if (tween.CompleteFired)
            {
                continue;
            }

            // Two seconds into the pass, an entry with Start 1 and Delay 0.5 is at 0.5; a result
            // below the slack means it is not due yet.
            var childPosition = local - item.Start - tween.Delay;
            if (childPosition >= -Epsilon)
            {
                if (tween.Link is { IsDestroyed: true })
                {
                    // Its object is gone: count it as done and leave the object alone.
                    tween.CompleteFired = true;
                    continue;
                }

                tween.Goto(Math.Max(0, childPosition), callbacks);
                if (IsDead)
                {
                    return false;
                }
            }
        }

        return !IsDead;
    }

    /// <summary>Runs a callback; a failing one is reported and does not stop the frame.</summary>
    /// <returns>False when the tween (or its sequence) was killed meanwhile.</returns>
    private bool Invoke(Action? action)
    {
        if (action != null)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                World.ReportException(ex, "Tween callback");
            }
        }

        return !IsDead;
    }

    /// <summary>True when this tween or a sequence holding it was killed.</summary>
    internal bool IsDead
    {
        get
        {
            // Looks up through nested sequences, so a callback that kills an outer one also stops
            // the children being rendered.
            for (var c = this; c != null; c = c.Parent)
            {
                if (c.Killed)
                {
                    return true;
                }
            }

            return false;
        }
    }

    private void Capture()
    {
        if (Property == TweenProperty.None)
        {
            return;
        }

        // A setter without a getter has nothing to read, so it starts from zero unless a from
        // value is set.
        var current = Property == TweenProperty.Setter && Getter == null ? Vector4.Zero : Read();
        if (Axis >= 0)
        {
            // One axis moves; the others keep whatever they hold while it runs.
            Start = HasFrom ? Set(current, Axis, Get(FromValue, Axis)) : current;
            // From a start of 5 with 3 requested, a relative tween ends at 8 and an absolute one
            // at 3.
            var target = Relative ? Get(Start, Axis) + Get(EndParam, Axis) : Get(EndParam, Axis);
            End = Set(Start, Axis, target);
        }
        else
        {
            Start = HasFrom ? FromValue : current;
            End = Relative ? Start + EndParam : EndParam;
        }

        if (Property == TweenProperty.LocalRotation && RotateMode == RotateMode.Shortest)
        {
            // From 350 to 10 the difference is -340, which becomes 20, so the tween runs from 350
            // to 370 and not back through 180.
            var delta = (End.X - Start.X) % 360f;
            if (delta > 180f)
            {
                delta -= 360f;
            }
            else if (delta < -180f)
            {
                delta += 360f;
            }

            End.X = Start.X + delta;
        }
    }

    /// <summary>Writes the explicit start value at once (from-to tweens show it through their delay).</summary>
    internal void ApplyFrom()
    {
        if (Property != TweenProperty.None)
        {
            Write(FromValue);
        }
    }

    private void Apply(float eased)
    {
        if (Property == TweenProperty.None)
        {
            return;
        }

        // The eased factor is not clamped here, so a curve that leaves 0 to 1 carries the value
        // past its ends.
        Write(Start + ((End - Start) * eased));
    }

    /// <summary>
    /// Packs the current value into a Vector4 with the unused components zero, so that one path
    /// serves all value types. The field that goes with Property (Obj, Element, ValueTarget or
    /// Getter) must be filled in by then.
    /// </summary>
    private Vector4 Read()
    {
        switch (Property)
        {
            case TweenProperty.LocalPosition:
                return new Vector4(Obj!.LocalPosition, 0);
            case TweenProperty.Position:
                return new Vector4(Obj!.Position, 0);
            case TweenProperty.LocalScale:
                return new Vector4(Obj!.LocalScale, 0);
            case TweenProperty.LocalRotation:
                return new Vector4(Obj!.LocalRotation, 0, 0, 0);
            case TweenProperty.Value:
                return ValueTarget!.GetTweenValue(Channel);
            case TweenProperty.GraphicColor:
                return ToVector(((Graphic)Element!).Color);
            case TweenProperty.SpriteColor:
                return ToVector(((SpriteRenderer)Element!).Color);
            case TweenProperty.ImageFill:
                return new Vector4(((Image)Element!).FillAmount, 0, 0, 0);
            case TweenProperty.GroupAlpha:
                return new Vector4(((CanvasGroup)Element!).Alpha, 0, 0, 0);
            case TweenProperty.Setter:
                return Kind switch
                {
                    ValueKind.Float => new Vector4(((Func<float>)Getter!)(), 0, 0, 0),
                    ValueKind.Vector2 => new Vector4(((Func<Vector2>)Getter!)(), 0, 0),
                    ValueKind.Vector3 => new Vector4(((Func<Vector3>)Getter!)(), 0),
                    _ => ((Func<Vector4>)Getter!)(),
                };
            default:
                return Vector4.Zero;
        }
    }

    /// <summary>
    /// With an Axis set, positions, scales, colours and ITweenValue targets are read afresh and one
    /// component is replaced, so another tween can move the rest meanwhile. Rotation, fill and
    /// group alpha take X, and a setter gets its value whole.
    /// </summary>
    private void Write(Vector4 v)
    {
        switch (Property)
        {
            case TweenProperty.LocalPosition:
                Obj!.LocalPosition = Merge(Obj.LocalPosition, v);
                break;
            case TweenProperty.Position:
                Obj!.Position = Merge(Obj.Position, v);
                break;
            case TweenProperty.LocalScale:
                Obj!.LocalScale = Merge(Obj.LocalScale, v);
                break;
            case TweenProperty.LocalRotation:
                Obj!.LocalRotation = v.X;
                break;
            case TweenProperty.Value:
                ValueTarget!.SetTweenValue(Channel, Axis < 0 ? v : Set(ValueTarget.GetTweenValue(Channel), Axis, Get(v, Axis)));
                break;
            case TweenProperty.GraphicColor:
                {
                    var g = (Graphic)Element!;
                    g.Color = ToColor(Axis < 0 ? v : Set(ToVector(g.Color), Axis, Get(v, Axis)));
                    break;
                }

            case TweenProperty.SpriteColor:
                {
                    var r = (SpriteRenderer)Element!;
                    r.Color = ToColor(Axis < 0 ? v : Set(ToVector(r.Color), Axis, Get(v, Axis)));
                    break;
                }

            case TweenProperty.ImageFill:
                ((Image)Element!).FillAmount = v.X;
                break;
            case TweenProperty.GroupAlpha:
                ((CanvasGroup)Element!).Alpha = v.X;
                break;
            case TweenProperty.Setter:
                switch (Kind)
                {
                    case ValueKind.Float:
                        ((Action<float>)Setter!)(v.X);
                        break;
                    case ValueKind.Vector2:
                        ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y));
                        break;
                    case ValueKind.Vector3:
                        ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z));
                        break;
                    default:
                        ((Action<Vector4>)Setter!)(v);
                        break;
                }

                break;
        }
    }

    private Vector3 Merge(Vector3 current, Vector4 v)
    {
        if (Axis < 0)
        {
            return new Vector3(v.X, v.Y, v.Z);
        }

        var r = new Vector4(current, 0);
        return AsVector3(Set(r, Axis, Get(v, Axis)));
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// An axis outside 0 to 2 means W, and that includes -1, so callers test for a whole-value
    /// tween first.
    /// </summary>
    internal static float Get(Vector4 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        2 => v.Z,
        _ => v.W,
    };

    /// <summary>
    /// Works on a copy of the vector, so callers have to use the returned value.
    /// </summary>
    internal static Vector4 Set(Vector4 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            case 2:
                v.Z = value;
                break;
            default:
                v.W = value;
                break;
        }

        return v;
    }
}
