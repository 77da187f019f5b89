using System.Collections;
using System.Runtime.CompilerServices;

namespace Lumbo.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Life cycle: <see cref="Awake"/> when the object is first
/// active (at once if it already is), <see cref="OnEnable"/> / <see cref="OnDisable"/> whenever the component
/// becomes or stops being active and enabled, <see cref="Start"/> once before its first update, then
/// <see cref="FixedUpdate"/> per physics step, <see cref="Update"/> and <see cref="LateUpdate"/> per frame, and
/// <see cref="OnDestroy"/> when it is torn down at the end of the frame it was destroyed in.
/// Delayed calls and routines a component starts stop when it stops being active and enabled.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;
    private bool destroyed;
    private bool awakened;
    private bool live;
    private bool torn;

    internal bool Started;
    internal bool StartQueued;

    /// <summary>What the draw list's walk does with this component, known from its type once, not asked per frame.</summary>
    internal readonly DrawRole DrawRole;

    protected Component()
    {
        DrawRole = this switch
        {
            UI.UICanvas => DrawRole.Canvas,
            UI.CanvasGroup => DrawRole.Group,
            UI.RectMask => DrawRole.Mask,
            _ => DrawRole.None,
        };
        if (this is Rendering.IDrawable)
        {
            DrawRole |= DrawRole.Drawable;
        }
    }

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached.");

    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            RefreshActivity();
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy (and not destroyed).</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject is { ActiveInHierarchy: true };

    /// <summary>Set at once when the component or its object is destroyed.</summary>
    public bool IsDestroyed => destroyed || gameObject is null || gameObject.IsDestroyed;

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool IsLive => live;

    internal bool Awakened => awakened;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Finds a required descendant of this component's object by path (see <see cref="GameObject.Find"/>).</summary>
    public GameObject? Find(
        string path,
        [CallerMemberName] string caller = "",
        [CallerFilePath] string file = "",
        [CallerLineNumber] int line = 0) =>
        GameObject.Find(path, caller, file, line);

    /// <summary>Finds a descendant of this component's object that may not exist; never throws.</summary>
    public GameObject? TryFind(string path) => GameObject.TryFind(path);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void Destroy()
    {
        if (destroyed)
        {
            return;
        }

        destroyed = true;
        gameObject?.World.QueueDestroy(this);
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public ScheduledCall Invoke(Action action, float delay) =>
        GameObject.World.Scheduler.Add(this, action, delay, -1, TimeKind.Game);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds of game time.</summary>
    public ScheduledCall InvokeRepeating(Action action, float delay, float rate) =>
        GameObject.World.Scheduler.Add(this, action, delay, rate, TimeKind.Game);

    /// <summary>
    /// Runs <paramref name="action"/> on <paramref name="state"/> once after <paramref name="delay"/> seconds of game
    /// time; with a static lambda nothing is allocated per call.
    /// </summary>
    public ScheduledCall Invoke(Action<object> action, object state, float delay) =>
        GameObject.World.Scheduler.Add(this, action, state, delay, -1, TimeKind.Game);

    /// <summary>Like <see cref="Invoke(Action, float)"/> on unscaled time: runs while the game is paused.</summary>
    public ScheduledCall InvokeUnscaled(Action action, float delay) =>
        GameObject.World.Scheduler.Add(this, action, delay, -1, TimeKind.Unscaled);

    /// <summary>The state-carrying form of <see cref="InvokeUnscaled(Action, float)"/>.</summary>
    public ScheduledCall InvokeUnscaled(Action<object> action, object state, float delay) =>
        GameObject.World.Scheduler.Add(this, action, state, delay, -1, TimeKind.Unscaled);

    public ScheduledCall InvokeRepeatingUnscaled(Action action, float delay, float rate) =>
        GameObject.World.Scheduler.Add(this, action, delay, rate, TimeKind.Unscaled);

    /// <summary>Cancels every delayed and repeating call this component scheduled.</summary>
    public void CancelInvoke() => GameObject.World.Scheduler.CancelOwnedBy(this);

    /// <summary>Starts a waiting routine; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.World.Routines.StopOwnedBy(this);

    public override string ToString() => gameObject == null ? GetType().Name : $"{GameObject.Path} ({GetType().Name})";

    internal void Attach(GameObject owner)
    {
        if (gameObject != null)
        {
            throw new InvalidOperationException("The component is already attached.");
        }

        gameObject = owner;
    }

    internal void AwakeIfNeeded()
    {
        if (awakened || IsDestroyed)
        {
            return;
        }

        awakened = true;
        GameObject.World.Register(this);
        Guard(this, static c => c.Awake(), "Awake");
    }

    /// <summary>Brings OnEnable/OnDisable in line with the current activity.</summary>
    internal void RefreshActivity()
    {
        var shouldBeLive = awakened && !torn && IsActiveAndEnabled;
        if (shouldBeLive == live)
        {
            return;
        }

        live = shouldBeLive;
        if (live)
        {
            if (!Started && !StartQueued)
            {
                StartQueued = true;
                GameObject.World.QueueStart(this);
            }

            Guard(this, static c => c.OnEnable(), "OnEnable");
        }
        else
        {
            StopOwned();
            Guard(this, static c => c.OnDisable(), "OnDisable");
        }
    }

    internal void TearDown()
    {
        if (torn)
        {
            return;
        }

        torn = true;
        destroyed = true;
        if (live)
        {
            live = false;
            StopOwned();
            Guard(this, static c => c.OnDisable(), "OnDisable");
        }

        if (awakened)
        {
            Guard(this, static c => c.OnDestroy(), "OnDestroy");
            GameObject.World.Unregister(this);
        }

        StopOwned();
    }

    internal void Abandon()
    {
        torn = true;
        destroyed = true;
        live = false;
    }

    internal void RunStart() => Guard(this, static c => c.Start(), "Start");

    internal void RunUpdate() => Guard(this, static c => c.Update(), "Update");

    internal void RunFixedUpdate() => Guard(this, static c => c.FixedUpdate(), "FixedUpdate");

    internal void RunLateUpdate() => Guard(this, static c => c.LateUpdate(), "LateUpdate");

    private void StopOwned()
    {
        var world = GameObject.World;
        world.Scheduler.CancelOwnedBy(this);
        world.Routines.StopOwnedBy(this);
    }

    // A failing hook must not stop the frame for everyone else; the fault is logged instead.
    private static void Guard(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            World.ReportException(ex, $"{c}.{what}");
        }
    }
}

/// <summary>The parts a component plays in building the draw list.</summary>
[Flags]
internal enum DrawRole : byte
{
    None = 0,
    Canvas = 1,
    Group = 2,
    Mask = 3,
    Kinds = 3,
    Drawable = 4,
}
