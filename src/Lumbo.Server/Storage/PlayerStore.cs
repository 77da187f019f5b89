using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lumbo.Server.Game;

namespace Lumbo.Server.Storage;

/// <summary>
/// Parameterised access to the player tables inside one transaction. Statements come from the
/// session's cache (the writer keeps its own for its whole life), and so do players and records
/// when the writer's copies are given.
/// </summary>
/// <remarks>
/// Over a database shared by several processes, the first touch of a player in a request locks the
/// player's row until the transaction ends and checks the copies kept against its version; a request
/// that changed anything moves the version of every player it locked on.
/// </remarks>
public sealed class PlayerStore(SqlSession session, PlayerCache? cache = null)
{
    // Made on the first claim: a store that only reads never claims.
    private HashSet<long>? claimed;
    private long changesAtStart;

    public SqlSession Session => session;
    public PlayerCache? Cache => cache;

    /// <summary>
    /// A store that only reads, outside the writer: it locks no row, and a write that a read would make
    /// throws <see cref="NeedsWriterException"/> instead.
    /// </summary>
    public bool ReadOnly { get; init; }

    /// <summary>A prepared command inside this transaction; owned by the session, so never disposed here.</summary>
    public Statement Cmd(string sql, params ReadOnlySpan<(string Name, object? Value)> args) => session.Cmd(sql, args);

    public void Exec(string sql) => session.Exec(sql);

    /// <summary>Undoes everything since the savepoint, and the cached copies of what it touched.</summary>
    public void RollbackTo(string savepoint)
    {
        Exec("ROLLBACK TO " + savepoint);
        Exec("RELEASE " + savepoint);
        cache?.Undo();
    }

    /// <summary>Starts a request: nothing locked by it yet.</summary>
    public void BeginRequest()
    {
        cache?.BeginRequest();
        claimed?.Clear();
        if (session.Shared) changesAtStart = session.Changes;
    }

    /// <summary>
    /// Locks the player for the rest of the transaction where other processes write too, and drops the copies
    /// kept of the player if another process changed it since. A request waits for the lock only while it holds
    /// no other, so two batches can never wait on each other.
    /// </summary>
    public void Claim(long id)
    {
        if (ReadOnly || !session.Shared || (claimed?.Contains(id) ?? false)) return;
        var version = session.LockPlayer(id, wait: (claimed?.Count ?? 0) == 0 && !HeldBefore);
        (claimed ??= []).Add(id);
        if (version is { } v) cache?.Check(id, v);
    }

    /// <summary>The player was locked by the writer as the request opened, at this version where it has a row.</summary>
    public void Claimed(long id, long? version)
    {
        if (!session.Shared) return;
        (claimed ??= []).Add(id);
        if (version is { } v) cache?.Check(id, v);
    }

    /// <summary>Set by the writer once an earlier request of the batch holds locks.</summary>
    public bool HeldBefore { get; set; }

    /// <summary>
    /// Ends a request that was kept: the players it changed get a new version. Work from outside the game's
    /// requests (<paramref name="outside"/>) moves their answer versions on too, as every request that changes a
    /// player does: copies a server holds are trusted only while that stands where it was read.
    /// </summary>
    public void EndRequest(bool outside = false)
    {
        if (!session.Shared) return;
        var changed = session.Changes != changesAtStart;
        if (changed)
            foreach (var id in claimed ?? [])
            {
                var v = session.BumpVersion(id);
                cache?.SetVersion(id, v);
                if (outside) AnswerVersions.Next(this, id);
            }
        if (changed || claimed is { Count: > 0 }) HeldBefore = true;
    }

    /// <summary>A request that was rolled back: nothing it read of its players may be kept.</summary>
    public void AbandonRequest()
    {
        if (claimed is null) return;
        foreach (var id in claimed) cache?.Forget(id);
        claimed.Clear();
    }

    public PlayerRow? FindByPartnerKey(string partnerKey)
    {
        var cmd = Cmd("SELECT id FROM players WHERE partner_key = $k", ("$k", partnerKey));
        return cmd.ExecuteScalar() is long id ? Load(id) : null;
    }

    public PlayerRow Create(string partnerKey, string openId, long now, long day) =>
        TryCreate(partnerKey, openId, now, day) ?? throw new InvalidOperationException("the partner key has a player already");

    /// <summary>
    /// A new player for the partner key; null when one already has it, made by a transaction beside this one
    /// (where the database runs several at once, the insert waits for that one to finish instead of failing).
    /// </summary>
    public PlayerRow? TryCreate(string partnerKey, string openId, long now, long day)
    {
        var cmd = Cmd("""
            INSERT INTO players (partner_key, open_id, created_at, login_days, last_login_day, money, chips)
            VALUES ($k, $o, $t, 1, $d, '0', '0') ON CONFLICT (partner_key) DO NOTHING RETURNING id
            """, ("$k", partnerKey), ("$o", openId), ("$t", now), ("$d", day));
        return cmd.ExecuteScalar() is long id ? Load(id) : null;
    }

