/*
 * Reads and writes the feature rows of a player: counters, missions, seven-day claims, sign-in,
 * blind box, cash-outs, messages and attribution, plus the shared pool and the reports. Statements
 * go through the PlayerStore handed in; Run carries plain writes and throws NeedsWriterException
 * on a read-only store, while Scalar carries single numbers and inserts that return their id. When
 * the store has a cache, counters, claims and day bases are kept per player in one Looks object,
 * filled by the reads through Known. The methods that change counters or claims call Changed
 * first, which drops that object. Sign-in, blind box, cash and message reads go to the database
 * each time.
 */
using System.Globalization;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Features;

/// <summary>Parameterised access to the feature tables inside the request's transaction.</summary>
public sealed class FeatureStore(PlayerStore store)
{
    public PlayerStore Players => store;

    private Statement Cmd(string sql, params ReadOnlySpan<(string Name, object? Value)> args) => store.Cmd(sql, args);

    private void Run(string sql, params ReadOnlySpan<(string, object?)> args)
    {
        // Checked before the statement is built, so a write on a read-only store ends in the
        // exception and no SQL runs.
        if (store.ReadOnly) throw new NeedsWriterException();
        Cmd(sql, args).ExecuteNonQuery();
    }

    /// <summary>
    /// A missing row, a NULL and a value that is not an integer all come back as 0, so a counter
    /// never written looks the same as one standing at 0. With INSERT ... RETURNING id the scalar
    /// is the new row's key.
    /// </summary>
    private long Scalar(string sql, params ReadOnlySpan<(string, object?)> args) => Cmd(sql, args).ExecuteScalar() is long v ? v : 0;

    /// <summary>
    /// Decimals are stored as text in the invariant culture, so the digits survive unrounded and
    /// PlayerStore.ParseDecimal can read them back whatever the machine's culture.
    /// </summary>
    private static string Text(decimal v) => v.ToString(CultureInfo.InvariantCulture);

    // Counters the features keep beside the game record.
    public long Counter(long player, string name) =>
        Scalar("SELECT value FROM feature_counters WHERE player_id = $p AND name = $n", ("$p", player), ("$n", name));

    /// <summary>What the login and sync answers read of a player's feature tables, kept by the writer.</summary>
    private sealed class Looks
    {
        /// <summary>
        /// Null means not read yet; an empty dictionary means read, and the player has no counters.
        /// </summary>
        public IReadOnlyDictionary<string, long>? Counters;
        public IReadOnlySet<int>? SevenDayClaims;
        /// <summary>
        /// Only one day is kept. The day stands beside the set so that a question about another day
        /// misses and replaces it.
        /// </summary>
        public (long Day, IReadOnlySet<int> Claimed)? Missions;
        public (long Day, (long Balls, long Skills, long Spins) Base)? DayBase;
    }

    /// <summary>
    /// Returns null when the store has no cache; callers then read the database and keep nothing.
    /// Otherwise the player's one Looks object comes back, created empty on first use, and each
    /// reader fills just its own member.
    /// </summary>
    private Looks? Known(long player)
    {
        if (store.Cache is not { } cache) return null;
        store.Claim(player);
        if (cache.GetExtra<Looks>(player) is { } known) return known;
        var looks = new Looks();
        cache.PutExtra(player, looks);
        return looks;
    }

    /// <summary>Every write to a player's feature rows drops what the writer kept of them.</summary>
    private void Changed(long player)
    {
        store.Claim(player);
        // The whole object goes, not only the part that changed: after AddCounter the claims and
        // the day base are read from the database again too.
        store.Cache?.ForgetExtra(player);
    }

    /// <summary>
    /// A player without rows gets an empty dictionary. With a cache the result is the kept
    /// dictionary itself; a later AddCounter drops it from the cache without altering it, so a
    /// caller still holding it sees the old values.
    /// </summary>
    public IReadOnlyDictionary<string, long> AllCounters(long player)
    {
        var looks = Known(player);
        if (looks?.Counters is { } known) return known;
        var cmd = Cmd("SELECT name, value FROM feature_counters WHERE player_id = $p", ("$p", player));
        using var r = cmd.ExecuteReader();
        var all = new Dictionary<string, long>(StringComparer.Ordinal);
        while (r.Read()) all[r.GetString(0)] = r.GetInt64(1);
        // Set only once the reader has run to its end, so a read that fails halfway leaves nothing
        // kept.
        if (looks is not null) looks.Counters = all;
        return all;
    }

