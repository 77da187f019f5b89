using Lumbo.Desktop.Fonts;

namespace Lumbo.Desktop.Art;

/// <summary>Glyph masks for drawing text into pictures.</summary>
public interface IGlyphSource
{
    /// <summary>The glyph at <paramref name="size"/> pixels, or null when no font draws it.</summary>
    GlyphBitmap? Glyph(int codepoint, int size);
}

/// <summary>Glyphs from the chosen fonts, cached per size. Safe to share between painting threads.</summary>
public sealed class ChoiceGlyphs(FontChoice choice) : IGlyphSource
{
    // Rasterising runs outside any lock: pictures painted in parallel would otherwise queue on the font.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), GlyphBitmap?> cache = new();

    public GlyphBitmap? Glyph(int codepoint, int size) => cache.GetOrAdd((codepoint, size), key =>
    {
        var font = choice.SourceOf(key.Item1);
        return font.Face.HasGlyph(key.Item1) ? font.Rasterize(char.ConvertFromUtf32(key.Item1), key.Item2).GetValueOrDefault(key.Item1) : null;
    });
}

/// <summary>
/// Words painted into a picture: their glyph size and colours, and their box in the picture's pixels (y down).
/// <paramref name="Under"/> is the picture under the box before the words were painted, row by row.</summary>
public sealed record LetteringMark(string Text, int Size, Rgba Fill, Rgba Outline, float OutlineWidth, int X, int Y, int Width, int Height, Rgba[] Under);

/// <summary>Bold lettering in pictures: a fill (often a gradient), a thick dark outline and a drop shadow.</summary>
public static class Lettering
{
    /// <summary>
    /// Draws <paramref name="text"/> centred on (<paramref name="cx"/>, <paramref name="cy"/>), shrinking it until it fits
    /// <paramref name="maxWidth"/>. Returns false when the glyph source is missing or lacks a character. Lettering
    /// that is part of a motif rather than words to read is an <paramref name="ornament"/> and is not marked.
    /// </summary>
    public static bool Draw(Canvas canvas, IGlyphSource? glyphs, string text, float cx, float cy, int size, Paint fill,
                            Rgba outline, float outlineWidth, float maxWidth, float shadow = 0, bool ornament = false)
    {
        if (glyphs == null)
        {
            return false;
        }

        var runes = text.EnumerateRunes().Select(r => r.Value).ToArray();
        GlyphBitmap?[] set;
        float width;
        while (true)
        {
            set = runes.Select(c => glyphs.Glyph(c, size)).ToArray();
            width = set.Sum(g => g?.Advance ?? size / 3);
            if (width + 2 * outlineWidth <= maxWidth || size <= 8)
            {
                break;
            }

            size = Math.Max(8, (int)(size * maxWidth / (width + 2 * outlineWidth)));
        }

        int pad = (int)MathF.Ceiling(outlineWidth) + 2;
        int top = int.MaxValue, bottom = int.MinValue;
        foreach (var g in set)
        {
            if (g is { Height: > 0 })
            {
                top = Math.Min(top, g.OffsetY);
                bottom = Math.Max(bottom, g.OffsetY + g.Height);
            }
        }

        if (top == int.MaxValue)
        {
            return false;
        }

        int mw = (int)MathF.Ceiling(width) + 2 * pad, mh = bottom - top + 2 * pad;
        var mask = new float[mw * mh];
        float penX = pad;
        foreach (var g in set)
        {
            if (g != null)
            {
                int ox = (int)penX + g.OffsetX, oy = g.OffsetY - top + pad;
                for (int y = 0; y < g.Height; y++)
                {
                    for (int x = 0; x < g.Width; x++)
                    {
                        int mx = ox + x, my = oy + y;
                        if ((uint)mx < (uint)mw && (uint)my < (uint)mh)
                        {
                            int i = my * mw + mx;
                            mask[i] = MathF.Max(mask[i], g.Alpha[y * g.Width + x] / 255f);
                        }
                    }
                }
            }

            penX += g?.Advance ?? size / 3;
        }

        int left = (int)MathF.Round(cx - mw / 2f), topPx = (int)MathF.Round(cy - mh / 2f);
        var mark = ornament ? null : Mark(canvas, text, size, fill.At(cx, cy), outline, outlineWidth, left + pad, topPx + pad, mw - (2 * pad), mh - (2 * pad));
        if (outlineWidth > 0)
        {
            var ring = Dilate(mask, mw, mh, outlineWidth);
            if (shadow > 0)
            {
                canvas.Mask(ring, mw, mh, left, topPx + (int)shadow, Rgba.Black, 0.35f);
            }

            canvas.Mask(ring, mw, mh, left, topPx, outline);
        }

        canvas.Mask(mask, mw, mh, left, topPx, fill);
        if (mark != null)
        {
            canvas.Marks.Add(mark);
        }

        return set.All(g => g != null);
    }

    private static LetteringMark Mark(Canvas canvas, string text, int size, Rgba fill, Rgba outline, float outlineWidth, int x, int y, int w, int h)
    {
        var under = new Rgba[Math.Max(0, w) * Math.Max(0, h)];
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                int px = x + i, py = y + j;
                under[(j * w) + i] = (uint)px < (uint)canvas.Width && (uint)py < (uint)canvas.Height ? canvas.Pixel(px, py) : Rgba.Clear;
            }
        }

        return new LetteringMark(text, size, fill, outline, outlineWidth, x, y, w, h, under);
    }

    /// <summary>
    /// The mask grown by <paramref name="radius"/> pixels with a soft edge, from a two-pass chamfer distance
    /// (partly covered pixels start at a sub-pixel distance), so the cost does not grow with the radius.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static float[] Dilate(float[] mask, int w, int h, float radius)
    {
        const float Diagonal = 1.41421356f;
        var d = new float[mask.Length];
        for (int i = 0; i < d.Length; i++)
        {
            d[i] = mask[i] > 0 ? 0.5f - mask[i] : float.MaxValue / 2;
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float v = d[i];
                if (x > 0) v = MathF.Min(v, d[i - 1] + 1);
                if (y > 0)
                {
                    v = MathF.Min(v, d[i - w] + 1);
                    if (x > 0) v = MathF.Min(v, d[i - w - 1] + Diagonal);
                    if (x < w - 1) v = MathF.Min(v, d[i - w + 1] + Diagonal);
                }

                d[i] = v;
            }
        }

        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                int i = y * w + x;
                float v = d[i];
                if (x < w - 1) v = MathF.Min(v, d[i + 1] + 1);
                if (y < h - 1)
                {
                    v = MathF.Min(v, d[i + w] + 1);
                    if (x < w - 1) v = MathF.Min(v, d[i + w + 1] + Diagonal);
                    if (x > 0) v = MathF.Min(v, d[i + w - 1] + Diagonal);
                }

                d[i] = v;
            }
        }

        var result = new float[mask.Length];
        for (int i = 0; i < d.Length; i++)
        {
            result[i] = MathF.Max(mask[i], Math.Clamp(radius + 0.5f - d[i], 0, 1));
        }

        return result;
    }
}
