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
        Span<byte> digest = stackalloc byte[20];
        Digest(parameters, token, key, digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>The SHA-1 of the signed text, encoded into one pooled buffer and hashed in one call.</summary>
    private static void Digest(IReadOnlyDictionary<string, string> parameters, string? token, string key, Span<byte> digest)
    {
        var names = ArrayPool<string>.Shared.Rent(parameters.Count);
        var count = 0;
        var chars = (token?.Length ?? 0) + key.Length;
        foreach (var (name, value) in parameters)
        {
            if (name == "signature") continue;
            names[count++] = name;
            chars += name.Length + value.Length + 2;
        }
        Array.Sort(names, 0, count, StringComparer.Ordinal);
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(chars));
        try
        {
            // One encoder for the whole text carries a pair split between pieces, so the bytes are those of the text joined.
            var encoder = utf8 ??= Encoding.UTF8.GetEncoder();
            encoder.Reset();
            var length = 0;
            void Add(ReadOnlySpan<char> text, bool last = false) =>
                length += encoder.GetBytes(text, buffer.AsSpan(length), last);
            if (!string.IsNullOrEmpty(token)) Add(token);
            for (var i = 0; i < count; i++)
            {
                if (i > 0) Add("&");
                Add(names[i]);
                Add("=");
                Add(parameters[names[i]]);
            }
            Add(key, last: true);
            SHA1.HashData(buffer.AsSpan(0, length), digest);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            ArrayPool<string>.Shared.Return(names, clearArray: true);
        }
    }

    [ThreadStatic] private static Encoder? utf8;

    public static bool Verify(IReadOnlyDictionary<string, string> parameters, string? token, string key)
    {
        if (!parameters.TryGetValue("signature", out var given)) return false;
        Span<byte> expected = stackalloc byte[20];
        Digest(parameters, token, key, expected);
        // The given text as the digest it names; anything that is not forty hex digits names none.
        Span<byte> named = stackalloc byte[20];
        if (given.Length != 40 || Convert.FromHexString(given, named, out _, out var written) != System.Buffers.OperationStatus.Done || written != 20)
            return false;
        return CryptographicOperations.FixedTimeEquals(expected, named);
    }
}
