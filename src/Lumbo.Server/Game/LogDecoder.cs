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
        var entries = new List<ChangeEntry>(Math.Clamp(expected, 0, 1024));
        if (!ChangeLogReader.TryRead(command, entries, out var bad, Math.Max(0, expected)))
        {
            throw new ApiException(ApiCodes.SyncMalformed, "无法解析的变更记录: " + (bad.Length == 0 ? "empty record" : bad));
        }

        return entries;
    }
}
