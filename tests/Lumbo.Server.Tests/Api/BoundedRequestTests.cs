/*
 * Runs a real server and sends it requests that are too large, unreadable, of the wrong method or
 * cut off halfway, then checks the code or log line that results. Malformed bodies go out through
 * PostRawAsync, which sends bytes as they are, while the ordinary steps use the fixture's
 * TestClient. Other tests cover token revocation, escaping of logged text and file permissions.
 * xUnit creates the class anew for each test case, so each starts with its own server; two tests
 * start a second one with other options.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Server.Api;
using Lumbo.Server.Hosting;
using Microsoft.Extensions.Logging;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

/// <summary>Requests an honest client never sends are refused with a clear code before they cost much, and harm nothing.</summary>
public sealed class BoundedRequestTests : IAsyncLifetime
{
    private ServerFixture _server = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync() => _server = await ServerFixture.StartAsync();

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Returns the HTTP status together with the code inside the JSON answer, because a refusal may
    /// show only in the latter. An answer that isn't JSON, or has no code, throws and fails the
    /// test.
    /// </summary>
    private async Task<(int Status, int Code)> PostRawAsync(string path, byte[] body, string? token = null,
        string contentType = "application/json")
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, _server.Handle.BaseUrl + path) { Content = new ByteArrayContent(body) };
        req.Content.Headers.ContentType = new(contentType);
        // Adds the token as plain text, skipping the check HttpClient would make on the header's
        // format.
        if (token != null) req.Headers.TryAddWithoutValidation("authorization", token);
        using var res = await _http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        return ((int)res.StatusCode, JsonNode.Parse(text)!["code"]!.GetValue<int>());
    }

    private static byte[] Json(Dictionary<string, string> p) => JsonSerializer.SerializeToUtf8Bytes(p);

    /// <summary>
    /// The names are more than labels: the test picks the body by name, and the words "sync" and
    /// "form" in them pick the path and the content type. Renaming a row can therefore change what
    /// is sent.
    /// </summary>
    public static TheoryData<string, int> Malformed => new()
    {
        { "a body of 2 MB", ApiCodes.TooLarge },
        { "a field of 5000 characters", ApiCodes.TooLarge },
        { "100 parameters", ApiCodes.TooLarge },
        { "a sync claiming 200000 changes", ApiCodes.TooLarge },
        { "bytes that are not UTF-8", ApiCodes.BadParameter },
        { "a lone surrogate", ApiCodes.BadParameter },
        { "an array for a body", ApiCodes.BadParameter },
        { "an object with text after it", ApiCodes.BadParameter },
        { "an empty body", ApiCodes.BadParameter },
        { "a form with a NUL", ApiCodes.BadParameter },
        { "a NUL escaped in the JSON", ApiCodes.BadParameter },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task Oversized_or_unreadable_requests_are_refused_with_a_clear_code(string what, int code)
    {
        var client = _server.Client();
        await client.LoginAsync("bounded");
        byte[] body = what switch
        {
            "a body of 2 MB" => Json(client.Signed(new() { ["command"] = new string('1', 2 << 20) })),
            "a field of 5000 characters" => Json(client.Signed(new() { ["network_id"] = new string('x', 5000), ["type"] = "6" })),
            "100 parameters" => Json(client.Signed(Enumerable.Range(0, 100).ToDictionary(i => "p" + i, i => "v"))),
            "a sync claiming 200000 changes" => Json(client.Signed(new() { ["change_begin"] = "1", ["change_end"] = "200000", ["command"] = "1a" })),
            "bytes that are not UTF-8" => [.. "{\"udid\":\""u8, 0xC3, 0x28, .. "\"}"u8],
            "a lone surrogate" => Encoding.UTF8.GetBytes("{\"udid\":\"\\ud800\"}"),
            "an array for a body" => "[{\"udid\":\"a\"}]"u8.ToArray(),
            "an object with text after it" => "{\"udid\":\"a\"} x"u8.ToArray(),
            "an empty body" => [],
            "a NUL escaped in the JSON" => Json(client.Signed(new() { ["idfa"] = "1\0a" })),
            _ => "udid=a%00b&timestamp=1"u8.ToArray(),
        };
        var path = what.Contains("sync", StringComparison.Ordinal) ? "sync/sync" : "ecpm/reward";
        var (status, answer) = await PostRawAsync(path, body, client.Token,
            what.Contains("form", StringComparison.Ordinal) ? "application/x-www-form-urlencoded" : "application/json");
        // These refusals travel with HTTP status 200; only the code in the body tells them from
        // success.
        Assert.Equal((200, code), (status, answer));
    }

    /// <summary>
    /// Here the refusal is a true HTTP 405 as well as a code. The POST to the same path then
    /// succeeds, which shows that the method was the reason and not the path or the login.
    /// </summary>
    [Fact]
    public async Task Development_endpoints_take_only_posts()
    {
        var client = _server.Client();
        await client.LoginAsync("dev-get");
        var a = await client.GetAsync("dev/wechat/bind");
        Assert.Equal((405, ApiCodes.NotAllowed), (a.Status, a.Code));
        (await client.PostAsync("dev/wechat/bind")).AssertOk();
    }

    [Fact]
    public async Task A_login_revokes_the_players_older_tokens()
    {
        var client = _server.Client();
        await client.LoginAsync("revoke");
        // Kept before the second login replaces the client's token; the call that follows proves
        // it worked until then.
        var old = client.Token;
        (await client.GetAsync("configs")).AssertOk();
        await client.LoginAsync("revoke");
        (await client.GetAsync("configs")).AssertOk();
        client.Token = old;
        Assert.Equal(ApiCodes.TokenInvalid, (await client.GetAsync("configs")).Code);
    }

    [Fact]
    public void Request_text_reaches_the_log_without_control_characters() =>
        Assert.Equal("a\\u000aINFO forged\\u001b[0m", LogText.Escape("a\nINFO forged\u001b[0m"));

    [Fact]
    public async Task The_database_its_journal_and_the_keys_file_are_readable_by_the_owner_only()
    {
        // Windows has no Unix file modes to read, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // A fresh server that makes its own keys, so the keys file is written too.
        await using var server = await ServerFixture.StartAsync(o => o.SigningKey = null);
        // On PostgreSQL the keys are rows of the database, guarded by its own access rights.
        if (server.OnPostgres) return;
        // This server made its own signing key, so the client must take it from the handle rather
        // than from the shared fixture.
        var client = new TestClient(_http, server.Handle.BaseUrl, server.Handle.SigningKey, () => server.Clock.Seconds);
        await client.LoginAsync("private");
        var db = server.DatabasePath;
        // The mode must match exactly, so one extra permission bit fails. The file name is
        // compared with itself only to make the failure message say which file it was.
        foreach (var file in new[] { db, db + "-wal", db + "-shm", KeyFile.PathFor(db) })
            Assert.Equal((Path.GetFileName(file), UnixFileMode.UserRead | UnixFileMode.UserWrite), (Path.GetFileName(file), File.GetUnixFileMode(file)));
    }

    [Fact]
    public async Task An_upload_the_client_abandons_is_logged_as_information_not_as_an_error()
    {
        var log = new CapturedLog();
        await using var server = await ServerFixture.StartAsync(o => { o.Embedded = false; o.ExtraLog = log; });
        var url = new Uri(server.Handle.BaseUrl);
        // Leaving this block closes the socket after 12 of the 100,000 promised body bytes, so the
        // server is still waiting for the rest when the connection ends.
        using (var tcp = new System.Net.Sockets.TcpClient())
        {
            await tcp.ConnectAsync(url.Host, url.Port);
            var stream = tcp.GetStream();
            // Promises a large body, sends its first bytes and goes away.
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                "POST /api/sync/sync HTTP/1.1\r\nHost: " + url.Authority + "\r\nContent-Type: application/json\r\n" +
                "Content-Length: 100000\r\n\r\n{\"udid\":\"abc"));
            await stream.FlushAsync();
        }
        // The server notices the closed connection in its own time, so the log is polled for up to
        // ten seconds. If the line never comes, the assertion below fails instead of the loop
        // hanging.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!log.Lines.Any(l => l.Text.Contains("sync/sync", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
            await Task.Delay(20);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Information && l.Text == "aborted sync/sync by the client");
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning || l.Error is not null);
    }
}
