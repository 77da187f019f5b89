using System.Text;
using Lumbo.Desktop.Fonts;
using Lumbo.Engine.Rendering;
using Raylib_cs;

namespace Lumbo.Desktop.Render;

/// <summary>One glyph's metrics at the font's base size: its advance, its offset from the pen and its atlas rectangle.</summary>
public readonly record struct GlyphMetric(int Codepoint, float Advance, float OffsetX, float OffsetY, Rectangle Atlas);

/// <summary>
/// The glyphs of the font the game draws with, found by code point through a hash table (raylib's own lookup
/// scans every glyph). Also the engine's text metrics, so that layout and drawing use the same advances.
/// </summary>
public sealed class GlyphTable : ITextMeasurer
{
    private readonly GlyphMetric[] glyphs;
    private readonly Dictionary<int, int> index = new();
    private readonly int fallback;

    public GlyphTable(int baseSize, int padding, IEnumerable<GlyphMetric> metrics)
    {
        if (baseSize <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(baseSize));
        }

        BaseSize = baseSize;
        Padding = padding;
        glyphs = [.. metrics];
        for (int i = 0; i < glyphs.Length; i++)
        {
            index.TryAdd(glyphs[i].Codepoint, i);
        }

        // What raylib draws for a missing character: '?', else nothing.
        fallback = index.GetValueOrDefault('?', -1);
    }

    public int BaseSize { get; }

    public int Padding { get; }

    public int Count => glyphs.Length;

    public ref readonly GlyphMetric this[int i] => ref glyphs[i];

    /// <summary>The metrics of a glyph atlas built for the window (read before it is handed to the GPU).</summary>
    public static GlyphTable From(FontAtlas atlas)
    {
        var list = new GlyphMetric[atlas.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var g = atlas.Glyph(i);
            var r = atlas.Rect(i);
            // raylib advances by the glyph's box when a font gives no advance.
            float advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width + g.OffsetX;
            list[i] = new GlyphMetric(g.Value, advance, g.OffsetX, g.OffsetY, r);
        }

        return new GlyphTable(atlas.Size, FontAtlas.Padding, list);
    }

    public bool Has(int codepoint) => index.ContainsKey(codepoint);

    /// <summary>The code points the table holds.</summary>
    public IEnumerable<int> Codepoints => index.Keys;

    /// <summary>The glyph drawn for a code point: its own, the fallback, or -1 for none.</summary>
    public int IndexOf(int codepoint) => index.TryGetValue(codepoint, out int i) ? i : fallback;

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out int used);
            text = text[used..];
            int i = IndexOf(rune.Value);
            if (i >= 0)
            {
                width += glyphs[i].Advance;
            }
        }

        return width * fontSize / BaseSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
