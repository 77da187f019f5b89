namespace Lumbo.Server.Storage;

/// <summary>Opens the storage a setting names, and runs work in a transaction of its own.</summary>
public static class Storage
{
    /// <summary>A PostgreSQL connection string ("Host=…;Database=…") or URL ("postgresql://…"); anything else is an SQLite file.</summary>
    public static IStorage Open(string db) => PostgresStorage.IsConnectionString(db) ? new PostgresStorage(db) : new SqliteStorage(db);

    /// <summary>Runs the work in one transaction of its own, outside the game's requests, and commits it.</summary>
    public static T InTransaction<T>(this IStorage storage, Func<PlayerStore, T> work)
    {
        using var session = storage.Open();
        session.BeginWrite();
        try
        {
            var store = new PlayerStore(session);
            store.BeginRequest();
            var result = work(store);
            store.EndRequest(outside: true);
            session.Commit();
            return result;
        }
        catch
        {
            session.Rollback();
            throw;
        }
    }

    public static void InTransaction(this IStorage storage, Action<PlayerStore> work) =>
        storage.InTransaction(s => { work(s); return true; });
}
