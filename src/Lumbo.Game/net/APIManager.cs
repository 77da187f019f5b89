using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Net;

/// <summary>
/// The endpoint singleton: makes every request, checks every answer's envelope, keeps the server clock and the
/// pending requests, and runs the login sequence.
/// </summary>
public sealed partial class APIManager : SingletonBase<APIManager>
{
    public const string MGS_SYNC = "sync/sync";

    /// <summary>Per refresh name, the server time up to which its refresh moments count as done.</summary>
    public readonly Dictionary<string, long> refreshTimes = new(StringComparer.Ordinal);

    /// <summary>Requests from creation until their JSON answer arrives or the list is cleared.</summary>
    public readonly List<APIRequest> listAPIRequest = new();

    public JsonObject deviceInfo = new();

    public bool bIsLoginSuccess;
    public bool bIsSendDuidSuccess;
    public bool bIsSendAlidSuccess;

    /// <summary>Server time minus device time, seconds.</summary>
    public long timeDt;

    /// <summary>The server clock frozen while the app is in the background; 0 when not frozen.</summary>
    public long cachedServerTime;

    /// <summary>The device clock in whole seconds since 1970; tests drive it.</summary>
    public Func<long> DeviceClock { get; set; } = GameTool.GetTimestamp;

    public override void SuperInit()
    {
        InitDeviceInfo();
        ConfigManager.Shared().UseServerClock(GetServerTime);
    }

    public bool GetLoginSuccess() => bIsLoginSuccess;