    /// <summary>
    /// Adds to the stored value and does not replace it: with 5 stored, a call with 3 leaves 8, and
    /// the first call for a name stores the amount itself.
    /// </summary>
    public void AddCounter(long player, string name, long by)
    {
        // Dropped before the write, so the next read fetches the new value; should the write fail,
        // the cost is one more read.
        Changed(player);
        Run("""
            INSERT INTO feature_counters (player_id, name, value) VALUES ($p, $n, $v)
            ON CONFLICT(player_id, name) DO UPDATE SET value = feature_counters.value + excluded.value
            """, ("$p", player), ("$n", name), ("$v", by));
    }

    /// <summary>The lifetime tallies at the first look of a day, so daily missions count from there.</summary>
    public (long Balls, long Skills, long Spins) DayBase(long player, long day, long balls, long skills, long spins)
    {
        // The first look of a day fixes the row for good, so once read it is known.
        var looks = Known(player);
        // A base kept for another day is passed over: one kept for day 100 does not answer for day
        // 101.
        if (looks?.DayBase is { } known && known.Day == day) return known.Base;
        // A read-only store can answer only when the day's row exists already; the tallies passed
        // in are not used on this path.
        if (store.ReadOnly)
        {
            var probe = Cmd("SELECT balls_base, skills_base, spins_base FROM feature_days WHERE player_id = $p AND day = $d",
                ("$p", player), ("$d", day));
            using var pr = probe.ExecuteReader();
            // The day's first look fixes its row, and that is a write.
            if (!pr.Read()) throw new NeedsWriterException();
            var fixedBase = (pr.GetInt64(0), pr.GetInt64(1), pr.GetInt64(2));
            if (looks is not null) looks.DayBase = (day, fixedBase);
            return fixedBase;
        }
        // OR IGNORE lets the day's earlier row win. If the first look stored 120 balls, a later
        // call with 150 leaves 120, and the mission counts 30. Changed is not called, since a kept
        // row is not altered and the result goes into Looks below.
        Run("""
            INSERT OR IGNORE INTO feature_days (player_id, day, balls_base, skills_base, spins_base)
            VALUES ($p, $d, $b, $s, $n)
            """, ("$p", player), ("$d", day), ("$b", balls), ("$s", skills), ("$n", spins));
        // Read back instead of returning the arguments, because an earlier look may have stored
        // lower tallies.
        var cmd = Cmd("SELECT balls_base, skills_base, spins_base FROM feature_days WHERE player_id = $p AND day = $d",
            ("$p", player), ("$d", day));
        using var r = cmd.ExecuteReader();
        // The result needs no check: the row is either the one just inserted or the one that made
        // the insert do nothing.
        r.Read();
        var found = (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
        if (looks is not null) looks.DayBase = (day, found);
        return found;
    }

    /// <summary>
    /// The task ids claimed on that day, empty when there are none. With a cache the set is kept
    /// for one day at a time.
    /// </summary>
    public IReadOnlySet<int> MissionsClaimed(long player, long day)
    {
        var looks = Known(player);
        if (looks?.Missions is { } known && known.Day == day) return known.Claimed;
        // Status 2 is what ClaimMission writes and what the views report for a claimed task.
        var cmd = Cmd("SELECT task_id FROM missions WHERE player_id = $p AND day = $d AND task_status = 2",
            ("$p", player), ("$d", day));
        using var r = cmd.ExecuteReader();
        var set = new HashSet<int>();
        while (r.Read()) set.Add(r.GetInt32(0));
        if (looks is not null) looks.Missions = (day, set);
        return set;
    }

    /// <summary>
    /// The row is written as claimed straight away, with the progress at that moment. There is no
    /// conflict clause, so a second claim of the same task is neither merged nor skipped here.
    /// </summary>
    public void ClaimMission(long player, long day, int task, long progress)
    {
        Changed(player);
        Run("""
            INSERT INTO missions (player_id, day, task_id, real_num, task_status) VALUES ($p, $d, $t, $n, 2)
            """, ("$p", player), ("$d", day), ("$t", task), ("$n", progress));
    }

    /// <summary>Seven-day claims, keyed day * 10 + task kind.</summary>
    public IReadOnlySet<int> SevenDayClaims(long player)
    {
        var looks = Known(player);
        if (looks?.SevenDayClaims is { } known) return known;
        var cmd = Cmd("SELECT task_id FROM seven_days WHERE player_id = $p AND task_status = 2", ("$p", player));
        using var r = cmd.ExecuteReader();
        var set = new HashSet<int>();
        while (r.Read()) set.Add(r.GetInt32(0));
        if (looks is not null) looks.SevenDayClaims = set;
        return set;
    }

    /// <summary>
    /// Day 3, kind 4 is stored as task_id 34, the number SevenDayClaims returns and the views look
    /// up. Kinds must stay below 10 for these keys to remain distinct.
    /// </summary>
    public void ClaimSevenDay(long player, int day, int kind, double progress)
    {
        Changed(player);
        Run("""
            INSERT INTO seven_days (player_id, task_id, days, real_num, task_status) VALUES ($p, $k, $d, $n, 2)
            """, ("$p", player), ("$k", day * 10 + kind), ("$d", day),
            ("$n", progress.ToString(CultureInfo.InvariantCulture)));
    }

    public (int Signed, long LastDay) SignIn(long player)
    {
        var cmd = Cmd("SELECT sign_days, last_sign_day FROM sign_in WHERE player_id = $p", ("$p", player));
        using var r = cmd.ExecuteReader();
        // Without a row the last day is long.MinValue, which equals no real day, so
        // FeatureViews.SignState lets a new player sign and starts at day 1.
        return r.Read() ? (r.GetInt32(0), r.GetInt64(1)) : (0, long.MinValue);
    }

    /// <summary>
    /// Stores both values as given, over the old ones; the caller works out the new count.
    /// </summary>
    public void SetSignIn(long player, int signed, long day) => Run("""
        INSERT INTO sign_in (player_id, sign_days, last_sign_day) VALUES ($p, $s, $d)
        ON CONFLICT(player_id) DO UPDATE SET sign_days = excluded.sign_days, last_sign_day = excluded.last_sign_day
        """, ("$p", player), ("$s", signed), ("$d", day));

    /// <summary>
    /// Null tells a player without a row from one whose stored values are zero.
    /// </summary>
    public (int Next, int Life, long Day)? BlindBox(long player)
    {
        var cmd = Cmd("SELECT next_grade, life, day FROM blind_box WHERE player_id = $p", ("$p", player));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt32(0), r.GetInt32(1), r.GetInt64(2)) : null;
    }

