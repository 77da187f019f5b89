using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Lumbo.Server.Api;

/// <summary>
/// The request signature: SHA-1 over the token (when one is sent), the sorted "name=value" pairs
/// joined by "&amp;", and the shared key.
/// </summary>
public static class Signature
{
    public static string Compute(IReadOnlyDictionary<string, string> parameters, string? token, string key)
    {
        var names = new List<string>(parameters.Count);
        foreach (var name in parameters.Keys)
            if (name != "signature") names.Add(name);
        names.Sort(StringComparer.Ordinal);
        // The text is hashed as it is encoded, piece by piece: one encoder carries a pair split between pieces,
        // so the bytes are those of the whole text joined.
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA1);
        var encoder = Encoding.UTF8.GetEncoder();
        var buffer = ArrayPool<byte>.Shared.Rent(4096);
        try
        {
            if (!string.IsNullOrEmpty(token)) Add(hash, encoder, buffer, token);
            for (var i = 0; i < names.Count; i++)
            {
                if (i > 0) Add(hash, encoder, buffer, "&");
                Add(hash, encoder, buffer, names[i]);
                Add(hash, encoder, buffer, "=");
                Add(hash, encoder, buffer, parameters[names[i]]);
            }
            Add(hash, encoder, buffer, key, last: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        Span<byte> digest = stackalloc byte[20];
        hash.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest);
    }

    private static void Add(IncrementalHash hash, Encoder encoder, byte[] buffer, ReadOnlySpan<char> text, bool last = false)
    {
        while (true)
        {
            encoder.Convert(text, buffer, last, out var used, out var written, out var completed);
            hash.AppendData(buffer, 0, written);
            text = text[used..];
            if (completed) return;
        }
    }

    public static bool Verify(IReadOnlyDictionary<string, string> parameters, string? token, string key)
    {
        if (!parameters.TryGetValue("signature", out var given)) return false;
        var expected = Compute(parameters, token, key);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected),
            Encoding.ASCII.GetBytes(given.ToLowerInvariant()));
    }
}
