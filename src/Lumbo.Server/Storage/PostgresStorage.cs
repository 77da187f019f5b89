using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Lumbo.Server.Hosting;
using Npgsql;

namespace Lumbo.Server.Storage;

/// <summary>
/// A PostgreSQL database shared by any number of server processes. Each request locks its player's row in
/// its own transaction, so requests of one player are serialised by the database whichever process runs them.
/// </summary>
public sealed partial class PostgresStorage : IStorage
{
    // Any constant: the key under which starting processes take turns upgrading the schema.
    private const long MigrationLock = 0x4c756d626f;
    private readonly NpgsqlDataSource source;

    public string Name { get; }

    public PostgresStorage(string db)
    {
        var given = ToConnectionString(db);
        var b = new NpgsqlConnectionStringBuilder(given);
        // Statements run for every request are prepared once per connection by the driver.
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 64;
        // The writers and a read for each request in flight: bounded, so several processes fit the database's limit.
        if (!PoolSizeKey().IsMatch(given)) b.MaxPoolSize = 50;
        // An answer is sent only after its commit reached the disk: the server's own setting could be off.
        b.Options = ((b.Options ?? "") + " -c synchronous_commit=on").Trim();
        source = NpgsqlDataSource.Create(b.ConnectionString);
        Name = $"postgresql {b.Host}:{b.Port}/{b.Database}";
    }

