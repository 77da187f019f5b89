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
        runs.Clear();
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0)
            {
                runs.Add(new TextRun(0, source.Length, null));
            }

            return source;
        }

        var plain = new System.Text.StringBuilder(source.Length);
        Span<Color> stack = stackalloc Color[16];
        var depth = 0;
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
                        Flush(plain, runs, ref runStart, depth > 0 ? stack[depth - 1] : null);
                        stack[depth++] = color;
                        i = end;
                        continue;
                    }
                }
                else if (depth > 0 && string.CompareOrdinal(source, i, Close, 0, Close.Length) == 0)
                {
                    Flush(plain, runs, ref runStart, stack[depth - 1]);
                    depth--;
                    i += Close.Length;
                    continue;
                }
            }

            plain.Append(c);
            i++;
        }

        Flush(plain, runs, ref runStart, depth > 0 ? stack[depth - 1] : null);
        return plain.ToString();
    }

    private static void Flush(System.Text.StringBuilder plain, List<TextRun> runs, ref int runStart, Color? color)
    {
        if (plain.Length > runStart)
        {
            runs.Add(new TextRun(runStart, plain.Length - runStart, color));
            runStart = plain.Length;
        }
    }

    private static bool TryOpen(string s, int at, out Color color, out int end)
    {
        color = default;
        end = 0;
        if (string.CompareOrdinal(s, at, Open, 0, Open.Length) != 0)
        {
            return false;
        }

        var close = s.IndexOf('>', at + Open.Length);
        if (close < 0)
        {
            return false;
        }

        var value = s.AsSpan(at + Open.Length, close - at - Open.Length);
        if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value, out color))
        {
            return false;
        }

        end = close + 1;
        return true;
    }
}
