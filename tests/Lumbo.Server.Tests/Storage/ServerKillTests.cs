using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

/// <summary>
/// The server as its own process, killed with SIGKILL while players claim and sync, and started again on the same
/// database. An answer the server gave before a kill must survive it (the resend after the restart gets that very
/// answer, or for a sync followed by another, the record that one made), a request whose answer the kill took is applied exactly once when the client sends it again, and at
/// the end every claim is paid once and every change applied once, with balances equal to the ledger.
/// LUMBO_KILL_ROUNDS and LUMBO_KILL_SEED make a longer run.
/// </summary>
public sealed class ServerKillTests : IAsyncLifetime
{
    private const int Players = 6;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumbo-server-kill", Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private Process? _server;
    private string _api = "";
    // The store the server runs on, so a kill is shown harmless on both.
    private readonly string _db;

    public ServerKillTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        _db = TestPostgres.Chosen ? TestPostgres.NewDatabase() : Path.Combine(_dir, "lumbo.db");
    }

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        // Red bags without a daily cap, so the claims never run out in a long run.
        File.WriteAllText(Path.Combine(_dir, "server.json"), """{ "Limits": { "FloatRedBags": 1000000, "PopupRedBags": 1000000 } }""");
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        if (_server is { HasExited: false }) _server.Kill();
        _server?.Dispose();
        _http.Dispose();
        await Task.Delay(50);
        if (TestPostgres.Chosen) TestPostgres.DropDatabase(_db);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private async Task StartAsync()
    {
        var dll = typeof(Lumbo.Server.Program).Assembly.Location;
        var port = _api.Length == 0 ? 0 : new Uri(_api).Port;
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                dll, "--urls", $"http://127.0.0.1:{port}", "--db", _db, "--signing-key", ServerFixture.Key,
                "--report-app-key", "fuzzreportkey123", "--report-secret", "fuzz-report-secret-0123456789abc",
                "--seed", "7", "--dev-endpoints", "true", "--config", Path.Combine(_dir, "server.json"),
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        _server = Process.Start(info)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        // The server names its address on its first line of its own.
        while (await _server.StandardOutput.ReadLineAsync() is { } line)
            if (line.StartsWith("lumbo-server: ", StringComparison.Ordinal))
            {
                _api = line["lumbo-server: ".Length..];
                break;
            }
        Assert.False(_server.HasExited, "the server did not start");
        _ = DrainAsync(_server);
    }

    private static async Task DrainAsync(Process p)
    {
        try { while (await p.StandardOutput.ReadLineAsync() is not null) { } } catch (InvalidOperationException) { }
    }

    private void Kill()
    {
        _server!.Kill();
        _server.WaitForExit();
        _server.Dispose();
        _server = null;
    }

    /// <summary>One client: its requests in order, each sent until it is answered, the same signed body every time.</summary>
    private sealed class Player(TestClient client, BodyBuilder board, int index)
    {
        public TestClient Client => client;
        public Dictionary<string, string>? Pending;
        public string PendingPath = "";
        public (string Path, Dictionary<string, string> Body, string Data)? LastAnswered;
        public int Claims, Syncs, CutByKill;
        public decimal ClaimedMoney, ClaimedChips;
        private int _step;

        public void Next(Random rng)
        {
            _step++;
            // About one request in three a sync of one more hit, while the board has chip blocks left; else a claim.
            if (rng.Next(3) == 0 && TryHit(out var body))
            {
                PendingPath = "sync/sync";
                Pending = client.Signed(body);
                return;
            }
            PendingPath = "ecpm/reward";
            Pending = client.Signed(new()
            {
                ["type"] = rng.Next(2) == 0 ? "6" : "7", ["network_id"] = "ig_id", ["network_name"] = "ig_name",
                ["network_extra_id"] = "ig_extr", ["revenue"] = "0", ["step"] = $"{index}-{_step}",
            });
        }

        private bool TryHit(out Dictionary<string, string> body)
        {
            body = null!;
            int cell;
            try { cell = board.FindCell(c => c is >= 1 and <= 5); }
            catch (InvalidOperationException) { return false; }
            body = board.Hit(cell).Build();
            return true;
        }

        public void Answered(Answer a)
        {
            a.AssertOk();
            if (PendingPath == "sync/sync")
            {
                Syncs++;
                board.Acknowledge(board.ChangeIndex);
            }
            else
            {
                Claims++;
                var amount = a.Data["reward_amount"]!.GetValue<decimal>();
                if (a.Data["reward_type"]!.GetValue<int>() == 1) ClaimedMoney += amount;
                else ClaimedChips += amount;
            }
            LastAnswered = (PendingPath, Pending!, a.Data.ToJsonString());
            Pending = null;
        }

        public int ChangeIndex => board.ChangeIndex;
    }

    [Fact]
    public async Task Answers_given_before_a_kill_survive_it_and_every_request_applies_exactly_once()
    {
        var rounds = Env("LUMBO_KILL_ROUNDS", 3);
        var rng = new Random(Env("LUMBO_KILL_SEED", 1));
        await StartAsync();
        var players = new List<Player>();
        for (var i = 0; i < Players; i++)
        {
            var client = new TestClient(_http, _api, ServerFixture.Key);
            var login = await client.LoginAsync("kill-" + i);
            var board = new BodyBuilder(login["game_info"]!.AsObject(), (await client.GetAsync("configs")).Data);
            players.Add(new Player(client, board, i));
        }

        for (var round = 0; round < rounds; round++)
        {
            using var stop = new CancellationTokenSource();
            var play = players.Select(p => PlayAsync(p, rng.Next(), stop.Token)).ToList();
            await Task.Delay(200 + rng.Next(800));
            Kill();
            await stop.CancelAsync();
            await Task.WhenAll(play);
            await StartAsync();
            foreach (var p in players)
            {
                // What was answered before the kill is answered the same after it: it had reached the disk.
                if (p.LastAnswered is { } last)
                {
                    var again = await p.Client.ResendAsync(last.Path, last.Body);
                    again.AssertOk();
                    // A sync's answer is kept until the player's next sync: when the one the kill cut off had been
                    // applied, the older copy applies nothing and is answered with the record as it now stands.
                    if (last.Path == "sync/sync" && p is { PendingPath: "sync/sync", Pending: not null } &&
                        again.Data.ToJsonString() != last.Data)
                    {
                        var first = JsonNode.Parse(last.Data)!;
                        Assert.Equal(p.ChangeIndex.ToString(CultureInfo.InvariantCulture), again.Data["game_info"]!["last_change"]!.GetValue<string>());
                        Assert.True(again.Data["balance"]!["version"]!.GetValue<long>() > first["balance"]!["version"]!.GetValue<long>());
                    }
                    else Assert.Equal(last.Data, again.Data.ToJsonString());
                }
                // What the kill left unanswered is sent again as it was, and applied now or answered as applied then.
                if (p.Pending is { } body)
                {
                    p.CutByKill++;
                    p.Answered(await p.Client.ResendAsync(p.PendingPath, body));
                }
            }
        }

        foreach (var p in players)
        {
            var check = (await p.Client.PostAsync("dev/check")).Data;
            decimal D(string n) => decimal.Parse(check[n]!.GetValue<string>(), CultureInfo.InvariantCulture);
            Assert.Equal((p.Claims, p.ClaimedMoney, p.ClaimedChips, p.ChangeIndex),
                (check["ad_rewards"]!.GetValue<int>(), D("ad_reward_money"), D("ad_reward_chips"), check["last_change"]!.GetValue<int>()));
            Assert.Equal((D("money"), D("chips")), (D("ledger_money"), D("ledger_chips")));
            Assert.Equal(0, check["repeated_changes"]!.GetValue<int>());
            _output.WriteLine($"player {players.IndexOf(p)}: claims {p.Claims} paid {check["ad_rewards"]} ({p.ClaimedMoney}/{p.ClaimedChips} vs " +
                $"{check["ad_reward_money"]}/{check["ad_reward_chips"]}), syncs {p.Syncs}, changes {p.ChangeIndex} applied {check["last_change"]}, " +
                $"requests cut by a kill {p.CutByKill}, balances {check["money"]}/{check["chips"]} ledger {check["ledger_money"]}/{check["ledger_chips"]}");
        }
    }

    /// <summary>Sends the player's requests one after another until the server goes away.</summary>
    private async Task PlayAsync(Player p, int seed, CancellationToken stop)
    {
        var rng = new Random(seed);
        while (!stop.IsCancellationRequested)
        {
            if (p.Pending is null) p.Next(rng);
            Answer a;
            try
            {
                a = await p.Client.ResendAsync(p.PendingPath, p.Pending!);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
            {
                return;
            }
            p.Answered(a);
        }
    }
}
