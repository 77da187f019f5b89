using System.Data.Common;
using Lumbo.Server.Hosting;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Lumbo.Server.Storage;

/// <summary>The embedded default: one SQLite file, written by one process.</summary>
public sealed class SqliteStorage : IStorage
{
    private readonly string connectionString;

    public string Path { get; }

    public string Name => Path;

    public SqliteStorage(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    public SqlSession Open() => new SqliteSession(OpenConnection());

    // The file takes one writer at a time.
    public int Writers => 1;

    private SqliteConnection OpenConnection()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        // FULL: a change the client was told is applied survives a power cut, not just a crash.
        Exec(c, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;");
        return c;
    }

    /// <summary>
    /// Whether the database answers a read. The file must already exist: a health check never creates an empty one.
    /// </summary>
    public bool IsReachable()
    {
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder(connectionString) { Mode = SqliteOpenMode.ReadWrite }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM players WHERE 0";
            cmd.ExecuteScalar();
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    public void Migrate()
    {
        KeepPrivate();
        using (var c = OpenConnection()) Exec(c, "PRAGMA journal_mode=WAL;");
        using var session = Open();
        Migrations.Apply(session, Migrations.Sqlite);
    }

    public void CompleteKeys(ServerOptions options) => KeyFile.Complete(options, Path);

    /// <summary>
    /// The database holds every player's balances and token digests: readable by its owner only. SQLite makes its
    /// journal files with the database file's mode, so the file is created private before SQLite first opens it.
    /// </summary>
    private void KeepPrivate()
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(Path))
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var _ = new FileStream(Path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = owner });
        }
        foreach (var file in new[] { Path, Path + "-wal", Path + "-shm" })
            if (File.Exists(file)) File.SetUnixFileMode(file, owner);
    }

    public void ClearPools() => SqliteConnection.ClearAllPools();

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private sealed class SqliteSession(SqliteConnection c) : SqlSession
    {
        private SqliteTransaction? tx;
        private long? dataVersion;

        public override bool Shared => false;

        // Declared types are only affinities: a text column keeps a blob as a blob.
        public override bool KeepsBytesInText => true;

        public override long Changes => (long)Cmd("SELECT total_changes()", []).ExecuteScalar()!;

        protected override DbTransaction? Transaction => this.tx;

        protected override DbCommand Create(string sql)
        {
            var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return cmd;
        }

        protected override DbParameter Parameter(string name) => new SqliteParameter { ParameterName = name };

        protected override NativeStatement? Native(string sql, string[] names) => SqliteNativeStatement.Prepare(c, sql, names);

        public override void BeginWrite() => this.tx = c.BeginTransaction(deferred: false);

        // A read is begun and ended by statements of the session's own, as every staged request reads: the driver's
        // transaction object makes a command, a reader and more each time. Commands run inside it with none set.
        private bool reading;

        public override void BeginRead()
        {
            Exec("BEGIN DEFERRED");
            reading = true;
        }

        public override void Commit()
        {
            if (reading)
            {
                reading = false;
                Exec("COMMIT");
                return;
            }
            var tx = this.tx ?? throw new InvalidOperationException("no transaction");
            this.tx = null;
            using (tx) tx.Commit();
        }

        public override void Rollback()
        {
            if (reading)
            {
                reading = false;
                // A read that failed on its own may have been ended by SQLite already.
                if (raw.sqlite3_get_autocommit(c.Handle) == 0) Exec("ROLLBACK");
                return;
            }
            var tx = this.tx;
            this.tx = null;
            tx?.Dispose();
        }

        public override void KeepForWriting()
        {
            // The writer reads back the pages it wrote moments ago: 64 MB keeps them in memory instead of the 2 MB
            // default. A checkpoint copies only the last of a page's versions in the log, so the hot pages rewritten
            // by every batch are copied less often with a longer log between checkpoints.
            Exec("PRAGMA cache_size=-65536");
            Exec("PRAGMA wal_autocheckpoint=10000");
        }

        public override bool OthersCommitted()
        {
            // Another connection (an operator's tool, a test) committed since the last batch: the copies are stale.
            var version = (long)Cmd("PRAGMA data_version", []).ExecuteScalar()!;
            var changed = version != dataVersion;
            dataVersion = version;
            return changed;
        }

        protected override void Close()
        {
            this.tx?.Dispose();
            c.Dispose();
        }
    }
}
