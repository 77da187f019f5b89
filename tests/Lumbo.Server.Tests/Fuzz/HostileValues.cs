using System.Text;

namespace Lumbo.Server.Tests.Fuzz;

/// <summary>
/// One parameter as it goes into a JSON body: the raw JSON value, and the text the server reads from it
/// and signs over (a string's own text, null as empty, anything else as its raw JSON).
/// </summary>
public sealed record FuzzParam(string Name, string Raw, string Text)
{
    public static FuzzParam Str(string name, string value) => new(name, Quote(value), value);

    public static FuzzParam Json(string name, string raw) => new(name, raw, raw == "null" ? "" : raw);

    /// <summary>JSON string literal; any surrogate left unpaired is escaped, so the body stays valid UTF-8.</summary>
    public static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        for (var i = 0; i < s.Length; i++)
        {
            var ch = s[i];
            var paired = char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
            if (paired)
            {
                sb.Append(ch).Append(s[++i]);
                continue;
            }
            if (ch is '"' or '\\' || ch < 0x20 || char.IsSurrogate(ch)) sb.Append("\\u").Append(((int)ch).ToString("x4"));
            else sb.Append(ch);
        }
        return sb.Append('"').ToString();
    }
}

/// <summary>Values an attacker or a broken client puts where the server expects an honest one.</summary>
public static class HostileValues
{
    public static readonly string[] Texts =
    [
        "", " ", "0", "-0", "-1", "+1", "1.5", "-0.01", " 7", "7 ", "1,000", "1_000", "0x1F", "00000000001",
        "2147483647", "2147483648", "-2147483649", "4294967296", "9223372036854775807", "9223372036854775808",
        "-9223372036854775809", "79228162514264337593543950335", "79228162514264337593543950336",
        "-79228162514264337593543950336", "0.0000000000000000000000000001", "1e400", "-1e400", "1E+28", "1E-400",
        "NaN", "-NaN", "Infinity", "-Infinity", "∞", "１２", "٣", "null", "true", "[]", "{}", "{\"5\":\"1\"}",
        "\0", "a\nINFO forged", "\u001b[31mred", "\r\n\r\n", "<script>alert(1)</script>", "'; DROP TABLE players; --",
        "\" OR 1=1 --", "%00", "../../../etc/passwd", "\ud800", "\udc00x", "\udc00\ud800", "\ufeff", "\u202eevil",
        "😀", "\uffff", "微信用户",
    ];

    public static readonly string[] RawJson =
    [
        "1", "-1", "0", "-0", "1.5", "1e400", "-1e400", "1E-400", "123456789012345678901234567890", "true", "false", "null",
        "[]", "[1,\"a\",null]", "{}", "{\"a\":{\"b\":[null]}}", "[{\"type\":1,\"amount\":\"1e400\"}]",
        "\"\\ud800\"", "\"\\udfff\\ud800\"",
    ];

    /// <summary>Values shaped like what a structured field holds, each broken in its own way.</summary>
    public static readonly string[] Structured =
    [
        "{\"1\":\"NaN\"}", "{\"1\":\"1e400\"}", "{\"1\":1e400}", "{\"1\":\"79228162514264337593543950336\"}",
        "{\"-1\":\"1\"}", "{\"99999999999\":\"1\"}", "{\"1\":\"-0.01\"}", "{\"1\":[]}", "{\"1\":{}}", "{\"1\":null}",
        "[\"1\"]", "1,2,3", new string(',', 24), string.Join(",", Enumerable.Repeat("NaN", 25)),
        string.Join(",", Enumerable.Repeat("-2147483649", 25)), string.Join(",", Enumerable.Repeat("-1", 25)),
        "1a", "9", "3z", "1" + new string('z', 200), ",,,", "e", "1\u0000a", new string('9', 49), new string('0', 48),
        new string('/', 49), new string('你', 49),
        "{\"stage_begin\":\"x\",\"change_begin\":\"1\",\"change_end\":\"2147483647\",\"command\":\"1a\"}",
        "{\"money_change\":{\"1\":1e400}}", "[1,2]", "{\"a\":" + new string('[', 100) + new string(']', 100) + "}",
    ];

    public static string Huge(Random rng) => rng.Next(4) switch
    {
        0 => new string('x', 4096),
        1 => new string('x', 4097),
        2 => new string('9', 300_000),
        _ => new string('你', 200_000),
    };

    /// <summary>A hostile value for the named parameter, of a kind drawn at random.</summary>
    public static FuzzParam For(string name, Random rng) => rng.Next(10) switch
    {
        < 4 => FuzzParam.Str(name, Texts[rng.Next(Texts.Length)]),
        < 6 => FuzzParam.Json(name, RawJson[rng.Next(RawJson.Length)]),
        < 9 => FuzzParam.Str(name, Structured[rng.Next(Structured.Length)]),
        _ => FuzzParam.Str(name, Huge(rng)),
    };

    private static readonly string[] Numbers =
    [
        "-1", "-0.01", "0.001", "1e400", "NaN", "79228162514264337593543950336", "-79228162514264337593543950336",
        "999999999999", "0.0000000000000000000000000001", "2147483648", "-2147483649",
    ];

    /// <summary>
    /// The honest value with one part broken, so the rest still passes the first checks: each amount of a
    /// JSON object replaced, a number made hostile, or one character of a board or queue changed.
    /// </summary>
    public static string Tweak(string honest, Random rng)
    {
        if (honest.StartsWith('{'))
        {
            try
            {
                var o = System.Text.Json.Nodes.JsonNode.Parse(honest) as System.Text.Json.Nodes.JsonObject;
                if (o is { Count: > 0 })
                {
                    foreach (var name in o.Select(m => m.Key).ToList())
                        o[name] = rng.Next(3) == 0 ? System.Text.Json.Nodes.JsonValue.Create(1e300) : Numbers[rng.Next(Numbers.Length)];
                    return o.ToJsonString();
                }
            }
            catch (System.Text.Json.JsonException)
            {
            }
        }
        if (honest.Length > 0 && honest.All(c => char.IsAsciiDigit(c) || c == '-')) return Numbers[rng.Next(Numbers.Length)];
        if (honest.Length == 0) return Numbers[rng.Next(Numbers.Length)];
        var chars = honest.ToCharArray();
        var at = rng.Next(chars.Length);
        const string swaps = "09azAZ,é";
        chars[at] = swaps[rng.Next(swaps.Length)];
        return new string(chars);
    }

    /// <summary>Names an honest client never sends.</summary>
    public static readonly string[] ExtraNames =
    [
        "__proto__", "constructor", "signature ", "SIGNATURE", "Timestamp", "", " ", "a\nb", "\ud800", "😀",
        new string('n', 300), "sync_data\u0000", "udid[]",
    ];
}
