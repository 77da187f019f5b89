namespace Lumbo.Rules;

/// <summary>Splits a change-log text into entries by <see cref="LogGrammar"/>; what the entries name is the caller's to check.</summary>
public static class ChangeLogReader
{
    // One-character values are by far the most common: one shared text each instead of one per entry.
    private static readonly string[] Chars = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    private static string Text(char ch) => ch < Chars.Length ? Chars[ch] : ch.ToString();

    /// <summary>
    /// Adds the entries of <paramref name="command"/> to <paramref name="entries"/>; false at the first record that
    /// does not fit the grammar, which is given in <paramref name="badRecord"/> (empty for an empty record).
    /// Reading stops once more than <paramref name="maxEntries"/> entries are in the list, so a caller that expects
    /// a known count learns that a log is longer without decoding all of it.
    /// </summary>
    public static bool TryRead(string command, List<ChangeEntry> entries, out string badRecord, int maxEntries = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(entries);
        badRecord = string.Empty;
        if (command.Length == 0)
        {
            return true;
        }

        // Records are read where they stand in the text: only a bad one is copied out, to be named.
        foreach (var range in command.AsSpan().Split(LogGrammar.Separator))
        {
            var record = command.AsSpan()[range];
            if (!TryReadRecord(record, entries, maxEntries))
            {
                badRecord = record.ToString();
                return false;
            }

            if (entries.Count > maxEntries)
            {
                return true;
            }
        }

        return true;
    }

    private static bool TryReadRecord(ReadOnlySpan<char> record, List<ChangeEntry> entries, int maxEntries)
    {
        if (record.Length == 0)
        {
            return false;
        }

        var type = record[0];
        var rest = record[1..];
        switch (LogGrammar.ShapeOf(type))
        {
            case ValueShape.OneChar:
                if (rest.Length == 0)
                {
                    return false;
                }

                foreach (var ch in rest)
                {
                    if (entries.Count > maxEntries)
                    {
                        break;
                    }

                    entries.Add(new(type, Text(ch)));
                }

                return true;
            case ValueShape.Digit:
                if (rest.Length == 0 || !IsNumber(rest))
                {
                    return false;
                }

                foreach (var ch in rest)
                {
                    if (entries.Count > maxEntries)
                    {
                        break;
                    }

                    entries.Add(new(type, Text(ch)));
                }

                return true;
            case ValueShape.Pair:
                if (rest.Length == 0 || rest.Length % 2 != 0)
                {
                    return false;
                }

                for (var i = 0; i < rest.Length && entries.Count <= maxEntries; i += 2)
                {
                    entries.Add(new(type, rest.Slice(i, 2).ToString()));
                }

                return true;
            case ValueShape.NumberLetter:
                return TryReadNumberLetters(type, rest, entries, maxEntries);
            case ValueShape.Number:
                if (rest.Length == 0 || !IsNumber(rest))
                {
                    return false;
                }

                entries.Add(new(type, rest.ToString()));
                return true;
            case ValueShape.Choice:
                foreach (var choice in LogGrammar.Choices(type))
                {
                    if (rest.SequenceEqual(choice))
                    {
                        entries.Add(new(type, choice));
                        return true;
                    }
                }

                return false;
            default:
                return false;
        }
    }

    private static bool TryReadNumberLetters(char type, ReadOnlySpan<char> rest, List<ChangeEntry> entries, int maxEntries)
    {
        if (rest.Length == 0)
        {
            return false;
        }

        var i = 0;
        while (i < rest.Length && entries.Count <= maxEntries)
        {
            var start = i;
            while (i < rest.Length && char.IsAsciiDigit(rest[i]))
            {
                i++;
            }

            if (i == start || i - start > LogGrammar.MaxDigits || i >= rest.Length || OrderLetters.ToIndex(rest[i]) < 0)
            {
                return false;
            }

            i++;
            entries.Add(new(type, rest[start..i].ToString()));
        }

        return true;
    }

    private static bool IsNumber(ReadOnlySpan<char> s)
    {
        foreach (var ch in s)
        {
            if (!char.IsAsciiDigit(ch))
            {
                return false;
            }
        }

        return s.Length <= LogGrammar.MaxDigits;
    }
}
