using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Game.Net;
using Lumbo.Game.State;
using Lumbo.Server.Hosting;
using Lumbo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lumbo.Server.Bench;

/// <summary>
/// Load benchmark of the game server on loopback: 64 players log in, fetch the configuration and send
/// syncs of real play on the game's own state machine; beside it the bare limits of this design, durable
/// one-row SQLite commits and a Kestrel JSON echo.
/// </summary>
public static class Program
{
    private const int Players = 64;
    private const int GoalRate = 2000;
    private static readonly TimeSpan Bare = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(10);

    public static async Task<int> Main(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumbo-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The disk's rate drifts while the machine is shared: the bare commit rate is measured before and
            // after the server runs, and the ratio is taken against their mean.
            var commitsBefore = BareCommits(Path.Combine(dir, "bare-before.db"));
            var echo = await BareEcho();
            Console.WriteLine($"bare Kestrel JSON echo:       {echo:F0} requests/s ({Players} connections)");
            var (syncs, p50, p99, refused) = await ServerLoad(Path.Combine(dir, "server.db"), null);
            Console.WriteLine($"validated syncs, flat out:    {syncs:F0}/s, p50 {p50:F2} ms, p99 {p99:F2} ms, refused {refused}");
            // A closed loop of 64 players without pauses queues by design (latency = 64 / rate), so the
            // latency goal is measured at the goal's offered rate.
            var (paced, pacedP50, pacedP99, pacedRefused) = await ServerLoad(Path.Combine(dir, "paced.db"), GoalRate);
            Console.WriteLine($"validated syncs at {GoalRate}/s offered: {paced:F0}/s, p50 {pacedP50:F2} ms, p99 {pacedP99:F2} ms, refused {pacedRefused}");
            var commitsAfter = BareCommits(Path.Combine(dir, "bare-after.db"));
            var commits = (commitsBefore + commitsAfter) / 2;
            Console.WriteLine($"bare durable one-row commits: {commits:F0}/s (WAL, synchronous=FULL; {commitsBefore:F0} before, {commitsAfter:F0} after)");
            Console.WriteLine($"syncs / bare commits:         {syncs / commits:P0}");
            Console.WriteLine($"syncs / bare echo:            {syncs / echo:P1}");
            (string Goal, string Figure, bool Met)[] goals =
            [
                ($">= {GoalRate} syncs/s flat out", $"{syncs:F0}/s", syncs >= GoalRate),
                ($">= 98 % of {GoalRate}/s served when offered", $"{paced:F0}/s", paced >= 0.98 * GoalRate),
                ($"p99 < 25 ms at {GoalRate}/s", $"{pacedP99:F2} ms", pacedP99 < 25),
                (">= 80 % of bare commits", $"{syncs / commits:P0}", syncs >= 0.8 * commits),
                ("no sync refused", $"{refused + pacedRefused} refused", refused + pacedRefused == 0),
            ];
            foreach (var (goal, figure, ok) in goals)
                Console.WriteLine($"  {(ok ? "met    " : "NOT met")}  {goal}: {figure}");
            Console.WriteLine(goals.All(g => g.Met) ? "goal met" : "goal NOT met: " + string.Join("; ", goals.Where(g => !g.Met).Select(g => $"{g.Goal} ({g.Figure})")));
            return 0;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One row per transaction on the server's own connection settings, one writer, as fast as it goes.</summary>
    private static double BareCommits(string path)
    {
        var db = new Database(path);
        db.Migrate();
        using var c = db.Open();
        Database.Exec(c, "CREATE TABLE bare (id INTEGER PRIMARY KEY, v TEXT NOT NULL)");
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO bare (v) VALUES ($v)";
        var v = cmd.Parameters.Add("$v", Microsoft.Data.Sqlite.SqliteType.Text);
        var n = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Bare)
        {
            using var tx = c.BeginTransaction();
            cmd.Transaction = tx;
            v.Value = "row " + n;
            cmd.ExecuteNonQuery();
            tx.Commit();
            n++;
        }
        return n / watch.Elapsed.TotalSeconds;
    }

