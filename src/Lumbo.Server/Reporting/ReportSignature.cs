using System.Security.Cryptography;
using System.Text;

namespace Lumbo.Server.Reporting;

/// <summary>
/// The report signature: the fields sorted by name as name=value with the values form-encoded,
/// then the app key pair, joined by "&amp;", the secret appended, all lower-cased, MD5 in upper-case hex.
/// </summary>
public static class ReportSignature
{
    public static string Compute(IEnumerable<KeyValuePair<string, string>> fields, string appKey, string secret)
    {
        var pairs = fields.Where(f => f.Key is not ("app_key" or "signature"))
            .OrderBy(f => f.Key, StringComparer.Ordinal)
            .Select(f => f.Key + "=" + FormEncode(f.Value))
            .Append("app_key=" + appKey);
        var text = (string.Join("&", pairs) + secret).ToLowerInvariant();
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    public static bool Verify(IReadOnlyDictionary<string, string> form, string appKey, string secret)
    {
        if (!form.TryGetValue("signature", out var given) || !form.TryGetValue("app_key", out var key)) return false;
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(appKey))) return false;
        var expected = Compute(form, appKey, secret);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected),
            Encoding.ASCII.GetBytes(given.ToUpperInvariant()));
    }

    /// <summary>UTF-8 form encoding: letters, digits and - _ . ! * ( ) stay, a space is "+", other bytes %XX.</summary>
    public static string FormEncode(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            var c = (char)b;
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' or '.' or '!' or '*' or '(' or ')')
                sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
