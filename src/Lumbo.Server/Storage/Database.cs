/*
 * Looks after one SQLite file: fixes its location, hands out configured connections and makes sure
 * its tables exist. Migrate has to come before ordinary use, as it creates the file for its owner
 * alone, opens it through Open, turns on write-ahead logging and runs the table scripts. Callers
 * then take connections from Open and dispose them, which returns them to the pool. IsReachable
 * goes around Open, so that a probe cannot create the file.
 */
using Microsoft.Data.Sqlite;

namespace Lumbo.Server.Storage;

/// <summary>Opens connections to the server's SQLite file and creates its tables.</summary>
public sealed class Database
{
    /// <summary>
    /// Allows creation, so opening a missing file makes one; IsReachable copies the string and
    /// takes that permission away.
    /// </summary>
    private readonly string _connectionString;

    public string Path { get; }

    public Database(string path)
    {
        // Resolved once against the current directory, so a later change of working directory
        // cannot lead to a second file.
        Path = System.IO.Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    /// <summary>
    /// The caller owns the connection and must dispose it. The three settings belong to a
    /// connection and not to the file, so they are given at each opening: without foreign_keys the
    /// REFERENCES clauses in Schema would not be enforced, and busy_timeout lets a statement wait
    /// up to 10 seconds for another connection's lock before it fails.
    /// </summary>
    public SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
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
            // Without the right to create, a missing file raises a SqliteException here, which
            // becomes false.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder(_connectionString) { Mode = SqliteOpenMode.ReadWrite }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            // WHERE 0 matches no row, so the cost does not grow with the table, yet the statement
            // compiles only if players exists: a file without its tables counts as unreachable.
            cmd.CommandText = "SELECT count(*) FROM players WHERE 0";
            cmd.ExecuteScalar();
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>
    /// Can be repeated on an existing file, since Schema creates only what is missing. For the same
    /// reason a column added to a table there does not reach a file that already has the table.
    /// </summary>
    public void Migrate()
    {
        KeepPrivate();
        using var c = Open();
        // The mode is stored in the file, so later connections find it set. SQLite cannot switch
        // to WAL inside a transaction, so this runs on its own.
        Exec(c, "PRAGMA journal_mode=WAL;");
        Exec(c, Schema);
        Exec(c, AppliedRequests.Schema);
    }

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
            // CreateNew throws if the file has appeared since the check. An empty file is a valid
            // empty database to SQLite, so Open can go on from it.
            using var _ = new FileStream(Path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = owner });
        }
        // Narrows files that already existed with a wider mode too; the two side files are there
        // only at times, hence the check.
        foreach (var file in new[] { Path, Path + "-wal", Path + "-shm" })
            if (File.Exists(file)) File.SetUnixFileMode(file, owner);
    }

    /// <summary>
    /// Empties the pools of the whole process, not only those of this file.
    /// </summary>
    public void ClearPools() => SqliteConnection.ClearAllPools();

    /// <summary>
    /// Runs one or several statements and drops the row count. If a transaction is open on the
    /// connection it must be passed as tx, or the command is refused.
    /// </summary>
    public static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Amounts are TEXT, so decimals are not rounded through SQLite's floating-point numbers.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            partner_key TEXT NOT NULL UNIQUE,
            open_id TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            login_days INTEGER NOT NULL,
            last_login_day INTEGER NOT NULL,
            money TEXT NOT NULL,
            chips TEXT NOT NULL,
            wechat_bound INTEGER NOT NULL DEFAULT 0,
            nickname TEXT NOT NULL DEFAULT ''
        );
        CREATE TABLE IF NOT EXISTS tokens (
            token_hash TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            created_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS tokens_player ON tokens(player_id);
        CREATE TABLE IF NOT EXISTS game_records (
            player_id INTEGER PRIMARY KEY REFERENCES players(id),
            record TEXT NOT NULL,
            last_change INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS ledger (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            currency TEXT NOT NULL,
            amount TEXT NOT NULL,
            balance TEXT NOT NULL,
            cause TEXT NOT NULL,
            change_index INTEGER,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS ledger_player ON ledger(player_id);
        CREATE TABLE IF NOT EXISTS change_marks (
            player_id INTEGER NOT NULL REFERENCES players(id),
            change_index INTEGER NOT NULL,
            money TEXT NOT NULL,
            chips TEXT NOT NULL,
            PRIMARY KEY (player_id, change_index)
        );
        CREATE TABLE IF NOT EXISTS cash_history (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            cash_id TEXT NOT NULL,
            name TEXT NOT NULL,
            out_amount TEXT NOT NULL,
            in_type TEXT NOT NULL,
            in_amount TEXT NOT NULL,
            status INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS blind_box (
            player_id INTEGER PRIMARY KEY REFERENCES players(id),
            next_grade INTEGER NOT NULL,
            life INTEGER NOT NULL,
            day INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS blind_box_history (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            chips TEXT NOT NULL,
            percent TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS sign_in (
            player_id INTEGER PRIMARY KEY REFERENCES players(id),
            sign_days INTEGER NOT NULL,
            last_sign_day INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS missions (
            player_id INTEGER NOT NULL REFERENCES players(id),
            day INTEGER NOT NULL,
            task_id INTEGER NOT NULL,
            real_num INTEGER NOT NULL,
            task_status INTEGER NOT NULL,
            PRIMARY KEY (player_id, day, task_id)
        );
        CREATE TABLE IF NOT EXISTS seven_days (
            player_id INTEGER NOT NULL REFERENCES players(id),
            task_id INTEGER NOT NULL,
            days INTEGER NOT NULL,
            real_num TEXT NOT NULL,
            task_status INTEGER NOT NULL,
            PRIMARY KEY (player_id, task_id)
        );
        CREATE TABLE IF NOT EXISTS messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            type TEXT NOT NULL,
            text TEXT NOT NULL,
            items TEXT NOT NULL,
            marked INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            kind TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        """;
}
