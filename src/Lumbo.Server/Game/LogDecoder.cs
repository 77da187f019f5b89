using Lumbo.Server.Api;

namespace Lumbo.Server.Game;

/// <summary>Splits a change-log text into entries, refusing a text that does not fit the log's grammar.</summary>
public static class LogDecoder
{
    public static List<ChangeEntry> Decode(string command)
    {
        var entries = new List<ChangeEntry>();
        if (!ChangeLogReader.TryRead(command, entries, out var bad))
        {
            throw new ApiException(ApiCodes.SyncMalformed, "无法解析的变更记录: " + (bad.Length == 0 ? "empty record" : bad));
        }

        return entries;
    }
}
