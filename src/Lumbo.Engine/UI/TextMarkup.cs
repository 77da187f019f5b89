using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.UI;

/// <summary>One stretch of markup-free text; a null colour means the element's own colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color);

/// <summary>
/// Reads the colour markup of texts: "&lt;color=#RRGGBB&gt;" (or #RRGGBBAA) … "&lt;/color&gt;", nested. Tags
/// that are not well-formed colour tags, and closing tags with nothing open, stay in the text as written;
/// an opening tag never closed colours the rest of the text.
/// </summary>
public static class TextMarkup
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    /// <summary>Returns the text without its tags and fills <paramref name="runs"/> with its coloured stretches.</summary>
    public static string Parse(string source, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IndexOf('<') < 0)
        {
            SingleRun(source.Length, runs);
            return source;
        }

        var plain = source.Length <= 256 ? stackalloc char[256] : new char[source.Length];
        var n = Parse(source, plain, runs);
        return new string(plain[..n]);
    }

    /// <summary>
    /// Writes the text without its tags into <paramref name="plain"/> (at least as long as the source: tags only
    /// shorten it), fills <paramref name="runs"/> and returns the length written.
    /// </summary>
    public static int Parse(ReadOnlySpan<char> source, Span<char> plain, List<TextRun> runs)
    {
        if (plain.Length < source.Length)
        {
            throw new ArgumentException("The destination is shorter than the source.", nameof(plain));
        }

        if (source.IndexOf('<') < 0)
        {
            source.CopyTo(plain);
            SingleRun(source.Length, runs);
            return source.Length;
        }

        runs.Clear();
        Span<Color> stack = stackalloc Color[16];
        var depth = 0;
        var length = 0;
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '<')
            {
                if (TryOpen(source, i, out var color, out var end))
                {
                    if (depth < stack.Length)
                    {
                        Flush(length, runs, ref runStart, depth > 0 ? stack[depth - 1] : null);
                        stack[depth++] = color;
                        i = end;
                        continue;
                    }
                }
                else if (depth > 0 && source[i..].StartsWith(Close, StringComparison.Ordinal))
                {
                    Flush(length, runs, ref runStart, stack[depth - 1]);
                    depth--;
                    i += Close.Length;
                    continue;
                }
            }

            plain[length++] = c;
            i++;
        }

        Flush(length, runs, ref runStart, depth > 0 ? stack[depth - 1] : null);
        return length;
    }

    private static void SingleRun(int length, List<TextRun> runs)
    {
        runs.Clear();
        if (length > 0)
        {
            runs.Add(new TextRun(0, length, null));
        }
    }

    private static void Flush(int length, List<TextRun> runs, ref int runStart, Color? color)
    {
        if (length > runStart)
        {
            runs.Add(new TextRun(runStart, length - runStart, color));
            runStart = length;
        }
    }

    private static bool TryOpen(ReadOnlySpan<char> s, int at, out Color color, out int end)
    {
        color = default;
        end = 0;
        if (!s[at..].StartsWith(Open, StringComparison.Ordinal))
        {
            return false;
        }

        var close = s[(at + Open.Length)..].IndexOf('>');
        if (close < 0)
        {
            return false;
        }

        var value = s.Slice(at + Open.Length, close);
        if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value, out color))
        {
            return false;
        }

        end = at + Open.Length + close + 1;
        return true;
    }
}
