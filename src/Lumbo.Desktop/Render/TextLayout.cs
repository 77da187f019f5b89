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
    private char[] chars = [];
    private string? text = string.Empty;

    /// <summary>The characters laid out.</summary>
    public ReadOnlySpan<char> Chars => chars.AsSpan(0, Length);

    public string Text => text ??= new string(Chars);

    public int Length { get; private set; }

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
    public void Build(ReadOnlySpan<char> text, GlyphTable font, ISet<int>? missing = null)
    {
        // Kept as characters, not a string: a layout reused for a changing counter then makes no garbage.
        if (chars.Length < text.Length)
        {
            chars = new char[Math.Max(text.Length, chars.Length * 2)];
        }

        text.CopyTo(chars);
        Length = text.Length;
        this.text = null;
        if (glyphs.Length < text.Length)
        {
            glyphs = new int[Math.Max(text.Length, glyphs.Length * 2)];
            pen = new float[glyphs.Length];
        }

        int n = 0;
        float x = 0;
        var rest = text;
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
