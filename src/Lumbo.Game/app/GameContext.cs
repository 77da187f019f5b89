using Lumbo.Engine;
using Lumbo.Game.Host;
using Lumbo.Game.Net;

namespace Lumbo.Game.App;

/// <summary>
/// What the platform hands the game at start and the seams between the game's parts, owned by the current world:
/// <see cref="GameBootstrap.Start"/> fills it once; the play field and the boot screen enter themselves as seams
/// while they live; a new world (<see cref="World.Reset"/>) starts from the defaults. The game's static settings
/// (<c>ConstantsTool.Settings</c>, <c>NativeUtilManager.Host</c>, <c>GameSeams.Panels</c> …) read from here.
/// Tests that run without the bootstrap fill the parts they need on their own world.
/// </summary>
public sealed class GameContext
{
    private static readonly Lazy<HttpClient> SharedHttp = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(15) });

    private DeviceFacts? device;

    /// <summary>The current world's context.</summary>
    public static GameContext Current => PerWorld<GameContext>.Current;

    /// <summary>True once the bootstrap filled this world's context.</summary>
    public bool Started { get; internal set; }

    /// <summary>Base URLs and keys.</summary>
    public ClientSettings Settings { get; set; } = ClientSettings.Empty;

    /// <summary>Use the test server base URL instead of the game server's.</summary>
    public bool IsTest { get; set; }

    /// <summary>Turns on the game's logging.</summary>
    public bool IsDebug { get; set; }

    /// <summary>Shows debug toasts and the script-error hook.</summary>
    public bool ShowDebugTips { get; set; }

    /// <summary>The game's log lines are written.</summary>
    public bool EnableLog { get; set; }

    /// <summary>Switches the engine's own log output; the platform says what that means.</summary>
    public Action<bool>? EngineLogSwitch { get; set; }

    /// <summary>The app's host behind the bridge; a missing host answers nothing.</summary>
    public INativeHost Host { get; set; } = NullHost.Instance;

    /// <summary>The facts about this machine that the engine reports.</summary>
    public DeviceFacts Device
    {
        get => device ??= DeviceFacts.FromEnvironment();
        set => device = value;
    }

    /// <summary>The platform's sound output; null plays nothing.</summary>
    public ISoundOutput? Sound { get; set; }

    /// <summary>The app's cache folder; the pictures go to its "images" subfolder.</summary>
    public string CacheDirectory { get; set; } = Path.Combine(Path.GetTempPath(), "lumbo");

    /// <summary>The client picture downloads go through (tests point it at a local server).</summary>
    public HttpClient Http { get; set; } = SharedHttp.Value;

    /// <summary>What opens an address in the system's programs; null opens nothing.</summary>
    public Action<Uri>? OpenUrl { get; set; }

    /// <summary>The platform's local notifications; null schedules nothing.</summary>
    public ILocalNotifications? Notifications { get; set; }

    /// <summary>The host side of the persistent notification; null where the platform has none.</summary>
    public IImmortalNotificationHost? ImmortalHost { get; set; }

    /// <summary>Multiplies every transfer timeout; tests shrink it so that timed-out attempts take little time.</summary>
    public double TimeoutScale { get; set; } = 1.0;

    /// <summary>The play field while it lives.</summary>
    public IPlayField? PlayField { get; set; }

    /// <summary>The panels, the message box, the toasts and the loading overlay.</summary>
    public IPanelHost? Panels { get; set; }

    /// <summary>The boot screen while it lives.</summary>
    public IBootScreen? Boot { get; set; }
}

/// <summary>One object of a kind per world (the one login screen, the one ad frame): gone with its world.</summary>
public sealed class WorldOne<T>
    where T : class
{
    public T? Value { get; set; }

    public static WorldOne<T> Current => PerWorld<WorldOne<T>>.Current;
}
