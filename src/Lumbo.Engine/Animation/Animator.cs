namespace Lumbo.Engine;

/// <summary>The state an animator is in: its name, clip length and how far it has played.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the named states of an <see cref="AnimatorController"/>: flags and triggers ("show", "play") switch
/// states through the controller's transitions, <see cref="Play"/> jumps to a state by name. It advances after
/// the frame's updates and delayed calls, so a flag set anywhere in a frame takes effect in that frame; the pose
/// is written onto the object and its children. Switched off (or inactive) it holds still; switched on again it
/// restarts from the default state and keeps its parameter values.
/// </summary>
public sealed class Animator : Component, IClipListener
{
    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    private readonly ClipPlayer player = new();
    private AnimatorController? controller;
    private AnimatorState? state;

    /// <summary>Raised when a pass of a state's clip ends (each pass of a looping clip), with the clip's name.</summary>
    public event Action<Animator, string>? ClipEnded;

    /// <summary>Raised for each named event a playing clip passes.</summary>
    public event Action<Animator, string>? EventRaised;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            if (value != null)
            {
                foreach (var (name, p) in value.Parameters)
                {
                    values[name] = p.Default;
                }
            }

            EnterDefault();
        }
    }

    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Runs on unscaled time, through a paused game.</summary>
    public bool UnscaledTime { get; set; }

    public string? CurrentStateName => state?.Name;

    /// <summary>The clip set: every clip of the controller's states.</summary>
    public IEnumerable<AnimationClip> Clips => controller?.Clips ?? [];

    public AnimatorStateInfo GetCurrentStateInfo() => state == null
        ? new AnimatorStateInfo(string.Empty, 0, 0, false)
        : new AnimatorStateInfo(state.Name, state.Clip.Length, (float)player.NormalizedTime, state.Clip.Loop);

    /// <summary>Length in seconds of the clip of that name in the clip set; 0 when there is no such clip.</summary>
    public float GetClipLength(string? clipName) => controller?.GetClipLength(clipName) ?? 0f;

    public bool HasState(string name) => controller?.FindState(name) != null;

    public void SetBool(string name, bool value) => values[name] = value ? 1 : 0;

    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0;

    public void SetFloat(string name, float value) => values[name] = value;

    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Sets a trigger: it stays set until a transition uses it.</summary>
    public void SetTrigger(string name) => values[name] = 1;

    public void ResetTrigger(string name) => values[name] = 0;

    /// <summary>Jumps to the state named <paramref name="stateName"/>; false (and nothing changes) when there is none.</summary>
    public bool Play(string stateName, float normalizedTime = 0)
    {
        if (controller?.FindState(stateName) is not { } target)
        {
            return false;
        }

        Enter(target, normalizedTime);
        return true;
    }

    /// <summary>Advances by <paramref name="seconds"/> (the frame does this; call it to drive an animator by hand).</summary>
    public void Advance(float seconds)
    {
        if (state == null)
        {
            return;
        }

        if (TryTransition(exitTimeOnly: false))
        {
            return;
        }

        var version = player.Version;
        player.Advance(seconds * Speed, this);
        if (player.Version == version)
        {
            Pose();
            TryTransition(exitTimeOnly: true);
        }
    }

    void IClipListener.OnClipEvent(AnimationClip clip, string name) => Raise(EventRaised, name);

    void IClipListener.OnPassEnd(AnimationClip clip) => Raise(ClipEnded, clip.Name);

    protected override void OnEnable() => EnterDefault();

    protected override void LateUpdate() => Advance((float)player.FrameDelta(UnscaledTime));

    private void EnterDefault()
    {
        if (controller?.DefaultState is { } name && controller.FindState(name) is { } s)
        {
            Enter(s, 0);
        }
        else
        {
            state = null;
            player.Stop();
        }
    }

    private void Enter(AnimatorState target, float normalizedTime)
    {
        state = target;
        player.Start(target.Clip, target.Clip.Loop ? 0 : 1, normalizedTime);
        Pose();
    }

    private void Pose()
    {
        if (state != null && !IsDestroyed)
        {
            state.Clip.Sample(GameObject, (float)player.Local);
        }
    }

    private bool TryTransition(bool exitTimeOnly)
    {
        var current = state!;
        foreach (var t in current.Transitions)
        {
            if ((!exitTimeOnly || t.ExitTime >= 0) && Holds(t))
            {
                Take(t);
                return true;
            }
        }

        if (!exitTimeOnly)
        {
            // By index here and below: a foreach over a read-only view boxes an enumerator every frame.
            var any = controller!.AnyStateTransitions;
            for (var i = 0; i < any.Count; i++)
            {
                var t = any[i];
                if (t.To != current.Name && Holds(t))
                {
                    Take(t);
                    return true;
                }
            }
        }

        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime >= 0 && player.NormalizedTime < t.ExitTime - TimeState.Epsilon)
        {
            return false;
        }

        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var v = GetFloat(c.Parameter);
            var ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (controller!.Parameters.TryGetValue(c.Parameter, out var p) && p.Kind == AnimatorParameterKind.Trigger)
            {
                values[c.Parameter] = 0;
            }
        }

        Enter(controller!.FindState(t.To)!, 0);
    }

    private void Raise(Action<Animator, string>? handler, string name) => ClipEvents.Raise(this, handler, name);
}