    /// <summary>A key=value connection string that names a host, or a postgres URL.</summary>
    public static bool IsConnectionString(string db) =>
        db.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase) ||
        db.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) ||
        HostKey().IsMatch(db);

    [GeneratedRegex(@"(^|;)\s*(host|server)\s*=", RegexOptions.IgnoreCase)]
    private static partial Regex HostKey();

    [GeneratedRegex(@"(^|;)\s*max(imum)?\s*pool\s*size\s*=", RegexOptions.IgnoreCase)]
    private static partial Regex PoolSizeKey();

    /// <summary>postgresql://user:password@host:port/database?sslmode=require as a key=value connection string.</summary>
    public static string ToConnectionString(string db)
    {
        if (!db.Contains("://", StringComparison.Ordinal)) return db;
        var uri = new Uri(db);
        var b = new NpgsqlConnectionStringBuilder();
        if (uri.Host.Length > 0) b.Host = uri.Host;
        if (uri.Port > 0) b.Port = uri.Port;
        if (uri.UserInfo.Length > 0)
        {
            var colon = uri.UserInfo.IndexOf(':', StringComparison.Ordinal);
            b.Username = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            if (colon >= 0) b.Password = Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
        }
        var database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length > 0) b.Database = database;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
            // URL spellings of the usual settings; the driver's own names are taken as they are.
            b[key switch
            {
                "sslmode" => "SSL Mode",
                "host" => "Host",
                "user" => "Username",
                "dbname" => "Database",
                "connect_timeout" => "Timeout",
                "application_name" => "Application Name",
                _ => key,
            }] = value;
        }
        return b.ConnectionString;
    }

    public SqlSession Open() => new PostgresSession(source.OpenConnection());

    // Each request waits on round trips to the database: several writers keep it busy while one waits.
    public int Writers => 4;

    public bool IsReachable()
    {
        try
        {
            using var c = source.OpenConnection();
            using var cmd = new NpgsqlCommand("SELECT count(*) FROM players WHERE false", c);
            cmd.CommandTimeout = 5;
            cmd.ExecuteScalar();
            return true;
        }
        catch (Exception ex) when (ex is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            return false;
        }
    }

    public void Migrate()
    {
        using var s = Open();
        Migrations.Apply(s, Migrations.Postgres);
    }

    /// <summary>The first process to need a key makes it; every other one reads the same.</summary>
    public void CompleteKeys(ServerOptions o)
    {
        using var s = Open();
        string Take(string name, Func<string> make)
        {
            s.BeginWrite();
            s.Cmd("INSERT INTO server_keys (name, value) VALUES ($n, $v) ON CONFLICT (name) DO NOTHING",
                [("$n", name), ("$v", make())]).ExecuteNonQuery();
            var v = (string)s.Cmd("SELECT value FROM server_keys WHERE name = $n", [("$n", name)]).ExecuteScalar()!;
            s.Commit();
            return v;
        }
        o.SigningKey ??= Take("signing_key", () => KeyFile.NewKey(32));
        o.ReportAppKey ??= Take("report_app_key", () => KeyFile.NewKey(16));
        o.ReportSecret ??= Take("report_secret", () => KeyFile.NewKey(32));
        o.Seed ??= ulong.Parse(Take("seed", KeyFile.NewSeed), CultureInfo.InvariantCulture);
    }

    public void ClearPools() => source.Clear();

    private sealed partial class PostgresSession(NpgsqlConnection c) : SqlSession
    {
        private NpgsqlTransaction? tx;

        public override bool Shared => true;

        protected override DbTransaction? Transaction => this.tx;

        protected override DbCommand Create(string sql) => new NpgsqlCommand(Translate(sql), c);

        protected override DbParameter Parameter(string name) => new NpgsqlParameter { ParameterName = "@" + name.TrimStart('$') };

        // Every integer column is 64-bit. A prepared statement keeps the parameter types of its first use, and one
        // first run with a null takes the column's: an int sent later would be four bytes where eight are read.
        protected internal override object Value(object? v) => v switch
        {
            null => DBNull.Value,
            int i => (long)i,
            _ => v,
        };

        /// <summary>The statements are written once for both databases: their few differences are mended here.</summary>
        private static string Translate(string sql)
        {
            var s = Placeholder().Replace(sql, "@$1");
            if (s.Contains("INSERT OR IGNORE INTO", StringComparison.Ordinal))
                s = s.Replace("INSERT OR IGNORE INTO", "INSERT INTO", StringComparison.Ordinal).TrimEnd() + " ON CONFLICT DO NOTHING";
            return s;
        }

        [GeneratedRegex(@"\$([A-Za-z_][A-Za-z0-9_]*)")]
        private static partial Regex Placeholder();

        public override void BeginWrite()
        {
            releaseDue = false;
            this.tx = c.BeginTransaction();
        }

        public override void BeginRead() => this.tx = c.BeginTransaction();

        public override void BeginMigration()
        {
            BeginWrite();
            Cmd("SELECT pg_advisory_xact_lock($k)", [("$k", MigrationLock)]).ExecuteNonQuery();
        }

        public override void Commit()
        {
            var tx = this.tx ?? throw new InvalidOperationException("no transaction");
            this.tx = null;
            using (tx) tx.Commit();
        }

        public override void Rollback()
        {
            var tx = this.tx;
            this.tx = null;
            if (tx is null) return;
            using (tx)
            {
                // A broken connection has nothing left to undo; the pool drops it.
                try { tx.Rollback(); } catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException) { }
            }
        }

        // Copies are checked per player against the version column instead.
        public override bool OthersCommitted() => false;

        public override long? LockPlayer(long id, bool wait)
        {
            try
            {
                var v = Cmd(wait
                    ? "SELECT version FROM players WHERE id = $id FOR UPDATE"
                    : "SELECT version FROM players WHERE id = $id FOR UPDATE NOWAIT", [("$id", id)]).ExecuteScalar();
                return v is long version ? version : null;
            }
            catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.LockNotAvailable)
            {
                throw new LockBusyException(ex);
            }
        }

        // A request's savepoint is released with the next one's opening, and its player locked there too: every
        // statement is a round trip to the database, and the writer's requests wait on them one after another.
        private bool releaseDue;

        public override long? OpenRequest(long? player, bool wait)
        {
            var release = releaseDue;
            releaseDue = false;
            if (player is not { } id)
            {
                Exec(release ? "RELEASE request; SAVEPOINT request" : "SAVEPOINT request");
                return null;
            }
            try
            {
                var v = Cmd((release, wait) switch
                {
                    (true, true) => "RELEASE request; SAVEPOINT request; SELECT version FROM players WHERE id = $id FOR UPDATE",
                    (true, false) => "RELEASE request; SAVEPOINT request; SELECT version FROM players WHERE id = $id FOR UPDATE NOWAIT",
                    (false, true) => "SAVEPOINT request; SELECT version FROM players WHERE id = $id FOR UPDATE",
                    (false, false) => "SAVEPOINT request; SELECT version FROM players WHERE id = $id FOR UPDATE NOWAIT",
                }, [("$id", id)]).ExecuteScalar();
                return v is long version ? version : null;
            }
            catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.LockNotAvailable)
            {
                throw new LockBusyException(ex);
            }
        }

        // The commit keeps every savepoint still open.
        public override void CloseRequest() => releaseDue = true;

        public override long BumpVersion(long id) =>
            (long)Cmd("UPDATE players SET version = version + 1 WHERE id = $id RETURNING version", [("$id", id)]).ExecuteScalar()!;

        protected override void Close()
        {
            this.tx?.Dispose();
            c.Dispose();
        }
    }
}
