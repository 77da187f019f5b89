using System.Text;

namespace Lumbo.Desktop.Render;

/// <summary>
/// A text run turned into glyphs once: each glyph's index in the font and its pen position at the font's base
/// size. Drawing a laid-out run again costs no decoding, no lookups and no marshalling.
/// </summary>
public sealed class TextLayout
{
    private int[] glyphs = [];
    private float[] pen = [];

    public string Text { get; private set; } = string.Empty;

    public int Count { get; private set; }

    /// <summary>Advance width of the whole run at the font's base size.</summary>
    public float Width { get; private set; }

    public ReadOnlySpan<int> Glyphs => glyphs.AsSpan(0, Count);

    /// <summary>Pen x of each glyph at the font's base size.</summary>
    public ReadOnlySpan<float> Pen => pen.AsSpan(0, Count);

    /// <summary>
    /// Lays <paramref name="text"/> out in <paramref name="font"/>; characters the font lacks become its fallback
    /// (or take no room) and are added to <paramref name="missing"/>.
    /// </summary>
    public void Build(string text, GlyphTable font, ISet<int>? missing = null)
    {
        Text = text;
        if (glyphs.Length < text.Length)
        {
            glyphs = new int[text.Length];
            pen = new float[text.Length];
        }

        int n = 0;
        float x = 0;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out int used);
            rest = rest[used..];
            if (missing != null && rune.Value > ' ' && !font.Has(rune.Value))
            {
                missing.Add(rune.Value);
            }

            int i = font.IndexOf(rune.Value);
            if (i < 0)
            {
                continue;
            }

            // Spaces advance the pen but draw nothing.
            if (rune.Value != ' ')
            {
                glyphs[n] = i;
                pen[n] = x;
                n++;
            }

            x += font[i].Advance;
        }

        Count = n;
        Width = x;
    }
}
