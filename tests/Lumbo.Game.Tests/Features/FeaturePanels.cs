/*
 * Builds the scene in which tests drive the reward, spin and seven panels against a stub server.
 * The constructor starts the server, points a client at its address, fills the shared player,
 * machine and ad state, then builds the canvas and toast and registers the panels. Open, Run and
 * Until all advance the game through Step, which looks at the toast after every frame. Requests
 * are stored by the server's handler and read back with Sent under one lock. Dispose is needed
 * because the time scale and the sprite registry are static and would carry over into the next
 * test.
 */
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Features.Seven;
using Lumbo.Game.Features.Spin;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Game.Tests.Net;
using Lumbo.Game.Tests.State;

namespace Lumbo.Game.Tests.Features;

/// <summary>
/// The feature panels under a real panel manager, a logged-in client talking to a scripted server, a scripted
/// host for videos and a toast that records what it shows. Dispose at the end of the test.
/// </summary>
internal sealed class FeaturePanels : IDisposable
{
    /// <summary>
    /// Seconds of game time in one step; Run rounds up to whole frames, so Run(0.09) is 5.4 frames
    /// and makes 6 steps.
    /// </summary>
    public const double Frame = 1.0 / 60;

    /// <summary>
    /// The initializer runs before the constructor body, so this holds the registry that was
    /// current before the body replaces it.
    /// </summary>
    private readonly ISpriteRegistry savedSprites = SpriteRegistry.Current;
    private readonly ClientWorld client;
    /// <summary>
    /// Guarded by a lock on the list itself, as the server's handler adds to it while a test may be
    /// reading.
    /// </summary>
    private readonly List<StubRequest> requests = new();

    public FeaturePanels(Action<GameInfoData>? edit = null)
    {
        Script = new ClientScript();
        // The request is stored before the script answers, so once the client has its answer Sent
        // already lists the request.
        Server = new ClientStubServer(r =>
        {
            lock (requests)
            {
                requests.Add(r);
            }

            return Script.Answer(r);
        });
        // Needs the server's address, so the server has to exist first.
        client = new ClientWorld(Server.BaseUrl);
        SpriteRegistry.Current = Sprites();
        // The same object is handed to the state machine and to the login data below, so both
        // start from one set of values, including whatever the edit callback changed.
        Info = StateFixture.Info(edit);
        Player = PlayerManager.Shared();
        Machine = new StateMachine(Info, 0, new GameStateEnvironment());
        Player.mStateMachine = Machine;
        Player.mLoginData = new LoginResponce { game_info = Info, balance = new BalanceData { money = "1.00", chips = "1000" } };
        APIManager.Shared().bIsLoginSuccess = true;
        // A constant in place of a varying draw keeps the result of a test the same from run to
        // run.
        AdsManager.Shared().DrawChance = static () => 100;

        var ui = new GameObject("UICanvas");
        ui.AddComponent<UICanvas>();
        ui.AddComponent(new UIPanelManager { gameCanvas = ui });
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Toasts = MakeToast();
        RewardPanels.Register();
        SpinPanels.Register();
        SevenPanels.Register();
    }

    public ClientScript Script { get; }

    public ClientStubServer Server { get; }

    public ScriptedHost Host => client.Host;

    public GameInfoData Info { get; }

    public PlayerManager Player { get; }

    public StateMachine Machine { get; }

    public Toast Toasts { get; }

    public static UIPanelManager Panels => UIPanelManager.Instance;

    /// <summary>Every message the toast was given, in order.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>The requests the server received for a path, with their parameters.</summary>
    public List<Dictionary<string, string>> Sent(string path)
    {
        lock (requests)
        {
            // ToList has to run inside the lock: the query is lazy and would otherwise walk the
            // list after the lock is released. The path must match in full, so Sent("a") finds
            // only "/api/a".
            return requests.Where(r => r.Path == "/api/" + path).Select(Params).ToList();
        }
    }

