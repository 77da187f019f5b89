namespace Lumbo.Server.Storage;

/// <summary>
/// A per-player counter that every request changing the player moves on inside its own transaction, so
/// the answers a client receives can be put back in the order the server made them, whatever order they
/// arrive in.
/// </summary>
public static class AnswerVersions
{
    /// <summary>The migration step that adds the counter; the same text for both databases.</summary>
    public const string Schema = """
        CREATE TABLE answer_versions (
            player_id BIGINT PRIMARY KEY,
            version BIGINT NOT NULL
        );
        """;

    /// <summary>
    /// The step that keeps the player's latest answer of a request kept only until the next (a sync) beside the
    /// counter both move on; the same text for both databases.
    /// </summary>
    public const string LatestAnswer = """
        ALTER TABLE answer_versions ADD COLUMN latest_signature TEXT;
        ALTER TABLE answer_versions ADD COLUMN latest_answer TEXT;
        ALTER TABLE answer_versions ADD COLUMN latest_register_time BIGINT;
        """;

    /// <summary>Moves the player's counter on and returns the new value.</summary>
    public static long Next(PlayerStore store, long playerId) =>
        (long)store.Cmd("""
            INSERT INTO answer_versions (player_id, version) VALUES ($p, 1)
            ON CONFLICT (player_id) DO UPDATE SET version = answer_versions.version + 1
            RETURNING version
            """, ("$p", playerId)).ExecuteScalar()!;

    /// <summary>
    /// Moves the player's counter on from <paramref name="from"/> in one statement; false, and nothing changed,
    /// when it no longer stands there.
    /// </summary>
    public static bool MoveOn(PlayerStore store, long playerId, long from) => Moving(store, playerId, from).ExecuteNonQuery() == 1;

    /// <summary>
    /// As <see cref="MoveOn(PlayerStore, long, long)"/>, keeping the answer (through <see cref="AppliedRequests.Pack"/>)
    /// as the player's latest in the same statement, in place of the one before.
    /// </summary>
    public static bool MoveOn(PlayerStore store, long playerId, long from, string signature, byte[] packed, long? registerTime) =>
        Moving(store, playerId, from, signature, packed, registerTime).ExecuteNonQuery() == 1;

    /// <summary>
    /// As <see cref="MoveOn(PlayerStore, long, long)"/>, but the write may travel with the request's next one: a counter
    /// that no longer stands there fails the request with <paramref name="stale"/>'s exception then.
    /// </summary>
    public static void MoveOnOrFail(PlayerStore store, long playerId, long from, Func<Exception> stale) =>
        Moving(store, playerId, from).ExecuteLater(stale);

    /// <summary>As <see cref="MoveOn(PlayerStore, long, long, string, byte[], long?)"/>, failing as <see cref="MoveOnOrFail(PlayerStore, long, long, Func{Exception})"/> does.</summary>
    public static void MoveOnOrFail(PlayerStore store, long playerId, long from, string signature, byte[] packed, long? registerTime,
        Func<Exception> stale) =>
        Moving(store, playerId, from, signature, packed, registerTime).ExecuteLater(stale);

    private static Statement Moving(PlayerStore store, long playerId, long from) => from == 0
        ? store.Cmd("INSERT INTO answer_versions (player_id, version) VALUES ($p, 1) ON CONFLICT (player_id) DO NOTHING",
            ("$p", playerId))
        : store.Cmd("UPDATE answer_versions SET version = version + 1 WHERE player_id = $p AND version = $v",
            ("$p", playerId), ("$v", from));

    private static Statement Moving(PlayerStore store, long playerId, long from, string signature, byte[] packed, long? registerTime)
    {
        var answer = store.Session.KeepsBytesInText ? (object)packed : AppliedRequests.AsText(packed);
        return from == 0
            ? store.Cmd("""
                INSERT INTO answer_versions (player_id, version, latest_signature, latest_answer, latest_register_time)
                VALUES ($p, 1, $s, $a, $r) ON CONFLICT (player_id) DO NOTHING
                """, ("$p", playerId), ("$s", signature), ("$a", answer), ("$r", registerTime))
            : store.Cmd("""
                UPDATE answer_versions SET version = version + 1, latest_signature = $s, latest_answer = $a,
                    latest_register_time = $r
                WHERE player_id = $p AND version = $v
                """, ("$p", playerId), ("$v", from), ("$s", signature), ("$a", answer), ("$r", registerTime));
    }

    /// <summary>The player's counter now; 0 before the first change.</summary>
    public static long Current(PlayerStore store, long playerId) =>
        store.Cmd("SELECT version FROM answer_versions WHERE player_id = $p", ("$p", playerId)).ExecuteScalar() is long v ? v : 0;

    /// <summary>
    /// The player's counter now and, where other processes write too, its row's version (null elsewhere, or without
    /// a row), in one statement.
    /// </summary>
    public static (long Answer, long? Row) CurrentWithRow(PlayerStore store, long playerId)
    {
        if (!store.Session.Shared) return (Current(store, playerId), null);
        using var r = store.Cmd("""
            SELECT (SELECT version FROM answer_versions WHERE player_id = $p), (SELECT version FROM players WHERE id = $p)
            """, ("$p", playerId)).ExecuteReader();
        r.Read();
        return (r.IsDBNull(0) ? 0 : r.GetInt64(0), r.IsDBNull(1) ? null : r.GetInt64(1));
    }

    /// <summary>The change of the board record that the player's balances include; 0 without a record.</summary>
    public static long LastChange(PlayerStore store, long playerId) =>
        store.Cmd("SELECT last_change FROM game_records WHERE player_id = $p", ("$p", playerId)).ExecuteScalar() is long v ? v : 0;
}
