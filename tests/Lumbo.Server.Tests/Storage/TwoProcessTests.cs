using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Game.Net;
using Lumbo.Game.State;
using Lumbo.Server.Storage;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

/// <summary>
/// Two server processes on one PostgreSQL database behind a client-side balancer: every request goes to
/// either at random, lost answers are sent again to the other, faults are on, and one process is killed
/// half way. Every change is applied once and every balance is its ledger after every answer.
/// </summary>
public sealed class TwoProcessTests : IAsyncLifetime
{
    private const int Players = 6;
    private const int Steps = 700;
    private readonly string _db = TestPostgres.NewDatabase();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private ServerProcess[] _servers = [];
    private IStorage _storage = null!;
    private string _key = "";
    private int _answered;
    private int _sentToOther;

    public async Task InitializeAsync()
    {
        // Both start at once on the empty database: one makes the schema and the keys, the other takes them.
        _servers = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ =>
            ServerProcess.StartAsync("--db", _db, "--faults", "drop=0.08,error=0.04,garble=0.04")));
        _storage = Storage.Storage.Open(_db);
        _key = _storage.InTransaction(s => (string)s.Cmd("SELECT value FROM server_keys WHERE name = 'signing_key'").ExecuteScalar()!);
    }

    public Task DisposeAsync()
    {
        foreach (var s in _servers) s.Dispose();
        _http.Dispose();
        _storage.ClearPools();
        TestPostgres.DropDatabase(_db);
        return Task.CompletedTask;
    }

    [Fact]
    public async Task Random_players_on_two_processes_get_every_change_applied_once_through_faults_resends_and_a_kill()
    {
        // Some 65 answers a player in all: the kill comes before half of them.
        var killAt = Players * 25;
        var kill = Task.Run(async () =>
        {
            while (Volatile.Read(ref _answered) < killAt) await Task.Delay(20);
            _servers[0].Kill();
        });
        // A run that stops making progress fails here rather than holding up the whole suite.
        var changes = await Task.WhenAll(Enumerable.Range(1, Players).Select(PlayAsync)).WaitAsync(TimeSpan.FromMinutes(3));
        await kill;

        Assert.False(_servers[0].Alive);
        Assert.True(Volatile.Read(ref _answered) > killAt + 100, $"only {_answered - killAt} answers after the kill");
        // Faults, not the kill, sent answers lost by a live process to the other one. How many is chance (some
        // 40 a run, and as few as 16 in one run of many): a run without them sends none.
        Assert.True(_sentToOther >= 10, $"only {_sentToOther} resends after a fault went to the other process");
        for (var i = 0; i < Players; i++)
        {
            var (id, lastChange) = changes[i];
            var (money, chips, ledgerMoney, ledgerChips, repeated, recorded) = Books(id);
            Assert.Equal((ledgerMoney, ledgerChips, 0, lastChange), (money, chips, repeated, recorded));
            Assert.True(lastChange > 100, $"player {i}: only {lastChange} changes");
        }
    }

    /// <summary>One seeded player on the client's own state machine; the player's id and its last change.</summary>
    private async Task<(long Id, int LastChange)> PlayAsync(int seed)
    {
        var rng = new Random(seed);
        var client = new TestClient(_http, "", _key);
        var login = await SendAsync(client, rng, "user/ig", client.Signed(new()
        {
            ["timezone"] = "Asia/Shanghai", ["language"] = "zh", ["device_info"] = "{\"name\":\"t\",\"os\":\"linux\"}",
            ["source"] = "ocean", ["appId"] = "lumbo-test", ["ticket"] = "two-processes-" + seed, ["platform"] = "test",
        }));
        client.Token = login.Data["authorization"]!.GetValue<string>();
        var id = _storage.InTransaction(s => s.ResolveToken(client.Token, DateTimeOffset.UtcNow.ToUnixTimeSeconds()))!.Value;
        var config = await SendAsync(client, rng, "configs", client.Signed());
        var env = new SimEnvironment(config.Data, () => DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        var sm = new StateMachine(Read(login.Data["game_info"]!), login.Data["daily_video_times"]!.GetValue<int>(), env);
        var play = new ClientAgreementTests.Player(sm, env, rng);
        var paid = (Money: 0m, Chips: 0m);
        Dictionary<string, string>? lastSync = null;
        Answer? lastAnswer = null;

        for (var step = 0; step < Steps; step++)
        {
            play.Step();
            if (env.MultipleTimeLeft > 0) env.MultipleTimeLeft = Math.Max(0, env.MultipleTimeLeft - 5);
            if (rng.Next(100) < 2)
            {
                var claim = await SendAsync(client, rng, "ecpm/reward", client.Signed(new()
                {
                    ["network_id"] = "ig_id", ["network_name"] = "ig_name", ["network_extra_id"] = "ig_extr", ["revenue"] = "0",
                    ["type"] = rng.Next(2) == 0 ? "6" : "7", ["task_id"] = "1", ["fruit_id"] = "1",
                }), refusalAllowed: true);
                if (claim.Code == 0)
                {
                    var amount = claim.Data["reward_amount"]!.GetValue<decimal>();
                    if (claim.Data["reward_type"]!.GetValue<int>() == 1) paid.Money += amount; else paid.Chips += amount;
                }
            }
            if (rng.Next(100) >= 6 && !sm.NeedSync()) continue;
            if (lastSync is not null && rng.Next(100) < 15)
            {
                // A body already answered, sent again (to whichever process): acknowledged, never applied twice.
                var again = await SendAsync(client, rng, "sync/sync", lastSync);
                Assert.Equal(lastAnswer!.Data.ToJsonString(), again.Data.ToJsonString());
                AssertLedger(id, $"player {seed} step {step} resend");
            }
            if (!sm.NextSection() && sm.mLastChanges.Count == 0) continue;
            lastAnswer = await SyncAsync($"player {seed} step {step}");
        }
        // Everything still pending reaches the server.
        sm.NextSection();
        if (sm.mLastChanges.Count > 0) await SyncAsync($"player {seed} drain");
        return (id, sm.SnapShot().mChangeIndex);

        async Task<Answer> SyncAsync(string where)
        {
            var body = SyncBody.Build(sm.JoinStageChangeShot(), sm.JoinMoneyChangeShot(), sm.JoinChipsChangeShot())!;
            lastSync = client.Signed(SyncBody.ToParameters(body).ToDictionary(p => p.Key, p => p.Value));
            Answer a;
            if (rng.Next(100) < 10)
            {
                // Sent to both at once, as by a client that gave up waiting: one applies it, the other waits its
                // turn on the player and answers the same.
                var both = await Task.WhenAll(SendAsync(client, new Random(rng.Next()), "sync/sync", lastSync, first: 0),
                    SendAsync(client, new Random(rng.Next()), "sync/sync", lastSync, first: 1));
                Assert.Equal(both[0].Data.ToJsonString(), both[1].Data.ToJsonString());
                a = both[0];
            }
            else
            {
                a = await SendAsync(client, rng, "sync/sync", lastSync);
            }
            sm.SyncSuccess(Read(a.Data["game_info"]!), a.Data["daily_video_times"]!.GetValue<int>());
            Assert.True(sm.mMachine.mCoinChange - sm.GetCoinNotSync() + paid.Money == Decimal(a.Data["balance"]!["money"]!), where + ": money");
            Assert.True(sm.mMachine.mTokenChange - sm.GetTokenNotSync() + paid.Chips == Decimal(a.Data["balance"]!["chips"]!), where + ": chips");
            AssertBooks(id, a, where);
            return a;
        }
    }

    /// <summary>
    /// Sends one signed body until an answer comes back whole: to either live process at random, and after a
    /// lost or broken answer to the other one. Nothing may be refused.
    /// </summary>
    private async Task<Answer> SendAsync(TestClient client, Random rng, string path, Dictionary<string, string> signed,
        bool refusalAllowed = false, int? first = null)
    {
        var target = first ?? rng.Next(2);
        for (var attempt = 0; attempt < 60; attempt++)
        {
            if (!_servers[target].Alive) target = 1 - target;
            var server = _servers[target];
            try
            {
                var answer = await new TestClient(_http, server.BaseUrl, _key) { Token = client.Token }.ResendAsync(path, signed);
                if (!refusalAllowed && answer.Code != 0)
                    Assert.Fail($"{path} refused by process {target}: {answer.Code} {answer.Error}\n{LastErrors(server)}");
                Interlocked.Increment(ref _answered);
                return answer;
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException)
            {
                // The answer was lost, broken or never came: the same body goes to the other process.
                if (_servers[1 - target].Alive)
                {
                    if (_servers[target].Alive) Interlocked.Increment(ref _sentToOther);
                    target = 1 - target;
                }
                await Task.Delay(rng.Next(5, 30));
            }
        }
        throw new InvalidOperationException(path + " was never answered");
    }

    private static string LastErrors(ServerProcess server) =>
        string.Join("\n", server.Log.Split('\n').Where(l => l.Contains("fail", StringComparison.OrdinalIgnoreCase)
            || l.Contains("exception", StringComparison.OrdinalIgnoreCase) || l.StartsWith("   ", StringComparison.Ordinal)).TakeLast(40));

    /// <summary>The answer's balances are the database's, and each is the sum of its ledger rows to the cent.</summary>
    private void AssertBooks(long id, Answer a, string where)
    {
        var (money, chips) = AssertLedger(id, where);
        Assert.True((money, chips) == (Decimal(a.Data["balance"]!["money"]!), Decimal(a.Data["balance"]!["chips"]!)), where + ": answer vs database");
    }

    private (decimal Money, decimal Chips) AssertLedger(long id, string where)
    {
        var (money, chips, ledgerMoney, ledgerChips, repeated, _) = Books(id);
        Assert.True((money, chips, repeated) == (ledgerMoney, ledgerChips, 0), $"{where}: {money}/{chips} vs ledger {ledgerMoney}/{ledgerChips}, {repeated} repeated");
        return (money, chips);
    }

    private (decimal Money, decimal Chips, decimal LedgerMoney, decimal LedgerChips, long Repeated, int LastChange) Books(long id) =>
        _storage.InTransaction(s =>
        {
            var p = s.Load(id)!;
            var ledger = s.Ledger(id);
            var repeated = s.RepeatedChanges(id);
            return (p.Money, p.Chips, ledger.Where(r => r.Currency == "money").Sum(r => r.Amount),
                ledger.Where(r => r.Currency == "chips").Sum(r => r.Amount), repeated, s.LoadRecord(id)?.LastChange ?? 0);
        });

    private static decimal Decimal(JsonNode n) => decimal.Parse(n.GetValue<string>(), CultureInfo.InvariantCulture);

    private static GameInfoData Read(JsonNode n) => n.Deserialize<GameInfoData>(JsonReading.Options)!;
}