    public T Open<T>(string name)
        where T : UIPanelBase
    {
        // One frame passes between the request to show and the lookup, so the panel returned has
        // already lived through a step.
        Panels.ShowUI(name, []);
        Step();
        return Panels.GetUIPanel<T>(name)!;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            GameLoop.Step(Frame);
            // Recording after each frame, not once at the end, catches a message that comes and
            // goes during a long run.
            Record();
        }
    }

    /// <summary>Frames until the condition holds, waiting for answers from the server; fails after 10 s of real time.</summary>
    public void Until(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before any frame, so one that already holds costs no game time.
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "condition not reached in time");
            // Waits at most 2 ms for work queued to the main thread, then steps anyway, so
            // animations and timers also advance while no answer is pending.
            SpinWait.SpinUntil(() => World.Current.MainThread.PendingCount > 0, 2);
            Step();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real (unscaled) time.</summary>
    public void Run(double seconds) => Step((int)Math.Ceiling(seconds / Frame));

    public void Dispose()
    {
        Time.TimeScale = 1f;
        SpriteRegistry.Current = savedSprites;
        // The client goes before the server it talks to, the reverse of the order in which they
        // were built.
        client.Dispose();
        Server.Dispose();
    }

    private void Record()
    {
        foreach (var toast in Toasts.queue)
        {
            // A text is kept once: a message seen in the queue and later on display, or given
            // twice, makes a single entry.
            if (!Shown.Contains(toast.msg))
            {
                Shown.Add(toast.msg);
            }
        }

        if (Toasts.isShowing && !Shown.Contains(Toasts.Message))
        {
            Shown.Add(Toasts.Message);
        }
    }

    private static Dictionary<string, string> Params(StubRequest r)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        // A body that does not start with a brace is ignored, while one that does must be valid
        // JSON or the parse throws. A JSON null is stored as an empty string.
        if (r.Body.StartsWith('{') && JsonNode.Parse(r.Body) is JsonObject body)
        {
            foreach (var (name, value) in body)
            {
                all[name] = value?.ToString() ?? string.Empty;
            }
        }

        foreach (var (name, value) in r.QueryPairs())
        {
            // Query values are written last and win: a body of {"a":1} with the query a=2 gives
            // "2".
            all[name] = value;
        }

        return all;
    }

    private static Toast MakeToast()
    {
        var o = new GameObject("toast");
        // The object stays inactive until the toast has its background and message references, so
        // it is never active half built.
        o.SetActive(false);
        var bg = new GameObject("bg", o);
        var msg = new GameObject("msg", o);
        msg.AddComponent<Text>().Wrap = false;
        var toast = o.AddComponent(new Toast { backgroundTransform = RectTransform.Of(bg), messageTransform = RectTransform.Of(msg) });
        o.SetActive(true);
        return toast;
    }

    private static SpriteRegistry Sprites()
    {
        var sprites = new SpriteRegistry();
        var names = new List<string>(SpinWheel.Icons)
        {
            SpriteName.com_btn_purple, SpriteName.com_btn_gray, SpriteName.com_btn_yellow, "seven_money", "seven_coin", "seven_spin", "seven_video",
        };
        foreach (var name in names)
        {
            // The key comes from the same SpriteManager functions that map a name to its atlas, so
            // each stand-alone sprite is filed under the atlas its name belongs to.
            sprites.Add(Sprite.Sized(name, 40, 40, SpriteManager.AtlasKey(SpriteManager.GetAtlasName(name))));
        }

        return sprites;
    }

    /// <summary>An ad reward answer of the scripted server.</summary>
    public static JsonObject Prize(int order, int type, double amount) => new()
    {
        ["reward_type"] = type, ["reward_order"] = order, ["reward_amount"] = amount, ["daily_video_times"] = 1,
        ["balance"] = new JsonObject { ["money"] = "1.00", ["chips"] = "1000" },
    };
}