    /// <summary>
    /// Replaces all three values together, so the caller must pass the ones it means to keep as
    /// well.
    /// </summary>
    public void SetBlindBox(long player, int next, int life, long day) => Run("""
        INSERT INTO blind_box (player_id, next_grade, life, day) VALUES ($p, $n, $l, $d)
        ON CONFLICT(player_id) DO UPDATE SET next_grade = excluded.next_grade, life = excluded.life, day = excluded.day
        """, ("$p", player), ("$n", next), ("$l", life), ("$d", day));

    /// <summary>
    /// Appends one row per call; Winners reads them back by descending id, with both decimals kept
    /// as text.
    /// </summary>
    public void AddWinner(long player, decimal chips, decimal percent, long now) => Run("""
        INSERT INTO blind_box_history (player_id, chips, percent, created_at) VALUES ($p, $c, $x, $t)
        """, ("$p", player), ("$c", Text(chips)), ("$x", Text(percent)), ("$t", now));

    /// <summary>
    /// Chips the openings have put into the shared pool beyond its starting amount; an opening that will
    /// write it back locks it first, since other processes open boxes too.
    /// </summary>
    public decimal BlindBoxPoolAdded(bool forUpdate = false)
    {
        // The row lock is asked for only when the caller wants it and the session is shared;
        // otherwise the plain select runs, even with forUpdate set.
        var v = Cmd(forUpdate && store.Session.Shared
            ? "SELECT added FROM blind_box_pool WHERE id = 1 FOR UPDATE"
            : "SELECT added FROM blind_box_pool WHERE id = 1").ExecuteScalar();
        // Before the first opening has written the row there is no text to parse, and the pool has
        // gained nothing.
        return v is string text ? PlayerStore.ParseDecimal(text) : 0m;
    }

