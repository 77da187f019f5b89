using Lumbo.Engine;
using Raylib_cs;

namespace Lumbo.Desktop.Fonts;

/// <summary>
/// The game's glyphs at one size, packed into one CPU image. Building it needs no window; turning it into a
/// drawable raylib font (<see cref="ToFont"/>) needs the window's GL context.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int Padding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image image;
    private bool handedOver;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image, List<int> missing)
    {
        Size = size;
        Count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.image = image;
        Missing = missing;
    }

    public int Size { get; }

    public int Count { get; }

    /// <summary>Code points that no chosen font can draw; they show as gaps.</summary>
    public IReadOnlyList<int> Missing { get; }

    public Image Image => image;

    public GlyphInfo Glyph(int i) => (uint)i < (uint)Count ? glyphs[i] : throw new ArgumentOutOfRangeException(nameof(i));

    public Rectangle Rect(int i) => (uint)i < (uint)Count ? recs[i] : throw new ArgumentOutOfRangeException(nameof(i));

    public int IndexOf(int codepoint)
    {
        for (int i = 0; i < Count; i++)
        {
            if (glyphs[i].Value == codepoint)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Loads <paramref name="codepoints"/> at <paramref name="size"/> pixels. With a merged choice the Latin glyphs
    /// come from the Latin font and the rest from the Chinese one, loaded at the size that gives both the same em
    /// and shifted so both share one baseline.
    /// </summary>
    public static FontAtlas Build(FontChoice choice, int size, int[] codepoints)
    {
        var missing = codepoints.Where(c => c > 32 && !choice.SourceOf(c).Face.HasGlyph(c)).ToList();
        if (missing.Count > 0)
        {
            Log.Warning($"font: {choice.Describe()} lacks {missing.Count} characters: " +
                        string.Concat(missing.Take(40).Select(char.ConvertFromUtf32)));
        }

        GlyphInfo* all;
        int count = codepoints.Length;
        if (choice.Latin == null)
        {
            all = choice.Main.LoadGlyphs(codepoints, size);
            if (all == null)
            {
                throw new InvalidDataException($"the glyph loader could not read {choice.Main.Path}");
            }
        }
        else
        {
            all = LoadMerged(choice.Latin, choice.Main, size, codepoints, choice.SourceOf);
        }

        Rectangle* rects = null;
        Image atlas = Raylib.GenImageFontAtlas(all, &rects, count, size, Padding, 1);
        return new FontAtlas(size, count, all, rects, atlas, missing);
    }

    /// <summary>The Chinese font's load size that makes its em as tall as the Latin font's at <paramref name="size"/>.</summary>
    public static int MatchedSize(FontFile latin, FontFile cjk, int size)
    {
        float wanted = latin.EmPixels(size);
        return (int)MathF.Round(size * wanted / cjk.EmPixels(size));
    }

    private static GlyphInfo* LoadMerged(FontFile latin, FontFile cjk, int size, int[] codepoints, Func<int, FontFile> sourceOf)
    {
        var latinCps = codepoints.Where(c => sourceOf(c) == latin).ToArray();
        var cjkCps = codepoints.Where(c => sourceOf(c) != latin).ToArray();
        int cjkSize = MatchedSize(latin, cjk, size);
        int shift = (int)MathF.Round(latin.AscentPixels(size) - cjk.AscentPixels(cjkSize));

        GlyphInfo* a = latinCps.Length > 0 ? latin.LoadGlyphs(latinCps, size) : null;
        GlyphInfo* b = cjkCps.Length > 0 ? cjk.LoadGlyphs(cjkCps, cjkSize) : null;
        if ((a == null && latinCps.Length > 0) || (b == null && cjkCps.Length > 0))
        {
            throw new InvalidDataException("the glyph loader could not read the merged fonts");
        }

        // One raylib-owned array, so unloading the font later frees it the usual way.
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * codepoints.Length));
        for (int i = 0; i < latinCps.Length; i++)
        {
            all[i] = a[i];
        }

        for (int i = 0; i < cjkCps.Length; i++)
        {
            var g = b[i];
            g.OffsetY += shift;
            all[latinCps.Length + i] = g;
        }

        // The glyph images moved into the new array; free only the old arrays.
        Raylib.MemFree(a);
        Raylib.MemFree(b);
        return all;
    }

    /// <summary>The atlas's pixels with their bytes per pixel (grey and alpha: 2).</summary>
    public (byte[] Pixels, int Channels) Pixels()
    {
        ObjectDisposedException.ThrowIf(glyphs == null, this);
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new InvalidOperationException($"a glyph atlas in {image.Format}"),
        };
        return (new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels).ToArray(), channels);
    }

    /// <summary>
    /// Uploads the atlas and hands the glyph data to the returned font (free it with UnloadFont). Window only.
    /// </summary>
    /// <param name="levels">Its mipmap levels made beforehand, or null for the atlas alone.</param>
    public Font ToFont(byte[]? levels = null, int levelCount = 1)
    {
        ObjectDisposedException.ThrowIf(glyphs == null, this);
        Texture2D texture;
        if (levels == null)
        {
            texture = Raylib.LoadTextureFromImage(image);
        }
        else
        {
            fixed (byte* data = levels)
            {
                texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levelCount, Format = image.Format });
            }
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        handedOver = true;
        Raylib.UnloadImage(image);
        glyphs = null;
        recs = null;
        return font;
    }

    public void Dispose()
    {
        if (glyphs == null)
        {
            return;
        }

        if (!handedOver)
        {
            Raylib.UnloadFontData(glyphs, Count);
            Raylib.MemFree(recs);
            Raylib.UnloadImage(image);
        }

        glyphs = null;
        recs = null;
    }
}
