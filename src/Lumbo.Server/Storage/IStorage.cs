using Lumbo.Server.Hosting;

namespace Lumbo.Server.Storage;

/// <summary>
/// The database under the server: an SQLite file for one process, or a PostgreSQL database that several
/// processes share. Everything above it speaks SQL through <see cref="SqlSession"/> and <see cref="PlayerStore"/>.
/// </summary>
public interface IStorage
{
    /// <summary>What the log names: the file, or the host and database (never a password).</summary>
    string Name { get; }

    /// <summary>Creates or upgrades the tables; several processes may start at once.</summary>
    void Migrate();

    /// <summary>Whether the database answers a read; never creates anything.</summary>
    bool IsReachable();

    SqlSession Open();

    /// <summary>How many connections of one process write at once, each grouping its own requests.</summary>
    int Writers { get; }

    /// <summary>Fills in the keys not given, the same for every process on this database.</summary>
    void CompleteKeys(ServerOptions options);

    /// <summary>Lets go of pooled connections, so the database can be removed or stopped.</summary>
    void ClearPools();
}

public static class Storage
{
    /// <summary>A PostgreSQL connection string ("Host=…;Database=…") or URL ("postgresql://…"); anything else is an SQLite file.</summary>
    public static IStorage Open(string db) => PostgresStorage.IsConnectionString(db) ? new PostgresStorage(db) : new SqliteStorage(db);

    /// <summary>Runs the work in one transaction of its own and commits it.</summary>
    public static T InTransaction<T>(this IStorage storage, Func<PlayerStore, T> work)
    {
        using var session = storage.Open();
        session.BeginWrite();
        try
        {
            var store = new PlayerStore(session);
            store.BeginRequest();
            var result = work(store);
            store.EndRequest();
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
