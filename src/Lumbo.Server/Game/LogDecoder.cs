using Lumbo.Server.Api;

namespace Lumbo.Server.Game;

/// <summary>Splits a change-log text into entries, refusing a text that does not fit the log's grammar.</summary>
public static class LogDecoder
{
    /// <summary>
    /// The entries of the log; past <paramref name="expected"/> entries it stops with one more than that, which the
    /// sync refuses as a count that does not match its change numbers.
    /// </summary>
    public static List<ChangeEntry> Decode(string command, int expected = int.MaxValue)
    {
        var entries = Rent(Math.Clamp(expected, 0, 1024));
        if (!ChangeLogReader.TryRead(command, entries, out var bad, Math.Max(0, expected)))
        {
            Return(entries);
            throw new ApiException(ApiCodes.SyncMalformed, "无法解析的变更记录: " + (bad.Length == 0 ? "empty record" : bad));
        }

        return entries;
    }

    // Every sync decodes a log of some hundred entries: their lists are used again instead of made anew.
    private static readonly Recycled<List<ChangeEntry>> Lists = new(512);
    private const int LargestKept = 4096;

    private static List<ChangeEntry> Rent(int capacity)
    {
        if (Lists.Take() is not { } list) return new List<ChangeEntry>(capacity);
        list.EnsureCapacity(capacity);
        return list;
    }

    /// <summary>Gives back a list from <see cref="Decode"/> once nothing reads it any more.</summary>
    public static void Return(List<ChangeEntry> entries)
    {
        if (entries.Capacity > LargestKept) return;
        entries.Clear();
        Lists.Give(entries);
    }
}