    /// <summary>
    /// Writes the new total, not a difference, so it must build on a value read with forUpdate in
    /// the same transaction. Two openings that both read 10 and add 5 without the lock would leave
    /// 15, not 20.
    /// </summary>
    public void SetBlindBoxPoolAdded(decimal added) => Run("""
        INSERT INTO blind_box_pool (id, added) VALUES (1, $a)
        ON CONFLICT(id) DO UPDATE SET added = excluded.added
        """, ("$a", Text(added)));

    public List<WinnerRow> Winners(int limit)
    {
        // The inner join supplies the nickname, and a win whose player row is gone drops out of
        // the list. Ordering by id puts the newest win first.
        var cmd = Cmd("""
            SELECT h.id, h.player_id, p.nickname, h.chips, h.percent, h.created_at
            FROM blind_box_history h JOIN players p ON p.id = h.player_id
            ORDER BY h.id DESC LIMIT $n
            """, ("$n", limit));
        using var r = cmd.ExecuteReader();
        var rows = new List<WinnerRow>();
        while (r.Read())
            rows.Add(new(r.GetInt64(0), r.GetInt64(1), r.GetString(2), PlayerStore.ParseDecimal(r.GetString(3)),
                PlayerStore.ParseDecimal(r.GetString(4)), r.GetInt64(5)));
        return rows;
    }

    /// <summary>
    /// Returns the id the database gives the new row. Both timestamps take the row's CreatedAt, so
    /// a fresh payout counts as last updated when it was made.
    /// </summary>
    public long AddCash(long player, CashRow row) => Scalar("""
        INSERT INTO cash_history (player_id, cash_id, name, out_amount, in_type, in_amount, status, created_at, updated_at)
        VALUES ($p, $c, $n, $o, $it, $ia, $s, $t, $t) RETURNING id
        """, ("$p", player), ("$c", row.CashId), ("$n", row.Name), ("$o", Text(row.OutAmount)), ("$it", row.InType),
        ("$ia", Text(row.InAmount)), ("$s", row.Status), ("$t", row.CreatedAt));

    /// <summary>
    /// All payouts of the player, whatever their status and without a limit, newest first.
    /// </summary>
    public List<CashRow> CashHistory(long player)
    {
        var cmd = Cmd("""
            SELECT id, cash_id, name, out_amount, in_type, in_amount, status, created_at, updated_at
            FROM cash_history WHERE player_id = $p ORDER BY id DESC
            """, ("$p", player));
        using var r = cmd.ExecuteReader();
        var rows = new List<CashRow>();
        while (r.Read())
            rows.Add(new(r.GetInt64(0), r.GetString(1), r.GetString(2), PlayerStore.ParseDecimal(r.GetString(3)),
                r.GetString(4), PlayerStore.ParseDecimal(r.GetString(5)), r.GetInt32(6), r.GetInt64(7), r.GetInt64(8)));
        return rows;
    }

    /// <summary>
    /// Matches on the id alone and sets the status whatever it was before.
    /// </summary>
    public void SetCashStatus(long id, int status, long now) =>
        Run("UPDATE cash_history SET status = $s, updated_at = $t WHERE id = $id", ("$s", status), ("$t", now), ("$id", id));

    /// <summary>Payouts under review since before <paramref name="reviewedBefore"/> are paid, as of the end of their review.</summary>
    public void SettleCash(long player, long reviewedBefore, int reviewSeconds) => Run("""
        UPDATE cash_history SET status = 3, updated_at = created_at + $r
        WHERE player_id = $p AND status = 1 AND created_at <= $t
        """, ("$p", player), ("$t", reviewedBefore), ("$r", reviewSeconds));

