/*
 * Books board credits for a player straight through IStorage and checks the ledger, the balances
 * and the count of repeated changes. The constructor opens and migrates a new database, on
 * PostgreSQL when TestPostgres is chosen and otherwise as a file in a temporary directory, and
 * Dispose removes it.
 */
using System.Data.Common;
using Lumbo.Server.Storage;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

public sealed class BoardCreditsTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lumbo-board-");
    private readonly string _db;
    private readonly IStorage _storage;

    public BoardCreditsTests()
    {
        _db = TestPostgres.Chosen ? TestPostgres.NewDatabase() : Path.Combine(_dir.FullName, "lumbo.db");
        _storage = Storage.Storage.Open(_db);
        _storage.Migrate();
    }

    public void Dispose()
    {
        // Pools go first: an open connection could block dropping the database or deleting its
        // file.
        _storage.ClearPools();
        if (TestPostgres.Chosen) TestPostgres.DropDatabase(_db);
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void Each_sync_is_one_row_of_the_books_and_a_change_credited_twice_shows()
    {
        var player = _storage.InTransaction(s => s.Create("board", "open", 0, 0).Id);
        _storage.InTransaction(s =>
        {
            s.CreditBoard(player, 0.25m, 30m, 1, 10, 5);
            s.Credit(player, "chips", 7m, "ad reward 6", null, 6);
            s.CreditBoard(player, 0m, 12.5m, 11, 20, 7);
            // Nothing was earned, so no ledger line comes of it.
            s.CreditBoard(player, 0m, 0m, 21, 24, 8);
        });
        _storage.InTransaction(s =>
        {
            Assert.Equal([("money", 0.25m, "board 1-10"), ("chips", 30m, "board 1-10"), ("chips", 7m, "ad reward 6"), ("chips", 12.5m, "board 11-20")],
                s.Ledger(player));
            Assert.Equal((0.25m, 49.5m), (s.Load(player)!.Money, s.Load(player)!.Chips));
            Assert.Equal(0, s.RepeatedChanges(player));
        });
        // The same last change cannot be booked again; an overlapping range is counted as changes paid twice.
        Assert.ThrowsAny<DbException>(() => _storage.InTransaction(s => s.CreditBoard(player, 1m, 1m, 11, 20, 9)));
        // Ends on a new last change, so it is booked. Changes 18 to 20 were paid before, yet the
        // count is 1 and not 3.
        _storage.InTransaction(s => s.CreditBoard(player, 1m, 1m, 18, 30, 9));
        Assert.Equal(1, _storage.InTransaction(s => s.RepeatedChanges(player)));
    }
}
