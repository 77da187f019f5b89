/*
 * Fuzzes a running server route by route and collects its misbehaviour as findings. RunAsync logs
 * one player in, hands each route to the game, reporting or plain fuzz method, then runs any flood
 * waves and a last health check. Game requests go from Base through Body, which signs them, to
 * SendAsync, and JudgeAsync holds the reply against the rules and against _check, the player's
 * last known state. FreshPlayerStateAsync renews the token and the honest values once that state
 * has moved.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Server.Hosting;
using Lumbo.Server.Reporting;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests.Fuzz;

/// <summary>What a fuzzed request did that it must not; the case and seed name the request so it can be run again.</summary>
public sealed record Finding(string Route, string Case, string What, string Detail)
{
    /// <summary>
    /// Cuts a detail after 300 characters, since answers and log lines can be long and the test
    /// joins many findings into one message.
    /// </summary>
    public override string ToString() => $"{Route} [{Case}]: {What} — {(Detail.Length > 300 ? Detail[..300] + "…" : Detail)}";
}

/// <summary>Where the fuzzer talks to: a server of the tests' own or one run as a separate process.</summary>
public sealed record FuzzTarget(string Root, IReadOnlyList<ServedRoute> Routes, string SigningKey, string ReportAppKey,
    string ReportSecret, Func<long> Clock, Func<IReadOnlyList<string>> TakeErrorLines);

/// <summary>
/// Sends every route the server serves a seeded mix of hostile requests, signed and unsigned, and holds each
/// answer to the same bar: an error in the protocol's own form and never the internal-error code, no stack
/// trace, no error logged for client input, and a refused request leaves the player exactly as it was, with
/// balances equal to the ledger. Requests that were applied are sent again as they are and must be answered
/// the same without changing anything.
/// </summary>
public sealed class EndpointFuzzer(HttpClient http, FuzzTarget target, int seed, int roundsPerRoute)
{
    /// <summary>
    /// A refusal with a code outside this list is reported as unclear, so a new refusal code of the
    /// server has to be added here. 1500, the internal error, is left out because JudgeAsync
    /// reports it on its own.
    /// </summary>
    private static readonly int[] KnownCodes = [1000, 1001, 1002, 1003, 1004, 1005, 1006, 1100, 2001, 2002, 2003, 2004, 2005, 2006, 3001, 3002];
    private static readonly string[] MainCommon = ["udid", "bundle_id", "version", "timestamp"];

    /// <summary>
    /// Choices follow from the sequence of draws, so a request is repeated by running again with
    /// the same seed and rounds, and an added or skipped draw shifts the ones after it.
    /// </summary>
    private readonly Random _rng = new(seed);
    private readonly List<Finding> _findings = [];
    private readonly string _ticket = "fuzz-main-" + seed.ToString(CultureInfo.InvariantCulture);
    private string _api => target.Root + "/api/";
    private TestClient _client = null!;
    /// <summary>
    /// Valid values by parameter name, rebuilt by FreshPlayerStateAsync; Honest answers "1" for a
    /// name that is not in it.
    /// </summary>
    private Dictionary<string, string[]> _honest = new(StringComparer.Ordinal);
    /// <summary>
    /// The baseline a refused request must leave equal. It is null when dev/check itself was
    /// refused; JudgeAsync then has nothing to compare with and skips that test.
    /// </summary>
    private JsonObject? _check;
    private string? _revoked;

    public int Requests { get; private set; }

    /// <summary>How each route answered, by code: to see that the run reached past the first checks.</summary>
    public SortedDictionary<string, SortedDictionary<string, int>> Answers { get; } = new(StringComparer.Ordinal);

    private void Count(string route, string code)
    {
        if (!Answers.TryGetValue(route, out var codes)) Answers[route] = codes = new(StringComparer.Ordinal);
        codes[code] = codes.GetValueOrDefault(code) + 1;
    }

    /// <summary>
    /// Routes run one after another because they share the player, _check and _honest. The floods
    /// follow them, as FloodAsync builds on the _sync body the last game route left, and the health
    /// check closes the run to show that the server came through all of it.
    /// </summary>
    public async Task<IReadOnlyList<Finding>> RunAsync()
    {
        _client = new TestClient(http, _api, target.SigningKey, target.Clock);
        await _client.LoginAsync(_ticket);
        (await _client.PostAsync("dev/wechat/bind")).AssertOk();
        foreach (var route in target.Routes)
        {
            if (route.GameApi) await FuzzGameRouteAsync(route);
            else if (route.Path.StartsWith(ReportingBackend.Prefix, StringComparison.Ordinal)) await FuzzReportAsync(route);
            else await FuzzPlainAsync(route);
        }
        for (var wave = 0; wave < FloodWaves; wave++) await FloodAsync(wave);
        await CheckStillUpAsync();
        return _findings;
    }

    /// <summary>Waves of many bodies near every cap at once, for a run that watches the server's memory.</summary>
    public int FloodWaves { get; init; }

    /// <summary>
    /// Sends 48 bodies at once, 12 of each of the four shapes. Player state is not judged: with
    /// other requests still running, a change could not be put down to one of them.
    /// </summary>
    private async Task FloodAsync(int wave)
    {
        var command = "1" + new string('a', 250_000);
        var sync = new Dictionary<string, string>(_sync)
        {
            ["change_begin"] = "1", ["change_end"] = "90000", ["command"] = command,
        };
        var shapes = new (string Path, Func<List<FuzzParam>> Body)[]
        {
            ("sync/sync", () => Body(Base([], optional: false).Concat(sync.Select(kv => KeyValuePair.Create(kv.Key, FuzzParam.Str(kv.Key, kv.Value))))
                .ToDictionary(), _client.Token, sign: true)),
            ("user/ig", () => Body(new Dictionary<string, FuzzParam>(Base([], optional: false))
            {
                ["appId"] = FuzzParam.Str("appId", "lumbo-test"), ["platform"] = FuzzParam.Str("platform", "test"),
                ["ticket"] = FuzzParam.Str("ticket", "fuzz-flood-" + wave),
                ["sync_data"] = FuzzParam.Str("sync_data", JsonSerializer.Serialize(new Dictionary<string, string>(sync) { ["command"] = command[..240_000] })),
            }, null, sign: true)),
            ("sync/screen", () => Body(new Dictionary<string, FuzzParam>(Base([], optional: false))
            {
                ["network_id"] = FuzzParam.Str("network_id", new string('n', 4096)), ["network_name"] = FuzzParam.Str("network_name", new string('m', 4096)),
                ["revenue"] = FuzzParam.Str("revenue", new string('9', 4096)), ["type"] = FuzzParam.Str("type", new string('t', 4096)),
            }, _client.Token, sign: true)),
            ("ecpm/reward", () => [FuzzParam.Str("udid", new string('x', 1_000_000))]),
        };
        // ToList starts all the sends before the first answer is awaited. Without it the lazy
        // query would start each request after the one before had been judged, and nothing would
        // overlap.
        var sends = Enumerable.Range(0, 48).Select(i =>
        {
            var (path, body) = shapes[i % shapes.Length];
            return (path, task: SendAsync("POST", path, body(), path == "user/ig" ? null : _client.Token));
        }).ToList();
        foreach (var (path, task) in sends)
            await JudgeAsync("/api/" + path, $"flood wave {wave}", await task, null, false);
    }

    private void Find(string route, string @case, string what, string detail) => _findings.Add(new(route, @case, what, detail));

    // ---------------------------------------------------------------- the game API

    private async Task FuzzGameRouteAsync(ServedRoute route)
    {
        var path = route.Path["/api/".Length..];
        await FreshPlayerStateAsync();
        var required = await RequiredNamesAsync(path);
        // The last probe held every needed parameter and may have been applied.
        await FreshPlayerStateAsync();
        // Taken after the logins and probes, so that what they changed is not blamed on the first
        // round.
        _check = await CheckAsync();

        for (var round = 0; round < roundsPerRoute; round++)
        {
            var @case = $"seed {seed} round {round}";
            var p = Base(required);
            // Kinds 0 to 6 each break one thing about the request itself, 7 to 9 tweak honest
            // values and 10 to 19 put in hostile ones, so about 13 rounds in 20 aim at parameter
            // values.
            var kind = _rng.Next(20);
            var sign = true;
            var token = _client.Token;
            // Null accepts any well-formed answer; a code is set where the request must fail in
            // one known way.
            var expect = (int?)null;
            switch (kind)
            {
                case 0:
                    sign = false;
                    expect = 1001;
                    @case += " unsigned";
                    break;
                case 1:
                    token = null;
                    @case += " without token";
                    break;
                case 2:
                    // 601 to 1,000,600 seconds in the past, measured on the target's clock, since
                    // the tests' own server keeps a clock apart from the machine's.
                    p["timestamp"] = FuzzParam.Str("timestamp", (target.Clock() - 601 - _rng.Next(1_000_000)).ToString(CultureInfo.InvariantCulture));
                    expect = 1005;
                    @case += " old timestamp";
                    break;
                case 3:
                    p["timestamp"] = FuzzParam.Str("timestamp", (target.Clock() + 601 + _rng.Next(1_000_000)).ToString(CultureInfo.InvariantCulture));
                    expect = 1005;
                    @case += " future timestamp";
                    break;
                case 4:
                    @case += " wrong signature";
                    expect = 1002;
                    break;
                case 5:
                    @case += " missing " + Drop(p, required);
                    break;
                case 6:
                    // Signed over a token that is not the player's own: one revoked by a later login, or made up.
                    token = _rng.Next(5) switch
                    {
                        0 => _revoked ?? "x",
                        1 => "",
                        2 => new string('t', 5000),
                        3 => "Bearer " + token,
                        _ => Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()),
                    };
                    // An empty token is sent as no header at all and signed as none, which an open
                    // route may accept, so no code is expected.
                    if (token.Length == 0) token = null;
                    // A route open without a token ignores one it does not know: the re-login after a token expired.
                    else if (route.NeedsToken) expect = 1100;
                    @case += " token " + (token is null ? "empty" : token.Length > 40 ? token[..20] + $"…({token.Length})" : token);
                    break;
                default:
                    var n = 1 + _rng.Next(3);
                    for (var i = 0; i < n; i++)
                    {
                        var name = Pick(p, required);
                        // Kinds 7 to 9 stay close to the honest value, which may pass checks a
                        // plainly hostile one fails. A name the request lacks has nothing to tweak
                        // and gets a hostile value instead.
                        p[name] = kind < 10 && p.TryGetValue(name, out var honest)
                            ? FuzzParam.Str(name, HostileValues.Tweak(honest.Text, _rng))
                            : HostileValues.For(name, _rng);
                        @case += " " + Describe(p[name]);
                    }
                    break;
            }
            // Signing comes after the changes and uses the token that will be sent, so hostile
            // values and foreign tokens carry a matching signature and are judged for themselves.
            var body = Body(p, sign ? token : null, sign, wrongSignature: kind == 4);
            // One round in four goes out as GET where the route takes it. A raw value over 8,000
            // characters forces POST, because GET would put all of it in the URL.
            var method = route.Methods.Contains("GET") && _rng.Next(4) == 0 && !body.Any(x => x.Raw.Length > 8000) ? "GET" : "POST";
            var answer = await SendAsync(method, path, body, token);
            // A development route refuses any GET before it reads the request.
            var before = _check?["state"]?.ToString();
            // Without a token the request is not tied to this player, so the state check is left
            // out.
            await JudgeAsync(route.Path, @case + " " + method, answer, method == "POST" ? expect : null, token is not null);
            // Resends are kept per player: a login under a token nobody holds is a new login each time.
            if (answer.Code == 0 && token is not null && token == _client.Token && sign && method == "POST") await ResendAsync(route.Path, @case, path, body, token, answer);
            // Once something was applied the honest values (the board, the change numbers) are stale: take new ones.
            if (_check?["state"]?.ToString() != before)
            {
                // The new login replaces the token and may change the state, so the baseline is
                // read again after it; an older one could make the next refused request look
                // guilty.
                await FreshPlayerStateAsync();
                _check = await CheckAsync();
            }
        }
        await FuzzCopiesAsync(route, path, required);
        await FuzzTransportAsync(route, path, required);
    }

    /// <summary>
    /// Copies of one signed body sent at once, as a client's retry overtakes its first attempt: whatever the
    /// route does, every copy gets the same answer, so none of them was applied a second time.
    /// </summary>
    private async Task FuzzCopiesAsync(ServedRoute route, string path, List<string> required)
    {
        // Built once, so the copies share request_id, timestamp and signature and are one request
        // sent four times.
        var body = Body(Base(required, optional: false), _client.Token, sign: true);
        var copies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => SendAsync("POST", path, body, _client.Token)));
        var first = copies[0];
        await JudgeAsync(route.Path, "copies at once", first, null, true);
        // Code and data are compared, not the whole text, since the envelope also carries a time
        // that can differ between copies.
        foreach (var a in copies.Skip(1))
            if (a.Code != first.Code || a.Envelope?["data"]?.ToJsonString() != first.Envelope?["data"]?.ToJsonString())
                Find(route.Path, "copies at once", "copies of one body were answered differently", $"{first.Text} and {a.Text}");
    }

    /// <summary>A new login for each route, so honest values (the board, the queues) are current.</summary>
    private async Task FreshPlayerStateAsync()
    {
        if (_client.Token is { } old) _revoked = old;
        var login = await _client.LoginAsync(_ticket);
        var configs = await _client.GetAsync("configs");
        configs.AssertOk();
        var board = new BodyBuilder(login["game_info"]!.AsObject(), configs.Data);
        try
        {
            // One hit on a cell valued 1 to 5 of the board the login returned, so the sync body
            // describes a move made on the current board.
            board.Hit(board.FindCell(c => c is >= 1 and <= 5));
        }
        catch (InvalidOperationException)
        {
            // A board without chip blocks syncs an empty log, which is honest too.
        }
        var sync = board.Build();
        // Rebuilt whole, so nothing of an earlier board remains. Where a name has several values
        // Honest picks one at random; sync_data is thus either a real log or empty.
        _honest = new(StringComparer.Ordinal)
        {
            ["type"] = ["6", "7", "1", "invite", "point"], ["task_id"] = ["1", "2"], ["fruit_id"] = ["1"], ["days"] = ["1"],
            ["network_id"] = ["ig_id", "free_spin"], ["network_name"] = ["ig_name"], ["network_extra_id"] = ["ig_extr"],
            ["revenue"] = ["0", "0.02"], ["network_worth"] = ["0.02"], ["cash_id"] = ["11", "1"], ["tk"] = ["t"],
            ["tuid"] = ["u"], ["tp_way"] = ["20000"], ["message_id"] = ["1"], ["page"] = ["1"], ["is_organic"] = ["1"],
            ["idfa"] = ["idfa-1"], ["organic_media_source"] = ["ocean"], ["nickname"] = ["fuzz"], ["id"] = ["1"],
            ["timezone"] = ["Asia/Shanghai"], ["language"] = ["zh"], ["device_info"] = ["{\"name\":\"t\",\"os\":\"linux\"}"],
            ["source"] = ["ocean"], ["appId"] = ["lumbo-test"], ["ticket"] = ["fuzz-other"], ["platform"] = ["test"],
            ["protocol"] = ["1"], ["did"] = ["d"], ["pkg"] = ["p"], ["ver"] = ["1"], ["token"] = ["t"],
            ["sync_data"] = [JsonSerializer.Serialize(sync), ""],
        };
        foreach (var (k, v) in sync) _honest[k] = [v];
        _sync = sync;
    }

    private Dictionary<string, string> _sync = [];

    /// <summary>
    /// The parameters a route needs, learnt from its own answers: a request lacking one is refused naming it, so
    /// a route added later is reached with what it asks for and nothing here lists it.
    /// </summary>
    private async Task<List<string>> RequiredNamesAsync(string path)
    {
        // Grows by one name per probe: if the first answer is 1001 with "缺少参数: type", the next
        // probe carries type too, until the answer is something else. The text must match the
        // server's exactly, or the list stays empty.
        var names = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            // Random optional parameters stay out: one that happened to be needed would hide its
            // name from the answer.
            var p = Base(names, optional: false);
            var answer = await SendAsync("POST", path, Body(p, _client.Token, sign: true), _client.Token);
            if (answer.Code != 1001 || answer.Error is not { } e || !e.StartsWith("缺少参数: ", StringComparison.Ordinal)) break;
            var name = e["缺少参数: ".Length..];
            // A name refused although it was sent would come back on each pass, so the search
            // stops with what it has.
            if (names.Contains(name)) break;
            names.Add(name);
        }
        return names;
    }

    /// <summary>
    /// Adds the required names to the five common ones and, if optional is set, each other honest
    /// name with a chance of 1 in 12. Each call draws a new request_id, so a resend has to reuse
    /// the finished body. Splice relies on udid being first.
    /// </summary>
    private Dictionary<string, FuzzParam> Base(List<string> required, bool optional = true)
    {
        var p = new Dictionary<string, FuzzParam>(StringComparer.Ordinal)
        {
            ["udid"] = FuzzParam.Str("udid", "fuzz-device"),
            ["bundle_id"] = FuzzParam.Str("bundle_id", "com.kq.lumbo.game"),
            ["version"] = FuzzParam.Str("version", "11"),
            ["timestamp"] = FuzzParam.Str("timestamp", target.Clock().ToString(CultureInfo.InvariantCulture)),
            ["request_id"] = FuzzParam.Str("request_id", _rng.NextInt64().ToString("x16", CultureInfo.InvariantCulture)),
        };
        foreach (var name in required) p[name] = FuzzParam.Str(name, Honest(name));
        // Optional parameters the route may read, a few at a time.
        foreach (var name in _honest.Keys)
            if (optional && !p.ContainsKey(name) && _rng.Next(12) == 0) p[name] = FuzzParam.Str(name, Honest(name));
        return p;
    }

    private string Honest(string name) => _honest.TryGetValue(name, out var values) ? values[_rng.Next(values.Length)] : "1";

    /// <summary>
    /// Half the draws take a required name, 20% a common one, 10% an extra one and 20% whatever the
    /// request now holds. If nothing is required, the first half falls through to the common names,
    /// which then get 70%.
    /// </summary>
    private string Pick(Dictionary<string, FuzzParam> p, List<string> required)
    {
        var r = _rng.Next(10);
        if (r < 5 && required.Count > 0) return required[_rng.Next(required.Count)];
        if (r < 7) return MainCommon[_rng.Next(MainCommon.Length)];
        if (r < 8) return HostileValues.ExtraNames[_rng.Next(HostileValues.ExtraNames.Length)];
        var keys = p.Keys.ToList();
        return keys[_rng.Next(keys.Count)];
    }

    private string Drop(Dictionary<string, FuzzParam> p, List<string> required)
    {
        var pool = required.Concat(MainCommon).ToList();
        var name = pool[_rng.Next(pool.Count)];
        p.Remove(name);
        return name;
    }

    private static string Describe(FuzzParam p)
    {
        var v = p.Raw.Length > 40 ? p.Raw[..40] + $"…({p.Raw.Length})" : p.Raw;
        return (p.Name.Length > 20 ? p.Name[..20] + "…" : p.Name) + "=" + v;
    }

    /// <summary>
    /// The signature covers each value's Text while the JSON carries its Raw, so the two must mean
    /// the same value for a signed request to be accepted. With sign off the token plays no part.
    /// </summary>
    private List<FuzzParam> Body(Dictionary<string, FuzzParam> p, string? token, bool sign, bool wrongSignature = false)
    {
        var list = p.Values.ToList();
        if (sign)
        {
            var signature = TestClient.Sign(list.Select(x => KeyValuePair.Create(x.Name, x.Text)), token, target.SigningKey);
            // An ending 0 becomes 1 and any other character becomes 0, so the result keeps its
            // length and is sure to differ.
            if (wrongSignature) signature = signature[..^1] + (signature[^1] == '0' ? '1' : '0');
            list.Add(FuzzParam.Str("signature", signature));
        }
        return list;
    }

    private static byte[] JsonBytes(List<FuzzParam> body) =>
        Encoding.UTF8.GetBytes("{" + string.Join(",", body.Select(x => FuzzParam.Quote(x.Name) + ":" + x.Raw)) + "}");

    private async Task<Reply> SendAsync(string method, string path, List<FuzzParam> body, string? token)
    {
        HttpRequestMessage req;
        if (method == "GET")
            req = new HttpRequestMessage(HttpMethod.Get, _api + path + "?" + string.Join("&",
                body.Select(x => Uri.EscapeDataString(Scrub(x.Name)) + "=" + Uri.EscapeDataString(Scrub(x.Text)))));
        else
        {
            req = new HttpRequestMessage(HttpMethod.Post, _api + path) { Content = new ByteArrayContent(JsonBytes(body)) };
            req.Content.Headers.ContentType = new("application/json");
        }
        return await SendAsync(req, token);
    }

    // A URL carries UTF-8 only; an unpaired surrogate goes as the replacement character.
    private static string Scrub(string s) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// A failed connection becomes a Reply with status 0 and the message in Transport, for the
    /// caller to judge; a timeout surfaces as a cancellation exception, which is not caught here
    /// and ends the run. The request is disposed after the send, so a message serves once.
    /// </summary>
    private async Task<Reply> SendAsync(HttpRequestMessage req, string? token)
    {
        using (req)
        {
            if (token is not null) req.Headers.TryAddWithoutValidation("authorization", token);
            Requests++;
            try
            {
                using var res = await http.SendAsync(req);
                return new Reply((int)res.StatusCode, await res.Content.ReadAsStringAsync(), null);
            }
            catch (HttpRequestException ex)
            {
                return new Reply(0, "", ex.Message);
            }
        }
    }

    private sealed record Reply(int Status, string Text, string? Transport)
    {
        private JsonObject? _envelope;
        private bool _parsed;

        public JsonObject? Envelope
        {
            get
            {
                if (_parsed) return _envelope;
                // Set before parsing, so text that is not JSON is tried once and stays null. JSON
                // that is not an object gives null too.
                _parsed = true;
                try
                {
                    _envelope = JsonNode.Parse(Text) as JsonObject;
                }
                catch (JsonException)
                {
                }
                return _envelope;
            }
        }

        /// <summary>
        /// -1 stands for a code that is missing, not an integer or in no JSON object. It is neither
        /// 0 nor a known code, so it counts as an unclear refusal.
        /// </summary>
        public int Code => Envelope?["code"] is JsonValue v && v.TryGetValue<int>(out var c) ? c : -1;

        public string? Error => Envelope?["errors"] is JsonArray { Count: > 0 } a && a[0] is JsonValue e && e.TryGetValue<string>(out var s) ? s : null;
    }

    /// <summary>
    /// The log is read first, even when no answer came, so its lines are filed under this request.
    /// A null expect sets no particular code. forPlayer adds the dev/check comparison and moves
    /// _check on, so it must be false while other requests are running.
    /// </summary>
    private async Task JudgeAsync(string route, string @case, Reply a, int? expect, bool forPlayer)
    {
        TakeErrors(route, @case);
        if (a.Transport is not null)
        {
            Find(route, @case, "no answer", a.Transport);
            return;
        }
        // The HTTP layer refuses a request line or headers past its limits before the game API sees them.
        if (a.Status is 414 or 431 && a.Text.Length == 0)
        {
            Count(route, "http " + a.Status);
            return;
        }
        Count(route, a.Code.ToString(CultureInfo.InvariantCulture));
        // data has to be present but may be null, while code and time need a value and errors must
        // be an array, empty or not.
        if (a.Envelope is not { } env || env["code"] is null || env["errors"] is not JsonArray || !env.ContainsKey("data") || env["time"] is null)
        {
            Find(route, @case, "answer not in the protocol's form", $"{a.Status} {a.Text}");
            return;
        }
        if (a.Text.Contains("   at ", StringComparison.Ordinal) || a.Text.Contains("Exception", StringComparison.Ordinal))
            Find(route, @case, "stack trace in the answer", a.Text);
        if (a.Code == 1500) Find(route, @case, "internal error for client input", a.Text);
        else if (a.Code != 0 && (!KnownCodes.Contains(a.Code) || string.IsNullOrEmpty(a.Error)))
            Find(route, @case, "unclear refusal", a.Text);
        if (expect is { } e && a.Code != e) Find(route, @case, $"expected code {e}", a.Text);
        if (a.Status >= 500) Find(route, @case, "HTTP " + a.Status, a.Text);

        if (!forPlayer) return;
        var after = await CheckAsync();
        // If the check after a refusal fails, its state is null and differs from the baseline, so
        // that is reported as a change as well.
        if (a.Code != 0 && _check is not null && after?["state"]?.ToString() != _check["state"]?.ToString())
            Find(route, @case, "a refused request changed the player", $"{_check.ToJsonString()} -> {after?.ToJsonString()}");
        if (after is not null) Books(route, @case, after);
        _check = after;
    }

    /// <summary>
    /// Runs after JudgeAsync, so _check already holds the state the first send left, and the repeat
    /// must not move it. Passing the same body list keeps request_id and signature equal.
    /// </summary>
    private async Task ResendAsync(string route, string @case, string path, List<FuzzParam> body, string token, Reply first)
    {
        @case += " resent";
        var again = await SendAsync("POST", path, body, token);
        TakeErrors(route, @case);
        var before = _check?["state"]?.ToString();
        var after = await CheckAsync();
        if (again.Code != 0 || again.Envelope?["data"]?.ToJsonString() != first.Envelope?["data"]?.ToJsonString())
            Find(route, @case, "a resend was answered differently", $"{first.Text} then {again.Text}");
        if (after?["state"]?.ToString() != before)
            Find(route, @case, "a resend changed the player", path);
        _check = after;
    }

    /// <summary>Balances equal the ledger to the cent, no change was booked twice, every payout matches its one debit.</summary>
    private void Books(string route, string @case, JsonObject check)
    {
        // Goes through text, so an amount may be a JSON number or a string, and decimal keeps
        // cents exact for the comparison.
        decimal D(string n) => decimal.Parse(check[n]!.ToString(), CultureInfo.InvariantCulture);
        if (D("money") != D("ledger_money") || D("chips") != D("ledger_chips"))
            Find(route, @case, "balances differ from the ledger", check.ToJsonString());
        if (D("money") < 0 || D("chips") < 0) Find(route, @case, "a balance went below zero", check.ToJsonString());
        if (check["repeated_changes"]!.GetValue<int>() != 0 || check["cash_outs_unmatched"]!.GetValue<int>() != 0)
            Find(route, @case, "a change or payout booked twice", check.ToJsonString());
    }

    private async Task<JsonObject?> CheckAsync()
    {
        var a = await _client.PostAsync("dev/check");
        return a.Code == 0 ? a.Data : null;
    }

    /// <summary>
    /// The tests' own server hands over what it logged since the last call, so this has to run
    /// before the next request, or lines land on the wrong case. A server in another process yields
    /// none here.
    /// </summary>
    private void TakeErrors(string route, string @case)
    {
        foreach (var line in target.TakeErrorLines()) Find(route, @case, "error logged for client input", line);
    }

    // ---------------------------------------------------------------- bodies broken below the parameters

    private async Task FuzzTransportAsync(ServedRoute route, string path, List<string> required)
    {
        // Correctly signed, so the damage is what gets a case refused. The cut-off case keeps from
        // 1 byte to all but the last, which loses the closing brace.
        var honest = JsonBytes(Body(Base(required), _client.Token, sign: true));
        // Expect 0: any clear refusal. The unannounced 2 MB body is cut by the server mid-upload, so its answer may be lost.
        var cases = new List<(string Name, Func<HttpRequestMessage> Make, int Expect)>
        {
            ("cut off", () => Raw(path, honest[..Math.Max(1, _rng.Next(honest.Length))], "application/json"), 1004),
            ("invalid UTF-8", () => Raw(path, Splice(honest, [0xC3, 0x28, 0xFF, 0xED, 0xA0, 0x80]), "application/json"), 1004),
            ("an array", () => Raw(path, [.. "["u8, .. honest, .. "]"u8], "application/json"), 1004),
            ("a string", () => Raw(path, "\"x\""u8.ToArray(), "application/json"), 1004),
            ("empty", () => Raw(path, [], "application/json"), 1004),
            ("nested deep", () => Raw(path, Encoding.ASCII.GetBytes("{\"a\":" + new string('[', 5000) + new string(']', 5000) + "}"), "application/json"), 1004),
            ("not JSON", () => Raw(path, "udid=1&x=%ZZ"u8.ToArray(), "text/plain"), 1004),
            ("2 MB", () => Raw(path, Encoding.ASCII.GetBytes("{\"udid\":\"" + new string('x', 2 << 20) + "\"}"), "application/json"), 1006),
            ("2 MB unannounced", () => Chunked(path, 2 << 20), 1006),
            ("form with bad escapes", () => Raw(path, "udid=%E0%A4%A&signature=%%%&timestamp=1"u8.ToArray(), "application/x-www-form-urlencoded"), 0),
            ("multipart", () => Multipart(path), 0),
            ("form with a NUL", () => Raw(path, "udid=a%00b&timestamp=1"u8.ToArray(), "application/x-www-form-urlencoded"), 0),
        };
        // Each message is built just before its send, because SendAsync disposes it.
        foreach (var (name, make, expect) in cases)
        {
            var a = await SendAsync(make(), _client.Token);
            if (name == "2 MB unannounced" && a.Transport is not null)
            {
                TakeErrors(route.Path, "transport " + name);
                continue;
            }
            // The state check is on, since none of these bodies may change the player.
            await JudgeAsync(route.Path, "transport " + name, a, expect == 0 ? null : expect, true);
            // The form and multipart bodies carry no valid signature, so code 0 would mean one was
            // applied without it.
            if (expect == 0 && a.Code == 0) Find(route.Path, "transport " + name, "an unsigned body was applied", a.Text);
        }
        await AbandonAsync(path);
        TakeErrors(route.Path, "transport abandoned upload");
    }

    private HttpRequestMessage Raw(string path, byte[] body, string contentType)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, _api + path) { Content = new ByteArrayContent(body) };
        req.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return req;
    }

    private HttpRequestMessage Chunked(string path, int size)
    {
        // UnsizedStream cannot seek or tell its length, so no Content-Length is sent and the
        // server learns the size while reading.
        var req = new HttpRequestMessage(HttpMethod.Post, _api + path) { Content = new StreamContent(new UnsizedStream(size)) };
        req.Content.Headers.ContentType = new("application/json");
        req.Headers.TransferEncodingChunked = true;
        return req;
    }

    private HttpRequestMessage Multipart(string path)
    {
        var content = new MultipartFormDataContent
        {
            { new StringContent("fuzz"), "udid" },
            { new ByteArrayContent(new byte[200_000]), "file", "a.bin" },
            { new StringContent(new string('x', 5000)), "ticket" },
        };
        return new HttpRequestMessage(HttpMethod.Post, _api + path) { Content = content };
    }

    /// <summary>
    /// Inserts the bytes after the first colon and the quote behind it. In {"udid":"fuzz-device"
    /// the colon is at index 7, so they go in at 9, before the f. The first value must therefore be
    /// a string.
    /// </summary>
    private byte[] Splice(byte[] body, byte[] bad)
    {
        // Inside the first string value, so the JSON around it stays whole.
        var at = Array.IndexOf(body, (byte)':') + 2;
        return [.. body[..at], .. bad, .. body[at..]];
    }

    /// <summary>Promises a body, sends its first bytes and goes away: the client's upload abandoned mid-way.</summary>
    private async Task AbandonAsync(string path)
    {
        var url = new Uri(_api);
        // A bare socket, since the request is left unfinished on purpose: 100,000 bytes are
        // promised and 12 sent. It speaks plain HTTP, so the target's root must be an http URL.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(url.Host, url.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"POST {url.AbsolutePath}{path} HTTP/1.1\r\nHost: {url.Authority}\r\nContent-Type: application/json\r\n" +
            "Content-Length: 100000\r\n\r\n{\"udid\":\"abc"));
        await stream.FlushAsync();
        tcp.Client.Shutdown(SocketShutdown.Both);
        tcp.Close();
        // The server notices the close on its own time; give it that before reading its log.
        await Task.Delay(100);
    }

    /// <summary>A body of the given size whose length is not known up front, sent in chunks.</summary>
    private sealed class UnsizedStream(int size) : Stream
    {
        private int _sent;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _sent; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count)
        {
            // The body is one [ and then 1s: a size of 5 gives [1111. That stays a possible start
            // of JSON to its last byte, so its size is the first thing wrong with it. Once _sent
            // reaches size, n is 0, which ends the stream.
            var n = Math.Min(count, size - _sent);
            if (_sent == 0 && n > 0)
            {
                buffer[offset] = (byte)'[';
                Array.Fill(buffer, (byte)'1', offset + 1, n - 1);
            }
            else Array.Fill(buffer, (byte)'1', offset, n);
            _sent += n;
            return n;
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    // ---------------------------------------------------------------- the reporting backend and the plain pages

    private async Task FuzzReportAsync(ServedRoute route)
    {
        // Each round starts from a full set of plain values and makes 0 to 3 changes, so some
        // reports go out unchanged. Answers here have a form of their own, so JudgeAsync is not
        // used.
        for (var round = 0; round < roundsPerRoute; round++)
        {
            var @case = $"seed {seed} round {round}";
            var form = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["af_id"] = "a", ["user_id"] = "1", ["bundle_id"] = "b", ["timestamp"] = target.Clock().ToString(CultureInfo.InvariantCulture),
                ["revenue"] = "0.01", ["type"] = "1", ["network_id"] = "n", ["ad_source"] = "s", ["extra_id"] = "e",
                ["udid"] = "u", ["idfa"] = "i", ["version"] = "1", ["test_no"] = "1", ["test_name"] = "t", ["test_group"] = "g",
                ["test_group_name"] = "gn", ["android_id"] = "a", ["mac"] = "m", ["imei"] = "i", ["oaid"] = "o", ["media_source"] = "m",
            };
            var n = _rng.Next(4);
            for (var i = 0; i < n; i++)
            {
                var keys = form.Keys.ToList();
                var name = _rng.Next(5) == 0 ? HostileValues.ExtraNames[_rng.Next(HostileValues.ExtraNames.Length)] : keys[_rng.Next(keys.Count)];
                if (_rng.Next(6) == 0)
                {
                    form.Remove(name);
                    @case += " missing " + name;
                    continue;
                }
                var v = HostileValues.For(name, _rng).Text;
                // Name and value are scrubbed before signing, so what is signed is what the UTF-8
                // form carries.
                form[Scrub(name)] = Scrub(v);
                @case += " " + name + "=" + (v.Length > 30 ? v[..30] + "…" : v);
            }
            var signed = _rng.Next(5) != 0;
            if (signed)
            {
                form["app_key"] = target.ReportAppKey;
                // Computed last, over the changed fields and app_key, so about four rounds in five
                // send their values with a matching signature.
                form["signature"] = ReportSignature.Compute(form, target.ReportAppKey, target.ReportSecret);
            }
            else @case += " unsigned";
            var req = new HttpRequestMessage(HttpMethod.Post, target.Root + route.Path) { Content = new FormUrlEncodedContent(form) };
            if (_rng.Next(8) == 0) req.Content = new StringContent("{\"a\":1}", Encoding.UTF8, "application/json");
            var a = await SendAsync(req, null);
            TakeErrors(route.Path, @case);
            // The chain gives one finding at most. Status 1 is read as a report that was kept, so
            // it must not come back when a field is over 4,096 characters.
            if (a.Transport is not null) Find(route.Path, @case, "no answer", a.Transport);
            else if (a.Status >= 500) Find(route.Path, @case, "HTTP " + a.Status, a.Text);
            else if (a.Envelope is not { } env || env["status"] is null || env["info"] is null || env["data"] is null)
                Find(route.Path, @case, "answer not in the reporting form", $"{a.Status} {a.Text}");
            else if (env["status"]!.ToString() == "1" && form.Any(f => f.Value.Length > 4096))
                Find(route.Path, @case, "an oversized report was kept", a.Text);
        }
    }

    private async Task FuzzPlainAsync(ServedRoute route)
    {
        // Each method gets a quarter of the usual rounds but at least 3: 24 gives 6, and 8 gives
        // 3.
        foreach (var method in route.Methods)
            for (var round = 0; round < Math.Max(3, roundsPerRoute / 4); round++)
            {
                var value = Scrub(HostileValues.Texts[_rng.Next(HostileValues.Texts.Length)]);
                // Fills each {name} in the route: 1.png in round 0, later the hostile text, or x
                // when that is empty, since an empty segment could change which route is matched.
                var path = System.Text.RegularExpressions.Regex.Replace(route.Path, "\\{[^}]+\\}",
                    _ => round == 0 ? "1.png" : Uri.EscapeDataString(value.Length == 0 ? "x" : value));
                var url = target.Root + path + "?q=" + Uri.EscapeDataString(value);
                var a = await SendAsync(new HttpRequestMessage(new HttpMethod(method), url), null);
                var @case = $"seed {seed} round {round} {method} {url[target.Root.Length..]}";
                TakeErrors(route.Path, @case);
                // A 4xx is a fair answer to these values, so a lost connection or a 5xx is what
                // counts. /healthz may answer 5xx here; CheckStillUpAsync demands 200 from it at
                // the end.
                if (a.Transport is not null) Find(route.Path, @case, "no answer", a.Transport);
                else if (a.Status >= 500 && route.Path != "/healthz") Find(route.Path, @case, "HTTP " + a.Status, a.Text);
            }
    }

    private async Task CheckStillUpAsync()
    {
        var health = await SendAsync(new HttpRequestMessage(HttpMethod.Get, target.Root + "/healthz"), null);
        if (health.Status != 200) Find("/healthz", "after the run", "the server is not healthy", health.Status + " " + health.Text);
        // And it still plays: an honest login and sync are applied.
        var login = await _client.LoginAsync(_ticket);
        // Uses the board of the login just made, so the sync fits whatever state the fuzzing left
        // behind.
        var board = new BodyBuilder(login["game_info"]!.AsObject(), (await _client.GetAsync("configs")).Data);
        var sync = await _client.PostAsync("sync/sync", board.Build());
        if (sync.Code != 0) Find("/api/sync/sync", "after the run", "an honest sync was refused", sync.Text);
    }
}
