namespace Lumbo.Server.Storage;

/// <summary>
/// The answers of applied requests, by player and signature, written in the same transaction as the
/// change they answer, so a resend finds either both or neither.
/// </summary>
public static class AppliedRequests
{
    public static (string Answer, long? RegisterTime)? Find(PlayerStore store, long playerId, string signature)
    {
        var cmd = store.Cmd("SELECT answer, register_time FROM applied_requests WHERE player_id = $p AND signature = $s",
            ("$p", playerId), ("$s", signature));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return (r.GetString(0), r.IsDBNull(1) ? null : r.GetInt64(1));
    }

    public static void Put(PlayerStore store, long playerId, string signature, string answer, long? registerTime, long now) =>
        store.Cmd("""
            INSERT INTO applied_requests (player_id, signature, answer, register_time, created_at)
            VALUES ($p, $s, $a, $r, $t)
            """, ("$p", playerId), ("$s", signature), ("$a", answer), ("$r", registerTime), ("$t", now)).ExecuteNonQuery();

    /// <summary>Rows applied before the time; their resends are refused by the timestamp window anyway.</summary>
    public static void Prune(PlayerStore store, long before) =>
        store.Cmd("DELETE FROM applied_requests WHERE created_at < $t", ("$t", before)).ExecuteNonQuery();

    /// <summary>Rows this connection has inserted, updated or deleted since it opened.</summary>
    public static long TotalChanges(PlayerStore store) => store.Session.Changes;
}
