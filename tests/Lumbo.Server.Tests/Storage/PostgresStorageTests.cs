using Lumbo.Server.Game;
using Lumbo.Server.Hosting;
using Lumbo.Server.Storage;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

/// <summary>
/// What several server processes on one PostgreSQL database rely on: they start together, share their
/// keys, see each other's writes and never wait on each other in a circle. Always on PostgreSQL.
/// </summary>
public sealed class PostgresStorageTests : IDisposable
{
    private readonly string _db = TestPostgres.NewDatabase();
    private readonly List<IStorage> _opened = [];
    private readonly List<GroupCommit> _writers = [];

    public void Dispose()
    {
        foreach (var w in _writers) w.Dispose();
        foreach (var s in _opened) s.ClearPools();
        TestPostgres.DropDatabase(_db);
    }

    /// <summary>One more process's view of the database: its own pool, and one writer with its own copies.</summary>
    private (IStorage Storage, GroupCommit Writer) Process()
    {
        var s = Storage.Storage.Open(_db);
        _opened.Add(s);
        s.Migrate();
        var w = new GroupCommit(s, writers: 1);
        _writers.Add(w);
        return (s, w);
    }

    [Theory]
    [InlineData("lumbo.db", false)]
    [InlineData("/var/lib/lumbo/host=1.db", false)]
    [InlineData("Host=db.internal;Database=lumbo;Username=lumbo", true)]
    [InlineData("Database=lumbo; host=/run/postgresql", true)]
    [InlineData("postgresql://lumbo@db/lumbo", true)]
    [InlineData("postgres://db/lumbo", true)]
    public void The_database_setting_names_a_file_or_a_PostgreSQL_server(string db, bool postgres) =>
        Assert.Equal(postgres, PostgresStorage.IsConnectionString(db));

    [Fact]
    public void A_URL_becomes_the_same_connection_string_with_its_escapes_undone()
    {
        var b = new Npgsql.NpgsqlConnectionStringBuilder(
            PostgresStorage.ToConnectionString("postgresql://lumbo:p%40ss%3Bword@db.internal:6543/lumbo_live?sslmode=require"));
        Assert.Equal(("db.internal", 6543, "lumbo", "p@ss;word", "lumbo_live", Npgsql.SslMode.Require),
            (b.Host, b.Port, b.Username, b.Password, b.Database, b.SslMode));
    }

    [Fact]
    public void An_answer_waits_for_the_disk_even_where_the_database_would_not()
    {
        var s = Storage.Storage.Open(_db);
        _opened.Add(s);
        var name = new Npgsql.NpgsqlConnectionStringBuilder(_db).Database;
        s.InTransaction(t => t.Cmd($"ALTER DATABASE {name} SET synchronous_commit = off").ExecuteNonQuery());
        s.ClearPools();
        Assert.Equal("on", s.InTransaction(t => (string)t.Cmd("SHOW synchronous_commit").ExecuteScalar()!));
    }

