/*
 * Supplies scripted server answers and a recorder of bus messages for the client tests. A test
 * passes ClientScript.Answer to its stub server, which looks up the path in Routes and runs the
 * function found there. Routes and ServerTime may be changed while the stub runs, and later
 * answers follow the change. MessageProbe stands apart from this: it subscribes to a fixed set of
 * names and keeps what arrives, in order.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Net;
using Lumbo.Game.Tests.State;

namespace Lumbo.Game.Tests.Net;

/// <summary>Canned answers of the game server by path, for tests that need exact answers.</summary>
internal sealed class ClientScript
{
    public long ServerTime { get; set; } = 1_700_000_000;

    public Dictionary<string, Func<StubRequest, StubReply>> Routes { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Routes hold functions, not finished replies, so each request gets new JSON nodes and the
    /// ServerTime of that moment. Tests overwrite single entries and keep the rest.
    /// </summary>
    public ClientScript()
    {
        Routes["upgrade/check"] = _ => Ok(new JsonObject { ["upgrade"] = 0, ["url"] = "", ["version"] = 11 });
        Routes["user/ig"] = _ => Ok(Login("tok-1"));
        Routes["user/auto_login_passday"] = _ => Ok(Login("tok-1"));
        Routes["configs"] = _ => Ok(Config());
        Routes["message/list"] = _ => Ok(new JsonArray());
        Routes["custom_rank/configs"] = _ => Ok(new JsonObject());
        Routes["support/idfa_appsflyer_id"] = _ => Ok(new JsonObject());
        Routes["cash/status"] = _ => Ok(new JsonObject { ["status"] = 3 });
    }

    /// <summary>
    /// Removes the "/api/" prefix when present, then compares by exact case. A path without a route
    /// gets status 404 with code 1000, not an exception.
    /// </summary>
    public StubReply Answer(StubRequest request)
    {
        var path = request.Path.StartsWith("/api/", StringComparison.Ordinal) ? request.Path[5..] : request.Path;
        return Routes.TryGetValue(path, out var route)
            ? route(request)
            : new StubReply(404, Envelope(1000, null, "未知接口"));
    }

    public StubReply Ok(JsonNode data) => StubReply.Json(Envelope(0, data, null));

    public StubReply Refuse(int code, string message) => StubReply.Json(Envelope(code, null, message));

    /// <summary>
    /// A null error gives an empty errors array, any other text an array of one; null data is
    /// written as JSON null.
    /// </summary>
    public string Envelope(int code, JsonNode? data, string? error) => new JsonObject
    {
        ["code"] = code,
        ["data"] = data,
        ["errors"] = error == null ? new JsonArray() : new JsonArray(error),
        ["time"] = ServerTime,
    }.ToJsonString();

    /// <summary>
    /// Money and chips are strings while user_id is a number, and the tests rely on the client
    /// reading both forms.
    /// </summary>
    public static JsonObject Login(string token, int loginDays = 2, string money = "1.50", string chips = "2000") => new()
    {
        ["authorization"] = token,
        ["user_id"] = 7,
        ["login_days"] = loginDays,
        ["country"] = "CN",
        ["daily_video_times"] = 0,
        ["is_organic"] = 1,
        ["balance"] = new JsonObject { ["money"] = money, ["chips"] = chips },
        ["ig_info"] = new JsonObject { ["open_id"] = "open-7" },
        ["game_info"] = JsonSerializer.SerializeToNode(StateFixture.Info(), JsonReading.Options),
    };

    /// <summary>
    /// Called without moments, login gets an empty array, so no refresh is planned under it;
    /// Config(m) gives [m].
    /// </summary>
    public JsonObject Config(params long[] refreshMoments) => new()
    {
        ["hit_configs"] = new JsonObject { ["coin"] = 0.01, ["token"] = 100, ["obstacle"] = 50, ["bagtoken"] = 1000, ["bagcoin"] = 0.1 },
        ["refresh"] = new JsonObject { ["login"] = new JsonArray(refreshMoments.Select(m => (JsonNode)m).ToArray()), ["other"] = new JsonArray(1) },
    };
}

/// <summary>Records the named messages of the bus it listens to.</summary>
internal sealed class MessageProbe : Component, IMessageReceiver
{
    public static readonly string[] Names =
    {
        NotificationExtansion.MSGT_OnLoginCompleted, NotificationExtansion.MSGT_UpdateBalance,
        NotificationExtansion.MSGT_OnSyncCompleted, NotificationExtansion.MSGT_OnRewardVideoClosed,
        NotificationExtansion.MSGT_OnConfigCompleted, "ServerSaid",
    };

    public List<(string Name, object? Data)> Seen { get; } = new();

    /// <summary>
    /// Has to be called before the messages of interest are sent, since earlier ones are not
    /// recorded.
    /// </summary>
    public static MessageProbe Listen()
    {
        var probe = new GameObject("probe").AddComponent<MessageProbe>();
        NotificationExtansion.AddObserver(probe, Names);
        return probe;
    }

    public void RegisterMessages(MessageTable messages)
    {
        foreach (var name in Names)
        {
            // The foreach variable is new in each round, so each handler records its own name.
            messages.On<Notification>(name, n => Seen.Add((name, n.data)));
        }
    }

    public int Count(string name) => Seen.Count(s => s.Name == name);
}
