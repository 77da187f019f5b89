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
        Writers = Math.Clamp((b.MaxPoolSize - 16) / 2, 1, 16);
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

    // A writer's requests wait on round trips one after another, while the database commits many connections'
    // transactions in one flush: sixteen writers keep it busy. They take what the pool leaves beside the sixteen
    // reads at once and the token lookups, so a smaller pool gets fewer.
    public int Writers { get; }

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
        // The transaction is begun and ended by statements of its own, so that both travel with others: the BEGIN
        // with the first statement, the COMMIT with the writes still held back.
        private bool writing;
        private bool begun;

        public override bool Shared => true;

        protected override DbTransaction? Transaction => null;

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

        // Writes whose count nobody reads yet, sent with the next statement that needs an answer: every statement is
        // a round trip, and the writer's requests wait on them one after another. Each keeps copies of its values,
        // since its statement may be bound again before it goes.
        private readonly List<Held> held = [];
        // Held writes left by a request already closed: if one of them fails, that request cannot be undone alone.
        private int carried;
        private bool broken;
        // The version of each player this transaction holds locked: no one else can move it, so a bump needs no answer.
        private readonly Dictionary<long, long> locked = [];

        private readonly record struct Held(NpgsqlBatchCommand Command, bool Counted, Func<Exception>? UnlessOne = null);

        public override void BeginWrite()
        {
            if (writing || begun) throw new InvalidOperationException("a transaction is open already");
            Reset();
            writing = true;
        }

        // Each statement of a read sees the latest commit, as in a transaction at this isolation level, without
        // the round trip that would end it. Nothing is undone at its end, so a write there goes to the writer.
        private bool reading;

        public override void BeginRead()
        {
            Reset();
            reading = true;
        }

        private void Writes(DbCommand command)
        {
            if (!reading) return;
            var sql = command.CommandText.AsSpan().TrimStart();
            if (sql.StartsWith("INSERT", StringComparison.OrdinalIgnoreCase) || sql.StartsWith("UPDATE", StringComparison.OrdinalIgnoreCase)
                || sql.StartsWith("DELETE", StringComparison.OrdinalIgnoreCase))
                throw new NeedsWriterException();
        }

        public override void BeginMigration()
        {
            BeginWrite();
            Cmd("SELECT pg_advisory_xact_lock($k)", [("$k", MigrationLock)]).ExecuteNonQuery();
        }

        private void Reset()
        {
            reading = false;
            held.Clear();
            carried = 0;
            broken = false;
            locked.Clear();
            releaseDue = false;
        }

        public override void Commit()
        {
            if (!writing) throw new InvalidOperationException("no transaction");
            // A transaction that sent nothing has nothing to commit.
            if (begun || held.Count > 0) Send(new NpgsqlBatchCommand("COMMIT"));
            writing = begun = false;
            Reset();
        }

        public override void Rollback()
        {
            var sent = begun;
            writing = begun = false;
            Reset();
            if (!sent) return;
            try
            {
                using var rollback = new NpgsqlCommand("ROLLBACK", c);
                rollback.ExecuteNonQuery();
            }
            catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException)
            {
                // A broken connection has nothing left to undo; the pool drops it.
            }
        }

        public override long Changes
        {
            get
            {
                if (held.Exists(h => !h.Counted)) Send(null);
                return base.Changes;
            }
        }

        protected internal override bool Hold(DbCommand command, Func<Exception>? unlessOne)
        {
            Writes(command);
            if (!writing) return false;
            held.Add(new Held(Copy(command), false, unlessOne));
            return true;
        }

        protected internal override int NonQuery(DbCommand command)
        {
            Writes(command);
            if (command.CommandText.StartsWith("ROLLBACK TO", StringComparison.Ordinal))
            {
                Usable();
                // What the request held back is undone with it; the locks it took are let go.
                held.Clear();
                carried = 0;
                locked.Clear();
                return command.ExecuteNonQuery();
            }
            if (!Together(command)) return command.ExecuteNonQuery();
            var last = Copy(command);
            Send(last, b => b.ExecuteNonQuery());
            return last.RecordsAffected;
        }

        protected internal override object? Scalar(DbCommand command)
        {
            Writes(command);
            if (!Together(command)) return command.ExecuteScalar();
            object? v = null;
            Send(Copy(command), b => v = b.ExecuteScalar());
            return v;
        }

        protected internal override DbDataReader Reader(DbCommand command)
        {
            if (!Together(command)) return command.ExecuteReader();
            DbDataReader? r = null;
            try
            {
                Send(Copy(command), b => r = b.ExecuteReader());
            }
            catch
            {
                // A held write that changed nothing fails the request: its rows are not read, and the connection is free to undo it.
                r?.Dispose();
                throw;
            }
            return r!;
        }

        /// <summary>Whether the command goes with the writes held back or the BEGIN; those of any other kind go first, on their own.</summary>
        private bool Together(DbCommand command)
        {
            Usable();
            if (held.Count == 0 && (begun || !writing)) return false;
            if (!command.CommandText.Contains(';', StringComparison.Ordinal)) return true;
            Send(null);
            return false;
        }

        private void Usable()
        {
            if (broken) throw new InvalidOperationException("a write held back for a closed request failed: the transaction cannot be kept");
        }

        private static NpgsqlBatchCommand Copy(DbCommand command)
        {
            var copy = new NpgsqlBatchCommand(command.CommandText);
            foreach (NpgsqlParameter p in command.Parameters) copy.Parameters.Add(new NpgsqlParameter(p.ParameterName, p.Value));
            return copy;
        }

        /// <summary>The writes held back and then the given commands, in one round trip.</summary>
        private void Send(NpgsqlBatchCommand? last, Action<NpgsqlBatch>? run = null, params ReadOnlySpan<NpgsqlBatchCommand> more)
        {
            Usable();
            if (held.Count == 0 && last is null && more.IsEmpty && (begun || !writing)) return;
            // Not disposed: a reader given out may still be reading its results.
            var batch = new NpgsqlBatch(c);
            if (writing && !begun)
            {
                batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
                begun = true;
            }
            foreach (var h in held) batch.BatchCommands.Add(h.Command);
            foreach (var m in more) batch.BatchCommands.Add(m);
            if (last is not null) batch.BatchCommands.Add(last);
            var sent = held.ToArray();
            var closed = carried;
            held.Clear();
            carried = 0;
            try
            {
                if (run is null) batch.ExecuteNonQuery();
                else run(batch);
            }
            catch
            {
                // A closed request's bump that did not go through leaves nothing to roll back to for the request at hand.
                for (var i = 0; i < closed; i++)
                    if (sent[i].Command.RecordsAffected != 1) broken = true;
                throw;
            }
            finally
            {
                foreach (var h in sent)
                    if (!h.Counted && h.Command.RecordsAffected > 0) Wrote(h.Command.RecordsAffected);
            }
            // A bump held back was counted as it was made: its row is locked by this transaction and must be there.
            foreach (var h in sent)
            {
                if (h.Counted && h.Command.RecordsAffected != 1)
                {
                    broken = true;
                    throw new InvalidOperationException("a player locked by this transaction lost its row");
                }
            }
            foreach (var h in sent)
                if (h.UnlessOne is { } fail && h.Command.RecordsAffected != 1) throw fail();
        }

        // Copies are checked per player against the version column instead.
        public override bool OthersCommitted() => false;

        private const string LockWait = "SELECT version FROM players WHERE id = @id FOR UPDATE";
        private const string LockNoWait = "SELECT version FROM players WHERE id = @id FOR UPDATE NOWAIT";

        public override long? LockPlayer(long id, bool wait)
        {
            try
            {
                var v = Cmd(wait ? LockWait : LockNoWait, [("$id", id)]).ExecuteScalar();
                return Locked(id, v);
            }
            catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.LockNotAvailable)
            {
                throw new LockBusyException(ex);
            }
        }

        public override long? LockedVersion(long id) => locked.TryGetValue(id, out var v) ? v : null;

        private long? Locked(long id, object? v)
        {
            if (v is not long version) return null;
            locked[id] = version;
            return version;
        }

        // A request's savepoint is released with the next one's opening, and its player locked there too, in one
        // round trip with whatever the closed request held back.
        private bool releaseDue;

        public override long? OpenRequest(long? player, bool wait)
        {
            var release = releaseDue;
            releaseDue = false;
            var open = new List<NpgsqlBatchCommand>(3);
            if (release) open.Add(new NpgsqlBatchCommand("RELEASE request"));
            open.Add(new NpgsqlBatchCommand("SAVEPOINT request"));
            if (player is not { } id)
            {
                Send(null, null, [.. open]);
                return null;
            }
            var select = new NpgsqlBatchCommand(wait ? LockWait : LockNoWait) { Parameters = { new NpgsqlParameter("@id", id) } };
            try
            {
                object? v = null;
                Send(select, b => v = b.ExecuteScalar(), [.. open]);
                return Locked(id, v);
            }
            catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.LockNotAvailable && !broken)
            {
                throw new LockBusyException(ex);
            }
        }

        // The commit keeps every savepoint still open.
        public override void CloseRequest()
        {
            // Only bumps, each counted and sure of its row, wait for the next request's round trip.
            if (held.Exists(h => !h.Counted)) Send(null);
            releaseDue = true;
            carried = held.Count;
        }

        public override long BumpVersion(long id)
        {
            if (writing && locked.TryGetValue(id, out var v))
            {
                var bump = new NpgsqlBatchCommand("UPDATE players SET version = version + 1 WHERE id = @id")
                {
                    Parameters = { new NpgsqlParameter("@id", id) },
                };
                held.Add(new Held(bump, true));
                Wrote(1);
                locked[id] = v + 1;
                return v + 1;
            }
            var next = (long)Cmd("UPDATE players SET version = version + 1 WHERE id = $id RETURNING version", [("$id", id)]).ExecuteScalar()!;
            locked[id] = next;
            return next;
        }

        protected override void Close()
        {
            Rollback();
            c.Dispose();
        }
    }
}
