using System.Globalization;
using Lumbo.Engine;

namespace Lumbo.Desktop.Host;

/// <summary>Analytics events and role reports, one tab-separated line each, in a file of the data folder.</summary>
public sealed class HostEventLog(string path)
{
    private readonly object gate = new();

    public string Path { get; } = path;

    public void Write(string kind, params string?[] fields)
    {
        var line = DateTimeOffset.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + "\t" + kind +
                   string.Concat(fields.Select(f => "\t" + Clean(f)));
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                File.AppendAllText(Path, line + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("desktop: event log not written: " + e.Message);
        }
    }

    // One event per line, whatever the texts hold.
    private static string Clean(string? s) => (s ?? string.Empty).Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
}
