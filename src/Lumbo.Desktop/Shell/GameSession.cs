using Lumbo.Engine;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// What the host tells the running game between frames. The engine's lifecycle events reach every component
/// that handles them; <paramref name="pause"/> and <paramref name="quit"/> reach the game's own entry point.
/// </summary>
public sealed class GameSession(Action<bool>? pause = null, Action? quit = null)
{
    private bool away;
    private bool quitting;

    public static GameSession None { get; } = new();

    /// <summary>
    /// The window went to the background (minimised or hidden) or came back; repeats are ignored. Focus moving to
    /// another window is told to the components that ask for it, but the game keeps running in front: on the
    /// desktop a visible window without focus is still being watched.
    /// </summary>
    public void SetAway(bool background, bool focused)
    {
        if (quitting)
        {
            return;
        }

        AppLifecycle.RaiseFocus(focused);
        if (background == away)
        {
            return;
        }

        away = background;
        Log.Info(background ? "desktop: window in the background" : "desktop: window in front");
        AppLifecycle.RaisePause(background);
        pause?.Invoke(background);
    }

    /// <summary>The app quits: told once; the host then runs one more frame so the game can send what it must.</summary>
    public void Quit()
    {
        if (quitting)
        {
            return;
        }

        quitting = true;
        Log.Info("desktop: quitting");
        AppLifecycle.RaiseQuit();
        quit?.Invoke();
    }
}
