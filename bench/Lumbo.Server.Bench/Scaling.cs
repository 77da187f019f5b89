using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Lumbo.Server.Bench;

/// <summary>
/// The server on a chosen database with a chosen number of processes: "--db sqlite" (a file, one process) or a
/// PostgreSQL connection string, and "--processes N". "--scaling" runs the whole table: SQLite with one process and,
/// given a PostgreSQL --db, PostgreSQL with 1, 2 and 4, each flat out and paced, beside the bare rate of durable
/// one-row commits on the same store in the same run. Requests go to the processes at random, as through a load
/// balancer without affinity. On PostgreSQL each run gets a database of its own, made and dropped through --db.
/// </summary>
/// <remarks>
/// The bare rate is taken with as many connections committing at once as the run's servers have writers: a
/// database that flushes many connections' commits together reaches far more than one connection does, and
/// that is the limit the servers are held to. One connection's rate is shown beside it.
/// </remarks>
public static class Scaling
{
    private const int GoalRate = 2000;

    private sealed record Run(double Rate, double P50, double P99, long Refused);

    private sealed record Row(string Store, int Processes, Run Flat, Run Paced, double Bare, int Connections, double BareOne);

    public static async Task<int> RunAsync(string[] args)
    {
        var players = Program.Option(args, "--players", 256);
        var steps = Program.Option(args, "--steps", 25);
        var warmup = TimeSpan.FromSeconds(Program.Option(args, "--warmup", 3));
        var measured = TimeSpan.FromSeconds(Program.Option(args, "--seconds", 10));
        var at = Array.IndexOf(args, "--db");
        var db = at >= 0 && at + 1 < args.Length ? args[at + 1] : "sqlite";
        var postgres = db != "sqlite";
        List<(bool Postgres, int Processes)> runs = Array.IndexOf(args, "--scaling") >= 0
            ? [(false, 1), .. postgres ? new[] { (true, 1), (true, 2), (true, 4) } : []]
            : [(postgres, Program.Option(args, "--processes", 1))];
        if (runs.Any(r => !r.Postgres && r.Processes != 1))
        {
            Console.Error.WriteLine("an SQLite file is written by one process: --processes needs a PostgreSQL --db");
            return 2;
        }

        var dir = Directory.CreateTempSubdirectory("lumbo-server-bench-").FullName;
        var rows = new List<Row>();
        try
        {
            foreach (var (pg, processes) in runs)
            {
                var store = NewStore(pg, db, dir);
                var connections = processes * Lumbo.Server.Storage.Storage.Open(store).Writers;
                var bareOne = Program.BareCommits(NewStore(pg, db, dir));
                var bare = connections == 1 ? bareOne : BareCommits(NewStore(pg, db, dir), processes);
                var servers = new List<Child> { Child.Start("--serve", store) };
                // The first process made the schema and the keys; the others take them.
                servers.AddRange(await Task.WhenAll(Enumerable.Range(1, processes - 1).Select(_ => Task.Run(() => Child.Start("--serve", store)))));
                try
                {
                    var urls = servers.Select(s => s.Ready[0]).ToArray();
                    using var http = Program.NewHttp();
                    var sessions = new Program.Session[players];
                    for (var i = 0; i < players; i += 32)
                    {
                        var group = Enumerable.Range(i, Math.Min(32, players - i))
                            .Select(k => Program.Session.StartAsync(http, urls[0], servers[0].Ready[1], k, steps, urls));
                        foreach (var s in await Task.WhenAll(group)) sessions[s.Index] = s;
                    }
                    var flat = await LoadAsync(sessions, warmup, measured, null);
                    var paced = await LoadAsync(sessions, warmup, measured, GoalRate);
                    var row = new Row(pg ? "postgresql" : "sqlite", processes, flat, paced, bare, connections, bareOne);
                    rows.Add(row);
                    Print(row);
                }
                finally
                {
                    foreach (var s in servers) s.Dispose();
                }
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            NpgsqlConnection.ClearAllPools();
            foreach (var made in Made) Drop(db, made);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }

        Console.WriteLine();
        Console.WriteLine($"{players} players, {steps} steps of play per sync; validated syncs answered after their durable commit");
        Console.WriteLine("store       procs | flat out: syncs/s    p50 ms   p99 ms | at 2000/s offered: syncs/s   p50 ms   p99 ms | bare commits/s (conns)  syncs/bare | 1 conn: bare/s  syncs/bare");
        foreach (var r in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Store,-11} {r.Processes,5} | {r.Flat.Rate,17:F0} {r.Flat.P50,9:F2} {r.Flat.P99,8:F2} | {r.Paced.Rate,26:F0} {r.Paced.P50,8:F2} {r.Paced.P99,8:F2} | {r.Bare,14:F0} {"(" + r.Connections + ")",7} {r.Flat.Rate / r.Bare,11:P0} | {r.BareOne,14:F0} {r.Flat.Rate / r.BareOne,11:P0}"));
        var pgRows = rows.Where(r => r.Store == "postgresql").OrderBy(r => r.Processes).ToList();
        var goals = new List<(string Goal, string Figure, bool Met)>
        {
            ("no sync refused", $"{rows.Sum(r => r.Flat.Refused + r.Paced.Refused)} refused", rows.All(r => r.Flat.Refused + r.Paced.Refused == 0)),
        };
        foreach (var r in pgRows)
            goals.Add(($"p99 < 25 ms at {GoalRate}/s offered, PostgreSQL x{r.Processes}", $"{r.Paced.P99:F2} ms", r.Paced.P99 < 25));
        if (pgRows.Count > 1)
        {
            var best = pgRows.MaxBy(r => r.Flat.Rate / r.Bare)!;
            // Every step up in processes must serve more, unless the step before already reached the database's limit.
            var grows = pgRows.Zip(pgRows.Skip(1)).All(p => p.Second.Flat.Rate > p.First.Flat.Rate || p.First.Flat.Rate >= 0.8 * p.First.Bare);
            goals.Add(("PostgreSQL: more processes serve more, until the database is the limit",
                string.Join(" -> ", pgRows.Select(r => $"{r.Flat.Rate:F0}")), grows));
            goals.Add(("PostgreSQL: >= 80 % of its bare commit rate", $"{best.Flat.Rate / best.Bare:P0} with {best.Processes}", best.Flat.Rate >= 0.8 * best.Bare));
        }
        foreach (var (goal, figure, ok) in goals) Console.WriteLine($"  {(ok ? "met    " : "NOT met")}  {goal}: {figure}");
        Console.WriteLine($"summary: players={players} steps={steps} " + string.Join(" ", rows.Select(r => string.Create(CultureInfo.InvariantCulture,
            $"{r.Store}x{r.Processes}_syncs_per_s={r.Flat.Rate:F0} {r.Store}x{r.Processes}_p99_ms={r.Flat.P99:F2} " +
            $"{r.Store}x{r.Processes}_paced_p99_ms={r.Paced.P99:F2} {r.Store}x{r.Processes}_bare_commits_per_s={r.Bare:F0} " +
            $"{r.Store}x{r.Processes}_bare_connections={r.Connections} {r.Store}x{r.Processes}_bare_one_connection_per_s={r.BareOne:F0}"))));
        return 0;
    }

    private static void Print(Row r) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{r.Store} x{r.Processes}: flat out {r.Flat.Rate:F0} syncs/s (p50 {r.Flat.P50:F2} ms, p99 {r.Flat.P99:F2} ms), " +
        $"at {GoalRate}/s offered {r.Paced.Rate:F0}/s (p50 {r.Paced.P50:F2} ms, p99 {r.Paced.P99:F2} ms), " +
        $"bare commits {r.Bare:F0}/s on {r.Connections} connections ({r.BareOne:F0}/s on one), " +
        $"refused {r.Flat.Refused + r.Paced.Refused}"));

    private static readonly List<string> Made = [];

    /// <summary>
    /// Durable one-row commits, each as <see cref="Program.BareCommits"/> makes them, on as many connections at once
    /// as that many server processes have writers, each process's through a pool of its own.
    /// </summary>
    private static double BareCommits(string store, int processes)
    {
        var pools = Enumerable.Range(0, processes).Select(_ => Lumbo.Server.Storage.Storage.Open(store)).ToArray();
        pools[0].Migrate();
        using (var s = pools[0].Open())
            s.Exec("CREATE TABLE bare (id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, v TEXT NOT NULL)");
        var sessions = pools.SelectMany(p => Enumerable.Range(0, p.Writers).Select(_ => p.Open())).ToArray();
        var connections = sessions.Length;
        try
        {
            long total = 0;
            using var start = new Barrier(connections + 1);
            var duration = TimeSpan.FromSeconds(3);
            var threads = sessions.Select((s, i) => new Thread(() =>
            {
                var n = 0;
                start.SignalAndWait();
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < duration)
                {
                    s.BeginWrite();
                    s.Cmd("INSERT INTO bare (v) VALUES ($v)", [("$v", "row " + i + " " + n)]).ExecuteNonQuery();
                    s.Commit();
                    n++;
                }
                Interlocked.Add(ref total, n);
            })).ToArray();
            foreach (var t in threads) t.Start();
            start.SignalAndWait();
            var clock = Stopwatch.StartNew();
            foreach (var t in threads) t.Join();
            return total / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            foreach (var s in sessions) s.Dispose();
            foreach (var p in pools) p.ClearPools();
        }
    }

    /// <summary>A fresh database: an SQLite file in the folder, or a PostgreSQL database made through the one given.</summary>
    private static string NewStore(bool postgres, string db, string dir)
    {
        if (!postgres) return Path.Combine(dir, Guid.NewGuid().ToString("N") + ".db");
        var admin = Lumbo.Server.Storage.PostgresStorage.ToConnectionString(db);
        var name = "lumbo_bench_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand("CREATE DATABASE " + name, c);
            cmd.ExecuteNonQuery();
        }
        Made.Add(name);
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    private static void Drop(string db, string name)
    {
        try
        {
            using var c = new NpgsqlConnection(Lumbo.Server.Storage.PostgresStorage.ToConnectionString(db));
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
            cmd.ExecuteNonQuery();
        }
        catch (NpgsqlException ex)
        {
            Console.Error.WriteLine($"could not drop {name}: {ex.Message}");
        }
    }

    /// <summary>Every player plays and syncs, flat out or each on its own schedule so that the offered rate is as given.</summary>
    private static async Task<Run> LoadAsync(Program.Session[] sessions, TimeSpan warmup, TimeSpan measured, int? offered)
    {
        var latencies = new List<double>[sessions.Length];
        long refused = 0, validated = 0;
        var clock = Stopwatch.StartNew();
        var end = warmup + measured;
        await Task.WhenAll(sessions.Select(async (s, i) =>
        {
            var mine = latencies[i] = new List<double>(4096);
            var interval = offered is { } rate ? TimeSpan.FromSeconds((double)sessions.Length / rate) : TimeSpan.Zero;
            var due = interval * (i / (double)sessions.Length);
            while (clock.Elapsed < end)
            {
                if (offered is not null)
                {
                    var wait = due - clock.Elapsed;
                    if (wait > TimeSpan.Zero) await Task.Delay(wait);
                    due += interval;
                }
                var (outcome, ms) = await s.PlayAndSyncAsync();
                if (clock.Elapsed < warmup || clock.Elapsed >= end) continue;
                if (outcome == Program.Outcome.Refused) Interlocked.Increment(ref refused);
                else if (outcome == Program.Outcome.Validated)
                {
                    Interlocked.Increment(ref validated);
                    mine.Add(ms);
                }
            }
        }));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double Pct(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new Run(validated / measured.TotalSeconds, Pct(0.50), Pct(0.99), refused);
    }
}
