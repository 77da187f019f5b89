/*
 * Checks one client request from signing to callback: the signature, the reading of odd answers,
 * retries, timeouts, the login requirement, clearing and logging. A test starts a ClientStubServer
 * with a function that makes the answers, then a ClientWorld on its address, and sends through
 * ClientWorld.Api. Handlers are added before Send, because a refusal can be reported inside that
 * call. ClientWorld.Until then waits for a callback, and the test compares what the stub received
 * with what the handlers were told. Most tests set bIsLoginSuccess by hand, as no login takes
 * place here.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.Net;

/// <summary>
/// Shares the collection of the other client tests, which keeps xUnit from running them in parallel
/// over the same static API and PlayerData.
/// </summary>
[Collection(ClientWorldCollection.Name)]
public sealed class ClientRequestTests
{
    /// <summary>
    /// An ordinary success. Its time also sets the client's server clock, which the timestamp test
    /// depends on.
    /// </summary>
    private const string Ok = """{"code":0,"data":{"v":1},"errors":[],"time":1700000000}""";

    // The signing rule written out independently of the client.
    private static string ExpectedSignature(IEnumerable<KeyValuePair<string, string>> sent, string? token)
    {
        var pairs = sent.Where(p => p.Key != "signature").OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value);
        var text = (token ?? "") + string.Join("&", pairs) + ClientWorld.Key;
        return Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
    }

    /// <summary>
    /// GetValue&lt;string&gt; throws for a number or a boolean, so reading the pairs also proves
    /// that the values were sent as JSON strings.
    /// </summary>
    private static List<KeyValuePair<string, string>> BodyPairs(StubRequest r) =>
        JsonNode.Parse(r.Body)!.AsObject().Select(p => new KeyValuePair<string, string>(p.Key, p.Value!.GetValue<string>())).ToList();

    [Theory]
    [InlineData("get", "")]
    [InlineData("get", "tok-123")]
    [InlineData("post", "")]
    [InlineData("post", "tok-123")]
    public void Requests_are_signed_over_sorted_pairs_with_the_token_in_front_only_when_stored(string method, string token)
    {
        using var stub = new ClientStubServer(_ => StubReply.Json(Ok));
        using var world = new ClientWorld(stub.BaseUrl);
        // An empty token counts as none: no authorization header is sent and the signed text
        // starts with the first pair.
        PlayerData.SetAuth(token);
        ClientWorld.Api.bIsLoginSuccess = true;
        var done = false;
        // The caller's parameters are added out of order to show that signing sorts them. The one
        // named signature must be replaced, not sent beside the real one.
        var request = ClientWorld.Api.CreateRequest("feature/x", method)
            .AddParam("b_param", "2").AddParam("a_param", "1").AddParam("signature", "caller-value");
        request.AddSuccessedHandler(_ => done = true);
        request.Send(10, true);
        ClientWorld.Until(() => done);

        var got = Assert.Single(stub.Received);
        Assert.Equal("/api/feature/x", got.Path);
        Assert.Equal(method.ToUpperInvariant(), got.Method);
        var pairs = method == "get" ? got.QueryPairs() : BodyPairs(got);
        // The exact list of eight names would expose a second signature as well as a missing
        // common parameter.
        Assert.Equal(new[] { "a_param", "b_param", "bundle_id", "request_id", "signature", "timestamp", "udid", "version" },
            pairs.Select(p => p.Key).OrderBy(k => k, StringComparer.Ordinal));
        var signature = pairs.Single(p => p.Key == "signature").Value;
        Assert.Matches("^[0-9a-f]{40}$", signature);
        Assert.Equal(ExpectedSignature(pairs, token), signature);
        Assert.Equal(token.Length > 0, got.Headers.ContainsKey("authorization"));
        if (token.Length > 0)
        {
            Assert.Equal(token, got.Headers["authorization"]);
            Assert.StartsWith(token + "a_param=1&b_param=2&bundle_id=", request.LastSignedText);
        }
        else
        {
            Assert.StartsWith("a_param=1&b_param=2&bundle_id=", request.LastSignedText);
        }

        if (method == "get")
        {
            // For a get the signature closes the query string and the body stays empty.
            Assert.Equal("signature", pairs[^1].Key);
            Assert.Equal(string.Empty, got.Body);
        }
        else
        {
            Assert.Equal("application/json", got.Headers["Content-Type"]);
            // Every member a JSON string, in the order added, the signature last.
            Assert.Equal(new[] { "udid", "bundle_id", "version", "timestamp", "request_id", "b_param", "a_param", "signature" }, pairs.Select(p => p.Key));
        }
    }

    /// <summary>
    /// A missing or non-numeric code becomes 1000, while a code of 0 without data still fails and
    /// keeps its 0. The message is null when the text is not JSON at all, and empty when it is JSON
    /// without a usable error. In the last two rows malformed extras, such as a time of "soon", do
    /// not turn a success into a failure.
    /// </summary>
    public static TheoryData<int, string?, bool, long, string?> Answers => new()
    {
        // status, body, success, failure code, failure message
        { 200, """{"code":0,"data":{"v":1}}""", true, 0, null },
        { 200, """{"code":5,"data":null,"errors":["拒绝"]}""", false, 5, "拒绝" },
        { 200, """{"code":7,"errors":[]}""", false, 7, "" },
        { 200, """{"code":7}""", false, 7, "" },
        { 200, """{"data":{"v":1}}""", false, 1000, "" },
        { 200, """{"code":0,"errors":[]}""", false, 0, "" },
        { 200, """{"code":"x","data":{}}""", false, 1000, "" },
        { 200, """[1,2,3]""", false, 1000, "" },
        { 200, """{}""", false, 1000, "" },
        { 200, "<html>oops</html>", false, 1000, null },
        { 200, "{\"code\":0,", false, 1000, null },
        { 200, """{"code":0,"data":{},"notification":[{"name":"NoSuchMessage","value":1},{"value":2},3]}""", true, 0, null },
        { 200, """{"code":0,"data":{},"event":[1,"e"],"tag":"x","time":"soon"}""", true, 0, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Every_answer_shape_takes_its_path_without_throwing(int status, string? body, bool success, long code, string? message)
    {
        using var stub = new ClientStubServer(_ => new StubReply(status, body));
        using var world = new ClientWorld(stub.BaseUrl);
        ClientWorld.Api.bIsLoginSuccess = true;
        var outcome = new List<string>();
        (long Code, string? Json, string? Msg)? failure = null;
        var request = ClientWorld.Api.CreateRequest("x", "post");
        request.AddSuccessedHandler(_ => outcome.Add("ok"));
        request.AddFailedHandler((c, j, m) =>
        {
            outcome.Add("fail");
            failure = (c, j, m);
        });
        request.Send(10, true);
        ClientWorld.Until(() => outcome.Count > 0);
        // Two more frames give a second callback the chance to show itself, since exactly one
        // outcome is allowed.
        GameLoop.RunFrames(2, 0);

        Assert.Equal(success ? "ok" : "fail", Assert.Single(outcome));
        Assert.Empty(world.Faults);
        if (!success)
        {
            Assert.Equal(code, failure!.Value.Code);
            Assert.Equal(message, failure.Value.Msg);
        }
    }

    /// <summary>
    /// An error status, an empty body with status 200 and a dropped connection are treated alike:
    /// one attempt and three retries. The 1500 inside the first body is not passed on; the failure
    /// carries 1000.
    /// </summary>
    [Theory]
    [InlineData(500, """{"code":1500}""")]
    [InlineData(200, "")]
    [InlineData(0, null)]
    public void Transport_failures_are_tried_four_times_then_fail_with_1000(int status, string? body)
    {
        using var stub = new ClientStubServer(_ => status == 0 ? StubReply.Dropped : new StubReply(status, body));
        using var world = new ClientWorld(stub.BaseUrl);
        using var log = Log.Capture();
        ClientWorld.Api.bIsLoginSuccess = true;
        (long Code, string? Json)? failure = null;
        var request = ClientWorld.Api.CreateRequest("x", "get");
        request.AddFailedHandler((c, j, _) => failure = (c, j));
        request.Send(10, true);
        ClientWorld.Until(() => failure != null);

        // A connection closed before any answer byte is also reconnected inside the HTTP stack, so count the
        // client's own attempts by its retry lines.
        if (status != 0)
        {
            Assert.Equal(4, stub.Received.Count);
        }

        Assert.Equal(1000, failure!.Value.Code);
        Assert.Equal(3, log.Lines.Count(l => l.Message.StartsWith(">>>>>[APIRequest]开始重试请求: ", StringComparison.Ordinal)));
        // A request that never got a JSON answer stays pending until the list is cleared.
        Assert.Contains(request, ClientWorld.Api.listAPIRequest);
    }

    [Fact]
    public void Retries_resend_the_identical_body_and_requests_sign_with_the_server_clock_once_known()
    {
        // The device clock is a day behind the server's (1700000000 in every answer).
        var attempts = 0;
        // Only the first attempt fails, so the stub receives three requests: the first, its retry,
        // and the second request.
        using var stub = new ClientStubServer(_ => ++attempts == 1 ? new StubReply(500, "x") : StubReply.Json(Ok));
        using var world = new ClientWorld(stub.BaseUrl);
        // Gives 1,699,913,600. The first request and its retry carry that timestamp, because no
        // answer with a time has been read yet; the second request carries 1,700,000,000.
        ClientWorld.Api.DeviceClock = () => 1_700_000_000 - 86_400;
        ClientWorld.Api.bIsLoginSuccess = true;
        var done = 0;
        ClientWorld.Api.CreateRequest("x", "post").AddSuccessedHandler(_ => done++).Send(10, true);
        ClientWorld.Until(() => done == 1);
        var second = ClientWorld.Api.CreateRequest("x", "post");
        second.AddSuccessedHandler(_ => done++).Send(10, true);
        ClientWorld.Until(() => done == 2);

        Assert.Equal(3, stub.Received.Count);
        Assert.Equal(stub.Received[0].Body, stub.Received[1].Body);
        Assert.Equal((1_700_000_000 - 86_400).ToString(), BodyPairs(stub.Received[0]).Single(p => p.Key == "timestamp").Value);
        Assert.Equal("1700000000", BodyPairs(stub.Received[2]).Single(p => p.Key == "timestamp").Value);
        // Two requests alike are told apart by their ids; a retry keeps its id.
        Assert.NotEqual(BodyPairs(stub.Received[1]).Single(p => p.Key == "request_id").Value,
            BodyPairs(stub.Received[2]).Single(p => p.Key == "request_id").Value);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_on_each_of_four_attempts()
    {
        using var stub = new ClientStubServer(_ => StubReply.Never);
        using var world = new ClientWorld(stub.BaseUrl);
        GameContext.Current.TimeoutScale = 0.1; // 10 s becomes 1 s: long enough for each attempt to reach a busy loopback
        ClientWorld.Api.bIsLoginSuccess = true;
        (long Code, string? Json)? failure = null;
        // Four attempts of one second each make about 4 s, so the bound of 3.9 s leaves room for
        // rounding but not for a skipped wait.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var request = ClientWorld.Api.CreateRequest("x", "post");
        request.AddFailedHandler((c, j, _) => failure = (c, j));
        request.Send(10, true);
        ClientWorld.Until(() => failure != null);
        // The stub records a request on its own threads, which a busy machine may run late.
        ClientWorld.Until(() => stub.Received.Count >= 4, seconds: 5);

        Assert.Equal(4, stub.Received.Count);
        // Timeouts are timed in whole milliseconds and may end up to one early; an attempt that did not wait
        // would take the total under 3 s.
        Assert.True(watch.Elapsed.TotalSeconds >= 3.9, $"each attempt waits its whole timeout (all four took {watch.Elapsed.TotalSeconds:0.000} s)");
        Assert.Equal(1000, failure!.Value.Code);
        // On failures without an answer the reason arrives in the handler's second argument, the
        // one that otherwise holds the JSON text.
        Assert.Equal("Request timeout", failure.Value.Json);
    }

    [Fact]
    public void Login_required_requests_fail_at_once_before_login_and_after_a_retry_that_meets_a_logout()
    {
        using var stub = new ClientStubServer(_ => new StubReply(500, "{}"));
        using var world = new ClientWorld(stub.BaseUrl);
        var failures = new List<(long, string?)>();

        // Refused inside Send: callbacks added afterwards never hear of it.
        var early = ClientWorld.Api.CreateRequest("x", "get");
        early.AddFailedHandler((c, j, _) => failures.Add((c, j)));
        early.Send(10, true);
        // No frame has run since Send, so the failure must have been reported inside that call,
        // and nothing may reach the stub.
        Assert.Equal(new[] { (1000L, (string?)"没有完成登录") }, failures);
        Assert.Empty(stub.Received);

        // Sent before login without the flag: its first retry asks for a login it does not have.
        failures.Clear();
        var upgrade = ClientWorld.Api.CreateRequest("x", "get");
        upgrade.AddFailedHandler((c, j, _) => failures.Add((c, j)));
        // With false the first attempt goes out without a login. The 500 answer calls for a retry,
        // and that is refused before it is sent, so the stub sees one request.
        upgrade.Send(10, false);
        ClientWorld.Until(() => failures.Count > 0);
        Assert.Single(stub.Received);
        Assert.Equal(new[] { (1000L, (string?)"没有完成登录") }, failures);
    }

    [Fact]
    public void A_cleared_request_delivers_nothing_even_when_its_answer_arrives_and_is_reported_dropped()
    {
        // Keeps the answer back until the request has been cleared; the limit of five seconds lets
        // the stub go on if the test fails before the release.
        var release = new ManualResetEventSlim();
        using var stub = new ClientStubServer(_ =>
        {
            release.Wait(5000);
            return StubReply.Json(Ok);
        });
        using var world = new ClientWorld(stub.BaseUrl);
        ClientWorld.Api.bIsLoginSuccess = true;
        var calls = 0;
        var request = ClientWorld.Api.CreateRequest("x", "get");
        request.AddSuccessedHandler(_ => calls++);
        request.AddFailedHandler((_, _, _) => calls++);
        request.Send(10, true);
        // The request must have reached the server before it is cleared, otherwise the late answer
        // would not be tested.
        ClientWorld.Until(() => stub.Received.Count == 1);
        var dropped = new List<string>();
        void OnDropped(string path) => dropped.Add(path);
        // The event is static, so the handler is removed in the finally block; left in place, it
        // would go on collecting paths during later tests.
        APIManager.Dropped += OnDropped;
        try
        {
            ClientWorld.Api.ClearAllRequest();
        }
        finally
        {
            APIManager.Dropped -= OnDropped;
        }

        // A watcher counting what the server may have done learns of the request that will never answer.
        Assert.Equal(new[] { "x" }, dropped);
        // Lets the late answer go, then runs frames, pauses for the transfer to finish and runs
        // frames again, so a wrongly kept callback would have had its chance.
        release.Set();
        GameLoop.RunFrames(30, 0);
        Thread.Sleep(50);
        GameLoop.RunFrames(30, 0);

        Assert.Equal(0, calls);
        Assert.Empty(ClientWorld.Api.listAPIRequest);
    }

    [Fact]
    public void Completions_run_on_the_main_thread_in_the_order_the_transfers_finish()
    {
        // The slow path is sent first and held for 300 ms, so the order of sending and the order
        // of finishing differ.
        using var stub = new ClientStubServer(r => r.Path.EndsWith("/slow") ? new StubReply(200, Ok, DelayMs: 300) : StubReply.Json(Ok));
        using var world = new ClientWorld(stub.BaseUrl);
        ClientWorld.Api.bIsLoginSuccess = true;
        var order = new List<string>();
        var threads = new HashSet<int>();
        foreach (var path in new[] { "slow", "fast" })
        {
            var request = ClientWorld.Api.CreateRequest(path, "get");
            request.AddSuccessedHandler(_ =>
            {
                order.Add(path);
                threads.Add(Environment.CurrentManagedThreadId);
            });
            request.Send(10, true);
        }

        ClientWorld.Until(() => order.Count == 2);
        Assert.Equal(new[] { "fast", "slow" }, order);
        // The test's own thread runs the frames and so plays the main thread; one id in the set
        // means that both callbacks ran on it.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, threads);
    }

    [Fact]
    public void The_request_log_never_holds_the_key_the_token_or_the_partner_ticket()
    {
        const string token = "secret-token-value";
        // The token stands at the top of the data and again one level deeper, so masking only the
        // outer member would not pass.
        var answer = "{\"code\":0,\"data\":{\"authorization\":\"" + token + "\",\"nested\":{\"authorization\":\"" + token + "\"}}}";
        using var stub = new ClientStubServer(_ => StubReply.Json(answer));
        using var world = new ClientWorld(stub.BaseUrl);
        using var log = Log.Capture();
        PlayerData.SetAuth(token);
        ClientWorld.Api.bIsLoginSuccess = true;
        var done = false;
        var request = ClientWorld.Api.CreateRequest("user/ig", "post").AddParam("ticket", "partner-secret");
        request.AddSuccessedHandler(_ => done = true);
        request.Send(10, true);
        ClientWorld.Until(() => done);

        // Both log lines must exist first, since an empty log would pass the search for secrets
        // without proving anything.
        Assert.Contains(log.Lines, l => l.Message.StartsWith(">>>>>发出请求:", StringComparison.Ordinal) && l.Message.Contains("ticket=***"));
        Assert.Contains(log.Lines, l => l.Message.StartsWith(">>>>>请求完成: ", StringComparison.Ordinal));
        foreach (var secret in new[] { ClientWorld.Key, token, "partner-secret" })
        {
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// With two garbled answers the third request succeeds. With five, the client gives up after
    /// four requests and reports 1000. The other path gets one request and fails with the same
    /// code.
    /// </summary>
    [Theory]
    // path, garbled answers before a readable one; answered, resends, code of the failure (0: none)
    [InlineData("ecpm/reward", 2, true, 3, 0)]
    [InlineData("ecpm/reward", 5, false, 4, 1000)]
    // A request that pays nothing is not asked again: its failure comes at once.
    [InlineData("cash/status", 1, false, 1, 1000)]
    public void A_garbled_answer_to_a_paying_request_asks_again_with_the_same_signed_body(string path, int garbled, bool answered, int sent, long failure)
    {
        var n = 0;
        // The stub may answer on its own threads, so the counter is raised atomically.
        using var stub = new ClientStubServer(_ => Interlocked.Increment(ref n) <= garbled ? StubReply.Json("{\"code\":0,\"da") : StubReply.Json(Ok));
        using var world = new ClientWorld(stub.BaseUrl);
        PlayerData.SetAuth("tok-1");
        ClientWorld.Api.bIsLoginSuccess = true;
        int successes = 0;
        long failed = 0;
        var request = ClientWorld.Api.CreateRequest(path, "post").AddParam("type", "6");
        request.AddSuccessedHandler(_ => successes++);
        request.AddFailedHandler((code, _, _) => failed = code);
        request.Send(10, true);
        // Zero stands for no failure yet, which works because the failing rows expect 1000.
        ClientWorld.Until(() => successes > 0 || failed != 0);

        Assert.Equal((answered ? 1 : 0, failure), (successes, failed));
        Assert.Equal(sent, stub.Received.Count);
        // Whole bodies are compared, so a repeat with a new request_id, timestamp or signature
        // would add a second distinct entry.
        Assert.Single(stub.Received.Select(r => r.Body).Distinct());
    }
}
