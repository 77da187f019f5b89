using Lumbo.Desktop.Art;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Desktop.Render;

/// <summary>
/// Finds the last command of a draw list that hides everything before it: an opaque picture over the whole canvas
/// (the boot screen's backdrop), unturned and drawn at no less than its own pixel size, so that the GPU samples its
/// full-size texels only, and each of those it samples is opaque. What lies under it is neither drawn nor needs its
/// atlas made into a texture, and the pixels come out the same.
/// </summary>
public sealed class OpaqueCover
{
    private readonly Func<int, AtlasImage?> atlasOf;
    private readonly Dictionary<(Sprite Sprite, int X0, int Y0, int X1, int Y1), bool> known = new();

    /// <param name="atlasOf">The pixels behind a texture id; null for one without (downloaded pictures).</param>
    public OpaqueCover(Func<int, AtlasImage?> atlasOf) => this.atlasOf = atlasOf;

    /// <summary>The index of the first command that shows: 0 unless a later one covers the viewport.</summary>
    /// <param name="viewport">The canvas area in screen pixels (y up), as the renderer clips to it.</param>
    public int FirstShown(DrawList list, Rect viewport)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            if (Covers(in list[i], viewport))
            {
                return i;
            }
        }

        return 0;
    }

    private bool Covers(in DrawCommand c, Rect viewport)
    {
        if (c.Kind != DrawKind.Quad || c.Texture == 0 || c.Sprite == null || Color.ToByte(c.Color.A) != 255
            || c.Source.Width <= 0 || c.Source.Height <= 0)
        {
            return false;
        }

        // Unturned and unmirrored: an axis-aligned rectangle, top edge up (screen pixels run up).
        float x0 = c.TopLeft.X, x1 = c.TopRight.X, top = c.TopLeft.Y, bottom = c.BottomLeft.Y;
        if (c.BottomLeft.X != x0 || c.BottomRight.X != x1 || c.TopRight.Y != top || c.BottomRight.Y != bottom || !(x1 > x0) || !(top > bottom))
        {
            return false;
        }

        // The pixels the renderer may touch: every whole pixel the viewport reaches, its own clip never larger.
        var area = c.HasClip ? c.Clip.Intersect(viewport) : viewport;
        if (area.XMin > viewport.XMin || area.XMax < viewport.XMax || area.YMin > viewport.YMin || area.YMax < viewport.YMax)
        {
            return false;
        }

        int px0 = (int)MathF.Floor(viewport.XMin), px1 = (int)MathF.Ceiling(viewport.XMax) - 1;
        int py0 = (int)MathF.Floor(viewport.YMin), py1 = (int)MathF.Ceiling(viewport.YMax) - 1;
        if (!(x0 < px0 + 0.5f && x1 > px1 + 0.5f && bottom < py0 + 0.5f && top > py1 + 0.5f))
        {
            return false;
        }

        // Texels per pixel; at most one keeps the GPU on the full-size level (magnified or one to one).
        float mx = c.Source.Width / (x1 - x0), my = c.Source.Height / (top - bottom);
        if (mx > 1f || my > 1f)
        {
            return false;
        }

        // The texels bilinear sampling reaches from the first and last pixel centres, source rows running down.
        float u0 = c.Source.X + ((px0 + 0.5f - x0) * mx), u1 = c.Source.X + ((px1 + 0.5f - x0) * mx);
        float v0 = c.Source.Y + ((top - (py1 + 0.5f)) * my), v1 = c.Source.Y + ((top - (py0 + 0.5f)) * my);
        var key = (c.Sprite, (int)MathF.Floor(u0 - 0.5f), (int)MathF.Floor(v0 - 0.5f), (int)MathF.Ceiling(u1 - 0.5f), (int)MathF.Ceiling(v1 - 0.5f));
        if (!known.TryGetValue(key, out bool opaque))
        {
            opaque = Opaque(atlasOf(c.Texture), key.Item2, key.Item3, key.Item4, key.Item5);
            known[key] = opaque;
        }

        return opaque;
    }

    /// <summary>Whether every texel of the rectangle (inclusive, level 0) lies in the atlas and is fully opaque.</summary>
    internal static bool Opaque(AtlasImage? atlas, int x0, int y0, int x1, int y1)
    {
        if (atlas == null || x0 < 0 || y0 < 0 || x1 >= atlas.Width || y1 >= atlas.Height || x1 < x0 || y1 < y0)
        {
            return false;
        }

        var pixels = atlas.Pixels.Span;
        for (int y = y0; y <= y1; y++)
        {
            var row = pixels.Slice(((y * atlas.Width) + x0) * 4, (x1 - x0 + 1) * 4);
            for (int i = 3; i < row.Length; i += 4)
            {
                if (row[i] != 255)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
