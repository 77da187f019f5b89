/*
 * Tests that a signed request takes effect once however often it arrives, by sending the same
 * signed parameters again through ResendAsync and comparing the player's books before and after.
 * Books reads balances, ledger rows and stored answers directly from storage, so the checks don't
 * rest on the server's replies alone. PrepareAsync first brings a player to the state a given
 * endpoint needs. The server clock is moved by hand to test the timestamp window, and a restart
 * with a fault setting loses an answer on purpose. Each test case starts its own server.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Server.Storage;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

/// <summary>
/// A signed body that reaches the server more than once (a client's retry after a lost answer, or a
/// capture played back) is applied once and answered the same each time.
/// </summary>
public sealed class ExactlyOnceTests : IAsyncLifetime
{
    private ServerFixture _server = null!;

    public async Task InitializeAsync() => _server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static Dictionary<string, string> Claim(int type) => new()
    {
        ["network_id"] = "ig_id", ["network_name"] = "ig_name", ["network_extra_id"] = "ig_extr", ["revenue"] = "0",
        ["type"] = type.ToString(CultureInfo.InvariantCulture), ["task_id"] = "1", ["fruit_id"] = "1",
    };

    private static readonly Dictionary<string, string> CashApply = new()
    {
        ["cash_id"] = "11", ["tk"] = "t", ["tuid"] = "u", ["tp_way"] = "20000",
    };

    /// <summary>
    /// Reads all four figures in one transaction, so they belong to the same moment. The tuple
    /// compares by value, which lets a test state "nothing changed" as one equality. Kept counts
    /// the player's rows in applied_requests, where answers are stored for resends.
    /// </summary>
    private (decimal Money, decimal Chips, int LedgerRows, int Kept) Books(long player)
    {
        return _server.Storage.InTransaction(s =>
        {
            var p = s.Load(player)!;
            var kept = (long)s.Cmd("SELECT COUNT(*) FROM applied_requests WHERE player_id = $p", ("$p", player)).ExecuteScalar()!;
            return (p.Money, p.Chips, s.Ledger(player).Count, (int)kept);
        });
    }

    private void Grant(long player, decimal chips)
    {
        // Credits the player in storage directly, without a request, so the setup leaves no stored
        // answer behind.
        _server.Storage.InTransaction(s => s.Credit(player, "chips", chips, "test grant", null, _server.Clock.Seconds));
    }

    /// <summary>The same player's client pointed at the restarted server.</summary>
    private TestClient Reconnect(TestClient client)
    {
        var next = _server.Client();
        // The token is part of what a signature covers, so the earlier signed body can only be
        // accepted again if the player's token stays the same.
        next.Token = client.Token;
        return next;
    }

    private async Task<(TestClient Client, long Id, JsonObject Login)> LoginAsync(string ticket)
    {
        var client = _server.Client();
        var login = await client.LoginAsync(ticket);
        return (client, login["user_id"]!.GetValue<int>(), login);
    }

    /// <summary>Brings the player to where the request pays, and returns the request's own parameters.</summary>
    private async Task<Dictionary<string, string>> PrepareAsync(string path, TestClient client, long id, JsonObject login)
    {
        switch (path)
        {
            case "ecpm/reward":
                return Claim(6);
            case "cash/apply/ig":
                (await client.PostAsync("dev/wechat/bind")).AssertOk();
                Grant(id, 35000m);
                return CashApply;
            // Marking a message pays only if there is something to pay back, so a cash request is
            // made and then forced to fail, which leaves one message. Single throws if there are
            // none or several.
            case "message/mark":
                (await client.PostAsync("dev/wechat/bind")).AssertOk();
                Grant(id, 35000m);
                (await client.PostAsync("cash/apply/ig", CashApply)).AssertOk();
                (await client.PostAsync("dev/cash/fail")).AssertOk();
                var message = (await client.GetAsync("message/list")).Envelope["data"]!.AsArray().Single()!;
                return new() { ["message_id"] = message["id"]!.GetValue<string>() };
            case "sync/sync":
                // The builder starts from the board in the login answer and the server's configs,
                // so the hits it records are on cells the server knows too.
                var board = new BodyBuilder(login["game_info"]!.AsObject(), (await client.GetAsync("configs")).Data);
                board.Hit(board.FindCell(c => c == 5));
                board.Hit(board.FindCell(c => c is >= 1 and <= 4));
                return board.Build();
            default:
                throw new ArgumentOutOfRangeException(nameof(path));
        }
    }

    [Theory]
    [InlineData("ecpm/reward")]
    [InlineData("cash/apply/ig")]
    [InlineData("message/mark")]
    [InlineData("sync/sync")]
    public async Task Resends_of_a_signed_body_get_the_first_answer_and_change_nothing(string path)
    {
        var (client, id, login) = await LoginAsync("once-" + path);
        // Signed once and reused below: signing again would make a new request with a new
        // timestamp, not a resend.
        var signed = client.Signed(await PrepareAsync(path, client, id, login));
        // Taken after the preparation, whose grants and requests have already moved the books.
        var before = Books(id);

        var first = await client.ResendAsync(path, signed);
        first.AssertOk();
        var applied = Books(id);
        // Without this check an endpoint that did nothing at all would pass the rest of the test.
        Assert.NotEqual((before.Money, before.Chips, before.LedgerRows), (applied.Money, applied.Chips, applied.LedgerRows));
        for (var i = 0; i < 3; i++)
        {
            // Three steps of 20 seconds make the last copy a minute old, still well inside the
            // timestamp window, so it is answered and not refused as stale.
            _server.Clock.Advance(TimeSpan.FromSeconds(20));
            var again = await client.ResendAsync(path, signed);
            again.AssertOk();
            Assert.Equal(first.Data.ToJsonString(), again.Data.ToJsonString());
        }
        Assert.Equal(applied, Books(id));
    }

    [Fact]
    public async Task A_sync_keeps_its_answer_until_the_next_sync_and_a_late_copy_applies_nothing()
    {
        var (client, id, login) = await LoginAsync("once-latest");
        var board = new BodyBuilder(login["game_info"]!.AsObject(), (await client.GetAsync("configs")).Data);
        static long Version(Answer a) => a.Data["balance"]!["version"]!.GetValue<long>();
        // Each call hits one more cell and sends the result as a new sync. Its signed body is
        // returned along with the answer, so that the test can send it again later.
        async Task<(Dictionary<string, string> Signed, Answer First)> SyncAsync()
        {
            board.Hit(board.FindCell(c => c is >= 1 and <= 5));
            var signed = client.Signed(board.Build());
            var first = await client.ResendAsync("sync/sync", signed);
            first.AssertOk();
            // Tells the builder the server has these changes, so the next body starts after them
            // instead of repeating them.
            board.Acknowledge(board.ChangeIndex);
            return (signed, first);
        }

        var (older, _) = await SyncAsync();
        var (latest, answered) = await SyncAsync();
        // A claim in between moves the balance on: the latest sync's resend is still its first answer.
        (await client.PostAsync("ecpm/reward", Claim(6))).AssertOk();
        // Taken after the claim, so it holds the newest balance, while the latest sync's stored
        // answer still shows the one before it.
        var books = Books(id);
        var resent = await client.ResendAsync("sync/sync", latest);
        Assert.Equal(answered.Data.ToJsonString(), resent.Data.ToJsonString());

        // The older sync's answer is gone: its copy is answered with the record as it stands, never an older balance.
        var late = await client.ResendAsync("sync/sync", older);
        late.AssertOk();
        Assert.Equal(answered.Data["game_info"]!["last_change"]!.ToJsonString(), late.Data["game_info"]!["last_change"]!.ToJsonString());
        // The late copy reports the balance as the claim left it, hence a higher version than the
        // second sync's answer, though the last change is the same.
        Assert.True(Version(late) > Version(answered));
        Assert.Equal(books.Money.ToString(CultureInfo.InvariantCulture), late.Data["balance"]!["money"]!.GetValue<string>());
        // Nothing applied again, and the syncs keep no answer rows of their own: the claim's is the only one.
        Assert.Equal(books, Books(id));
        Assert.Equal(1, books.Kept);
    }

    [Fact]
    public async Task A_claim_whose_answer_was_dropped_is_paid_once_when_the_client_resends_it()
    {
        var (client, id, _) = await LoginAsync("once-dropped");
        var signed = client.Signed(Claim(6));
        // With this setting the server does the work but the answer never arrives, which the
        // client sees as an HttpRequestException.
        await _server.RestartAsync(o => o.Faults = "drop=1");
        client = Reconnect(client);
        await Assert.ThrowsAsync<HttpRequestException>(() => client.ResendAsync("ecpm/reward", signed));
        var paid = Books(id);
        // A new player starts with nothing, so any balance proves that the claim ran before its
        // answer was lost.
        Assert.True(paid.Money + paid.Chips > 0, "the dropped claim ran");

        // Restarts without the fault. The resend below can only be recognised if the record of the
        // claim outlived the process.
        await _server.RestartAsync();
        client = Reconnect(client);
        var resent = await client.ResendAsync("ecpm/reward", signed);
        resent.AssertOk();
        Assert.Equal(paid, Books(id));
        // Compared as decimals because the answer carries amounts as text, where 1.5 and 1.50
        // would differ.
        Assert.Equal(paid.Money, decimal.Parse(resent.Data["balance"]!["money"]!.GetValue<string>(), CultureInfo.InvariantCulture));
        Assert.Equal(paid.Chips, decimal.Parse(resent.Data["balance"]!["chips"]!.GetValue<string>(), CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Every_balance_answered_carries_the_order_the_server_made_it_in_and_the_change_it_includes()
    {
        var (client, id, login) = await LoginAsync("once-versions");
        static (long Version, long Change) Stamp(JsonObject data) =>
            (data["balance"]!["version"]!.GetValue<long>(), data["balance"]!["last_change"]!.GetValue<long>());

        var atLogin = Stamp(login);
        var body = await PrepareAsync("sync/sync", client, id, login);
        var sync = await client.PostAsync("sync/sync", body);
        sync.AssertOk();
        var synced = Stamp(sync.Data);
        var claim = client.Signed(Claim(6));
        var paid = await client.ResendAsync("ecpm/reward", claim);
        paid.AssertOk();
        var rewarded = Stamp(paid.Data);

        Assert.True(atLogin.Version < synced.Version && synced.Version < rewarded.Version, $"{atLogin} {synced} {rewarded}");
        Assert.Equal(long.Parse(login["game_info"]!["last_change"]!.GetValue<string>(), CultureInfo.InvariantCulture), atLogin.Change);
        Assert.Equal(long.Parse(body["change_end"], CultureInfo.InvariantCulture), synced.Change);
        // A claim moves the version but not the last change, since that number counts board
        // changes sent by syncs.
        Assert.Equal(synced.Change, rewarded.Change);
        // A resend is the first answer, stamp and all; the next change moves the order on.
        Assert.Equal(rewarded, Stamp((await client.ResendAsync("ecpm/reward", claim)).Data));
        Assert.True(Stamp((await client.PostAsync("ecpm/reward", Claim(6))).Data).Version > rewarded.Version);
        // The second claim took at least one version, so the login must lie beyond it: with the
        // reward at 7, the claim is at least 8 and the login at least 9.
        Assert.True(Stamp(await client.LoginAsync("once-versions")).Version > rewarded.Version + 1);
    }

    /// <summary>
    /// The signed offsets lie one second either side of 600 in both directions; exactly 600 is not
    /// tested. "1" is an absolute time, far in the past, and "soon" is refused as unreadable, with
    /// a different code.
    /// </summary>
    public static TheoryData<string, int> Stamps => new()
    {
        // timestamp relative to the server clock, or as sent; the answer's code
        { "-599", 0 },
        { "+599", 0 },
        { "-601", 1005 },
        { "+601", 1005 },
        { "1", 1005 },
        { "soon", 1004 },
    };

    [Theory]
    [MemberData(nameof(Stamps))]
    public async Task Token_carrying_requests_are_refused_outside_the_timestamp_window(string stamp, int code)
    {
        var (client, id, _) = await LoginAsync("once-stamp");
        var now = _server.Clock.Seconds;
        var text = stamp[0] is '+' or '-' ? (now + long.Parse(stamp, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture) : stamp;
        var p = client.Common();
        foreach (var (k, v) in Claim(6)) p[k] = v;
        p["timestamp"] = text;
        // Signed last, because the signature covers the timestamp; otherwise the request could be
        // refused for its signature and the window would go untested.
        p["signature"] = TestClient.Sign(p, client.Token, ServerFixture.Key);
        var before = Books(id);
        var a = await client.ResendAsync("ecpm/reward", p);
        Assert.Equal(code, a.Code);
        if (code != 0) Assert.Equal(before, Books(id));
    }

    /// <summary>
    /// Twelve clients log in at the same time with one ticket. All must get the same user id, and
    /// exactly one may report zero login days, the mark of the login that made the account.
    /// </summary>
    [Fact]
    public async Task First_logins_with_one_ticket_at_once_make_one_account_and_answer_each()
    {
        // The first login retried while it is still running, on a store with several writers at once.
        var logins = await Task.WhenAll(Enumerable.Range(0, 12).Select(async _ =>
        {
            var client = _server.Client();
            return await client.LoginAsync("once-first");
        }));
        Assert.Single(logins.Select(l => l["user_id"]!.GetValue<int>()).Distinct());
        var made = logins.Count(l => l["login_days"]!.GetValue<int>() == 0);
        Assert.Equal(1, made);
    }

    [Fact]
    public async Task A_request_without_a_token_plays_with_a_wrong_device_clock()
    {
        var client = _server.Client();
        var p = client.Common();
        // The same stamp gets code 1005 when a token is sent. Here the parameters are signed with
        // no token and swapped in through tamper, with the client's own signing turned off so it
        // doesn't replace them.
        p["timestamp"] = "1";
        p["signature"] = TestClient.Sign(p, null, ServerFixture.Key);
        (await client.SendAsync(HttpMethod.Get, "upgrade/check", null, sign: false, tamper: _ => p)).AssertOk();
    }

    [Fact]
    public async Task Answers_are_kept_only_for_changes_and_only_while_a_resend_could_be_accepted()
    {
        var (client, id, _) = await LoginAsync("once-window");
        (await client.GetAsync("configs")).AssertOk();
        Assert.Equal(3001, (await client.PostAsync("money_box/claim")).Code);
        // Neither the login, the read nor the refused claim leaves a stored answer.
        Assert.Equal(0, Books(id).Kept);

        var signed = client.Signed(Claim(6));
        (await client.ResendAsync("ecpm/reward", signed)).AssertOk();
        var paid = Books(id);
        Assert.Equal(1, paid.Kept);

        // Past the window the capture is refused, not paid again.
        _server.Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.Equal(1005, (await client.ResendAsync("ecpm/reward", signed)).Code);
        // Now 22 minutes after the first claim. A stamp may run almost 10 minutes ahead of the
        // server, so a body can stay acceptable for nearly 20 minutes after it arrives, and this
        // is past that too.
        _server.Clock.Advance(TimeSpan.FromMinutes(11));
        (await client.PostAsync("ecpm/reward", Claim(6))).AssertOk();
        // Two claims have been paid but one row remains, so the first one's expired answer was
        // removed.
        Assert.Equal(1, Books(id).Kept);
    }
}
