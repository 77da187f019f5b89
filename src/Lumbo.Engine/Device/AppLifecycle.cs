namespace Lumbo.Engine;

/// <summary>Receives the app going to the background (true) and coming back (false).</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}

/// <summary>Receives the window losing (false) and gaining (true) focus.</summary>
public interface IApplicationFocusHandler
{
    void OnApplicationFocus(bool focused);
}

/// <summary>Receives the app about to quit.</summary>
public interface IApplicationQuitHandler
{
    void OnApplicationQuit();
}

/// <summary>
/// The app's pause, focus and quit, raised by the platform on the main thread between frames. Each change
/// is delivered once: to the static events, then to every active component of the loaded scene that
/// implements the matching handler interface. Repeating the current state delivers nothing.
/// </summary>
public static class AppLifecycle
{
    static AppLifecycle()
    {
        World.Resetting += static () =>
        {
            IsPaused = false;
            IsFocused = true;
            IsQuitting = false;
        };
    }

    public static bool IsPaused { get; private set; }

    public static bool IsFocused { get; private set; } = true;

    public static bool IsQuitting { get; private set; }

    public static event Action<bool>? Paused;

    public static event Action<bool>? FocusChanged;

    public static event Action? Quitting;

    public static void RaisePause(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        Guard(() => Paused?.Invoke(paused), "pause");
        Deliver<IApplicationPauseHandler>(h => h.OnApplicationPause(paused), "OnApplicationPause");
    }

    public static void RaiseFocus(bool focused)
    {
        if (focused == IsFocused)
        {
            return;
        }

        IsFocused = focused;
        Guard(() => FocusChanged?.Invoke(focused), "focus");
        Deliver<IApplicationFocusHandler>(h => h.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    /// <summary>Delivered once per run; later calls do nothing.</summary>
    public static void RaiseQuit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Guard(() => Quitting?.Invoke(), "quit");
        Deliver<IApplicationQuitHandler>(h => h.OnApplicationQuit(), "OnApplicationQuit");
    }

    private static void Deliver<T>(Action<T> call, string what)
        where T : class
    {
        // Gather first: handlers may change the tree they are found in.
        var found = new List<Component>();
        var roots = World.Current.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect<T>(roots[i], found);
        }

        foreach (var c in found)
        {
            if (c.IsActiveAndEnabled && c is T handler)
            {
                Guard(() => call(handler), $"{c}.{what}");
            }
        }
    }

    private static void Collect<T>(GameObject o, List<Component> found)
        where T : class
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }

        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T && list[i].IsActiveAndEnabled)
            {
                found.Add(list[i]);
            }
        }

        for (var i = 0; i < o.ChildCount; i++)
        {
            Collect<T>(o.GetChild(i), found);
        }
    }

    private static void Guard(Action a, string where)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            World.ReportException(ex, where);
        }
    }
}