    private static async Task<double> BareEcho()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        await using var app = builder.Build();
        app.MapPost("/echo", async (HttpContext ctx) =>
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body);
            ctx.Response.ContentType = "application/json";
            await using var w = new Utf8JsonWriter(ctx.Response.Body);
            doc.WriteTo(w);
        });
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/echo";
        using var http = NewHttp();
        var payload = JsonSerializer.Serialize(new Dictionary<string, string> { ["udid"] = "bench", ["command"] = new string('1', 200) });
        long count = 0;
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Players).Select(async _ =>
        {
            while (watch.Elapsed < Bare)
            {
                using var res = await http.PostAsync(url, new StringContent(payload, System.Text.Encoding.UTF8, "application/json"));
                await res.Content.ReadAsStringAsync();
                Interlocked.Increment(ref count);
            }
        }));
        var rate = count / watch.Elapsed.TotalSeconds;
        await app.StopAsync();
        return rate;
    }

    private static HttpClient NewHttp() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    private static async Task<(double Rate, double P50, double P99, long Refused)> ServerLoad(string path, int? offered)
    {
        var options = LumboServerHost.Embedded(path);
        options.Seed = 7;
        await using var server = await LumboServerHost.StartAsync(options);
        using var http = NewHttp();
        var latencies = new List<double>[Players];
        long refused = 0, validated = 0;
        var clock = Stopwatch.StartNew();
        var sessions = await Task.WhenAll(Enumerable.Range(0, Players).Select(i => Session.StartAsync(http, server, i)));
        var start = clock.Elapsed;
        var warmEnd = start + Warmup;
        var end = warmEnd + Measured;
        await Task.WhenAll(sessions.Select(async (s, i) =>
        {
            var mine = latencies[i] = new List<double>(8192);
            // Paced players start spread over one interval and keep to their own schedule.
            var interval = offered is { } rate ? TimeSpan.FromSeconds((double)Players / rate) : TimeSpan.Zero;
            var due = start + interval * (i / (double)Players);
            while (clock.Elapsed < end)
            {
                if (offered is not null)
                {
                    var wait = due - clock.Elapsed;
                    if (wait > TimeSpan.Zero) await Task.Delay(wait);
                    due += interval;
                }
                var (ok, ms) = await s.PlayAndSyncAsync();
                if (clock.Elapsed < warmEnd) continue;
                if (!ok) { Interlocked.Increment(ref refused); continue; }
                Interlocked.Increment(ref validated);
                mine.Add(ms);
            }
        }));
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
        double Pct(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return (validated / Measured.TotalSeconds, Pct(0.50), Pct(0.99), refused);
    }

    /// <summary>One simulated player: its state machine, played through the state machine's own operations.</summary>
    private sealed class Session
    {
        private readonly SignedClient _client;
        private readonly StateMachine _sm;
        private readonly Random _rng;

        private Session(SignedClient client, StateMachine sm, Random rng)
        {
            _client = client;
            _sm = sm;
            _rng = rng;
        }

        public static async Task<Session> StartAsync(HttpClient http, ServerHandle server, int i)
        {
            var client = new SignedClient(http, server.BaseUrl, server.SigningKey, "bench-device-" + i);
            var (login, _) = await client.PostAsync("user/ig", new Dictionary<string, string>
            {
                ["appId"] = "lumbo-bench", ["ticket"] = "bench-" + i, ["platform"] = "bench", ["source"] = "ocean",
            });
            Check(login, "login");
            var data = login["data"]!;
            client.Token = data["authorization"]!.GetValue<string>();
            var (config, _) = await client.PostAsync("configs", []);
            Check(config, "configs");
            var env = new BenchEnvironment(config["data"]!.AsObject());
            var sm = new StateMachine(Read(data["game_info"]!), data["daily_video_times"]!.GetValue<int>(), env);
            return new Session(client, sm, new Random(i));
        }

        private static void Check(JsonObject envelope, string what)
        {
            if (envelope["code"]!.GetValue<int>() != 0) throw new InvalidOperationException(what + " refused: " + envelope.ToJsonString());
        }

        private static GameInfoData Read(JsonNode n) => n.Deserialize<GameInfoData>(JsonReading.Options)!;

        /// <summary>A few seconds of play (hits, kills, refills, balls, pot casts), then its sync and the merge of the answer.</summary>
        public async Task<(bool Ok, double Ms)> PlayAndSyncAsync()
        {
            for (var i = 0; i < 25; i++) Step();
            if (!_sm.NextSection() && _sm.mLastChanges.Count == 0) return (true, 0);
            var body = SyncBody.Build(_sm.JoinStageChangeShot(), _sm.JoinMoneyChangeShot(), _sm.JoinChipsChangeShot())!;
            var (answer, ms) = await _client.PostAsync("sync/sync", SyncBody.ToParameters(body));
            if (answer["code"]!.GetValue<int>() != 0)
            {
                Console.Error.WriteLine("refused: " + answer["errors"]!.ToJsonString(new JsonSerializerOptions
                {
                    Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                }));
                return (false, ms);
            }
            var data = answer["data"]!;
            _sm.SyncSuccess(Read(data["game_info"]!), data["daily_video_times"]!.GetValue<int>());
            return (true, ms);
        }

        private (int Row, int Col) Pos(int cell)
        {
            for (var r = 0; r < 7; r++)
                for (var c = 0; c < 8; c++)
                    if (_sm.PositionToServerIndex[r][c] == cell) return (r, c);
            throw new InvalidOperationException("no such cell");
        }

        private void Step()
        {
            var cell = _rng.Next(49);
            var (row, col) = Pos(cell);
            var code = _sm.mDesktopStage[cell];
            switch (_rng.Next(100))
            {
                case < 50:
                    if (code != 0) _sm.HitAt(row * 8 + col);
                    break;
                case < 58:
                    if (code is >= 1 and <= 7) _sm.KillAt(row * 8 + col);
                    break;
                case < 80:
                    if (code == 0) _sm.FillAt(row, col, _rng.Next(4) == 0 && _sm.GetDailyCoin() > 0 ? 1 : 2);
                    break;
                case < 92:
                    if (_sm.GetBallCount() > 0) _sm.CostBall();
                    break;
                default:
                {
                    var pot = _rng.Next(1, 5);
                    var skills = _sm.GetPotSkill();
                    // Pot rewards that act on the board are left to the play-field tests; cash, chips and balls only.
                    if (skills is null || skills.Count < pot || skills[pot - 1].rewardType is not (ITEM_ID.COIN or ITEM_ID.TOKEN))
                        break;
                    _sm.PotSkillCast(pot);
                    break;
                }
            }
        }
    }
}
