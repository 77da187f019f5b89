using System.Buffers;
using System.IO.Compression;
using System.Text;

namespace Lumbo.Server.Storage;

/// <summary>
/// The answers of applied requests, by player and signature, written in the same transaction as the
/// change they answer, so a resend finds either both or neither. Most are kept for the timestamp window; a sync's
/// only until the player's next (<see cref="AnswerVersions"/> keeps it), since its change numbers already make a
/// late copy apply nothing.
/// </summary>
/// <remarks>
/// Answers are kept compressed: a sync's answer is some 4 KB of JSON, most of it names repeated, and every sync
/// keeps one. Where a text column takes bytes (SQLite) they are kept as they are; elsewhere as base64 marked by a
/// leading '~'. A kept text without the mark is the JSON itself, as older servers wrote.
/// </remarks>
public static class AppliedRequests
{
    private const char Packed = '~';

    /// <summary>
    /// The SQLite step that keeps the answers in a table of their own rows, appended in order and found by an
    /// index: keyed by the signature itself, every answer of more than about 1 KB took a 4 KB page of its own.
    /// </summary>
    public const string SqliteRowTable = """
        CREATE TABLE applied_requests_rows (
            id INTEGER PRIMARY KEY,
            player_id INTEGER NOT NULL,
            signature TEXT NOT NULL,
            answer TEXT NOT NULL,
            register_time INTEGER,
            created_at INTEGER NOT NULL
        );
        INSERT INTO applied_requests_rows (player_id, signature, answer, register_time, created_at)
            SELECT player_id, signature, answer, register_time, created_at FROM applied_requests ORDER BY created_at;
        DROP TABLE applied_requests;
        ALTER TABLE applied_requests_rows RENAME TO applied_requests;
        CREATE UNIQUE INDEX applied_requests_key ON applied_requests(player_id, signature);
        CREATE INDEX applied_requests_time ON applied_requests(created_at);
        """;

    public static (string Answer, long? RegisterTime)? Find(PlayerStore store, long playerId, string signature) =>
        Read(store.Cmd("""
            SELECT latest_answer, latest_register_time FROM answer_versions WHERE player_id = $p AND latest_signature = $s
            """, ("$p", playerId), ("$s", signature)))
        ?? Read(store.Cmd("SELECT answer, register_time FROM applied_requests WHERE player_id = $p AND signature = $s",
            ("$p", playerId), ("$s", signature)));

    private static (string Answer, long? RegisterTime)? Read(Statement cmd)
    {
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var answer = r.GetValue(0) is byte[] packed ? Unpack(packed) : Unpack(r.GetString(0));
        return (answer, r.IsDBNull(1) ? null : r.GetInt64(1));
    }

    public static void Put(PlayerStore store, long playerId, string signature, string answer, long? registerTime, long now) =>
        PutPacked(store, playerId, signature, Pack(Encoding.UTF8.GetBytes(answer)), registerTime, now);

    /// <summary>As <see cref="Put"/>, with the answer already through <see cref="Pack"/> off the writer.</summary>
    public static void PutPacked(PlayerStore store, long playerId, string signature, byte[] packed, long? registerTime, long now) =>
        store.Cmd("""
            INSERT INTO applied_requests (player_id, signature, answer, register_time, created_at)
            VALUES ($p, $s, $a, $r, $t)
            """, ("$p", playerId), ("$s", signature), ("$a", store.Session.KeepsBytesInText ? packed : AsText(packed)),
            ("$r", registerTime), ("$t", now)).ExecuteLater();

    /// <summary>The answer compressed.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> answer)
    {
        // Compressed into a buffer of the thread's own, kept for its next answer: the call ends before the thread moves on.
        var size = BrotliEncoder.GetMaxCompressedLength(answer.Length);
        var packed = packBuffer is { } kept && kept.Length >= size ? kept : size <= PackKept ? packBuffer = new byte[Math.Max(size, 16 * 1024)] : new byte[size];
        if (!BrotliEncoder.TryCompress(answer, packed, out var written, quality: 3, window: 22))
            throw new InvalidOperationException("the answer could not be compressed");
        return packed.AsSpan(0, written).ToArray();
    }

    [ThreadStatic] private static byte[]? packBuffer;
    private const int PackKept = 256 * 1024;

    /// <summary>Compressed bytes as a text column holds them: marked, in base64.</summary>
    public static string AsText(byte[] packed) => Packed + Convert.ToBase64String(packed);

    public static string Unpack(string kept) =>
        kept.Length == 0 || kept[0] != Packed ? kept : Unpack(Convert.FromBase64String(kept[1..]));

    public static string Unpack(byte[] packed)
    {
        var size = 16 * 1024;
        while (true)
        {
            var plain = ArrayPool<byte>.Shared.Rent(size);
            try
            {
                if (BrotliDecoder.TryDecompress(packed, plain, out var written)) return Encoding.UTF8.GetString(plain, 0, written);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(plain);
            }
            if (size >= 64 * 1024 * 1024) throw new InvalidDataException("a kept answer does not decompress");
            size *= 4;
        }
    }

    /// <summary>Rows applied before the time; their resends are refused by the timestamp window anyway.</summary>
    public static void Prune(PlayerStore store, long before) =>
        store.Cmd("DELETE FROM applied_requests WHERE created_at < $t", ("$t", before)).ExecuteNonQuery();

    /// <summary>Rows this connection has inserted, updated or deleted since it opened.</summary>
    public static long TotalChanges(PlayerStore store) => store.Session.Changes;
}
