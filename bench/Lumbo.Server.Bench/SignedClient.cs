using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumbo.Server.Bench;

/// <summary>The load generator's own client: signs each request the way the game does and posts it as JSON.</summary>
public sealed class SignedClient(HttpClient http, string baseUrl, string key, string udid)
{
    public string? Token { get; set; }

    /// <summary>The JSON body of the latest request, as sent.</summary>
    public string? LastBody { get; private set; }

    /// <summary>Several server processes behind no balancer of their own: each request goes to one of them at random.</summary>
    public string[]? Servers { get; set; }

    public async Task<(JsonObject Envelope, double Ms)> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> extra)
    {
        var p = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["udid"] = udid, ["bundle_id"] = "com.kq.lumbo.game", ["version"] = "11",
            ["timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
            // As the game does: two requests alike in one second are two requests, not a resend answered from the first.
            ["request_id"] = Guid.NewGuid().ToString("N"),
        };
        foreach (var (k, v) in extra) p[k] = v;
        var names = p.Keys.ToList();
        names.Sort(StringComparer.Ordinal);
        var text = (Token ?? "") + string.Join("&", names.Select(n => n + "=" + p[n])) + key;
        p["signature"] = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
        var server = Servers is { Length: > 1 } all ? all[Random.Shared.Next(all.Length)] : baseUrl;
        var json = LastBody = JsonSerializer.Serialize(p);
        using var req = new HttpRequestMessage(HttpMethod.Post, server + path)
        {
            Content = new StringContent(json, Encoding.UTF8, "application/json"),
        };
        if (Token is not null) req.Headers.TryAddWithoutValidation("authorization", Token);
        var start = Stopwatch.GetTimestamp();
        using var res = await http.SendAsync(req);
        var body = await res.Content.ReadAsStringAsync();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (JsonNode.Parse(body)!.AsObject(), ms);
    }
}
