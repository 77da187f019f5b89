/*
 * Runs the measurements one after another and prints them as ratios, goals and a closing summary
 * line. Main first sends the child-process and scaling modes elsewhere; otherwise it takes the
 * bare commits, the small echo, the server under load, the echo of a sync body and the bare
 * commits again. The load has to come before the second echo, which posts a body a player really
 * sent. ServerLoad runs one loop per Session beside a marker task that watches the server's
 * compiler and opens the counting window; the two share only the clock, the published end of the
 * warm-up and the totals.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Game.Net;
using Lumbo.Game.State;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Bench;

/// <summary>
/// Load benchmark of the game server on loopback. The server runs in a process of its own; this process is the
/// load generator: players log in, fetch the configuration and send syncs of real play on the game's own state
/// machine as fast as their answers come. Beside it the bare limits of this design on the same machine in the
/// same run: durable one-row SQLite commits and a Kestrel JSON echo.
/// </summary>
public static class Program
{
    /// <summary>
    /// Length of a bare measurement: BareCommits checks it before each row, BareEcho before each
    /// request once its own warm-up second is over.
    /// </summary>
    private static readonly TimeSpan Bare = TimeSpan.FromSeconds(3);

    public static async Task<int> Main(string[] args)
    {
        // Child.Start runs this same program with one of these two flags, so they must be handled
        // before any measuring; otherwise a child would begin a benchmark and start children of
        // its own.
        if (args.Length >= 2 && args[0] == "--serve") return await ServeMode.GameAsync(args[1]);
        if (args.Length >= 1 && args[0] == "--echo") return await ServeMode.EchoAsync();
        if (Array.IndexOf(args, "--db") >= 0 || Array.IndexOf(args, "--processes") >= 0 || Array.IndexOf(args, "--scaling") >= 0)
            return await Scaling.RunAsync(args);

        var players = Option(args, "--players", 256);
        var steps = Option(args, "--steps", 25);
        var warmup = TimeSpan.FromSeconds(Option(args, "--warmup", 3));
        var measured = TimeSpan.FromSeconds(Option(args, "--seconds", 10));

        // A fresh name per run keeps two runs at once from sharing database files, and lets the
        // whole folder be deleted at the end.
        var dir = Path.Combine(Path.GetTempPath(), "lumbo-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The disk's rate drifts while the machine is shared: the bare commit rate is measured before and
            // after the server runs, and figures are taken against their mean.
            var commitsBefore = BareCommits(Path.Combine(dir, "bare-before.db"));
            // The child lives only as long as its using block: it has quit or been killed before
            // the next measurement begins, so the servers do not compete for the processor.
            double echo;
            using (var echoServer = Child.Start("--echo"))
                echo = await BareEcho(echoServer.Ready[0], players, SmallEchoBody);
            Console.WriteLine($"bare Kestrel JSON echo:        {echo:F0} requests/s ({players} connections, server in its own process, " +
                              $"{Encoding.UTF8.GetByteCount(SmallEchoBody)} B body)");

            Load load;
            using (var server = Child.Start("--serve", Path.Combine(dir, "server.db")))
                load = await ServerLoad(server, players, steps, warmup, measured);
            // The small body's echo reads and writes a tenth of what a sync does: the same echo of a real sync body,
            // read and written back whole, is the ceiling of an endpoint that takes one.
            double syncEcho;
            using (var echoServer = Child.Start("--echo"))
                syncEcho = await BareEcho(echoServer.Ready[0], players, load.SyncBody);
            var syncBodyBytes = Encoding.UTF8.GetByteCount(load.SyncBody);
            Console.WriteLine($"  the same echo, sync's body:  {syncEcho:F0} requests/s (a sync body the players sent, {syncBodyBytes} B)");
            Console.WriteLine($"warm-up:                       {load.WarmupSeconds:F1} s, until the server's compiler {(load.Settled ? "settled" : "was still busy (not settled)")}; " +
                              $"in the measured time it compiled {load.JitMethods:F0} methods in {load.JitMs:F0} ms; load generator {load.LoadCores:F2} cores");
            // A second file, so that this pass starts from an empty table as the first one did.
            var commitsAfter = BareCommits(Path.Combine(dir, "bare-after.db"));
            var bare = (commitsBefore + commitsAfter) / 2;

            // Both rates divide by the length asked for, since the counting window is exactly that
            // long: 50,000 validated syncs in 10 s are 5,000/s.
            var rate = load.Validated / measured.TotalSeconds;
            var commitRate = load.Commits / measured.TotalSeconds;
            // The guards here and below turn a run without commits or validated syncs into zeros
            // rather than a division by zero.
            var perCommit = load.Commits == 0 ? 0 : load.Requests / load.Commits;
            var bytesPerSync = load.Validated == 0 ? 0 : load.Allocated / load.Validated;
            var dbPer1000 = load.Validated == 0 ? 0 : load.DbGrowth * 1000.0 / load.Validated;
            // Processor time over wall time gives cores in use: 25,000 ms of work within 10,000 ms
            // is 2.50 cores. The writer thread's figure is made the same way.
            var cores = load.CpuMs / measured.TotalMilliseconds;
            var writerCore = load.WriterCpuMs / measured.TotalMilliseconds;
            Console.WriteLine($"validated syncs, flat out:     {rate:F0}/s, p50 {load.P50:F2} ms, p99 {load.P99:F2} ms ({players} players, {steps} steps each); " +
                              $"refused {load.Refused}, empty and not sent {load.Empty}");
            Console.WriteLine($"bare durable one-row commits:  {bare:F0}/s (WAL, synchronous=FULL; {commitsBefore:F0} before, {commitsAfter:F0} after)");
            Console.WriteLine($"group commit under load:       {commitRate:F0} durable commits/s ({commitRate / bare:P0} of bare), {perCommit:F1} requests per commit");
            // The verdict turns at 80 %: with 1,000 bare commits/s, a writer at 850/s is held to
            // be waiting for the disk, one at 600/s to be busy with its own work.
            Console.WriteLine($"  what its commits allow:      the writer commits at {commitRate / bare:P0} of the disk's rate: " +
                              (commitRate >= 0.8 * bare ? "the disk is the limit; bigger batches are the way up" : "the writer's own work per batch, not the disk, is the limit"));
            Console.WriteLine($"server process:                {cores:F2} cores, writer thread {writerCore:P0} of a core, GC pauses {load.GcPauseMs:F0} ms, {bytesPerSync / 1024:F1} KB allocated per sync");
            Console.WriteLine($"database growth:               {dbPer1000 / 1024:F1} KB per 1,000 syncs (pages in use, the write-ahead log's committed pages included)");
            // Answers kept for the timestamp window are taken back by the prune once it has passed: a short run counts
            // them as growth, a long one holds a window's worth of them and grows by the rest.
            var windowPer1000 = load.Validated == 0 ? 0 : load.WindowGrowth * 1000.0 / load.Validated;
            // Total growth less the window's share: 50 KB per 1,000 syncs with 20 KB of held
            // answers leaves 30 KB kept.
            var keptPer1000 = dbPer1000 - windowPer1000;
            Console.WriteLine($"  kept for good:               {keptPer1000 / 1024:F1} KB per 1,000 syncs; {windowPer1000 / 1024:F1} KB of answers held for the timestamp window only");
            Console.WriteLine($"syncs / bare echo:             {rate / echo:P1} (of the sync-body echo: {rate / syncEcho:P1})");
            (string Goal, string Figure, bool Met)[] goals =
            [
                (">= 25 % of the bare echo rate", $"{rate / echo:P1}", rate >= 0.25 * echo),
                ("p99 < 25 ms flat out", $"{load.P99:F2} ms", load.P99 < 25),
                ("< 10 KB allocated per sync", $"{bytesPerSync / 1024:F1} KB", bytesPerSync < 10 * 1024),
                ("< 60 KB database growth per 1,000 syncs", $"{dbPer1000 / 1024:F1} KB", dbPer1000 < 60 * 1024),
                ("< 60 KB kept for good per 1,000 syncs", $"{keptPer1000 / 1024:F1} KB", keptPer1000 < 60 * 1024),
                ("no sync refused", $"{load.Refused} refused", load.Refused == 0),
            ];
            foreach (var (goal, figure, ok) in goals)
                Console.WriteLine($"  {(ok ? "met    " : "NOT met")}  {goal}: {figure}");
            // A missed goal is only reported; the method still returns 0, so a caller that wants
            // to act on it has to read the output.
            Console.WriteLine(goals.All(g => g.Met) ? "goal met" : "goal NOT met: " + string.Join("; ", goals.Where(g => !g.Met).Select(g => $"{g.Goal} ({g.Figure})")));
            // One line of name=value pairs in the invariant culture, so a script reads a decimal
            // point whatever the machine's locale; the lines above follow the current culture.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"summary: players={players} steps={steps} syncs_per_s={rate:F0} p50_ms={load.P50:F2} p99_ms={load.P99:F2} echo_per_s={echo:F0} " +
                $"echo_share={rate / echo:F3} commits_per_s={commitRate:F0} requests_per_commit={perCommit:F1} bare_commits_per_s={bare:F0} " +
                $"bytes_per_sync={bytesPerSync:F0} db_bytes_per_1000={dbPer1000:F0} db_kept_bytes_per_1000={keptPer1000:F0} server_cores={cores:F2} writer_core={writerCore:F2} " +
                $"refused={load.Refused} empty={load.Empty} echo_sync_body_per_s={syncEcho:F0} echo_sync_body_share={rate / syncEcho:F3} " +
                $"sync_body_bytes={syncBodyBytes} warmup_s={load.WarmupSeconds:F1} jit_methods_measured={load.JitMethods:F0} " +
                $"jit_ms_measured={load.JitMs:F0} gc_pause_ms={load.GcPauseMs:F0} loadgen_cores={load.LoadCores:F2}"));
            return 0;
        }
        finally
        {
            // Pooled SQLite connections keep their files open after disposal; they are let go here
            // so that the copy and the delete below do not meet open handles.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // --keep-db DIR keeps the server's database for a closer look (per table: SQLite's dbstat).
            if (Array.IndexOf(args, "--keep-db") is var k and >= 0 && k + 1 < args.Length)
                foreach (var file in Directory.GetFiles(dir, "server.db*")) File.Copy(file, Path.Combine(args[k + 1], Path.GetFileName(file)), true);
            // A folder that cannot be removed is left behind: an exception from here would replace
            // the one that may already be on its way out of the try block.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Reads the word after the first occurrence of the name. An absent name, or one that is the
    /// last word, gives the fallback; a word that is no integer throws.
    /// </summary>
    internal static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>One row per transaction on the server's own connection settings, one writer, as fast as it goes.</summary>
    internal static double BareCommits(string path)
    {
        var db = Storage.Storage.Open(path);
        db.Migrate();
        using var s = db.Open();
        // Storage.Open can hand back either kind of database, and the two spell a self-numbering
        // key differently.
        s.Exec(db is PostgresStorage
            ? "CREATE TABLE bare (id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, v TEXT NOT NULL)"
            : "CREATE TABLE bare (id INTEGER PRIMARY KEY, v TEXT NOT NULL)");
        var n = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Bare)
        {
            // The transaction opens and commits inside the loop, so every row pays for a commit of
            // its own; one transaction around the loop would measure inserts instead.
            s.BeginWrite();
            s.Cmd("INSERT INTO bare (v) VALUES ($v)", [("$v", "row " + n)]).ExecuteNonQuery();
            s.Commit();
            n++;
        }
        // The last commit runs past the limit, so the time really elapsed is the divisor, not the
        // nominal three seconds.
        return n / watch.Elapsed.TotalSeconds;
    }

    private static readonly string SmallEchoBody =
        JsonSerializer.Serialize(new Dictionary<string, string> { ["udid"] = "bench", ["command"] = new string('1', 200) });

    /// <summary>
    /// A closed loop: each of the given number of tasks posts again only after reading its last
    /// answer, so no more than that many requests are under way. The payload decides what is
    /// compared, a small body or a real sync's.
    /// </summary>
    private static async Task<double> BareEcho(string url, int connections, string payload)
    {
        using var http = NewHttp();
        // A second of warm-up, not counted.
        var warm = Stopwatch.StartNew();
        long count = 0;
        var counting = false;
        var watch = new Stopwatch();
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async _ =>
        {
            while (true)
            {
                if (!counting && warm.Elapsed > TimeSpan.FromSeconds(1))
                {
                    // Many tasks can see the second pass at once. The check is repeated under the
                    // lock so that one of them starts the watch and the others leave it alone.
                    lock (watch)
                    {
                        if (!counting)
                        {
                            counting = true;
                            watch.Start();
                        }
                    }
                }
                // Tested before sending, so requests under way at the limit are still finished and
                // counted; the rate below therefore uses the watch's reading after the last of
                // them.
                if (counting && watch.Elapsed >= Bare) break;
                using var res = await http.PostAsync(url, new StringContent(payload, System.Text.Encoding.UTF8, "application/json"));
                await res.Content.ReadAsStringAsync();
                if (counting) Interlocked.Increment(ref count);
            }
        }));
        return count / watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// One client serves all callers. The connection limit must stay above the number of players,
    /// or requests would queue in this process and the wait would show up as server latency.
    /// </summary>
    internal static HttpClient NewHttp() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 4096 })
    {
        Timeout = TimeSpan.FromSeconds(60),
    };

    /// <summary>
    /// The first three counts and the percentiles are taken by the load generator; the figures from
    /// Commits on are differences between two of the server's own stats answers. P50 and P99 are
    /// NaN when nothing was validated.
    /// </summary>
    private sealed record Load(long Validated, long Refused, long Empty, double P50, double P99, double Commits, double Requests,
        double Allocated, double CpuMs, double WriterCpuMs, double GcPauseMs, double DbGrowth, double WindowGrowth)
    {
        public string SyncBody { get; init; } = "";
        public double WarmupSeconds { get; init; }
        public bool Settled { get; init; }
        public double JitMethods { get; init; }
        public double JitMs { get; init; }
        public double LoadCores { get; init; }
    }

    // Warm-up lasts until the server compiles fewer methods than this in a second: before that its hot code is still
    // in its first, unoptimised tier or being compiled again, which is not what it runs for good.
    private const double SettledMethodsPerSecond = 20;
    /// <summary>
    /// Counted from the start of the load, the asked-for warm-up included: with --warmup 45 the
    /// settling loop never runs and the result says not settled.
    /// </summary>
    private static readonly TimeSpan LongestWarmup = TimeSpan.FromSeconds(40);

    private static async Task<Load> ServerLoad(Child server, int players, int steps, TimeSpan warmup, TimeSpan measured)
    {
        using var http = NewHttp();
        var baseUrl = server.Ready[0];
        var key = server.Ready[1];
        var sessions = new Session[players];
        // Logins in small groups: a login storm is not what is measured.
        for (var i = 0; i < players; i += 32)
        {
            // The query is lazy, so the logins start when WhenAll walks it, and the next group
            // waits for this one: 70 players log in as 32, 32 and 6.
            var group = Enumerable.Range(i, Math.Min(32, players - i)).Select(k => Session.StartAsync(http, baseUrl, key, k, steps));
            foreach (var s in await Task.WhenAll(group)) sessions[s.Index] = s;
        }
        // A list per player, filled by that player's loop alone, needs no lock; the lists are
        // merged once the loops have ended.
        var latencies = new List<double>[players];
        long refused = 0, validated = 0, empty = 0;
        Dictionary<string, double>? before = null;
        var clock = Stopwatch.StartNew();
        // Set once the warm-up is over; until then nothing is counted and the run does not end.
        var warmEndTicks = long.MaxValue;
        var settled = false;
        TimeSpan loadCpuBefore = default, loadCpuAfter = default;
        // While the players run, only this task talks to the child. Ask pairs one command with the
        // next line read, so two callers at once could take each other's answers.
        var marker = Task.Run(async () =>
        {
            await Task.Delay(warmup);
            var last = server.Ask("stats");
            while (clock.Elapsed < LongestWarmup)
            {
                await Task.Delay(1000);
                var now = server.Ask("stats");
                // The counter is cumulative, so the difference is the last second's work: from
                // 1,500 to 1,512 is 12 methods, below 20, and the warm-up ends.
                var compiled = now["jit_methods"] - last["jit_methods"];
                last = now;
                if (compiled < SettledMethodsPerSecond)
                {
                    settled = true;
                    break;
                }
            }
            // The starting figures are taken before the window is published below; the other way
            // round, syncs could be counted that the server's baseline already includes.
            before = server.Ask("stats");
            loadCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            Volatile.Write(ref warmEndTicks, clock.Elapsed.Ticks);
            await Task.Delay(measured);
            loadCpuAfter = Process.GetCurrentProcess().TotalProcessorTime;
        });
        // Gives the window once it is known, and false until then. The unset case is kept out of
        // the sum because adding to TimeSpan.MaxValue would overflow. With a warm-up ending at 8 s
        // and 10 s measured, the window is 8 to 18 s.
        bool Counting(out TimeSpan warmEnd, out TimeSpan end)
        {
            var ticks = Volatile.Read(ref warmEndTicks);
            warmEnd = ticks == long.MaxValue ? TimeSpan.MaxValue : TimeSpan.FromTicks(ticks);
            end = ticks == long.MaxValue ? TimeSpan.MaxValue : warmEnd + measured;
            return ticks != long.MaxValue;
        }
        await Task.WhenAll(sessions.Select(async (s, i) =>
        {
            var mine = latencies[i] = new List<double>(8192);
            while (!Counting(out _, out var until) || clock.Elapsed < until)
            {
                var (outcome, ms) = await s.PlayAndSyncAsync();
                // The moment of the answer decides, not that of sending: in a window from 8 to 18
                // s, a sync sent at 7.99 s and answered at 8.01 s counts, one answered at 18.01 s
                // does not.
                var counted = Counting(out var warmEnd, out var end) && clock.Elapsed >= warmEnd && clock.Elapsed < end;
                if (!counted) continue;
                switch (outcome)
                {
                    case Outcome.Empty:
                        Interlocked.Increment(ref empty);
                        break;
                    case Outcome.Refused:
                        Interlocked.Increment(ref refused);
                        break;
                    default:
                        // The players' loops resume on different pool threads, so the shared
                        // totals need atomic increments.
                        Interlocked.Increment(ref validated);
                        mine.Add(ms);
                        break;
                }
            }
        }));
        // Ensures that the baseline and the processor times have been written, and passes on an
        // exception from the task, before they are used below.
        await marker;
        // Answers still on their way at the end would be counted by the server but not here: the figure is taken at once.
        var after = server.Ask("stats");
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
        // Takes the sorted value at the rounded-down index, held within the array: of 1,000
        // latencies, p99 is the one at index 990.
        double Pct(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        double D(string name) => after[name] - before![name];
        Counting(out var warmedAt, out _);
        // The body for the second echo is the first one found among the players; First throws if
        // none of them sent a sync. LoadCores is a ratio of two time spans: 30 s of processor time
        // in a 10 s window is 3.00.
        return new Load(validated, refused, empty, Pct(0.50), Pct(0.99), D("commits"), D("requests"), D("allocated"), D("cpu_ms"),
            D("writer_cpu_ms"), D("gc_pause_ms"), D("db_bytes"), D("db_window_bytes"))
        {
            SyncBody = sessions.Select(s => s.LastSyncBody).First(b => b is not null)!,
            WarmupSeconds = warmedAt.TotalSeconds,
            Settled = settled,
            JitMethods = D("jit_methods"),
            JitMs = D("jit_ms"),
            LoadCores = (loadCpuAfter - loadCpuBefore) / measured,
        };
    }

    internal enum Outcome
    {
        Validated,
        Refused,
        Empty,
    }

    /// <summary>One simulated player: its state machine, played through the state machine's own operations.</summary>
    internal sealed class Session
    {
        private readonly SignedClient _client;
        private readonly StateMachine _sm;
        private readonly Random _rng;
        private readonly int _steps;

        private Session(int index, SignedClient client, StateMachine sm, Random rng, int steps)
        {
            Index = index;
            _client = client;
            _sm = sm;
            _rng = rng;
            _steps = steps;
        }

        public int Index { get; }

        /// <summary>The JSON body of the player's latest sync, as sent.</summary>
        public string? LastSyncBody { get; private set; }

        /// <summary>
        /// The order is fixed: the configs call follows the login that yields the token, and the
        /// state machine needs the login's game data and the configuration both. Seeding Random
        /// with the index gives a player the same sequence of draws in each run, and different
        /// players different ones.
        /// </summary>
        public static async Task<Session> StartAsync(HttpClient http, string baseUrl, string key, int i, int steps,
            string[]? servers = null)
        {
            var client = new SignedClient(http, baseUrl, key, "bench-device-" + i) { Servers = servers };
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
            return new Session(i, client, sm, new Random(i), steps);
        }

        /// <summary>
        /// Code 0 means accepted. A refusal during set-up throws and ends the run, whereas a
        /// refused sync is only counted.
        /// </summary>
        private static void Check(JsonObject envelope, string what)
        {
            if (envelope["code"]!.GetValue<int>() != 0) throw new InvalidOperationException(what + " refused: " + envelope.ToJsonString());
        }

        private static GameInfoData Read(JsonNode n) => n.Deserialize<GameInfoData>(JsonReading.Options)!;

        /// <summary>A few seconds of play (hits, kills, refills, balls, pot casts), then its sync and the merge of the answer.</summary>
        public async Task<(Outcome Outcome, double Ms)> PlayAndSyncAsync()
        {
            for (var i = 0; i < _steps; i++) Step();
            // Play that changed nothing sends nothing, as the game does: it is no sync to count.
            if (!_sm.NextSection() && _sm.mLastChanges.Count == 0) return (Outcome.Empty, 0);
            // The body is built before the request, so the latency returned by PostAsync covers
            // neither the play nor this step.
            var body = SyncBody.Build(_sm.JoinStageChangeShot(), _sm.JoinMoneyChangeShot(), _sm.JoinChipsChangeShot())!;
            var (answer, ms) = await _client.PostAsync("sync/sync", SyncBody.ToParameters(body));
            LastSyncBody = _client.LastBody;
            // A refusal returns before SyncSuccess, so the state machine takes over nothing from
            // such an answer.
            if (answer["code"]!.GetValue<int>() != 0)
            {
                Console.Error.WriteLine("refused: " + answer["errors"]!.ToJsonString(new JsonSerializerOptions
                {
                    Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                }));
                return (Outcome.Refused, ms);
            }
            var data = answer["data"]!;
            // Merging the answer belongs to the round: the player's next steps and next sync start
            // from the state the server confirmed.
            _sm.SyncSuccess(Read(data["game_info"]!), data["daily_video_times"]!.GetValue<int>());
            return (Outcome.Validated, ms);
        }

        /// <summary>
        /// Looks up PositionToServerIndex backwards, from the server's cell number to row and
        /// column. The board has 7 × 8 = 56 positions while Step draws from 49 cells, so some
        /// positions are never returned.
        /// </summary>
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
            // One draw from 0 to 99 picks the move: 50 % hits, 8 % kills, 22 % refills, 12 %
            // balls, 8 % pots. A move whose condition fails is dropped, not redrawn, so a round of
            // 25 steps may change less than 25 things, or nothing.
            switch (_rng.Next(100))
            {
                case < 50:
                    // The operations take a board position, not the server's cell number that
                    // indexes mDesktopStage: row 2, column 3 is 2 × 8 + 3 = 19.
                    if (code != 0) _sm.HitAt(row * 8 + col);
                    break;
                case < 58:
                    if (code is >= 1 and <= 7) _sm.KillAt(row * 8 + col);
                    break;
                case < 80:
                    // Only an empty cell is filled. Kind 1 needs a one-in-four draw and daily
                    // coins left; otherwise it is kind 2.
                    if (code == 0) _sm.FillAt(row, col, _rng.Next(4) == 0 && _sm.GetDailyCoin() > 0 ? 1 : 2);
                    break;
                case < 92:
                    if (_sm.GetBallCount() > 0) _sm.CostBall();
                    break;
                default:
                {
                    // The upper bound is exclusive, so pots run from 1 to 4, while the skill list
                    // starts at 0: pot 3 reads skills[2].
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
