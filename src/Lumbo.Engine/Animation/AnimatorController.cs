namespace Lumbo.Engine;

/// <summary>How a condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A flag that is true or a trigger that is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
}

/// <summary>One test of a transition.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0)
{
    public static AnimatorCondition If(string parameter) => new(parameter, ConditionMode.If);

    public static AnimatorCondition IfNot(string parameter) => new(parameter, ConditionMode.IfNot);

    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, ConditionMode.Greater, threshold);

    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, ConditionMode.Less, threshold);
}

/// <summary>A named state that plays one clip.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    internal List<AnimatorTransition> Transitions { get; } = new();
}

/// <summary>A switch to another state when every condition holds (and, with an exit time, once the source has played that far).</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, float exitTime, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        ExitTime = exitTime;
        Conditions = conditions;
    }

    /// <summary>The source state, or null for any state.</summary>
    public string? From { get; }

    public string To { get; }

    /// <summary>Normalized time of the source state from which the switch may happen; negative for none.</summary>
    public float ExitTime { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }
}

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterKind
{
    Bool,
    Trigger,
    Float,
}

/// <summary>
/// The states, transitions and parameters an <see cref="Animator"/> plays. Built once (scene content) and shared
/// by every animator that uses it; each animator keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();
    private readonly Dictionary<string, (AnimatorParameterKind Kind, float Default)> parameters = new(StringComparer.Ordinal);

    public string? DefaultState { get; private set; }

    public IReadOnlyList<AnimatorState> States => states;

    internal IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    internal IReadOnlyDictionary<string, (AnimatorParameterKind Kind, float Default)> Parameters => parameters;

    /// <summary>Every clip of the states, once each: the animator's clip set.</summary>
    public IEnumerable<AnimationClip> Clips => states.Select(static s => s.Clip).Distinct();

    /// <summary>A controller that plays <paramref name="clip"/> while <paramref name="flag"/> is true and <paramref name="idle"/> otherwise.</summary>
    public static AnimatorController WhileFlag(string flag, AnimationClip clip, AnimationClip? idle = null)
    {
        var idleClip = idle ?? new AnimationClip("idle", 0);
        return new AnimatorController()
            .Bool(flag)
            .State(idleClip.Name, idleClip, isDefault: true)
            .State(clip.Name, clip)
            .Transition(idleClip.Name, clip.Name, AnimatorCondition.If(flag))
            .Transition(clip.Name, idleClip.Name, AnimatorCondition.IfNot(flag));
    }

    /// <summary>
    /// A controller for elements that appear and leave: <paramref name="flag"/> true plays <paramref name="show"/>
    /// and holds its end; false plays <paramref name="hide"/> and then rests in a hidden state.
    /// </summary>
    public static AnimatorController ShowHide(string flag, AnimationClip show, AnimationClip hide)
    {
        var hidden = new AnimationClip("hidden", 0);
        return new AnimatorController()
            .Bool(flag)
            .State(hidden.Name, hidden, isDefault: true)
            .State(show.Name, show)
            .State(hide.Name, hide)
            .Transition(null, show.Name, AnimatorCondition.If(flag))
            .Transition(show.Name, hide.Name, AnimatorCondition.IfNot(flag))
            .Transition(hide.Name, hidden.Name, 1f);
    }

    /// <summary>Adds a state; the first one added is the default unless another is named.</summary>
    public AnimatorController State(string name, AnimationClip clip, bool isDefault = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (FindState(name) != null)
        {
            throw new ArgumentException($"State \"{name}\" exists already.", nameof(name));
        }

        states.Add(new AnimatorState(name, clip));
        if (isDefault || DefaultState == null)
        {
            DefaultState = name;
        }

        return this;
    }

    /// <summary>Adds a state named after its clip.</summary>
    public AnimatorController State(AnimationClip clip, bool isDefault = false) => State(clip.Name, clip, isDefault);

    public AnimatorController Bool(string name, bool defaultValue = false) => Parameter(name, AnimatorParameterKind.Bool, defaultValue ? 1 : 0);

    public AnimatorController Trigger(string name) => Parameter(name, AnimatorParameterKind.Trigger, 0);

    public AnimatorController Float(string name, float defaultValue = 0) => Parameter(name, AnimatorParameterKind.Float, defaultValue);

    /// <summary>A transition from <paramref name="from"/> (null: from any other state) when the conditions hold.</summary>
    public AnimatorController Transition(string? from, string to, params AnimatorCondition[] conditions) =>
        AddTransition(from, to, -1, conditions);

    /// <summary>A transition once <paramref name="from"/> has played to <paramref name="exitTime"/> (normalized) and the conditions hold.</summary>
    public AnimatorController Transition(string from, string to, float exitTime, params AnimatorCondition[] conditions) =>
        AddTransition(from, to, exitTime, conditions);

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Length in seconds of the clip named <paramref name="clipName"/>; 0 when there is none.</summary>
    public float GetClipLength(string? clipName)
    {
        if (string.IsNullOrEmpty(clipName))
        {
            return 0;
        }

        foreach (var s in states)
        {
            if (s.Clip.Name == clipName)
            {
                return s.Clip.Length;
            }
        }

        return 0;
    }

    private AnimatorController Parameter(string name, AnimatorParameterKind kind, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters[name] = (kind, value);
        return this;
    }

    private AnimatorController AddTransition(string? from, string to, float exitTime, AnimatorCondition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        if (FindState(to) == null)
        {
            throw new ArgumentException($"No state \"{to}\".", nameof(to));
        }

        var transition = new AnimatorTransition(from, to, exitTime, conditions);
        if (from == null)
        {
            anyState.Add(transition);
        }
        else
        {
            (FindState(from) ?? throw new ArgumentException($"No state \"{from}\".", nameof(from))).Transitions.Add(transition);
        }

        return this;
    }
}
