/*
 * Builds signed requests to the game API and wraps each JSON reply in an Answer. GetAsync,
 * PostAsync and ResendAsync all go through SendAsync, which merges parameters, signs them, sends
 * them and parses the body. LoginAsync stores the returned token in Token, which later calls mix
 * into the signature and send as a header, so log in before calls that need a session.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumbo.Server.Tests.Support;

/// <summary>The tests' own signed client of the game API; it signs with the server's clock when given one.</summary>
public sealed class TestClient(HttpClient http, string baseUrl, string signingKey, Func<long>? clock = null)
{
    public string? Token { get; set; }

    public static string Sign(IEnumerable<KeyValuePair<string, string>> parameters, string? token, string key)
    {
        // Ordinal sorting makes the result independent of insertion order and culture. Values are
        // signed raw, before any URL escaping or JSON encoding.
        var pairs = parameters.Where(p => p.Key != "signature").OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Key + "=" + p.Value);
        // No separator surrounds the token or key: token T, key K and b=2, a=1 give "Ta=1&b=2K".
        var text = (token ?? "") + string.Join("&", pairs) + key;
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    }

    public Dictionary<string, string> Common() => new()
    {
        ["udid"] = "test-device",
        ["bundle_id"] = "com.kq.lumbo.game",
        ["version"] = "11",
        ["timestamp"] = (clock?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToString(),
        // Two calls alike in the same second are two requests, not a resend of one.
        ["request_id"] = Guid.NewGuid().ToString("N"),
    };

    /// <summary>A body signed once, to be sent as it is any number of times.</summary>
    public Dictionary<string, string> Signed(Dictionary<string, string>? extra = null)
    {
        var p = Common();
        if (extra is not null) foreach (var (k, v) in extra) p[k] = v;
        // Signed last so that it covers the extras, which may replace common values, and the Token
        // held at this moment.
        p["signature"] = Sign(p, Token, signingKey);
        return p;
    }

    /// <summary>Sends the parameters exactly as given, signature included.</summary>
    public Task<Answer> ResendAsync(string path, Dictionary<string, string> signed) =>
        SendAsync(HttpMethod.Post, path, null, sign: false, tamper: _ => signed);

    public Task<Answer> GetAsync(string path, Dictionary<string, string>? extra = null, bool sign = true) =>
        SendAsync(HttpMethod.Get, path, extra, sign);

    public Task<Answer> PostAsync(string path, Dictionary<string, string>? extra = null, bool sign = true) =>
        SendAsync(HttpMethod.Post, path, extra, sign);

    public async Task<Answer> SendAsync(HttpMethod method, string path, Dictionary<string, string>? extra, bool sign,
        Func<Dictionary<string, string>, Dictionary<string, string>>? tamper = null)
    {
        var p = Common();
        if (extra is not null) foreach (var (k, v) in extra) p[k] = v;
        if (sign) p["signature"] = Sign(p, Token, signingKey);
        // Runs after signing, so a change made here leaves the old signature in place; ResendAsync
        // uses it to swap in a whole prepared body.
        if (tamper is not null) p = tamper(p);
        using var req = method == HttpMethod.Get
            ? new HttpRequestMessage(method, baseUrl + path + "?" + string.Join("&",
                p.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value))))
            : new HttpRequestMessage(method, baseUrl + path)
            {
                Content = new StringContent(JsonSerializer.Serialize(p), Encoding.UTF8, "application/json"),
            };
        // Added without validation because the bare token need not have the scheme form the header
        // parser expects.
        if (!string.IsNullOrEmpty(Token)) req.Headers.TryAddWithoutValidation("authorization", Token);
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        // An HTTP error status does not throw, so tests can inspect it, but a body that is not a
        // JSON object does.
        return new Answer((int)res.StatusCode, text, JsonNode.Parse(text)!.AsObject());
    }

    public async Task<JsonObject> LoginAsync(string ticket, Dictionary<string, string>? extra = null)
    {
        // Cleared first so an earlier session's token enters neither the signature nor the header;
        // a failed login leaves it null.
        Token = null;
        var p = new Dictionary<string, string>
        {
            ["timezone"] = "Asia/Shanghai", ["language"] = "zh", ["device_info"] = "{\"name\":\"t\",\"os\":\"linux\"}",
            ["source"] = "ocean", ["appId"] = "lumbo-test", ["ticket"] = ticket, ["platform"] = "test",
        };
        if (extra is not null) foreach (var (k, v) in extra) p[k] = v;
        var a = await PostAsync("user/ig", p);
        a.AssertOk();
        Token = a.Data["authorization"]!.GetValue<string>();
        return a.Data;
    }
}

/// <summary>
/// Status is the HTTP status, while Code is the envelope's own result, where 0 means success.
/// </summary>
public sealed record Answer(int Status, string Text, JsonObject Envelope)
{
    public int Code => Envelope["code"]!.GetValue<int>();
    public JsonObject Data => Envelope["data"]!.AsObject();
    public string Error => Envelope["errors"]!.AsArray().FirstOrDefault()?.GetValue<string>() ?? "";

    /// <summary>
    /// The message is built before the check, so even a successful envelope must carry an "errors"
    /// array, which may be empty.
    /// </summary>
    public void AssertOk() => Assert.True(Code == 0, $"expected success, got {Code}: {Error}");
}
