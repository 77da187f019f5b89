using System.Globalization;
using System.Text;

namespace Lumbo.Game.App;

/// <summary>
/// Text building on shared buffers. Each call clears its buffer first, so turn a result into a string before
/// the next call.
/// </summary>
public static class QString
{
    // One pair per thread: the game uses them from the main thread only, tests from many.
    [ThreadStatic] private static StringBuilder? stringBuilderField;
    [ThreadStatic] private static StringBuilder? shareStringBuilderField;

    private static StringBuilder stringBuilder => stringBuilderField ??= new StringBuilder(256);

    private static StringBuilder shareStringBuilder => shareStringBuilderField ??= new StringBuilder(256);

    public static string Concat(params object?[] args)
    {
        var sb = stringBuilder.Clear();
        foreach (var arg in args)
        {
            sb.Append(arg);
        }

        return sb.ToString();
    }

    public static string Concat(string? a, string? b) => stringBuilder.Clear().Append(a).Append(b).ToString();

    public static string Concat(string? a, string? b, string? c) =>
        stringBuilder.Clear().Append(a).Append(b).Append(c).ToString();

    public static string Format(string format, params object?[] args) =>
        stringBuilder.Clear().AppendFormat(CultureInfo.InvariantCulture, format, args).ToString();

    /// <summary>The shared builder, cleared.</summary>
    public static StringBuilder GetShareStringBuilder() => shareStringBuilder.Clear();
}
