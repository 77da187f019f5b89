using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.BlindBoxes;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.Features.BlindBox;

/// <summary>
/// The blind-box panels under a real panel manager, talking to a scripted server: each endpoint answers what
/// the test put in <see cref="Answers"/> (an envelope's data, or a failure), and every request is kept. A
/// toast shows what the player is told. Dispose at the end of the test.
/// </summary>
internal sealed class BlindBoxWorld : IDisposable
{
    public const double Frame = 0.05;

    private readonly ClientStubServer stub;
    private readonly ClientWorld world;
    private readonly Toast toast;

    public BlindBoxWorld()
    {
        stub = new ClientStubServer(Answer);
        world = new ClientWorld(stub.BaseUrl);
        PlayerData.SetAuth("tok");
        ClientWorld.Api.bIsLoginSuccess = true;
        var ui = new GameObject("UICanvas");
        ui.AddComponent<UICanvas>();
        ui.AddComponent(new UIPanelManager { gameCanvas = ui });
        new GameObject("EventSystem").AddComponent<EventSystem>();
        BlindBoxContent.Register();
        RewardPanels.Register();

        var o = new GameObject("toast");
        o.SetActive(false);
        new GameObject("bg", o);
        var msg = new GameObject("msg", o);
        msg.AddComponent<Text>();
        toast = o.AddComponent(new Toast { backgroundTransform = RectTransform.Of(new GameObject("bg", o)), messageTransform = RectTransform.Of(msg) });
        o.SetActive(true);
    }

    /// <summary>What each path answers: the "data" of a success, or null for a failure with <see cref="FailureMessage"/>.</summary>
    public Dictionary<string, JsonNode?> Answers { get; } = new(StringComparer.Ordinal);

    public string FailureMessage { get; set; } = string.Empty;

    /// <summary>How long the server takes over each answer.</summary>
    public int DelayMs { get; set; }

    public ScriptedHostView Host => new(world);

    public static UIPanelManager Panels => UIPanelManager.Instance;

    public BlindBoxPanel Box => Panels.GetUIPanel<BlindBoxPanel>(UIPanelName.UI_PANEL_BLINDBOX)!;

    public BlindBoxRewardPanel History => Panels.GetUIPanel<BlindBoxRewardPanel>(UIPanelName.UI_PANEL_BLINDBOX_REWRED)!;

    public RewardTipController Tip => Panels.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD)!;

    /// <summary>Requests sent to <paramref name="path"/> (after "/api/"), oldest first.</summary>
    public List<StubRequest> Sent(string path) => stub.Received.Where(r => r.Path == "/api/" + path).ToList();

    /// <summary>Every toast posted, the one on screen first.</summary>
    public List<string> Toasts
    {
        get
        {
            var all = new List<string>();
            if (toast.isShowing)
            {
                all.Add(toast.Message);
            }

            all.AddRange(toast.queue.Select(static t => t.msg));
            return all;
        }
    }

    public static string? Text(UIPanelBase panel, string path) => panel.Find(path)?.GetComponent<Text>()?.Content;

    /// <summary>Opens a panel and waits until no request is under way.</summary>
    public void Open(string name)
    {
        Panels.ShowUI(name, []);
        Settle();
    }

    /// <summary>Zero-length frames until the host's callbacks have run and every answer has arrived.</summary>
    public void Settle()
    {
        for (var i = 0; i < 3; i++)
        {
            GameLoop.Step(0);
            ClientWorld.Until(() => ClientWorld.Api.listAPIRequest.All(static r => r.requestRoutine == null));
        }
    }

    /// <summary>Real time passing (the panels pause game time).</summary>
    public static void Run(double seconds) => GameLoop.RunFor(seconds, Frame);

    /// <summary>A box record as the server sends it, with one rule for every grade.</summary>
    public static JsonObject Record(int next, int life, int pool = 8_888_888, string op = ">=", string options = "[[0.124, 1], [0, 0.5]]",
        string name = "玩家7", int chips = 12_100) => new()
    {
        ["next"] = next, ["life"] = life, ["pool"] = pool,
        ["ad2chips"] = new JsonObject
        {
            ["1"] = Rule(op, options), ["2"] = Rule(op, options), ["3"] = Rule(op, options),
        },
        ["recent"] = new JsonObject
        {
            ["id"] = 3, ["name"] = name, ["headimage"] = "", ["percent"] = 0.1, ["chips"] = chips, ["created_at"] = "2026-12-25 10:00:00",
        },
    };

    public static JsonObject Info(JsonObject? record, string chips = "50000") => new()
    {
        ["custom_mystery"] = record, ["balance"] = new JsonObject { ["money"] = "1.5", ["chips"] = chips }, ["money_box"] = new JsonObject(),
    };

    public static JsonObject Winner(string name, int chips, string time) => new()
    {
        ["id"] = 1, ["name"] = name, ["headimage"] = "", ["percent"] = 0.1, ["chips"] = chips, ["created_at"] = time,
    };

    private static JsonObject Rule(string op, string options) => new() { ["operation"] = op, ["options"] = JsonNode.Parse(options) };

    private StubReply Answer(StubRequest request)
    {
        var path = request.Path["/api/".Length..];
        if (!Answers.TryGetValue(path, out var data) || data == null)
        {
            var error = new JsonArray();
            if (FailureMessage.Length > 0)
            {
                error.Add(FailureMessage);
            }

            return StubReply.Json(new JsonObject { ["code"] = 3001, ["data"] = null, ["errors"] = error, ["time"] = 1700000000 }.ToJsonString());
        }

        return StubReply.Json(new JsonObject { ["code"] = 0, ["data"] = data.DeepClone(), ["errors"] = new JsonArray(), ["time"] = 1700000000 }.ToJsonString())
            with { DelayMs = DelayMs };
    }

    public void Dispose()
    {
        world.Dispose();
        stub.Dispose();
    }

    /// <summary>The scripted host's record of ad calls.</summary>
    public readonly struct ScriptedHostView(ClientWorld world)
    {
        public int Videos => world.Host.CallsOf("ShowRewardAd").Count();

        public void SetRewardCloseAnswer(string answer) => world.Host.RewardCloseAnswer = answer;
    }

    /// <summary>The worth the claim sent, as the number the client drew.</summary>
    public double SentWorth() =>
        double.Parse(JsonNode.Parse(Sent("custom_mystery/claim").Single().Body)!["network_worth"]!.GetValue<string>(), CultureInfo.InvariantCulture);
}