    [Fact]
    public void Processes_starting_at_once_upgrade_the_schema_once_and_sign_with_the_same_keys()
    {
        var keys = Enumerable.Range(0, 4).AsParallel().Select(_ =>
        {
            var s = Storage.Storage.Open(_db);
            lock (_opened) _opened.Add(s);
            s.Migrate();
            var o = new ServerOptions();
            s.CompleteKeys(o);
            return (o.SigningKey, o.ReportAppKey, o.ReportSecret, o.Seed);
        }).ToList();
        Assert.Single(keys.Distinct());
        Assert.Equal(32, keys[0].SigningKey!.Length);
        using var session = Storage.Storage.Open(_db).Open();
        Assert.Equal(Migrations.Postgres.Count, Migrations.Version(session));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_database_of_a_newer_server_is_refused_at_start(bool postgres)
    {
        var dir = Directory.CreateTempSubdirectory("lumbo-migrations-");
        try
        {
            var s = Storage.Storage.Open(postgres ? _db : Path.Combine(dir.FullName, "lumbo.db"));
            _opened.Add(s);
            s.Migrate();
            s.Migrate(); // a restart on an upgraded database changes nothing
            s.InTransaction(t => t.Cmd("INSERT INTO schema_migrations (version, applied_at) VALUES (999, 0)").ExecuteNonQuery());
            var ex = Assert.Throws<InvalidOperationException>(s.Migrate);
            Assert.Contains("newer", ex.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task A_process_never_trusts_its_copy_of_a_player_another_process_changed()
    {
        var (_, a) = Process();
        var (_, b) = Process();
        var player = await a.RunAsync(s => s.Create("partner", "open", 0, 0).Id);
        // Both keep the player row cached from here on.
        Assert.Equal(0m, await a.RunAsync(player, s => s.Load(player)!.Chips));
        Assert.Equal(0m, await b.RunAsync(player, s => s.Load(player)!.Chips));

        // Credits through both writers at once, the way two processes serve one player: none is lost.
        var credits = Enumerable.Range(0, 60).Select(i => (i % 2 == 0 ? a : b).RunAsync(player, s =>
            s.Credit(player, "chips", 1m, "test", null, 0)));
        await Task.WhenAll(credits);
        Assert.Equal(60m, await a.RunAsync(player, s => s.Load(player)!.Chips));
        Assert.Equal(60m, await b.RunAsync(player, s => s.Load(player)!.Chips));
        var ledger = await a.RunAsync(player, s => s.Ledger(player));
        Assert.Equal(60, ledger.Count);
        Assert.Equal(Enumerable.Range(1, 60).Select(i => (decimal)i), (await a.RunAsync(player, s =>
        {
            using var r = s.Cmd("SELECT balance FROM ledger WHERE player_id = $p ORDER BY id", ("$p", player)).ExecuteReader();
            var seen = new List<decimal>();
            while (r.Read()) seen.Add(PlayerStore.ParseDecimal(r.GetString(0)));
            return seen;
        })));
    }

    [Fact]
    public async Task A_token_revoked_by_a_login_in_another_process_is_refused_here_too()
    {
        var (_, a) = Process();
        var (_, b) = Process();
        var player = await a.RunAsync(s => s.Create("partner", "open", 0, 0).Id);
        var first = await a.RunAsync(player, s => s.IssueToken(player, 0, 1000));
        Assert.Equal(player, await a.RunAsync(player, s => s.ResolveToken(first, 1))); // kept by a from here on
        var second = await b.RunAsync(player, s => s.IssueToken(player, 2, 1000));
        Assert.Equal((null, player), (await a.RunAsync(player, s => s.ResolveToken(first, 3)), await a.RunAsync(player, s => s.ResolveToken(second, 3))));
    }

    [Fact]
    public async Task A_request_for_a_player_another_process_holds_waits_for_a_later_batch_and_holds_up_no_one_else()
    {
        var (_, a) = Process();
        var (_, b) = Process();
        var (x, y) = await a.RunAsync(s => (s.Create("x", "x", 0, 0).Id, s.Create("y", "y", 0, 0).Id));

        // Process a sits inside a transaction that holds player x.
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new ManualResetEventSlim();
        var holding = a.RunAsync(x, s =>
        {
            entered.SetResult();
            release.Wait();
            return s.Credit(x, "money", 1m, "holder", null, 0);
        });
        await entered.Task;

        // Process b gets y then x in one batch: y is served although x is busy, and x waits its turn.
        var (releaseB, blocked) = Hold(b);
        var forY = b.RunAsync(y, s => s.Credit(y, "money", 2m, "test", null, 0));
        var forX = b.RunAsync(x, s => s.Credit(x, "money", 3m, "test", null, 0));
        releaseB();
        await blocked;
        Assert.Equal(2m, await forY.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(forX.IsCompleted);

        release.Set();
        Assert.Equal(1m, await holding);
        Assert.Equal(4m, await forX.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    /// <summary>Keeps the writer busy until released, so what is queued meanwhile forms its next batch.</summary>
    private static (Action Release, Task Done) Hold(GroupCommit writer)
    {
        var release = new ManualResetEventSlim();
        var entered = new ManualResetEventSlim();
        var done = writer.RunAsync(_ =>
        {
            entered.Set();
            release.Wait();
            return 0;
        });
        entered.Wait();
        return (release.Set, done);
    }

    [Fact]
    public async Task A_statement_first_run_with_a_null_takes_whole_numbers_after_it()
    {
        var (_, w) = Process();
        var player = await w.RunAsync(s => s.Create("partner", "open", 0, 0).Id);
        // Past the driver's count of uses before it prepares the statement, with the types of the first.
        for (var i = 0; i < 8; i++) await w.RunAsync(player, s => s.Credit(player, "chips", 1m, "test", null, 0));
        for (var i = 0; i < 8; i++) await w.RunAsync(player, s => s.Credit(player, "chips", 1m, "test", i, 0));
        Assert.Equal(16m, await w.RunAsync(player, s => s.Load(player)!.Chips));
    }

    [Fact]
    public async Task Records_and_balances_written_by_one_process_are_what_the_other_replays_from()
    {
        var (_, a) = Process();
        var (storage, b) = Process();
        var player = await a.RunAsync(s =>
        {
            var p = s.Create("partner", "open", 0, 0);
            s.SaveRecord(p.Id, new GameRecord { LastChange = 1 }, 0);
            return p.Id;
        });
        Assert.Equal(1, await b.RunAsync(player, s => s.LoadRecord(player)!.LastChange));
        await a.RunAsync(player, s =>
        {
            var rec = s.LoadRecord(player)!;
            rec.LastChange = 2;
            s.SaveRecord(player, rec, 0);
            return true;
        });
        Assert.Equal(2, await b.RunAsync(player, s => s.LoadRecord(player)!.LastChange));
        // A write from outside any server (an operator's fix) moves the version too.
        storage.InTransaction(s =>
        {
            var rec = s.LoadRecord(player)!;
            rec.LastChange = 3;
            s.SaveRecord(player, rec, 0);
        });
        Assert.Equal((3, 3), (await a.RunAsync(player, s => s.LoadRecord(player)!.LastChange),
            await b.RunAsync(player, s => s.LoadRecord(player)!.LastChange)));
    }

    [Fact]
    public async Task A_write_sent_later_that_fails_fails_its_own_request_and_no_other_of_its_batch()
    {
        var (_, w) = Process();
        var (x, y) = await w.RunAsync(s => (s.Create("x", "x", 0, 0).Id, s.Create("y", "y", 0, 0).Id));
        var z = await w.RunAsync(s => s.Create("z", "z", 0, 0).Id);
        var (release, blocked) = Hold(w);
        var first = w.RunAsync(x, s => s.Credit(x, "chips", 1m, "first", null, 0));
        var failing = w.RunAsync(y, s =>
        {
            s.Credit(y, "chips", 5m, "failing", null, 0);
            // The player's own row again: a key the database refuses, found only when the write goes.
            s.Cmd("INSERT INTO players (id, partner_key, open_id, created_at, login_days, last_login_day, money, chips) " +
                  "VALUES ($id, 'again', 'again', 0, 1, 0, '0', '0')", ("$id", y)).ExecuteLater();
            return 0m;
        });
        var unmet = w.RunAsync(z, s =>
        {
            // Must change one row and changes none: the request fails as told, its credit with it.
            s.Cmd("UPDATE players SET nickname = 'z' WHERE id = $id AND version < 0", ("$id", z)).ExecuteLater(() => new TimeoutException("moved"));
            return s.Credit(z, "chips", 7m, "unmet", null, 0);
        });
        var third = w.RunAsync(y, s => s.Credit(y, "chips", 2m, "third", null, 0));
        release();
        await blocked;
        Assert.Equal(1m, await first);
        var ex = await Assert.ThrowsAsync<Npgsql.PostgresException>(() => failing);
        Assert.Equal(Npgsql.PostgresErrorCodes.UniqueViolation, ex.SqlState);
        Assert.Equal("moved", (await Assert.ThrowsAsync<TimeoutException>(() => unmet)).Message);
        Assert.Equal(2m, await third);
        var (_, other) = Process();
        Assert.Equal((1m, 2m, 0m), (await other.RunAsync(x, s => s.Load(x)!.Chips), await other.RunAsync(y, s => s.Load(y)!.Chips),
            await other.RunAsync(z, s => s.Load(z)!.Chips)));
        Assert.Equal(["third"], (await other.RunAsync(y, s => s.Ledger(y))).Select(l => l.Cause));
    }

    [Fact]
    public void A_read_outside_the_writer_sends_its_writes_to_the_writer_instead_of_keeping_them()
    {
        var storage = Storage.Storage.Open(_db);
        _opened.Add(storage);
        storage.Migrate();
        using var s = storage.Open();
        s.BeginRead();
        var store = new PlayerStore(s);
        Assert.Throws<NeedsWriterException>(() => store.Create("partner", "open", 0, 0));
        Assert.Throws<NeedsWriterException>(() => store.Cmd("UPDATE players SET chips = '1'").ExecuteNonQuery());
        s.Rollback();
        Assert.Equal(0L, storage.InTransaction(t => (long)t.Cmd("SELECT count(*) FROM players").ExecuteScalar()!));
    }

    [Fact]
    public async Task A_statement_sent_with_writes_held_back_answers_for_itself_and_sees_them()
    {
        var (_, w) = Process();
        var player = await w.RunAsync(s => s.Create("partner", "open", 0, 0).Id);
        var seen = await w.RunAsync(player, s =>
        {
            s.Credit(player, "chips", 1m, "held", null, 0);
            var updated = s.Cmd("UPDATE players SET nickname = 'x' WHERE id = $id AND chips = '0'", ("$id", player)).ExecuteNonQuery();
            s.Credit(player, "chips", 1m, "held", null, 0);
            var count = (long)s.Cmd("SELECT count(*) FROM ledger WHERE player_id = $p", ("$p", player)).ExecuteScalar()!;
            s.Credit(player, "chips", 1m, "held", null, 0);
            using var r = s.Cmd("SELECT balance FROM ledger WHERE player_id = $p ORDER BY id", ("$p", player)).ExecuteReader();
            var balances = new List<string>();
            while (r.Read()) balances.Add(r.GetString(0));
            return (updated, count, string.Join(" ", balances));
        });
        Assert.Equal((0, 2L, "1 2 3"), seen);
    }
}
