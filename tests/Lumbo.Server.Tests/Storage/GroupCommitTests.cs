using Lumbo.Server.Api;
using Lumbo.Server.Game;
using Lumbo.Server.Storage;
using System.Data.Common;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

/// <summary>
/// The single writer: requests queued while it is busy share one transaction and one commit, each in its
/// own savepoint, and its cached copies of players and records never outlive what the database keeps.
/// </summary>
public sealed class GroupCommitTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumbo-group-commit-tests", Guid.NewGuid().ToString("N"));
    private readonly string? _postgres = TestPostgres.Chosen ? TestPostgres.NewDatabase() : null;
    private readonly IStorage _db;
    private readonly GroupCommit _writer;
    private readonly long _player;

    public GroupCommitTests()
    {
        Directory.CreateDirectory(_dir);
        _db = Storage.Storage.Open(_postgres ?? Path.Combine(_dir, "lumbo.db"));
        _db.Migrate();
        _writer = new GroupCommit(_db, writers: 1);
        _player = _writer.RunAsync(s =>
        {
            var p = s.Create("partner", "open", 0, 0);
            s.SaveRecord(p.Id, new GameRecord(), 0);
            return p.Id;
        }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _writer.Dispose();
        _db.ClearPools();
        if (_postgres is not null) TestPostgres.DropDatabase(_postgres);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Holds the writer inside a batch until released, so that what is queued meanwhile forms the next batch.</summary>
    private async Task<Action> HoldWriterAsync()
    {
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new ManualResetEventSlim();
        _ = _writer.RunAsync(_ =>
        {
            entered.SetResult();
            release.Wait();
            return 0;
        });
        await entered.Task;
        return release.Set;
    }

    /// <summary>Pays into the balance and moves the record on, the way a sync does.</summary>
    private SqlSession Pay(PlayerStore s, decimal amount, int lastChange)
    {
        s.Credit(_player, "money", amount, "test", lastChange, 0);
        var rec = s.LoadRecord(_player)!;
        rec.LastChange = lastChange;
        s.SaveRecord(_player, rec, 0);
        return s.Session;
    }

    /// <summary>Checks what a fresh connection reads: the committed state only.</summary>
    private void AssertCommitted(decimal money, int lastChange, params decimal[] ledger)
    {
        _db.InTransaction(s =>
        {
            Assert.Equal(money, s.Load(_player)!.Money);
            Assert.Equal(lastChange, s.LoadRecord(_player)!.LastChange);
            Assert.Equal(ledger, s.Ledger(_player).Select(l => l.Amount));
        });
    }

    /// <summary>What the writer itself reads now, from its cached copies where it has them.</summary>
    private Task<(decimal Money, int LastChange)> SeenByWriterAsync() =>
        _writer.RunAsync(s => (s.Load(_player)!.Money, s.LoadRecord(_player)!.LastChange));

    [Fact]
    public async Task A_refused_request_rolls_back_alone_while_its_neighbours_in_the_batch_commit()
    {
        await SeenByWriterAsync(); // the writer holds copies of the player and the record from here on
        var release = await HoldWriterAsync();
        var a = _writer.RunAsync(s => Pay(s, 1m, 1));
        var b = _writer.RunAsync<SqlSession>(s =>
        {
            Pay(s, 5m, 99);
            throw new ApiException(ApiCodes.SyncRefused, "refused");
        });
        var c = _writer.RunAsync(s => Pay(s, 2m, 2));
        release();

        var refused = await Assert.ThrowsAsync<ApiException>(() => b);
        Assert.Equal(ApiCodes.SyncRefused, refused.Code);
        Assert.Same(await a, await c); // one transaction for the three
        AssertCommitted(3m, 2, 1m, 2m);
        Assert.Equal((3m, 2), await SeenByWriterAsync());
    }

    [Fact]
    public async Task A_failed_commit_fails_every_request_of_its_batch_and_keeps_nothing()
    {
        await SeenByWriterAsync();
        var release = await HoldWriterAsync();
        var a = _writer.RunAsync(s => Pay(s, 1m, 1));
        // A row that breaks a check left to the commit: the commit itself fails.
        var b = _writer.RunAsync(s =>
        {
            if (_postgres is null)
            {
                s.Exec("PRAGMA defer_foreign_keys = ON");
                s.Cmd("INSERT INTO ledger (player_id, currency, amount, balance, cause, created_at) VALUES (424242, 'money', '1', '1', 'orphan', 0)")
                    .ExecuteNonQuery();
            }
            else
            {
                s.Exec("""
                    CREATE FUNCTION refuse() RETURNS trigger AS 'BEGIN RAISE EXCEPTION ''refused at commit''; END' LANGUAGE plpgsql;
                    CREATE CONSTRAINT TRIGGER refuse AFTER INSERT ON reports DEFERRABLE INITIALLY DEFERRED
                        FOR EACH ROW EXECUTE FUNCTION refuse();
                    INSERT INTO reports (kind, body, created_at) VALUES ('orphan', '', 0);
                    """);
            }
            return s.Session;
        });
        var c = _writer.RunAsync(s => Pay(s, 2m, 2));
        release();

        foreach (var t in new[] { a, b, c }) await Assert.ThrowsAnyAsync<DbException>(() => t);
        AssertCommitted(0m, 0);
        Assert.Equal((0m, 0), await SeenByWriterAsync());

        // The writer goes on with the next batch.
        await _writer.RunAsync(s => Pay(s, 4m, 3));
        AssertCommitted(4m, 3, 4m);
    }

    [Fact]
    public async Task A_change_committed_by_another_connection_is_what_the_next_request_reads()
    {
        Assert.Equal((0m, 0), await SeenByWriterAsync());
        _db.InTransaction(s => Pay(s, 7m, 7));
        Assert.Equal((7m, 7), await SeenByWriterAsync());
    }
}
