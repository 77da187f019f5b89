namespace Lumbo.Engine;

/// <summary>
/// Everything one running game owns: the scene, the clock, the component registry, the main-thread queue and the
/// scheduled calls and routines. The process has one current world; tests replace it with <see cref="Reset"/>
/// (see <see cref="Scene"/> for the test scheme).
/// </summary>
public sealed class World
{
    private static World current = new();

    // Per hook, the components that override it: the frame calls no empty hook.
    private readonly HookList fixedUpdates = new("FixedUpdate");
    private readonly HookList updates = new("Update");
    private readonly HookList lateUpdates = new("LateUpdate");

    private List<Component> pendingStarts = new();
    private List<Component> startScratch = new();

    private readonly List<GameObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();

    private double accumulator;
    private bool inStep;

    private readonly Dictionary<Type, object> owned = new();

    private World()
    {
        ActiveScene = new Scene("Main");
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
    }

    public static World Current => current;

    /// <summary>Raised after <see cref="Reset"/> so that other process-wide state can start over.</summary>
    public static event Action? Resetting;

    /// <summary>Raised for each fault caught in a hook, handler or callback, after it is logged.</summary>
    public static event Action<Exception>? Fault;

    /// <summary>Raised after each fixed step's FixedUpdate calls, with the step length (physics plugs in here).</summary>
    public event Action<float>? FixedStepped;

    public Scene ActiveScene { get; private set; }

