using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.App;

/// <summary>What the platform hands the game at start.</summary>
public sealed class GameBootstrapOptions
{
    /// <summary>Where the client talks to and what it signs with.</summary>
    public ClientSettings Settings { get; init; } = ClientSettings.Empty;

    /// <summary>The app's host behind the bridge.</summary>
    public INativeHost Host { get; init; } = NullHost.Instance;

    /// <summary>Starts the host once the managers exist (its partner platform reports ready from here).</summary>
    public Action? StartHost { get; init; }

    /// <summary>The game's log lines and the engine's are written (<c>--debug</c>).</summary>
    public bool Debug { get; init; }

    /// <summary>Switches the engine's own log output; the platform says what that means.</summary>
    public Action<bool>? EngineLogSwitch { get; init; }

    /// <summary>The facts about this machine; null reads them from the environment.</summary>
    public DeviceFacts? Device { get; init; }

    /// <summary>The app's cache folder (remote pictures).</summary>
    public string? CacheDirectory { get; init; }

    public ISoundOutput? Sound { get; init; }

    public Action<Uri>? OpenUrl { get; init; }

    public ILocalNotifications? Notifications { get; init; }

    /// <summary>Builds more content once the shell's canvases exist (the play field, feature panels).</summary>
    public Action<CanvasController>? BuildContent { get; init; }
}

/// <summary>
/// Builds the game in the current world: the shell's content, the managers, the boot screen and the login that
/// follows the host's partner login. The platform then only steps the world each frame and reports the app's
/// focus and quit through <see cref="Pause"/> and <see cref="Quit"/>.
/// </summary>
public sealed class GameBootstrap
{
    private GameBootstrap(CanvasController canvases, NotificationLocal notifications)
    {
        Canvases = canvases;
        Notifications = notifications;
    }

    public CanvasController Canvases { get; }

    public NotificationLocal Notifications { get; }

    public LoginManager? Login => Canvases.GetLoginCanvas();

    /// <summary>Every Chinese character the shell itself draws.</summary>
    public static string ShellText => ShellContent.Text;

    /// <summary>Starts the game in the current world; once per world, since what it sets is the world's.</summary>
    public static GameBootstrap Start(GameBootstrapOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var context = GameContext.Current;
        if (context.Started)
        {
            throw new InvalidOperationException("The game was already started in this world.");
        }

        // Every setting and seam the game reads through its statics is set here, and only here.
        context.Started = true;
        context.Settings = options.Settings;
        context.IsDebug = options.Debug;
        context.EnableLog = options.Debug;
        context.EngineLogSwitch = options.EngineLogSwitch;
        context.Host = options.Host;
        context.Sound = options.Sound;
        if (options.CacheDirectory != null)
        {
            context.CacheDirectory = options.CacheDirectory;
        }

        if (options.Device != null)
        {
            context.Device = options.Device;
        }

        context.OpenUrl = options.OpenUrl;
        context.Notifications = options.Notifications;
        context.Panels = new PanelHost();

        // The bridge first: its start reports "load_start" before the boot screen reports "load_finish".
        NativeUtilManager.Shared();
        PlayerManager.Shared();
        APIManager.Shared();
        SoundManager.Shared();
        PoolManager.Shared();
        var canvases = ShellContent.Build();
        options.BuildContent?.Invoke(canvases);
        var notifications = canvases.GameObject.AddComponent<NotificationLocal>();
        options.StartHost?.Invoke();
        return new GameBootstrap(canvases, notifications);
    }

    /// <summary>The window lost the focus or was minimised (true), or is back (false).</summary>
    public void Pause(bool away)
    {
        Canvases.OnApplicationPause(away);
        Notifications.OnApplicationFocus(!away);
    }

    /// <summary>The app is about to quit: the record is saved and the change log sent; give the loop a few frames after.</summary>
    public void Quit()
    {
        Canvases.OnApplicationQuit();
        ImageLoadManager.Shared().TrimDiskCache();
    }
}
