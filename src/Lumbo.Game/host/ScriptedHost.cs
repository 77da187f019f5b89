using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Lumbo.Game.Host;

/// <summary>
/// A host that answers the way the phone's host does, without a phone: fixed device texts, a partner login that
/// succeeds with its ticket, videos watched to the end. Every call is recorded. Used headless and in tests.
/// </summary>
public sealed class ScriptedHost : INativeHost
{
    private readonly ConcurrentQueue<(string Method, object?[] Args)> calls = new();

    /// <summary>The partner ticket this host logs in with (one player per ticket).</summary>
    public string Ticket { get; set; } = "scripted-ticket";

    public string AppId { get; set; } = "lumbo";

    public string Platform { get; set; } = "desktop";

    /// <summary>The text of the partner login answer; null builds one from the ticket.</summary>
    public string? LoginAnswer { get; set; }

    /// <summary>What a rewarded video reports when it closes: "1" watched to the end.</summary>
    public string RewardCloseAnswer { get; set; } = "1";

    /// <summary>The failure code a WeChat authorisation answers with; null authorises.</summary>
    public string? AuthWithdrawFailure { get; set; }

    public string TimeZone { get; set; } = "Asia/Shanghai";

    public string Language { get; set; } = "zh";

    public IReadOnlyList<(string Method, object?[] Args)> Calls => calls.ToArray();

    public IEnumerable<object?[]> CallsOf(string method) => Calls.Where(c => c.Method == method).Select(c => c.Args);

    /// <summary>The host's start: the partner platform reports that it is ready.</summary>
    public void Start() => HostCallbacks.Post("OnIGInitSuccess", string.Empty);

    public string? CallStatic(string method, params object?[] args)
    {
        calls.Enqueue((method, args));
        switch (method)
        {
            case "GetIMEI":
                return "860000000000000";
            case "GetOAID":
                return "scripted-oaid";
            case "GetAndroidId":
                return "scripted-android";
            case "GetMacAddress":
                return "02:00:00:00:00:00";
            case "GetTimeZone":
                return TimeZone;
            case "GetLanguage":
                return Language;
            case "GetIGTK":
                return "scripted-partner-token";
            case "GetIGTUid":
                return "scripted-partner-user";
            case "LoginIG":
                HostCallbacks.Post("OnIGLoginSuccess", LoginAnswer ?? new JsonObject
                {
                    ["ticket"] = Ticket,
                    ["appId"] = AppId,
                    ["platform"] = Platform,
                    ["is_wx_login"] = 0,
                }.ToJsonString());
                return null;
            case "ShowRewardAd":
                HostCallbacks.Post("OnRewardAdClose", RewardCloseAnswer);
                return null;
            case "ShowIntersAd":
                HostCallbacks.Post("OnIntersAdExposed", string.Empty);
                return null;
            case "AuthWithdraw":
                HostCallbacks.Post(AuthWithdrawFailure == null ? "OnAuthWithdrawSuccess" : "OnAuthWithdrawFailure", AuthWithdrawFailure ?? string.Empty);
                return null;
            case "ReInit":
                HostCallbacks.Post("OnIGInitSuccess", string.Empty);
                return null;
            default:
                return null;
        }
    }
}
