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
        var names = parameters.Keys.Where(k => k != "signature").ToList();
        names.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        if (!string.IsNullOrEmpty(token)) sb.Append(token);
        for (var i = 0; i < names.Count; i++)
        {
            if (i > 0) sb.Append('&');
            sb.Append(names[i]).Append('=').Append(parameters[names[i]]);
        }
        sb.Append(key);
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    public static bool Verify(IReadOnlyDictionary<string, string> parameters, string? token, string key)
    {
        if (!parameters.TryGetValue("signature", out var given)) return false;
        var expected = Compute(parameters, token, key);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected),
            Encoding.ASCII.GetBytes(given.ToLowerInvariant()));
    }
}
