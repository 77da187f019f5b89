using System.ComponentModel;
using System.Diagnostics;

namespace Lumbo.Desktop.Fonts;

/// <summary>A font file and the face inside it that fontconfig named.</summary>
public sealed record FontSource(string Path, int FaceIndex, string Family)
{
    public bool IsCollection =>
        Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || Path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);
}

/// <summary>Asks the system's fontconfig tools for fonts. Each query runs as a process with an argument list.</summary>
public interface IFontQuery
{
    /// <summary>The best match for a pattern, or null when fontconfig is missing or answers nothing.</summary>
    FontSource? Match(string pattern);

    /// <summary>Every installed face matching a pattern.</summary>
    IReadOnlyList<FontSource> List(string pattern);
}

public sealed class FontConfig : IFontQuery
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public FontSource? Match(string pattern)
    {
        var lines = Run("fc-match", "--format=%{file}\t%{index}\t%{family[0]}\n", pattern);
        return lines.Count > 0 ? Parse(lines[0]) : null;
    }

    public IReadOnlyList<FontSource> List(string pattern)
    {
        var found = new List<FontSource>();
        foreach (var line in Run("fc-list", "--format=%{file}\t%{index}\t%{family[0]}\n", pattern))
        {
            if (Parse(line) is { } source)
            {
                found.Add(source);
            }
        }

        // fc-list has no order of its own; sort so the choice is the same on every run.
        found.Sort((a, b) => (string.CompareOrdinal(a.Path, b.Path), a.FaceIndex.CompareTo(b.FaceIndex)) switch
        {
            (0, var byIndex) => byIndex,
            (var byPath, _) => byPath,
        });
        return found;
    }

    internal static FontSource? Parse(string line)
    {
        var parts = line.Split('\t');
        if (parts.Length < 2 || parts[0].Length == 0 || !int.TryParse(parts[1], out int index) || index < 0)
        {
            return null;
        }

        return new FontSource(parts[0], index, parts.Length > 2 ? parts[2] : string.Empty);
    }

    private static List<string> Run(string tool, string format, string pattern)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(format);
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                return [];
            }

            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill();
                return [];
            }

            return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        }
        catch (Win32Exception)
        {
            // fontconfig's tools are not installed.
            return [];
        }
    }
}
