using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumbo.Desktop.Fonts;

/// <summary>A glyph drawn to an 8-bit coverage mask, placed relative to the top of the text line.</summary>
public sealed record GlyphBitmap(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Alpha);

/// <summary>
/// A standalone font file held in memory with its parsed directory. Glyphs come from raylib's CPU-only
/// loader, which is safe without a window.
/// </summary>
public sealed class FontFile
{
    private readonly byte[] bytes;

    public FontFile(string path, byte[] bytes, string family)
    {
        if (OpenTypeFace.IsCollection(bytes))
        {
            throw new ArgumentException("a collection must be split into one face first", nameof(bytes));
        }

        Path = path;
        Family = family;
        this.bytes = bytes;
        Face = OpenTypeFace.Open(bytes);
    }

    public string Path { get; }

    public string Family { get; }

    public OpenTypeFace Face { get; }

    public static FontFile Load(string path, string family) => new(path, File.ReadAllBytes(path), family);

    /// <summary>Pixel height of one em when glyphs are loaded at <paramref name="size"/> (the loader scales ascent−descent to the size).</summary>
    public float EmPixels(float size) => size * Face.UnitsPerEm / (Face.Ascender - Face.Descender);

    /// <summary>Distance from the line top to the baseline at <paramref name="size"/>.</summary>
    public float AscentPixels(float size) => size * Face.Ascender / (Face.Ascender - Face.Descender);

    /// <summary>
    /// Loads the glyphs of <paramref name="codepoints"/> at <paramref name="size"/> as raylib glyph records
    /// (images allocated by raylib; the caller owns the array). Returns null when the loader fails.
    /// </summary>
    public unsafe GlyphInfo* LoadGlyphs(int[] codepoints, int size)
    {
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            return Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
        }
    }

    /// <summary>Coverage masks of the runes of <paramref name="text"/> at <paramref name="size"/>, keyed by code point.</summary>
    public unsafe Dictionary<int, GlyphBitmap> Rasterize(string text, int size)
    {
        var cps = text.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        var result = new Dictionary<int, GlyphBitmap>();
        if (cps.Length == 0)
        {
            return result;
        }

        GlyphInfo* glyphs = LoadGlyphs(cps, size);
        if (glyphs == null)
        {
            return result;
        }

        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                int w = g.Image.Width, h = g.Image.Height;
                var alpha = new byte[Math.Max(0, w * h)];
                if (g.Image.Data != null && alpha.Length > 0)
                {
                    Marshal.Copy((IntPtr)g.Image.Data, alpha, 0, alpha.Length);
                }

                result[cps[i]] = new GlyphBitmap(cps[i], w, h, g.OffsetX, g.OffsetY, g.AdvanceX, alpha);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }

        return result;
    }
}
