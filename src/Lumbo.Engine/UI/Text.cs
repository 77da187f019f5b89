using System.Numerics;
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text in the element's rectangle: font size in canvas units, colour, alignment, line wrapping at the
/// rectangle's width, and the colour markup of <see cref="TextMarkup"/>. The layout is measured through
/// <see cref="Measurer"/> and kept until something that changes it changes, so steady texts cost no work.
/// </summary>
public sealed class Text : Graphic
{
    private static ITextMeasurer measurer = EstimatedTextMeasurer.Instance;
    private static int measurerVersion;

    private readonly List<TextRun> runs = new();
    private readonly List<PlacedRun> placed = new();
    private readonly List<(int Start, int End)> lineScratch = new();
    // The content and its markup-free form as characters; each has a string form made when first read. Content
    // set from characters lives in an owned buffer reused from change to change, so a counter that changes on
    // every hit makes no garbage.
    private ReadOnlyMemory<char> content = ReadOnlyMemory<char>.Empty;
    private string? contentText = string.Empty;
    private ReadOnlyMemory<char> plain = ReadOnlyMemory<char>.Empty;
    private string? plainText = string.Empty;
    private char[]? contentBuffer;
    private char[]? plainBuffer;
    private int fontSize = 32;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool wrap = true;
    private float lineSpacing = 1f;
    private bool dirty = true;
    private Vector2 laidOutSize;
    private int laidOutVersion = -1;
    private float preferredWidth;
    private float preferredHeight;

    public Text()
    {
        // Labels seldom should swallow taps meant for what lies under them.
        RaycastTarget = false;
    }

    /// <summary>The metrics every text is laid out with; the platform sets its font's.</summary>
    public static ITextMeasurer Measurer
    {
        get => measurer;
        set
        {
            measurer = value ?? EstimatedTextMeasurer.Instance;
            measurerVersion++;
        }
    }