    public PlayerRow? Load(long id)
    {
        Claim(id);
        if (cache is not null && cache.TryGetRow(id, out var known)) return known;
        var cmd = Cmd("""
            SELECT id, open_id, created_at, login_days, last_login_day, money, chips, wechat_bound, nickname
            FROM players WHERE id = $id
            """, ("$id", id));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var row = new PlayerRow(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt32(3), r.GetInt64(4),
            ParseDecimal(r.GetString(5)), ParseDecimal(r.GetString(6)), r.GetInt64(7) != 0, r.GetString(8));
        cache?.PutRow(row);
        return row;
    }

    public void SetLoginDay(long id, int loginDays, long day)
    {
        Claim(id);
        var cmd = Cmd("UPDATE players SET login_days = $n, last_login_day = $d WHERE id = $id",
            ("$n", loginDays), ("$d", day), ("$id", id));
        cmd.ExecuteNonQuery();
        cache?.ForgetRow(id);
    }

    public void SetWeChatBound(long id, bool bound, string nickname)
    {
        Claim(id);
        var cmd = Cmd("UPDATE players SET wechat_bound = $b, nickname = $n WHERE id = $id",
            ("$b", bound ? 1 : 0), ("$n", nickname), ("$id", id));
        cmd.ExecuteNonQuery();
        cache?.ForgetRow(id);
    }

    /// <summary>Changes a balance and writes its ledger row; a debit below zero is refused by the caller first.</summary>
    public decimal Credit(long id, string currency, decimal amount, string cause, int? changeIndex, long now)
    {
        if (currency is not ("money" or "chips")) throw new ArgumentException("unknown currency", nameof(currency));
        var player = Load(id) ?? throw new InvalidOperationException("no such player");
        var balance = (currency == "money" ? player.Money : player.Chips) + amount;
        var text = Text(balance);
        Cmd(currency == "money"
            ? "UPDATE players SET money = $v WHERE id = $id"
            : "UPDATE players SET chips = $v WHERE id = $id", ("$v", text), ("$id", id)).ExecuteLater();
        Cmd("""
            INSERT INTO ledger (player_id, currency, amount, balance, cause, change_index, created_at)
            VALUES ($id, $c, $a, $b, $cause, $i, $t)
            """, ("$id", id), ("$c", currency), ("$a", Text(amount)),
            ("$b", text), ("$cause", cause), ("$i", changeIndex), ("$t", now)).ExecuteLater();
        cache?.PutRow(currency == "money" ? player with { Money = balance } : player with { Chips = balance });
        return balance;
    }

    /// <summary>
    /// Credits a sync's board earnings: both balances in one update, and one row of the board's books for the
    /// changes it applied, keyed by the last, so no change can be booked twice. A sync that earned nothing books
    /// nothing.
    /// </summary>
    public void CreditBoard(long id, decimal money, decimal chips, int firstChange, int lastChange, long now)
    {
        if (money == 0 && chips == 0) return;
        var player = Load(id) ?? throw new InvalidOperationException("no such player");
        var after = player with { Money = player.Money + money, Chips = player.Chips + chips };
        Cmd("UPDATE players SET money = $m, chips = $c WHERE id = $id", ("$m", Text(after.Money)), ("$c", Text(after.Chips)), ("$id", id))
            .ExecuteLater();
        Cmd("""
            INSERT INTO board_credits (player_id, last_change, first_change, money, chips, created_at)
            VALUES ($id, $l, $f, $m, $c, $t)
            """, ("$id", id), ("$l", lastChange), ("$f", firstChange), ("$m", Text(money)), ("$c", Text(chips)), ("$t", now))
            .ExecuteLater();
        cache?.PutRow(after);
    }

