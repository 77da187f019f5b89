using System.Collections;
using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.App;

/// <summary>
/// The boot screen: a falling ball, a percentage and the version over the game. It waits for the partner login,
/// runs the login sequence, counts up as its steps answer, fades out in 33 frames and shows the home screen.
/// It also owns the lost-connection screen, whose only way out is "重试".
/// </summary>
public sealed class LoginManager : Component, IBootScreen
{
    public const float TickSeconds = 0.012f;
    public const float FadeStep = 0.03f;

    private const string LostTitle = "网络异常";
    private const string LostText = "请检查您的网络，重新链接";
    private const string RetryButton = "重试";

    public static LoginManager? Instance
    {
        get => WorldOne<LoginManager>.Current.Value;
        private set => WorldOne<LoginManager>.Current.Value = value;
    }

    /// <summary>Switches the engine's own log output; the platform sets what that means.</summary>
    public static Action<bool>? EngineLogSwitch => GameContext.Current.EngineLogSwitch;

    public LoginBallController? ballController;
    public Text? fillText;
    public Text? version;
    public RealTimer? timer;
    public UICanvas? canvas;
    public CanvasGroup? cg;
    public int fillCount;
    public int endedCount;
    public bool isFadeOut;
    public bool isIGLoginSucc;

    private Action? tick;

    // A retry that fails at once would only blink the box: it stays under way at least this long.
    public const double RetryShownSeconds = 1.2;
    private double retryStartedAt = double.NegativeInfinity;
    private Sequence? lostAgain;

    /// <summary>
    /// True from a lost connection (or a restart) until the next login is applied. The stored body ends where the
    /// connection was lost, so whatever the old board recorded after it would be dropped with that board.
    /// </summary>
    public bool HoldsGameTime { get; private set; }

    protected override void Awake()
    {
        SetupSDK();
        Instance = this;
        // The boot screen enters itself as the world's seam while it lives.
        GameContext.Current.Boot = this;
        fillCount = 0;
        canvas = GetComponent<UICanvas>();
        cg = GetComponent<CanvasGroup>();
        timer ??= GetComponent<RealTimer>() ?? GameObject.AddComponent<RealTimer>();
        ballController?.GameObject.SetActive(false);
        SetText(fillText, "0%");
        SetText(version, "版本号：" + DeviceFacts.Current.AppVersion);
    }

    protected override void Start()
    {
        StartRoutine(PlayBallAtEndOfFrame());
        NativeUtilManager.Shared().ReportRoleInfo(IGEventID.load_finish, string.Empty, string.Empty, string.Empty);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        if (GameSeams.Boot == this)
        {
            GameContext.Current.Boot = null;
        }
    }

    protected override void Update()
    {
        if (isFadeOut && cg != null)
        {
            cg.Alpha = MathF.Max(cg.Alpha - FadeStep, 0f);
            if (cg.Alpha <= FadeStep)
            {
                isFadeOut = false;
                SetCanvas(false);
                cg.Alpha = 1f;
                ShowHomeUI();
            }
        }
        else if (isFadeOut)
        {
            isFadeOut = false;
            SetCanvas(false);
            ShowHomeUI();
        }

        // The first login waits for the partner login; later ones start from the retry.
        if (!isIGLoginSucc && NativeUtilManager.Shared().IGLOGIN != null)
        {
            isIGLoginSucc = true;
            RequestLogin();
        }
    }

    /// <summary>Logging, the JSON reader and the start event.</summary>
    public static void SetupSDK()
    {
        EngineLogSwitch?.Invoke(ConstantsTool.IsDebug);
        JsonReading.Register();
        GameTool.SendEvent(FunnelTool.Game_start);
    }

    public void RequestLogin() => APIManager.Shared().UpgradeCheck();

    /// <summary>Adds to the target percentage (kept within 0–100) and counts up to it.</summary>
    public void SetFillCount(int offset)
    {
        fillCount = Math.Clamp(fillCount + offset, 0, 100);
        UpdateLoginProcess();
    }

    /// <summary>True while the boot canvas is up (and when there is none).</summary>
    public bool IsCanvasEnable() => canvas == null || canvas.Enabled;

    public void FadeOut() => isFadeOut = true;

    public void ShowHomeUI()
    {
        retryStartedAt = double.NegativeInfinity;
        SceneManager.FindComponent<UIPanelManager>(includeInactive: true)?.HideUI(UIPanelName.UI_PANEL_LOADING);
        var reports = NetworkManager.Shared();
        reports.SendLogin();
        reports.SendDeviceInfo();
        this.PostNotification(NotificationExtansion.MSGT_ShowHomeUI);
    }