    /// <summary>The only way requests are made: common parameters, the envelope check, and a place in the pending list.</summary>
    public APIRequest CreateRequest(string url, string method)
    {
        var request = new APIRequest(url, method, OnRequestCompleted);
        request.AddParam("udid", NativeUtilManager.Shared().GetUDID());
        request.AddParam("bundle_id", GameTool.GetBundleId());
        request.AddParam("version", ConstantsTool.ServerVersion());
        request.AddParam("timestamp", GetSigningTime().ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Retries resend this same id, so the server can tell a resend from a second request alike.
        request.AddParam("request_id", Guid.NewGuid().ToString("N"));
        request.resendUnreadable = PayingPaths.Contains(url);
        listAPIRequest.Add(request);
        return request;
    }

    /// <summary>Requests that pay or debit the player; the server answers a repeat of one with its first answer.</summary>
    public static readonly IReadOnlySet<string> PayingPaths = new HashSet<string>(StringComparer.Ordinal)
    {
        "ecpm/reward", "custom_mystery/claim", "seven_days/claim", "seven_days/finish", "cash/apply/ig", "cash/apply/cashApplyChina", "message/mark",
    };

    /// <summary>
    /// The time a request is signed with: the live server-clock estimate once an answer gave one (the server
    /// refuses timestamps far from its clock, and a device clock may be wrong), the device clock before.
    /// </summary>
    public long GetSigningTime() => DeviceClock() + (signingDt ?? 0);

    // Only answers that carried a time move it, so an answer without one cannot spoil the signatures.
    private long? signingDt;

    public void SetServerTime(long time)
    {
        if (time > 0)
        {
            signingDt = time - DeviceClock();
        }

        timeDt = time - DeviceClock();
        if (cachedServerTime > 0)
        {
            cachedServerTime = 0;
        }
    }

    public long GetServerTime() => cachedServerTime > 0 ? cachedServerTime : DeviceClock() + timeDt;

    /// <summary>The server clock stands still from now until the next successful answer.</summary>
    public void AppLeave() => cachedServerTime = GetServerTime();

    public void AppEnter() => GetMessage();

    /// <summary>Stops every pending request and forgets the sync in flight.</summary>
    public void ClearAllRequest()
    {
        foreach (var request in listAPIRequest.ToArray())
        {
            request.Clear();
            Dropped?.Invoke(request.Path);
        }

        listAPIRequest.Clear();
        PlayerManager.Shared().ForgetSyncRequest();
    }

    public void Logout() => bIsLoginSuccess = false;

    private void InitDeviceInfo()
    {
        var device = DeviceFacts.Current;
        deviceInfo = new JsonObject
        {
            ["name"] = device.DeviceName,
            ["os"] = device.OperatingSystem,
        };
    }

    /// <summary>The envelope check of every completed request.</summary>
    private void OnRequestCompleted(long code, string? content, APIRequest request)
    {
        var where = ConstantsTool.ServerURL() + request.Path;
        if (content == null)
        {
            DebugTip(where + "~>");
            Debuger.Log(">>>>>请求返回内容为空: " + where + " code:" + code);
            request.ExecFailedHandler(1000, null, null);
            return;
        }

        var answer = ParseJson(content);
        if (answer == null)
        {
            Debuger.Log(">>>>>请求返回内容不是Json: " + where + " code:" + code + " content:" + content);
            if (request.ResendAfterUnreadable())
            {
                return;
            }

            DebugTip(where + "~>" + content);
            request.ExecFailedHandler(1000, content, null);
            return;
        }

        Debuger.Log($">>>>>请求完成: {where}->{LogRedaction.Answer(content)}");
        listAPIRequest.Remove(request);
        switch (code)
        {
            case 1100:
                request.ExecFailedHandler(1100, content, null);
                return;
            case 200:
                var result = JsonTool.GetInt(answer, "code", 1000);
                if (JsonTool.ContainsKey(answer, "data") && result == 0)
                {
                    RequestSuccess(request, answer, content, request.Path);
                    return;
                }

                if (result != 1100)
                {
                    DebugTip(where + "~>" + content);
                }

                request.ExecFailedHandler(result, answer.ToJsonString(JsonReading.Options), FirstError(answer));
                return;
            default:
                DebugTip(where + "~>" + content);
                request.ExecFailedHandler(code, content, null);
                return;
        }
    }

    /// <summary>Every successful answer's path and payload, for a watcher that counts what the server paid.</summary>
    public static event Action<string, JsonNode?>? Answered;

    /// <summary>Every failed request's path and code (1000: no readable answer, so its fate on the server is unknown).</summary>
    public static event Action<string, long>? Failed;

    /// <summary>
    /// Every request given up before its answer was handled, when all requests are cleared (a lost connection):
    /// no callback of its own runs, and its fate on the server is unknown.
    /// </summary>
    public static event Action<string>? Dropped;

    internal static void NoteFailed(string path, long code) => Failed?.Invoke(path, code);

    /// <summary>Applies the envelope of a successful answer, then hands the answer to the request's callbacks.</summary>
    internal void RequestSuccess(APIRequest request, JsonNode data, string content, string url)
    {
        Answered?.Invoke(url, data["data"]);
        SetServerTime(JsonTool.GetLong(data, "time", 0));
        if (data["event"] is JsonArray events)
        {
            foreach (var e in events)
            {
                if (e != null)
                {
                    FunnelTool.SendEvent(e is JsonValue v && v.TryGetValue<string>(out var s) ? s : e.ToJsonString());
                }
            }
        }

        if (data["tag"] is JsonObject tag && JsonTool.ContainsKey(tag, "register_time"))
        {
            PlayerManager.Shared().SetRegisterTime(JsonTool.GetInt(tag, "register_time", 0));
        }

        if (data["notification"] is JsonArray notifications)
        {
            foreach (var n in notifications.ToArray())
            {
                var name = n is JsonObject ? JsonTool.GetString(n, "name", string.Empty) : string.Empty;
                this.PostNotification(name, n is JsonObject o ? o["value"] : null);
            }
        }

        if (url == MGS_SYNC)
        {
            var sync = GameTool.JsonToObject<SyncMsgResponce>(content);
            request.ExecSuccessHandlerObject(sync?.data);
            return;
        }

        request.ExecSuccessHandler(data["data"]);
    }

    private static string FirstError(JsonNode answer)
    {
        if (answer is not JsonObject)
        {
            return string.Empty;
        }

        if (answer["errors"] is JsonArray { Count: > 0 } errors && errors[0] is JsonValue first &&
            first.TryGetValue<string>(out var text))
        {
            return text;
        }

        if (answer["errors"] is JsonArray { Count: > 0 } parsed && parsed[0] is JsonValue element &&
            element.TryGetValue<JsonElement>(out var raw) && raw.ValueKind == JsonValueKind.String)
        {
            return raw.GetString()!;
        }

        return string.Empty;
    }

    /// <summary>The parsed answer, or null when the text is not JSON (duplicate members included).</summary>
    private static JsonNode? ParseJson(string content)
    {
        if (!GameTool.IsJson(content))
        {
            return null;
        }

        try
        {
            var node = JsonNode.Parse(content);
            // Members are materialised lazily; touch them so a malformed object fails here and not in a callback.
            if (node is JsonObject obj)
            {
                _ = obj.Count;
            }

            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    private static void DebugTip(string text)
    {
        if (ConstantsTool.isShowDebugTips)
        {
            GameSeams.Panels?.ShowDebugTip(text);
        }
    }
}
