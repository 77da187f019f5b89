using Lumbo.Server.Api;

namespace Lumbo.Server.Game;

/// <summary>Splits a change-log text into entries: records joined by ",", each a type and its merged values.</summary>
public static class LogDecoder
{
    public static List<LogEntry> Decode(string command)
    {
        var entries = new List<LogEntry>();
        if (command.Length == 0) return entries;
        foreach (var record in command.Split(','))
        {
            if (record.Length == 0) throw Bad("empty record");
            var type = record[0];
            var rest = record.AsSpan(1);
            switch (type)
            {
                case 'e' or 'j':
                    if (rest.Length == 0 || !IsDigits(rest)) throw Bad(record);
                    entries.Add(new(type, rest.ToString()));
                    break;
                case 'l':
                    if (rest.Length > 1 || (rest.Length == 1 && rest[0] != 'a')) throw Bad(record);
                    entries.Add(new(type, rest.ToString()));
                    break;
                case 'o':
                    if (rest.Length != 1 || rest[0] is not ('a' or 'b')) throw Bad(record);
                    entries.Add(new(type, rest.ToString()));
                    break;
                case '1' or '4' or '5' or '6' or 'b' or 'c' or '9' or 'd' or 'f':
                    if (rest.Length == 0) throw Bad(record);
                    foreach (var ch in rest) entries.Add(new(type, ch.ToString()));
                    break;
                case 'k' or '2' or 'p':
                    if (rest.Length == 0 || rest.Length % 2 != 0) throw Bad(record);
                    for (var i = 0; i < rest.Length; i += 2) entries.Add(new(type, rest.Slice(i, 2).ToString()));
                    break;
                case '3':
                    DecodePotCasts(record, rest, entries);
                    break;
                case 'a':
                    // Pot numbers are single digits, so a merged record is one pot per digit.
                    if (rest.Length == 0 || !IsDigits(rest)) throw Bad(record);
                    foreach (var ch in rest) entries.Add(new(type, ch.ToString()));
                    break;
                default:
                    throw Bad(record);
            }
        }
        return entries;
    }

    private static void DecodePotCasts(string record, ReadOnlySpan<char> rest, List<LogEntry> entries)
    {
        if (rest.Length == 0) throw Bad(record);
        var i = 0;
        while (i < rest.Length)
        {
            var start = i;
            while (i < rest.Length && char.IsAsciiDigit(rest[i])) i++;
            if (i == start || i >= rest.Length || Letters.ToIndex(rest[i]) < 0) throw Bad(record);
            i++;
            entries.Add(new('3', rest[start..i].ToString()));
        }
    }

    private static bool IsDigits(ReadOnlySpan<char> s)
    {
        foreach (var ch in s) if (!char.IsAsciiDigit(ch)) return false;
        return s.Length <= 6;
    }

    private static ApiException Bad(string record) => new(ApiCodes.SyncMalformed, "无法解析的变更记录: " + record);
}