    private static string Text(decimal v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A new token for the player; the tokens of earlier logins stop working.</summary>
    public string IssueToken(long playerId, long now, long lifetimeSeconds)
    {
        Claim(playerId);
        Cmd("DELETE FROM tokens WHERE player_id = $p", ("$p", playerId)).ExecuteNonQuery();
        cache?.ForgetTokens();
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var cmd = Cmd("INSERT INTO tokens (token_hash, player_id, created_at, expires_at) VALUES ($h, $p, $t, $e)",
            ("$h", HashToken(token)), ("$p", playerId), ("$t", now), ("$e", now + lifetimeSeconds));
        cmd.ExecuteNonQuery();
        return token;
    }

    public long? ResolveToken(string token, long now)
    {
        var hash = HashToken(token);
        if (cache?.GetToken(hash) is { } known && known.ExpiresAt > now) return known.PlayerId;
        var found = FindToken(hash, now);
        if (found is { } f) cache?.PutToken(hash, f);
        return found?.PlayerId;
    }

    /// <summary>The player and the expiry of a token that is valid now, by the token's digest.</summary>
    public (long PlayerId, long ExpiresAt)? FindToken(string tokenHash, long now)
    {
        var cmd = Cmd("SELECT player_id, expires_at FROM tokens WHERE token_hash = $h AND expires_at > $t",
            ("$h", tokenHash), ("$t", now));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0), r.GetInt64(1)) : null;
    }

    public static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public GameRecord? LoadRecord(long playerId)
    {
        Claim(playerId);
        if (cache?.GetRecord(playerId) is { } known) return known;
        var cmd = Cmd("SELECT record, marks FROM game_records WHERE player_id = $p", ("$p", playerId));
        GameRecord rec;
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return null;
            rec = JsonSerializer.Deserialize(r.GetString(0), RecordJson.Default.GameRecord)!;
            rec.Marks = r.GetString(1);
        }
        cache?.PutRecord(playerId, rec);
        return rec;
    }

    public void SaveRecord(long playerId, GameRecord rec, long now) => SaveRecord(playerId, rec, JsonSerializer.Serialize(rec, RecordJson.Default.GameRecord), now);

    /// <summary>Saves a record already serialised off the writer; <paramref name="json"/> must be <paramref name="rec"/>'s.</summary>
    public void SaveRecord(long playerId, GameRecord rec, string json, long now) => SaveRecord(playerId, rec, (object)json, now);

    /// <summary>As <see cref="SaveRecord(long, GameRecord, string, long)"/>, with the JSON as UTF-8 bytes.</summary>
    public void SaveRecord(long playerId, GameRecord rec, ReadOnlyMemory<byte> utf8Json, long now) => SaveRecord(playerId, rec, new Utf8Value(utf8Json), now);

    private void SaveRecord(long playerId, GameRecord rec, object json, long now)
    {
        Claim(playerId);
        var cmd = Cmd("""
            INSERT INTO game_records (player_id, record, marks, last_change, updated_at) VALUES ($p, $r, $m, $l, $t)
            ON CONFLICT(player_id) DO UPDATE SET record = excluded.record, marks = excluded.marks,
                last_change = excluded.last_change, updated_at = excluded.updated_at
            """, ("$p", playerId), ("$r", json), ("$m", rec.Marks), ("$l", rec.LastChange), ("$t", now));
        cmd.ExecuteLater();
        cache?.PutRecord(playerId, rec);
    }

    /// <summary>
    /// Every credit and debit of the player, oldest first: the ledger's rows, and each board credit as a row per
    /// currency it moved (money first) with the cause "board FIRST-LAST".
    /// </summary>
    public List<(string Currency, decimal Amount, string Cause)> Ledger(long playerId)
    {
        var cmd = Cmd("""
            SELECT created_at, 0, id, currency, amount, cause FROM ledger WHERE player_id = $p
            UNION ALL
            SELECT created_at, 1, last_change, money, chips, CAST(first_change AS TEXT) FROM board_credits WHERE player_id = $p
            ORDER BY 1, 2, 3
            """, ("$p", playerId));
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, decimal, string)>();
        while (r.Read())
        {
            if (r.GetInt64(1) == 0)
            {
                rows.Add((r.GetString(3), ParseDecimal(r.GetString(4)), r.GetString(5)));
                continue;
            }
            var cause = "board " + r.GetString(5) + "-" + r.GetInt64(2).ToString(CultureInfo.InvariantCulture);
            if (ParseDecimal(r.GetString(3)) is var money && money != 0) rows.Add(("money", money, cause));
            if (ParseDecimal(r.GetString(4)) is var chips && chips != 0) rows.Add(("chips", chips, cause));
        }
        return rows;
    }

    /// <summary>Changes the player was credited for more than once: two ledger rows, or two board credits, for one.</summary>
    public long RepeatedChanges(long playerId) => (long)Cmd("""
        SELECT (SELECT COUNT(*) FROM (SELECT 1 FROM ledger WHERE player_id = $p AND change_index IS NOT NULL
                    GROUP BY currency, change_index HAVING COUNT(*) > 1) AS twice)
             + (SELECT COUNT(*) FROM (SELECT first_change, LAG(last_change) OVER (ORDER BY last_change) AS before
                    FROM board_credits WHERE player_id = $p) AS credits WHERE first_change <= before)
        """, ("$p", playerId)).ExecuteScalar()!;

    public static decimal ParseDecimal(string text) => decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture);
}

/// <summary>A read outside the writer came to a row it would have to write first; the request runs on the writer instead.</summary>
public sealed class NeedsWriterException() : Exception("the request must run on the writer");