    /// <summary>The text as set, markup included.</summary>
    public string Content
    {
        get => contentText ??= new string(content.Span);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, contentText))
            {
                return;
            }

            if (value.AsSpan().SequenceEqual(content.Span))
            {
                contentText ??= value;
                return;
            }

            content = value.AsMemory();
            contentText = value;
            var p = TextMarkup.Parse(value, runs);
            plain = p.AsMemory();
            plainText = p;
            dirty = true;
        }
    }

    /// <summary>
    /// Sets the content from characters, copied into a buffer the text keeps: changing it in steady state costs no
    /// allocation, and equal content changes nothing. Markup is read as for <see cref="Content"/>.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(content.Span))
        {
            return;
        }

        var buffer = Fit(ref contentBuffer, value.Length);
        value.CopyTo(buffer);
        content = buffer.AsMemory(0, value.Length);
        contentText = null;
        var source = content.Span;
        if (source.IndexOf('<') < 0)
        {
            runs.Clear();
            if (source.Length > 0)
            {
                runs.Add(new TextRun(0, source.Length, null));
            }

            plain = content;
        }
        else
        {
            var into = Fit(ref plainBuffer, value.Length);
            plain = into.AsMemory(0, TextMarkup.Parse(source, into, runs));
        }

        plainText = null;
        dirty = true;
    }

    /// <summary>The text without its markup.</summary>
    public string PlainText => plainText ??= plain.Equals(content) && contentText != null ? contentText : new string(plain.Span);

    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Max(0, value));
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    /// <summary>Break lines that would run past the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    /// <summary>Resize the rectangle to the text (one line per line break, no wrapping).</summary>
    public bool SizeToContent { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>
    /// Ornament rather than information (lettering a picture carries, a shadow copy): no player has to read it, so
    /// the screens' size and contrast rules leave it out.
    /// </summary>
    public bool Decorative { get; set; }

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Width of the widest line when nothing wraps.</summary>
    public float PreferredWidth
    {
        get
        {
            Layout();
            return preferredWidth;
        }
    }

    /// <summary>Height of all lines as laid out.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout();
            return preferredHeight;
        }
    }

    /// <summary>The runs as placed: text, offset of the line box's top-left from the rectangle's top-left, colour.</summary>
    internal IReadOnlyList<PlacedRun> Placed
    {
        get
        {
            Layout();
            return placed;
        }
    }

    protected override void OnDraw(DrawContext context)
    {
        Layout();
        if (placed.Count == 0)
        {
            return;
        }

        var r = RectTransform.Rect;
        var own = DrawColor;
        var topLeft = new Vector2(r.XMin, r.YMax);
        var lineHeight = measurer.LineHeight(fontSize);
        // The glyphs sit in the middle of a line box taller than the font.
        var inset = MathF.Max(0, ((lineHeight * lineSpacing) - fontSize) / 2);
        for (var i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            var color = p.Color is { } c ? (c * Tint) with { A = c.A * own.A } : own;
            context.AddText(p.Text, topLeft + new Vector2(p.Offset.X, -p.Offset.Y - inset), fontSize, p.Width, color, OutlineColor, OutlineWidth);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            dirty = true;
        }
    }

    private void Layout()
    {
        var rect = RectTransform;
        if (!dirty && laidOutVersion == measurerVersion && (SizeToContent || laidOutSize == rect.Size))
        {
            return;
        }

        dirty = false;
        laidOutVersion = measurerVersion;
        placed.Clear();
        var m = measurer;
        var lineHeight = m.LineHeight(fontSize) * lineSpacing;
        var maxWidth = wrap && !SizeToContent ? rect.Width : float.PositiveInfinity;

        var text = plain.Span;
        var lineStart = 0;
        var widest = 0f;
        var lineList = lineScratch;
        lineList.Clear();
        while (lineStart <= text.Length)
        {
            var next = text[lineStart..].IndexOf('\n');
            var hard = next < 0 ? -1 : lineStart + next;
            var end = hard < 0 ? text.Length : hard;
            WrapLine(lineStart, end, maxWidth, lineList);
            if (hard < 0)
            {
                break;
            }

            lineStart = hard + 1;
        }

        foreach (var (s, e) in lineList)
        {
            widest = MathF.Max(widest, m.Measure(text[s..e], fontSize));
        }

        preferredWidth = widest;
        preferredHeight = lineList.Count * lineHeight;
        if (SizeToContent)
        {
            rect.Size = new Vector2(preferredWidth, preferredHeight);
        }

        laidOutSize = rect.Size;
        var w = rect.Width;
        var h = rect.Height;
        var (hx, vy) = Factors(alignment);
        var top = (h - preferredHeight) * vy;
        for (var li = 0; li < lineList.Count; li++)
        {
            var (s, e) = lineList[li];
            var lineWidth = m.Measure(text[s..e], fontSize);
            var x = (w - lineWidth) * hx;
            var y = top + (li * lineHeight);
            foreach (var run in runs)
            {
                var a = Math.Max(run.Start, s);
                var b = Math.Min(run.Start + run.Length, e);
                if (b <= a)
                {
                    continue;
                }

                var runWidth = m.Measure(text[a..b], fontSize);
                var offset = a == s ? 0 : m.Measure(text[s..a], fontSize);
                placed.Add(new PlacedRun(plain[a..b], new Vector2(x + offset, y), runWidth, run.Color));
            }
        }
    }

    // Splits [start, end) into lines no wider than maxWidth, preferring to break after a space.
    private void WrapLine(int start, int end, float maxWidth, List<(int Start, int End)> lines)
    {
        var plain = this.plain.Span;
        if (float.IsPositiveInfinity(maxWidth) || measurer.Measure(plain[start..end], fontSize) <= maxWidth)
        {
            lines.Add((start, end));
            return;
        }

        var lineStart = start;
        var width = 0f;
        var lastSpace = -1;
        for (var i = start; i < end; i++)
        {
            var cw = measurer.Measure(plain.Slice(i, 1), fontSize);
            if (width + cw > maxWidth && i > lineStart)
            {
                var cut = lastSpace > lineStart ? lastSpace : i;
                // A closing mark alone at the head of a line reads as a stray; it takes the character before it along.
                while (cut == i && cut - 1 > lineStart && ClosesText(plain[cut]))
                {
                    cut--;
                    i--;
                }

                lines.Add((lineStart, cut));
                lineStart = cut;
                while (lineStart < end && plain[lineStart] == ' ')
                {
                    lineStart++;
                }

                i = lineStart - 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            if (plain[i] == ' ')
            {
                lastSpace = i;
            }

            width += cw;
        }

        if (lineStart < end || lines.Count == 0)
        {
            lines.Add((lineStart, end));
        }
    }

    private static bool ClosesText(char c) => c is '。' or '，' or '、' or '；' or '：' or '！' or '？' or '）' or '」' or '』'
        or '”' or '’' or '》' or '】' or '.' or ',' or ';' or ':' or '!' or '?' or ')' or '%';

    // The buffer, grown (never shrunk) to hold at least length characters.
    private static char[] Fit(ref char[]? buffer, int length)
    {
        if (buffer == null || buffer.Length < length)
        {
            buffer = new char[Math.Max(Math.Max(length, 16), (buffer?.Length ?? 0) * 2)];
        }

        return buffer;
    }

    private static (float H, float V) Factors(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    internal readonly record struct PlacedRun(ReadOnlyMemory<char> Text, Vector2 Offset, float Width, Color? Color);
}
