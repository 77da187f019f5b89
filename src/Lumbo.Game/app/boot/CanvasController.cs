using Lumbo.Engine;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.App;

/// <summary>
/// The canvas registry and the app's background, foreground and quit handling: the player record and the change
/// log are saved and synced whenever the app may be about to die.
/// </summary>
public sealed class CanvasController : Component
{
    public const string UICanvas = "UICanvas";
    public const string GameCanvas = "GameCanvas";
    public const string LoginCanvas = "LoginCanvas";

    /// <summary>Seconds in the background after which the app returns to the lost-connection screen.</summary>
    public const long AwayLimitSeconds = 1800;

    public static CanvasController? Instance
    {
        get => WorldOne<CanvasController>.Current.Value;
        private set => WorldOne<CanvasController>.Current.Value = value;
    }

    /// <summary>False while the app is in the background.</summary>
    public static bool is_active
    {
        get => !PerWorld<Away>.Current.Value;
        private set => PerWorld<Away>.Current.Value = !value;
    }

    public GameObject? uiCanvas;
    public GameObject? gameCanvas;
    public GameObject? loginCanvas;

    public readonly Dictionary<string, GameObject> canvas = new(StringComparer.Ordinal);

    /// <summary>Device seconds when the app last went to the background; 0 for never.</summary>
    public long app_leave_time;

    /// <summary>The device clock in seconds (tests move it).</summary>
    public Func<long> Clock { get; set; } = GameTool.GetTimestamp;

    protected override void Awake()
    {
        Instance = this;
        Register(UICanvas, uiCanvas);
        Register(GameCanvas, gameCanvas);
        Register(LoginCanvas, loginCanvas);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void AddCanvas(string name, GameObject obj) => canvas[name] = obj;

    public GameObject? GetCanvas(string name) => canvas.TryGetValue(name, out var o) && !o.IsDestroyed ? o : null;

    public LoginManager? GetLoginCanvas() => GetCanvas(LoginCanvas)?.GetComponent<LoginManager>();

    /// <summary>
    /// True while the boot or lost-connection screen covers the play field, or is about to: from the start until
    /// the home screen hides it.
    /// </summary>
    public static bool IsLoginScreenShown() =>
        Instance is { IsDestroyed: false } registry && registry.GetCanvas(LoginCanvas) is { } login &&
        login.GetComponent<Lumbo.Engine.UI.UICanvas>() is { Enabled: true };

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            is_active = false;
            Debuger.Log(">>>>>程序进入后台~");
            SaveAndSync();
            APIManager.Shared().AppLeave();
            app_leave_time = Clock();
            return;
        }

        is_active = true;
        Debuger.Log(">>>>>程序回到前台~");
        APIManager.Shared().AppEnter();
        // Only a body with nothing left on its way may go: it is the last copy of changes the server has not taken.
        PlayerManager.Shared().ClearStateCacheIfSettled();
        var now = Clock();
        if (app_leave_time != 0 && now >= app_leave_time + AwayLimitSeconds)
        {
            (GetLoginCanvas() ?? LoginManager.Instance)?.OpenLostConnect();
            app_leave_time = now;
        }
    }

    public void OnApplicationQuit()
    {
        Debuger.Log(">>>>>程序即将退出~");
        SaveAndSync();
    }

    private static void SaveAndSync()
    {
        var player = PlayerManager.Shared();
        player.mPlayerData.SynchronousData();
        player.SyncStateToServer(null);
    }

    private void Register(string name, GameObject? obj)
    {
        if (obj != null)
        {
            AddCanvas(name, obj);
        }
    }

    // Per world, so that a new world starts in the foreground.
    private sealed class Away
    {
        public bool Value { get; set; }
    }
}
