/*
 * Brings a SQLite or PostgreSQL database up to the schema this server expects, by running the SQL
 * steps the database has not yet recorded. Each database has its own list, and a step's place in
 * it is its version, counted from 1. Apply reads the highest recorded version, runs what follows
 * it and records each step, all between one BeginMigration and one Commit, so a failed start
 * leaves the schema as it was. Version only reads the number back, and relies on Apply having
 * created the table it reads.
 */
namespace Lumbo.Server.Storage;

/// <summary>
/// The schema as numbered steps, applied in order at start and recorded in schema_migrations, so a
/// database of any earlier version is brought up to date and one of a newer server is refused.
/// A step is never changed once released: a change to the schema is a new step at the end.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// The list must be the one written for the session's database, as the two use different SQL
    /// and different numbering. Sqlite has five steps and Postgres four: the applied_requests row
    /// table is step 3 in Sqlite only, so the marks step is version 4 there and version 3 in
    /// Postgres. A new step therefore goes at the end of each list it concerns, and a version
    /// number says nothing without knowing which database it came from.
    /// </summary>
    public static void Apply(SqlSession s, IReadOnlyList<string> steps)
    {
        // Stands outside the try, so a failure to begin goes straight to the caller with no
        // Rollback. The version is read only after this, which keeps the reading and the steps
        // that depend on it in the same unit of work.
        s.BeginMigration();
        try
        {
            // Needed before the query below, which would fail on a new database. It is part of the
            // same unit of work, so when a later step fails on a new database this table goes too.
            // The primary key lets a version be recorded only once.
            s.Exec("CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)");
            // MAX over an empty table is NULL, which COALESCE turns into 0, so a new database
            // starts from the first step. Just the highest number counts: a gap among the lower
            // ones is neither noticed nor filled.
            var at = s.Cmd("SELECT COALESCE(MAX(version), 0) FROM schema_migrations", []).ExecuteScalar();
            // The scalar arrives as an object whose integer type depends on the driver, so it is
            // converted and not cast; SQLite's driver, for one, gives a long.
            var current = Convert.ToInt32(at, System.Globalization.CultureInfo.InvariantCulture);
            // Checked before any step runs. With five steps, a database at 6 is refused, while one
            // at 5 passes and the loop below has nothing to do. Removing an entry from a list
            // would make this refuse databases that had already applied it.
            if (current > steps.Count)
                throw new InvalidOperationException(
                    $"the database is at schema version {current}, newer than this server's {steps.Count}; run a newer server");
            // Taken once, in UTC seconds, so the steps applied by one start share the same
            // applied_at.
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            // Versions count from 1 and the list from 0, hence the v - 1 below. A database at 3
            // with five steps runs steps[3] and steps[4] and records 4 and 5; a new one at 0 runs
            // the whole list from steps[0].
            for (var v = current + 1; v <= steps.Count; v++)
            {
                // Order matters, as later steps build on earlier ones: the marks step reads and
                // then drops change_marks, which the first step created. A step may hold several
                // statements, but must not begin or commit a transaction itself, because that
                // would break up the single unit that Rollback relies on.
                s.Exec(steps[v - 1]);
                // Recorded in the same unit as the step, so the number and the schema cannot drift
                // apart: a step without its row would be run again at the next start, and ALTER
                // TABLE ADD COLUMN fails the second time.
                s.Cmd("INSERT INTO schema_migrations (version, applied_at) VALUES ($v, $t)", [("$v", v), ("$t", now)]).ExecuteNonQuery();
            }
            // One commit for the whole run: if the last of several steps fails, those before it
            // are undone as well, and the next start begins from the old version. It is inside the
            // try, so a failed commit also reaches the Rollback.
            s.Commit();
        }
        catch
        {
            // SQLite and PostgreSQL both undo CREATE, ALTER and DROP TABLE with the transaction,
            // so this takes back schema changes as well as rows.
            s.Rollback();
            // Passed on with its stack trace intact, so the caller learns that the schema is not
            // up to date and does not carry on with old tables.
            throw;
        }
    }

    /// <summary>
    /// Gives the highest recorded version, or 0 when the table is empty. Unlike Apply it does not
    /// create schema_migrations, so on a database that was never migrated the query throws.
    /// </summary>
    public static int Version(SqlSession s)
    {
        s.BeginRead();
        try
        {
            // The value is worked out before the finally block runs, so ending the read there does
            // not affect what is returned.
            return Convert.ToInt32(s.Cmd("SELECT COALESCE(MAX(version), 0) FROM schema_migrations", []).ExecuteScalar(),
                System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            // Nothing was written, so a rollback is enough to end the read. In the finally block
            // it also runs when the query throws, which leaves the session free for its next
            // transaction.
            s.Rollback();
        }
    }

    // Files made before the steps were numbered already hold the first step's tables: it only adds what is missing.
    public static readonly IReadOnlyList<string> Sqlite =
    [
        """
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
        CREATE TABLE IF NOT EXISTS applied_requests (
            player_id INTEGER NOT NULL,
            signature TEXT NOT NULL,
            answer TEXT NOT NULL,
            register_time INTEGER,
            created_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, signature)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS applied_requests_time ON applied_requests(created_at);
        CREATE TABLE IF NOT EXISTS feature_counters (
            player_id INTEGER NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (player_id, name)
        );
        CREATE TABLE IF NOT EXISTS feature_days (
            player_id INTEGER NOT NULL REFERENCES players(id),
            day INTEGER NOT NULL,
            balls_base INTEGER NOT NULL,
            skills_base INTEGER NOT NULL,
            spins_base INTEGER NOT NULL,
            PRIMARY KEY (player_id, day)
        );
        CREATE TABLE IF NOT EXISTS player_attribution (
            player_id INTEGER PRIMARY KEY REFERENCES players(id),
            idfa TEXT,
            is_organic INTEGER,
            media_source TEXT
        );
        CREATE TABLE IF NOT EXISTS blind_box_pool (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            added TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS cash_history_player ON cash_history(player_id);
        CREATE INDEX IF NOT EXISTS messages_player ON messages(player_id);
        """,
        AnswerVersions.Schema,
        AppliedRequests.SqliteRowTable,
        AnswerVersions.LatestAnswer + ChangeMarks.SqliteStep,
        BoardCredits.SqliteSchema,
    ];

    // The same tables. Integers are 64-bit as in SQLite; a player's version counts the requests that changed it,
    // so a process knows whether what it kept of the player is still true; the keys every process signs with.
    public static readonly IReadOnlyList<string> Postgres =
    [
        """
        CREATE TABLE players (
            id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            partner_key TEXT NOT NULL UNIQUE,
            open_id TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            login_days BIGINT NOT NULL,
            last_login_day BIGINT NOT NULL,
            money TEXT NOT NULL,
            chips TEXT NOT NULL,
            wechat_bound BIGINT NOT NULL DEFAULT 0,
            nickname TEXT NOT NULL DEFAULT '',
            version BIGINT NOT NULL DEFAULT 0
        );
        CREATE TABLE tokens (
            token_hash TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX tokens_player ON tokens(player_id);
        CREATE TABLE game_records (
            player_id BIGINT PRIMARY KEY REFERENCES players(id),
            record TEXT NOT NULL,
            last_change BIGINT NOT NULL,
            updated_at BIGINT NOT NULL
        );
        CREATE TABLE ledger (
            id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            currency TEXT NOT NULL,
            amount TEXT NOT NULL,
            balance TEXT NOT NULL,
            cause TEXT NOT NULL,
            change_index BIGINT,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX ledger_player ON ledger(player_id);
        CREATE TABLE change_marks (
            player_id BIGINT NOT NULL REFERENCES players(id),
            change_index BIGINT NOT NULL,
            money TEXT NOT NULL,
            chips TEXT NOT NULL,
            PRIMARY KEY (player_id, change_index)
        );
        CREATE TABLE cash_history (
            id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            cash_id TEXT NOT NULL,
            name TEXT NOT NULL,
            out_amount TEXT NOT NULL,
            in_type TEXT NOT NULL,
            in_amount TEXT NOT NULL,
            status BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            updated_at BIGINT NOT NULL
        );
        CREATE TABLE blind_box (
            player_id BIGINT PRIMARY KEY REFERENCES players(id),
            next_grade BIGINT NOT NULL,
            life BIGINT NOT NULL,
            day BIGINT NOT NULL
        );
        CREATE TABLE blind_box_history (
            id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            chips TEXT NOT NULL,
            percent TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE sign_in (
            player_id BIGINT PRIMARY KEY REFERENCES players(id),
            sign_days BIGINT NOT NULL,
            last_sign_day BIGINT NOT NULL
        );
        CREATE TABLE missions (
            player_id BIGINT NOT NULL REFERENCES players(id),
            day BIGINT NOT NULL,
            task_id BIGINT NOT NULL,
            real_num BIGINT NOT NULL,
            task_status BIGINT NOT NULL,
            PRIMARY KEY (player_id, day, task_id)
        );
        CREATE TABLE seven_days (
            player_id BIGINT NOT NULL REFERENCES players(id),
            task_id BIGINT NOT NULL,
            days BIGINT NOT NULL,
            real_num TEXT NOT NULL,
            task_status BIGINT NOT NULL,
            PRIMARY KEY (player_id, task_id)
        );
        CREATE TABLE messages (
            id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            type TEXT NOT NULL,
            text TEXT NOT NULL,
            items TEXT NOT NULL,
            marked BIGINT NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE reports (
            id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            kind TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE applied_requests (
            player_id BIGINT NOT NULL,
            signature TEXT NOT NULL,
            answer TEXT NOT NULL,
            register_time BIGINT,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, signature)
        );
        CREATE INDEX applied_requests_time ON applied_requests(created_at);
        CREATE TABLE feature_counters (
            player_id BIGINT NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            value BIGINT NOT NULL,
            PRIMARY KEY (player_id, name)
        );
        CREATE TABLE feature_days (
            player_id BIGINT NOT NULL REFERENCES players(id),
            day BIGINT NOT NULL,
            balls_base BIGINT NOT NULL,
            skills_base BIGINT NOT NULL,
            spins_base BIGINT NOT NULL,
            PRIMARY KEY (player_id, day)
        );
        CREATE TABLE player_attribution (
            player_id BIGINT PRIMARY KEY REFERENCES players(id),
            idfa TEXT,
            is_organic BIGINT,
            media_source TEXT
        );
        CREATE TABLE blind_box_pool (
            id BIGINT PRIMARY KEY CHECK (id = 1),
            added TEXT NOT NULL
        );
        CREATE INDEX cash_history_player ON cash_history(player_id);
        CREATE INDEX messages_player ON messages(player_id);
        CREATE TABLE server_keys (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        -- The row exists from the start, so the first two openings in two processes lock the same row.
        INSERT INTO blind_box_pool (id, added) VALUES (1, '0');
        """,
        AnswerVersions.Schema,
        AnswerVersions.LatestAnswer + ChangeMarks.PostgresStep,
        BoardCredits.PostgresSchema,
    ];
}