    public TimeState Time { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Told of each part of every frame when set (benchmarks); null in play.</summary>
    public IFrameProfiler? Profiler { get; set; }

    internal Scheduler Scheduler { get; }

    internal RoutineRunner Routines { get; }

    /// <summary>
    /// This world's one <typeparamref name="T"/>, made on first use: state a game keeps per world (its settings,
    /// the seams between its parts) lives here, so a new world starts from a fresh one.
    /// </summary>
    public T Owned<T>()
        where T : class, new()
    {
        lock (owned)
        {
            if (!owned.TryGetValue(typeof(T), out var value))
            {
                owned[typeof(T)] = value = new T();
            }

            return (T)value;
        }
    }

    /// <summary>True once this world said it holds only part of a scene: required paths then never throw.</summary>
    public bool MissingPathsAllowed { get; private set; }

    /// <summary>
    /// Lets required lookups in this world return null even under <see cref="PathLookup.Strict"/>, for a world
    /// that builds only part of the scene on purpose; the next <see cref="Reset"/> is strict again.
    /// </summary>
    public void AllowMissingPaths() => MissingPathsAllowed = true;

    /// <summary>True while a fixed step runs (time then reads the fixed clock).</summary>
    internal bool InFixedStep { get; private set; }

    /// <summary>Discards the current world (its objects read as destroyed, no callbacks run) and starts a new one.</summary>
    public static World Reset()
    {
        var old = current;
        current = new World();
        old.Abandon();
        Resetting?.Invoke();
        return current;
    }

    internal static void ReportException(Exception ex, string where)
    {
        if (ex is MissingPathException && PathLookup.Strict)
        {
            // A strict run stops at a missing path instead of logging it and playing on without the part.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex);
        }

        Log.Exception(ex, $"{where} failed: {ex}");
        Fault?.Invoke(ex);
    }

    internal Scene LoadScene(string name)
    {
        var old = ActiveScene;
        var next = new Scene(name);
        ActiveScene = next;
        old.IsLoaded = false;
        var roots = old.RootList.ToArray();
        old.RootList.Clear();
        foreach (var r in roots)
        {
            if (r.IsPersistent && !r.IsDestroyed)
            {
                r.MoveToScene(next);
            }
        }

        foreach (var r in roots)
        {
            if (!r.IsPersistent || r.IsDestroyed)
            {
                r.DestroyImmediate();
            }
        }

        return next;
    }

    private void Abandon()
    {
        foreach (var r in ActiveScene.RootList)
        {
            r.Abandon();
        }

        foreach (var o in destroyObjects)
        {
            o.Abandon();
        }

        ActiveScene.IsLoaded = false;
        Scheduler.Clear();
        Routines.Clear();
        MainThread.Clear();
    }

    internal void Register(Component c)
    {
        fixedUpdates.Add(c);
        updates.Add(c);
        lateUpdates.Add(c);
    }

    internal void Unregister(Component c)
    {
        fixedUpdates.Remove(c);
        updates.Remove(c);
        lateUpdates.Remove(c);
    }

    internal void QueueStart(Component c) => pendingStarts.Add(c);

    internal void QueueDestroy(GameObject o) => destroyObjects.Add(o);

    internal void QueueDestroy(Component c) => destroyComponents.Add(c);

    internal void TearDown(GameObject o) => o.TearDownTree(detach: true);

    /// <summary>Runs one frame of <paramref name="delta"/> seconds (unscaled); see <see cref="GameLoop"/>.</summary>
    internal void Step(double delta, double realElapsed)
    {
        if (!(delta >= 0) || !(realElapsed >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(delta), "Frame time must be zero or more.");
        }

        if (inStep)
        {
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        }

        inStep = true;
        try
        {
            RunFrame(delta, realElapsed);
        }
        finally
        {
            inStep = false;
        }
    }

    private void RunFrame(double delta, double realElapsed)
    {
        var t = Time;
        t.BeginFrame(delta, realElapsed);
        var p = Profiler;

        if (p == null)
        {
            MainThread.Drain();
        }
        else if (MainThread.PendingCount > 0)
        {
            p.Begin(FramePart.Completions, null);
            MainThread.Drain();
            p.End();
        }

        RunPendingStarts();

        accumulator += t.ScaledDeltaForFrame;
        var step = t.FixedDeltaTime;
        while (accumulator >= step - TimeState.Epsilon)
        {
            accumulator -= step;
            RunFixedStep(step);
        }

        if (accumulator < 0)
        {
            accumulator = 0;
        }

        RunPendingStarts();
        foreach (var c in updates.Snapshot())
        {
            if (c.Started && c.IsLive && !c.IsDestroyed)
            {
                p?.Begin(FramePart.Update, c);
                c.RunUpdate();
                p?.End();
            }
        }

        p?.Begin(FramePart.Delays, null);
        Scheduler.RunDue();
        Routines.RunFrame();
        p?.End();

        RunPendingStarts();
        foreach (var c in lateUpdates.Snapshot())
        {
            if (c.Started && c.IsLive && !c.IsDestroyed)
            {
                p?.Begin(FramePart.LateUpdate, c);
                c.RunLateUpdate();
                p?.End();
            }
        }

        RunPendingStarts();
        p?.Begin(FramePart.Teardown, null);
        FlushDestroyed();
        p?.End();
    }

    private void RunFixedStep(float step)
    {
        Time.BeginFixedStep(step);
        InFixedStep = true;
        try
        {
            RunPendingStarts();
            var p = Profiler;
            foreach (var c in fixedUpdates.Snapshot())
            {
                if (c.Started && c.IsLive && !c.IsDestroyed)
                {
                    p?.Begin(FramePart.FixedUpdate, c);
                    c.RunFixedUpdate();
                    p?.End();
                }
            }

            var hook = FixedStepped;
            if (hook != null)
            {
                p?.Begin(FramePart.FixedStepped, null);
                try
                {
                    hook(step);
                }
                catch (Exception ex)
                {
                    ReportException(ex, "Fixed step");
                }

                p?.End();
            }

            Routines.RunFixedStep();
        }
        finally
        {
            InFixedStep = false;
        }
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            // Swap lists so that Starts may queue further Starts without disturbing this pass.
            (pendingStarts, startScratch) = (startScratch, pendingStarts);
            foreach (var c in startScratch)
            {
                if (c.Started || c.IsDestroyed)
                {
                    c.StartQueued = false;
                    continue;
                }

                if (!c.IsLive)
                {
                    // Switched off before its Start: it is queued again when it goes live, so that idle pooled
                    // objects are not walked at every pass.
                    c.StartQueued = false;
                    continue;
                }

                c.StartQueued = false;
                c.Started = true;
                Profiler?.Begin(FramePart.Start, c);
                c.RunStart();
                Profiler?.End();
            }

            startScratch.Clear();
        }
    }

    /// <summary>Tears down what was destroyed during the frame (what teardown destroys goes too).</summary>
    internal void FlushDestroyed()
    {
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            for (var i = 0; i < destroyComponents.Count; i++)
            {
                var c = destroyComponents[i];
                c.TearDown();
                if (!c.GameObject.IsDestroyed)
                {
                    c.GameObject.RemoveComponent(c);
                }
            }

            destroyComponents.Clear();
            for (var i = 0; i < destroyObjects.Count; i++)
            {
                destroyObjects[i].TearDownTree(detach: true);
            }

            destroyObjects.Clear();
        }
    }
}
