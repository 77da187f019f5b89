/*
 * Starts a server for each test and checks its wire protocol from outside: the envelope, the
 * refusals for bad signatures and tokens, token expiry, and the record a login hands out. xUnit
 * makes a new instance for each test case, so InitializeAsync puts up a fresh ServerFixture before
 * the test body and DisposeAsync takes it down after. Refusals travel as a code inside the
 * envelope while the HTTP status stays 200, so the tests compare Code rather than Status. Time is
 * read and moved through the fixture's clock.
 */
using System.Text.Json.Nodes;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

public sealed class ProtocolTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs, so the tests can use
    /// it without a null check.
    /// </summary>
    private ServerFixture _server = null!;

    public async Task InitializeAsync() => _server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Signed_requests_are_answered_in_the_full_envelope()
    {
        var client = _server.Client();
        var a = await client.GetAsync("upgrade/check");
        a.AssertOk();
        Assert.Equal(200, a.Status);
        foreach (var member in new[] { "code", "data", "errors", "time", "event", "tag", "notification" })
            Assert.True(a.Envelope.ContainsKey(member), member);
        // Exact equality holds only if the envelope is stamped from the fixture's clock and not
        // from the machine's.
        Assert.Equal(_server.Clock.Seconds, a.Envelope["time"]!.GetValue<long>());
        Assert.Equal(0, a.Data["upgrade"]!.GetValue<int>());
    }

    /// <summary>
    /// Each function gets the parameters after they were signed and returns what is sent, so
    /// changing the timestamp leaves a stale signature. A missing parameter gives 1001 and a digest
    /// that does not match gives 1002. The udid case signs again after the removal, so that the
    /// absence itself is what gets refused.
    /// </summary>
    public static TheoryData<string, Func<Dictionary<string, string>, Dictionary<string, string>>, int> Forgeries => new()
    {
        { "wrong key", p => { p["signature"] = TestClient.Sign(p, null, "another-key-of-32-characters-xx"); return p; }, 1002 },
        { "changed after signing", p => { p["timestamp"] = "1"; return p; }, 1002 },
        { "upper-case garbage", p => { p["signature"] = new string('F', 40); return p; }, 1002 },
        { "no signature", p => { p.Remove("signature"); return p; }, 1001 },
        { "no udid", p => { p.Remove("udid"); p["signature"] = TestClient.Sign(p, null, ServerFixture.Key); return p; }, 1001 },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task Badly_signed_requests_are_refused_with_a_clear_code(string why,
        Func<Dictionary<string, string>, Dictionary<string, string>> tamper, int code)
    {
        foreach (var method in new[] { HttpMethod.Get, HttpMethod.Post })
        {
            var a = await _server.Client().SendAsync(method, "upgrade/check", null, sign: true, tamper);
            // Assert.True is used for its message: the loop and the theory share this line, and
            // the text tells which forgery and which method failed.
            Assert.True(a.Code == code, $"{why} ({method}): {a.Code} {a.Error}");
            Assert.Equal(200, a.Status);
            Assert.NotEmpty(a.Error);
            // Lines of a .NET stack trace begin with this text, so a refusal must not carry one to
            // the client.
            Assert.DoesNotContain("   at ", a.Text);
        }
    }

    [Fact]
    public async Task The_token_is_signed_in_front_and_an_unknown_one_is_refused_as_expired()
    {
        var client = _server.Client();
        await client.LoginAsync("ticket-token");
        (await client.GetAsync("configs")).AssertOk();

        // Signed without the token in front although the header carries it.
        var a = await client.SendAsync(HttpMethod.Get, "configs", null, sign: true,
            p => { p["signature"] = TestClient.Sign(p, null, ServerFixture.Key); return p; });
        // The digest was made without the token, so it differs from the one the server works out
        // with the token in front. The refusal is 1002, the signature's code, although the token
        // itself is valid.
        Assert.Equal(1002, a.Code);

        // An unknown token and no token at all both end in 1100, the same code an outlived token
        // gets in Tokens_expire.
        client.Token = "not-a-token-we-issued";
        Assert.Equal(1100, (await client.GetAsync("configs")).Code);
        client.Token = null;
        Assert.Equal(1100, (await client.GetAsync("configs")).Code);
    }

    [Fact]
    public async Task Tokens_expire()
    {
        var client = _server.Client();
        await client.LoginAsync("ticket-expiry");
        _server.Clock.Advance(TimeSpan.FromDays(31));
        Assert.Equal(1100, (await client.GetAsync("configs")).Code);
    }

    [Fact]
    public async Task Chinese_texts_travel_unescaped()
    {
        // Replacing the signature with a single character forces a refusal, whose message is
        // Chinese. The checks read the raw text, because parsing the JSON would turn escapes back
        // into characters and hide them.
        var a = await _server.Client().SendAsync(HttpMethod.Get, "upgrade/check", null, true,
            p => { p["signature"] = "0"; return p; });
        Assert.Contains("签名错误", a.Text);
        Assert.DoesNotContain("\\u", a.Text);
    }

    [Fact]
    public async Task Login_gives_a_complete_record_and_the_same_player_comes_back()
    {
        var client = _server.Client();
        var login = await client.LoginAsync("ticket-shape");
        var info = login["game_info"]!.AsObject();

        var board = info["desktop_stage"]!.GetValue<string>();
        Assert.Equal(49, board.Length);
        // A cell code is the character minus 48, so '0' to '7' give 0 to 7, and 'a' (97) to 'w'
        // (119) give 49 to 71. Codes between 8 and 48 are refused.
        Assert.All(board, ch => Assert.True(ch - 48 is 0 or >= 1 and <= 7 or >= 49 and <= 71, $"cell code {ch - 48}"));
        Assert.Equal("0000", info["jar_fruit_stage"]!.GetValue<string>());
        Assert.Equal(4, info["jar_stage"]!.GetValue<string>().Length);
        Assert.Equal(25, info["users_fruit"]!.GetValue<string>().Split(',').Length);
        Assert.Equal("0", info["last_change"]!.GetValue<string>());
        // A new player's stamp must lie at least 18000 seconds, which is five hours, behind the
        // server's clock.
        Assert.True(long.Parse(info["ball_lifestamp"]!.GetValue<string>()) <= _server.Clock.Seconds - 18000);
        (string Queue, int Length)[] targets =
        [
            ("jar_reserve", 60), ("jar_fruit_reserve", 30), ("skill_reserve", 10), ("slots_common_reserve", 20),
            ("slots_ad_reserve", 20), ("fruit_1_reserve", 10), ("fruit_2_reserve", 10), ("super_slots_reserve", 20),
        ];
        // The lengths must match exactly, so a new player starts with each of these queues filled
        // to its target.
        foreach (var (queue, length) in targets)
            Assert.True(info[queue]!.GetValue<string>().Length == length, queue);
        Assert.Equal("0", login["balance"]!["money"]!.GetValue<string>());
        Assert.True(login["user_id"]!.GetValue<int>() > 0);

        var config = (await client.GetAsync("configs")).Data;
        AssertQueuesNameConfiguredOrders(info, config);

        // The same ticket from a second client finds the same player but is given a new token; a
        // different ticket makes a different player.
        var again = await _server.Client().LoginAsync("ticket-shape");
        Assert.Equal(login["user_id"]!.GetValue<int>(), again["user_id"]!.GetValue<int>());
        Assert.NotEqual(login["authorization"]!.GetValue<string>(), again["authorization"]!.GetValue<string>());
        var other = await _server.Client().LoginAsync("ticket-other");
        Assert.NotEqual(login["user_id"]!.GetValue<int>(), other["user_id"]!.GetValue<int>());
    }

    /// <summary>
    /// Checks that each letter in the queues names an entry the configuration really has.
    /// Assert.All passes on an empty string, so the length checks in the caller are what rule out
    /// empty queues.
    /// </summary>
    private static void AssertQueuesNameConfiguredOrders(JsonObject info, JsonObject config)
    {
        HashSet<int> Orders(string table) =>
            config["reward_configs"]![table]!.AsArray().Select(e => e!["order"]!.GetValue<int>()).ToHashSet();
        var fruits = config["fruit_configs"]!.AsObject();
        Assert.Equal(25, fruits.Count);
        // Letters count from 'a' as 1, so 'a' looks up key "1" and 'y' key "25", the last of the
        // 25 fruits.
        int Level(char letter) => fruits[(letter - 'a' + 1).ToString()]!["level"]!.GetValue<int>();
        // 12 + 11 + 2 makes 25, so together with the count above no fruit can have a level outside
        // 1 to 3.
        Assert.Equal([12, 11, 2], new[] { 1, 2, 3 }.Select(l => fruits.Count(f => f.Value!["level"]!.GetValue<int>() == l)));

        // Orders use the same numbering, 'c' standing for order 3. The three slots queues draw on
        // one shared table, and the jar's stage on the same table as its reserve.
        foreach (var (queue, table) in new[] { ("jar_reserve", "jar_reward"), ("jar_stage", "jar_reward"),
                     ("skill_reserve", "skill_reward"), ("slots_common_reserve", "slots_reward"),
                     ("slots_ad_reserve", "slots_reward"), ("super_slots_reserve", "slots_reward") })
            Assert.All(info[queue]!.GetValue<string>(), ch => Assert.Contains(ch - 'a' + 1, Orders(table)));
        Assert.All(info["fruit_1_reserve"]!.GetValue<string>(), ch => Assert.Equal(1, Level(ch)));
        Assert.All(info["fruit_2_reserve"]!.GetValue<string>(), ch => Assert.Equal(2, Level(ch)));
        Assert.All(info["jar_fruit_reserve"]!.GetValue<string>(), ch => Assert.InRange(Level(ch), 1, 3));
        Assert.True(config["refresh"]!["login"]![0]!.GetValue<long>() > 0);
    }
}