    /// <summary>Stops the game and everything on its way, and offers "重试".</summary>
    public void OpenLostConnect()
    {
        var left = retryStartedAt + RetryShownSeconds - Time.UnscaledTime;
        if (left > 0)
        {
            lostAgain?.Kill();
            lostAgain = Tweens.Sequence().AppendInterval((float)left).AppendCallback(OpenLostConnect).SetUnscaled();
            return;
        }

        lostAgain = null;
        HoldGameTime();
        Existing<PlayerManager>()?.SyncStateToServer(null);
        if (Existing<APIManager>() is { } api)
        {
            api.Logout();
            api.ClearAllRequest();
        }

        GameSeams.PlayField?.ClearAllReward();
        // A fade under way would hide the screen and announce the home screen over the box.
        isFadeOut = false;
        if (cg != null)
        {
            cg.Alpha = 1f;
        }

        ballController?.StopBallAnimation();
        SetCanvas(true);
        if (SceneManager.FindComponent<UIPanelManager>(includeInactive: true) is { } panels)
        {
            panels.CloseAllUI();
            TipsController.ShowContent(LostTitle, LostText, RetryButton, false, r =>
            {
                if (r == 1)
                {
                    Retry();
                }
            }, true);
        }
    }

    public void Retry()
    {
        retryStartedAt = Time.UnscaledTime;
        // The loading overlay and the climbing percentage show the retry under way until it ends either way.
        SceneManager.FindComponent<UIPanelManager>(includeInactive: true)?.ShowUI(UIPanelName.UI_PANEL_LOADING, Array.Empty<object>());
        SetText(fillText, "0%");
        fillCount = 10;
        RequestLogin();
        ballController?.PlayBallAnimation();
    }

    /// <summary>The new board is in place: game time may run again.</summary>
    public void ReleaseGameTime()
    {
        if (!HoldsGameTime)
        {
            return;
        }

        HoldsGameTime = false;
        GameTool.RestartGame();
    }

    /// <summary>A full restart of the login (after the player switched accounts).</summary>
    public void Restart()
    {
        HoldGameTime();
        Existing<PlayerManager>()?.SyncStateToServer(null);
        if (Existing<APIManager>() is { } api)
        {
            api.Logout();
            api.ClearAllRequest();
        }

        SceneManager.FindComponent<UIPanelManager>(includeInactive: true)?.CloseAllUI();
        GameSeams.PlayField?.ClearAllReward();
        SetCanvas(true);
        Retry();
    }

    private void HoldGameTime()
    {
        HoldsGameTime = true;
        GameTool.PauseGame();
    }

    private void UpdateLoginProcess()
    {
        timer?.CancelRepeat();
        endedCount = fillCount;
        if (fillCount > 0 && timer != null)
        {
            tick ??= Tick;
            timer.InvokeRepeat(TickSeconds, tick);
        }
        else
        {
            SetText(fillText, fillCount.ToString(CultureInfo.InvariantCulture) + "%");
        }
    }

    private void Tick()
    {
        if (fillText == null)
        {
            return;
        }

        if (string.IsNullOrEmpty(fillText.Content))
        {
            fillText.Content = "0%";
        }

        var shown = fillText.Content.TrimEnd('%');
        _ = int.TryParse(shown, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a);
        if (endedCount - a <= 0)
        {
            timer?.CancelRepeat();
            fillText.Content = a.ToString(CultureInfo.InvariantCulture) + "%";
        }
        else
        {
            fillText.Content = (a + 1).ToString(CultureInfo.InvariantCulture) + "%";
        }

        if (a >= 100)
        {
            ballController?.StopBallAnimation();
            isFadeOut = true;
        }
    }

    private IEnumerator PlayBallAtEndOfFrame()
    {
        yield return null;
        ballController?.PlayBallAnimation();
    }

    private void SetCanvas(bool on)
    {
        if (canvas != null)
        {
            canvas.Enabled = on;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Content = value;
        }
    }

    // A manager that was never created is skipped rather than made now.
    private static T? Existing<T>()
        where T : Component
    {
        var global = GameObject.TryFindInScene("/" + SingletonBase<NativeUtilManager>.GlobalName);
        return global?.GetComponent<T>();
    }
}