    /// <summary>
    /// Counts status 1, the same rows that SettleCash later moves to status 3.
    /// </summary>
    public long CashUnderReview(long player) =>
        Scalar("SELECT COUNT(*) FROM cash_history WHERE player_id = $p AND status = 1", ("$p", player));

    /// <summary>
    /// The bound is inclusive: a payout made exactly at the given time counts. Rows with status 4
    /// are left out.
    /// </summary>
    public long CashOutsSince(long player, long since) =>
        Scalar("SELECT COUNT(*) FROM cash_history WHERE player_id = $p AND created_at >= $t AND status <> 4",
            ("$p", player), ("$t", since));

    /// <summary>
    /// Status 4 is left out here too, so such a payout does not use up the option;
    /// FeatureViews.NewUserCash relies on this count for option "1".
    /// </summary>
    public long CashOutsOf(long player, string cashId) =>
        Scalar("SELECT COUNT(*) FROM cash_history WHERE player_id = $p AND cash_id = $c AND status <> 4",
            ("$p", player), ("$c", cashId));

    /// <summary>
    /// Starts unmarked, so Messages lists it until MarkMessage runs. The items text must be a JSON
    /// array of objects with a numeric type and a text amount, because Messages.Mark parses it that
    /// way to pay.
    /// </summary>
    public long AddMessage(long player, string type, string text, string items, long now) => Scalar("""
        INSERT INTO messages (player_id, type, text, items, marked, created_at) VALUES ($p, $y, $x, $i, 0, $t) RETURNING id
        """, ("$p", player), ("$y", type), ("$x", text), ("$i", items), ("$t", now));

    /// <summary>
    /// Lists only unmarked messages, oldest first.
    /// </summary>
    public List<MessageRow> Messages(long player)
    {
        var cmd = Cmd("SELECT id, type, text, items, marked FROM messages WHERE player_id = $p AND marked = 0 ORDER BY id",
            ("$p", player));
        using var r = cmd.ExecuteReader();
        var rows = new List<MessageRow>();
        while (r.Read()) rows.Add(new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4) != 0));
        return rows;
    }

    /// <summary>
    /// Finds marked messages as well, which lets the caller tell one already handled from one that
    /// does not exist. The player is part of the condition, so another player's message id gives
    /// null.
    /// </summary>
    public MessageRow? Message(long player, long id)
    {
        var cmd = Cmd("SELECT id, type, text, items, marked FROM messages WHERE player_id = $p AND id = $id",
            ("$p", player), ("$id", id));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4) != 0) : null;
    }

    /// <summary>
    /// Matches on the id alone; Messages.Mark loads the message with the player's id before calling
    /// this.
    /// </summary>
    public void MarkMessage(long id) => Run("UPDATE messages SET marked = 1 WHERE id = $id", ("$id", id));

    /// <summary>
    /// A null argument keeps what is stored: with a media source on file, a call that passes only
    /// idfa changes idfa and leaves the source. A stored value therefore cannot be cleared through
    /// here.
    /// </summary>
    public void SetAttribution(long player, string? idfa, int? organic, string? mediaSource) => Run("""
        INSERT INTO player_attribution (player_id, idfa, is_organic, media_source) VALUES ($p, $i, $o, $m)
        ON CONFLICT(player_id) DO UPDATE SET idfa = coalesce(excluded.idfa, player_attribution.idfa),
            is_organic = coalesce(excluded.is_organic, player_attribution.is_organic),
            media_source = coalesce(excluded.media_source, player_attribution.media_source)
        """, ("$p", player), ("$i", idfa), ("$o", organic), ("$m", mediaSource));

    /// <summary>
    /// Null covers both a player without a row and a row whose flag was never given, where Scalar
    /// would turn either into 0.
    /// </summary>
    public int? Organic(long player)
    {
        var cmd = Cmd("SELECT is_organic FROM player_attribution WHERE player_id = $p", ("$p", player));
        return cmd.ExecuteScalar() is long v ? (int)v : null;
    }

    public void AddReport(string kind, string body, long now) =>
        Run("INSERT INTO reports (kind, body, created_at) VALUES ($k, $b, $t)", ("$k", kind), ("$b", body), ("$t", now));
}
