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
