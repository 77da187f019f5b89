using System.Numerics;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.CashOut;
using Lumbo.Game.Features.WeChat;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Tests.Features.CashOut;

/// <summary>
/// The wallet's real panels under a panel manager, with the shell's message box, a toast, a scripted host and a
/// configuration offering <paramref name="amounts"/> chip payouts (0.3, 1, 10 … yuan at 100,000 chips a yuan).
/// No server: requests are refused before login, so a test sets the payout status itself.
/// </summary>
internal sealed class WalletWorld : IDisposable
{
    private static readonly (string Id, string Out, string In)[] Options =
        [("11", "0.3", "30000"), ("12", "1", "100000"), ("13", "10", "1000000"), ("14", "20", "2000000"), ("15", "50", "5000000")];

    private readonly IDisposable store;

    public WalletWorld(int amounts = 3, decimal money = 0m, decimal chips = 0m)
    {
        World.Reset();
        store = DataManager.UseStore(SettingsStore.InMemory());
        var cash = new JsonArray { new JsonObject { ["id"] = "1", ["out_amount"] = "0.3", ["in_type"] = "1", ["in_amount"] = "0.3" } };
        foreach (var (id, o, i) in Options.Take(amounts))
        {
            cash.Add(new JsonObject { ["id"] = id, ["out_amount"] = o, ["in_type"] = "2", ["in_amount"] = i });
        }

        ConfigManager.Shared().Init(new JsonObject { ["cash"] = cash });
        // Logged in against a port that refuses: every request fails fast and reaches its failure callbacks.
        GameContext.Current.Settings = new ClientSettings { ServerUrl = "http://127.0.0.1:9/api/", SigningKey = "K3yK3yK3yK3yK3yK3yK3yK3yK3yK3y12" };
        APIManager.Shared().bIsLoginSuccess = true;
        Boot.RunLostConnectSteps = false;
        GameContext.Current.Boot = Boot;
        Host = new ScriptedHost();
        GameContext.Current.Host = Host;
        NativeUtilManager.Shared();
        Player = PlayerManager.Shared();
        Player.mPlayerData.mCoin = money;
        Player.mPlayerData.mToken = chips;
        Player.mPlayerData.mUserID = "7";
        Player.mLoginData = new LoginResponce { ig_info = new IGInfo { wx_nickname = "小明" } };

        var ui = new GameObject("UICanvas");
        ui.AddComponent<UICanvas>();
        ui.AddComponent(new UIPanelManager { gameCanvas = ui });
        new GameObject("EventSystem").AddComponent<EventSystem>();
        ShellContent.RegisterPanels();
        CashPanels.Register();
        WeChatPanels.Register();
        var toast = new GameObject("toast");
        var msg = new GameObject("msg", toast).AddComponent<Text>();
        toast.AddComponent(new Toast { backgroundTransform = RectTransform.Of(toast), messageTransform = msg.RectTransform });
    }

    public ScriptedHost Host { get; }

    public RecordingBootScreen Boot { get; } = new();

    public PlayerManager Player { get; }

    public static UIPanelManager Panels => UIPanelManager.Instance;

    /// <summary>The last toast asked for, shown or waiting its turn.</summary>
    public static string Toasted => Lumbo.Game.App.Toast.instance!.queue.LastOrDefault().msg ?? Lumbo.Game.App.Toast.instance.Message;

    /// <summary>Frames until the condition holds, waiting for transfers in flight (bounded in real time).</summary>
    public static void Until(Func<bool> condition, double seconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "condition not reached in time");
            SpinWait.SpinUntil(() => World.Current.MainThread.PendingCount > 0, 5);
            GameLoop.Step(0);
        }
    }

    public static void Frames(int n = 2) => GameLoop.RunFor(n * 0.1, 0.1);

    public static T Open<T>(string name, params object[] objs)
        where T : UIPanelBase
    {
        Panels.ShowUI(name, objs);
        Frames();
        return Panels.GetUIPanel<T>(name)!;
    }

    public static RedeemPanelController Redeem() => Open<RedeemPanelController>(UIPanelName.UI_PANEL_REDEEM);

    public static IGRedeemStatus Status(int status, bool bound) =>
        new() { status = status, ig_data = new IGRedeemStatusData { is_bind_wx = bound ? 1 : 0 } };

    public static TipsController Box => Panels.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS)!;

    public static bool Shown(string name) => Panels.IsShown(name);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        GameContext.Current.Boot = null;
        store.Dispose();
        World.Reset();
    }
}
