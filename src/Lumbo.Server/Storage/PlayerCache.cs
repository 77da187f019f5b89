using Lumbo.Server.Game;

namespace Lumbo.Server.Storage;

/// <summary>
/// The writer's copies of each player's row and game record, always equal to what its open
/// transaction would read. Whatever a refused request touched is dropped with its savepoint; a
/// failed commit or a write by any other connection drops everything. Over a database that other
/// processes write, each player's copies are kept with the version they were read at and dropped
/// when the locked row shows another.
/// </summary>
public sealed class PlayerCache
{
    private readonly Dictionary<long, long> versions = [];
    private readonly Dictionary<long, PlayerRow> rows = [];
    private readonly Dictionary<long, GameRecord> records = [];
    private readonly Dictionary<long, object> extras = [];
    private readonly HashSet<long> touched = [];
    // Token rows are never changed once written; a login removes a player's older ones and forgets all kept here.
    // A login in another process moves the player's version on, and the player's token goes with its copies.
    private readonly Dictionary<string, (long PlayerId, long ExpiresAt)> tokens = new(StringComparer.Ordinal);
    private readonly Dictionary<long, string> tokenOf = [];
    private const int TokensKept = 100_000;

    /// <summary>Starts tracking what the next request touches.</summary>
    public void BeginRequest() => touched.Clear();

    /// <summary>After a rollback: the request's view of its players is no longer what the database holds.</summary>
    public void Undo()
    {
        foreach (var id in touched) Forget(id);
        touched.Clear();
        // A token issued by the undone request may have been looked up after it.
        tokens.Clear();
        tokenOf.Clear();
    }

    public void Clear()
    {
        versions.Clear();
        rows.Clear();
        records.Clear();
        extras.Clear();
        touched.Clear();
        tokens.Clear();
        tokenOf.Clear();
    }

    public void Forget(long id)
    {
        versions.Remove(id);
        if (tokenOf.Remove(id, out var hash)) tokens.Remove(hash);
        rows.Remove(id);
        records.Remove(id);
        extras.Remove(id);
    }

    /// <summary>Keeps the player's copies only if they were read at this version.</summary>
    public void Check(long id, long version)
    {
        if (versions.TryGetValue(id, out var known) && known == version) return;
        Forget(id);
        versions[id] = version;
    }

    public void SetVersion(long id, long version) => versions[id] = version;

    public bool TryGetRow(long id, out PlayerRow row) => rows.TryGetValue(id, out row!);

    public void PutRow(PlayerRow row)
    {
        touched.Add(row.Id);
        rows[row.Id] = row;
    }

    public void ForgetRow(long id)
    {
        touched.Add(id);
        rows.Remove(id);
    }

    /// <summary>Records kept and handed out as they are, not copied: for callers that never change a record they hold.</summary>
    public bool SharesRecords { get; init; }

    /// <summary>A copy the caller may change freely, unless the cache shares its records.</summary>
    public GameRecord? GetRecord(long id) => records.TryGetValue(id, out var rec) ? SharesRecords ? rec : rec.Clone() : null;

    public void PutRecord(long id, GameRecord rec)
    {
        touched.Add(id);
        records[id] = SharesRecords ? rec : rec.Clone();
    }

    public (long PlayerId, long ExpiresAt)? GetToken(string hash) => tokens.TryGetValue(hash, out var t) ? t : null;

    /// <summary>A login revoked older tokens: none of those kept may be trusted.</summary>
    public void ForgetTokens()
    {
        tokens.Clear();
        tokenOf.Clear();
    }

    public void PutToken(string hash, (long PlayerId, long ExpiresAt) token)
    {
        if (tokens.Count >= TokensKept) ForgetTokens();
        if (tokenOf.TryGetValue(token.PlayerId, out var older)) tokens.Remove(older);
        tokens[hash] = token;
        tokenOf[token.PlayerId] = hash;
    }

    /// <summary>Derived per-player state kept by other stores; dropped with the player's entries.</summary>
    public T? GetExtra<T>(long id) where T : class => extras.TryGetValue(id, out var v) ? v as T : null;

    public void PutExtra(long id, object value)
    {
        touched.Add(id);
        extras[id] = value;
    }

    public void ForgetExtra(long id)
    {
        touched.Add(id);
        extras.Remove(id);
    }
}
