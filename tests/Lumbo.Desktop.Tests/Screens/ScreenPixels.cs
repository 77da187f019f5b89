/*
 * Paints a frame in memory so that screen tests can ask what lies behind each text and what later
 * hides it. Draw walks the draw list in order, blending quads and triangles into a colour buffer,
 * while a second buffer of the same size remembers which text holds each pixel. Texts come from
 * text commands and from words painted into sprites; each stores the colours behind it before
 * taking its pixels. Later paint that is opaque enough is counted against the text and frees the
 * pixel. Pixel indexes are y * width + x, with row 0 at the bottom.
 */
using System.Numerics;
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Render;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;

namespace Lumbo.Desktop.Tests.Screens;

/// <summary>One text as the frame drew it: what it says, its size and colours, and the pixels behind it.</summary>
internal sealed class DrawnText
{
    /// <summary>
    /// Place of the command in the draw list. Words painted into one sprite share it.
    /// </summary>
    public required int Index { get; init; }

    /// <summary>
    /// Null when the command has no owner.
    /// </summary>
    public required GameObject? Source { get; init; }

    public required string Content { get; init; }

    /// <summary>Font size in window pixels.</summary>
    public required float Pixels { get; init; }

    /// <summary>
    /// For words inside a sprite, the alpha here and in the outline is already multiplied by the
    /// quad's own.
    /// </summary>
    public required Color Color { get; init; }

    public required Color Outline { get; init; }

    public required float OutlineWidth { get; init; }

    /// <summary>The glyph box in screen pixels (y up).</summary>
    public required Rect Box { get; init; }

    /// <summary>The colours behind the glyph box just before the text was drawn, one per pixel.</summary>
    public required List<Vector3> Behind { get; init; }

    /// <summary>The window pixels of the glyph box.</summary>
    public required List<int> Pixel { get; init; }

    /// <summary>Pixels of the box that art drawn later by each object painted over, by that object.</summary>
    public Dictionary<GameObject, int> CoveredBy { get; } = [];
}

/// <summary>
/// The frame drawn on the processor from the draw list and the painted atlases, close enough to the window's
/// drawing to tell what colour lies behind each text and what is drawn over what.
/// </summary>
internal sealed class ScreenPixels
{
    /// <summary>
    /// Atlases by the texture id that draw commands carry.
    /// </summary>
    private readonly Dictionary<int, AtlasImage> textures;
    private readonly SpriteSheet sheet;
    private readonly int width;
    private readonly int height;
    private readonly Vector3[] rgb;
    /// <summary>
    /// Index into texts of the text holding each pixel, or -1 for none.
    /// </summary>
    private readonly int[] owner;
    private readonly List<DrawnText> texts = [];

    private ScreenPixels(SpriteSheet sheet, int width, int height)
    {
        this.sheet = sheet;
        textures = sheet.Atlases.ToDictionary(a => DesktopSprites.TextureId(a.Atlas));
        this.width = width;
        this.height = height;
        rgb = new Vector3[width * height];
        owner = new int[width * height];
        // Zero is a valid text index, so the array's default would give every pixel to the first
        // text. The colours do start at zero, which is black.
        Array.Fill(owner, -1);
    }

    public IReadOnlyList<DrawnText> Texts => texts;

    /// <summary>Every command drawn in order; texts record what lay behind them.</summary>
    public static ScreenPixels Draw(DrawList list, SpriteSheet sheet)
    {
        var p = new ScreenPixels(sheet, list.ScreenWidth, list.ScreenHeight);
        var viewport = new Rect(0, 0, list.ScreenWidth, list.ScreenHeight);
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            var clip = c.HasClip ? c.Clip.Intersect(viewport) : viewport;
            if (clip.IsEmpty)
            {
                continue;
            }

            switch (c.Kind)
            {
                case DrawKind.Quad:
                    // The order matters. Lettering reads the colours under the picture, so it runs
                    // before the quad paints over them; the words take their pixels afterwards, or
                    // their own picture would count as covering them.
                    var words = p.Lettering(in c, i, clip);
                    p.Quad(in c, clip);
                    words.ForEach(p.Own);
                    break;
                case DrawKind.Triangles:
                    p.Triangles(in c, list.Vertices.Slice(c.VertexStart, c.VertexCount), clip);
                    break;
                case DrawKind.Text:
                    p.Text(in c, i, clip);
                    break;
            }
        }

        return p;
    }

    /// <summary>The colour of a pixel, (0, 0) at the bottom left.</summary>
    public Vector3 At(int x, int y) => rgb[(y * width) + x];

    private void Quad(in DrawCommand c, Rect clip)
    {
        var tl = c.TopLeft;
        var e1 = c.TopRight - tl;
        var e2 = c.BottomLeft - tl;
        // Signed area of the parallelogram. A flat quad covers no pixel and would make the
        // divisions below blow up.
        float det = (e1.X * e2.Y) - (e1.Y * e2.X);
        if (MathF.Abs(det) < 1e-6f)
        {
            return;
        }

        var bounds = Bounds(clip, c.TopLeft, c.TopRight, c.BottomLeft, c.BottomRight);
        // Texture 0 and ids without an atlas both give null, and the quad is then filled with its
        // plain colour.
        var atlas = c.Texture == 0 ? null : textures.GetValueOrDefault(c.Texture);
        for (int y = bounds.Y0; y < bounds.Y1; y++)
        {
            for (int x = bounds.X0; x < bounds.X1; x++)
            {
                // Solves d = u * e1 + v * e2 for the pixel's centre, which works for turned and
                // mirrored quads too. With e1 = (20, 0), e2 = (0, -10) and d = (4.5, -2.5), det is
                // -200, u is 0.225 and v is 0.25.
                var d = new Vector2(x + 0.5f, y + 0.5f) - tl;
                float u = ((d.X * e2.Y) - (d.Y * e2.X)) / det;
                float v = ((e1.X * d.Y) - (e1.Y * d.X)) / det;
                if (u < 0 || u > 1 || v < 0 || v > 1)
                {
                    continue;
                }

                var s = c.Source;
                // A negative size means a mirrored source, read from its far edge: X 10 and width
                // -30 give 40 at u = 0 and 10 at u = 1.
                float sx = s.Width >= 0 ? s.X + (u * s.Width) : s.X + ((1 - u) * -s.Width);
                float sy = s.Height >= 0 ? s.Y + (v * s.Height) : s.Y + ((1 - v) * -s.Height);
                Put(x, y, Sample(atlas, sx, sy, c.Color, c.Grey), c.Owner);
            }
        }
    }

    private void Triangles(in DrawCommand c, ReadOnlySpan<DrawVertex> corners, Rect clip)
    {
        var atlas = c.Texture == 0 ? null : textures.GetValueOrDefault(c.Texture);
        // Three vertices make a triangle; an incomplete group at the end is ignored.
        for (int t = 0; t + 2 < corners.Length; t += 3)
        {
            var a = corners[t];
            var b = corners[t + 1];
            var d = corners[t + 2];
            // Twice the signed area. Dividing the weights by it keeps them positive inside the
            // triangle whichever way its corners run.
            float area = Cross(b.Position - a.Position, d.Position - a.Position);
            if (MathF.Abs(area) < 1e-6f)
            {
                continue;
            }

            var bounds = Bounds(clip, a.Position, b.Position, d.Position, d.Position);
            for (int y = bounds.Y0; y < bounds.Y1; y++)
            {
                for (int x = bounds.X0; x < bounds.X1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float w0 = Cross(b.Position - p, d.Position - p) / area;
                    float w1 = Cross(d.Position - p, a.Position - p) / area;
                    // The three weights add up to 1, so the last follows from the others. At
                    // corner a they are 1, 0 and 0.
                    float w2 = 1 - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0)
                    {
                        continue;
                    }

                    var uv = (a.Uv * w0) + (b.Uv * w1) + (d.Uv * w2);
                    Put(x, y, Sample(atlas, uv.X, uv.Y, c.Color, c.Grey), c.Owner);
                }
            }
        }
    }

    /// <summary>
    /// Only records the text: no glyphs are painted, so a later text over the same place does not
    /// see this one's colour behind it.
    /// </summary>
    private void Text(in DrawCommand c, int index, Rect clip)
    {
        var region = Region(c.TopLeft, c.TopRight - c.TopLeft, c.BottomLeft - c.TopLeft, clip);
        var text = new DrawnText
        {
            Index = index,
            Source = c.Owner,
            Content = new string(c.Text.Span),
            Pixels = c.FontSize,
            Color = c.Color,
            Outline = c.OutlineColor,
            OutlineWidth = c.OutlineWidth,
            Box = Box(c.TopLeft, c.TopRight, c.BottomLeft, c.BottomRight),
            Behind = region.Select(i => rgb[i]).ToList(),
            Pixel = region,
        };
        texts.Add(text);
        Own(text);
    }

    // The words painted into the quad's picture, with what lies behind the picture there; they are owned once the
    // picture is drawn.
    private List<DrawnText> Lettering(in DrawCommand c, int index, Rect clip)
    {
        var found = new List<DrawnText>();
        // Marks are placed relative to the whole picture, so a quad showing only part of its
        // sprite is skipped. Abs lets mirrored sources, with their negative sizes, through.
        if (c.Sprite is not { } sprite || !sheet.Lettering.TryGetValue(sprite.Name, out var marks)
            || MathF.Abs(c.Source.Width) != sprite.Source.Width || MathF.Abs(c.Source.Height) != sprite.Source.Height)
        {
            return found;
        }

        var e1 = c.TopRight - c.TopLeft;
        var e2 = c.BottomLeft - c.TopLeft;
        // Screen pixels per picture pixel, taken from the height: a source 40 high drawn 100 high
        // gives 2.5, so lettering of size 12 comes out at 30.
        float scale = e2.Length() / sprite.Source.Height;
        foreach (var m in marks)
        {
            // Carries the mark's rectangle from picture pixels onto the quad's edges, so the words
            // turn and stretch with the picture.
            var tl = c.TopLeft + (e1 * (m.X / sprite.Source.Width)) + (e2 * (m.Y / sprite.Source.Height));
            var a = e1 * (m.Width / sprite.Source.Width);
            var b = e2 * (m.Height / sprite.Source.Height);
            var region = Region(tl, a, b, clip);
            if (region.Count == 0 || m.Width <= 0 || m.Height <= 0)
            {
                continue;
            }

            // Behind the words lies the picture's own paint there, over whatever the picture is drawn on.
            float det = (a.X * b.Y) - (a.Y * b.X);
            var behind = new List<Vector3>(region.Count);
            foreach (var i in region)
            {
                // Remainder and quotient turn the index back into x and y.
                var d = new Vector2((i % width) + 0.5f, (i / width) + 0.5f) - tl;
                float u = ((d.X * b.Y) - (d.Y * b.X)) / det;
                float v = ((a.X * d.Y) - (a.Y * d.X)) / det;
                // Under is stored row by row from the top, m.Width colours to a row. The clamp is
                // needed because u or v can be exactly 1, which would point one past the last
                // column or row.
                var under = m.Under[(Math.Clamp((int)(v * m.Height), 0, m.Height - 1) * m.Width) + Math.Clamp((int)(u * m.Width), 0, m.Width - 1)];
                float alpha = under.A * c.Color.A;
                behind.Add((new Vector3(under.R * c.Color.R, under.G * c.Color.G, under.B * c.Color.B) * alpha) + (rgb[i] * (1 - alpha)));
            }

            found.Add(new DrawnText
            {
                Index = index,
                Source = c.Owner,
                Content = m.Text,
                Pixels = m.Size * scale,
                Color = new Color(m.Fill.R, m.Fill.G, m.Fill.B, m.Fill.A * c.Color.A),
                Outline = new Color(m.Outline.R, m.Outline.G, m.Outline.B, m.Outline.A * c.Color.A),

                OutlineWidth = m.OutlineWidth * scale,
                Box = Box(tl, tl + a, tl + b, tl + a + b),
                Behind = behind,
                Pixel = region,
            });
        }

        return found;
    }

    /// <summary>
    /// Makes the text the holder of its pixels, taking them from earlier texts without counting
    /// that as covering.
    /// </summary>
    private void Own(DrawnText text)
    {
        // Text has added its entry already, while lettering arrives here unlisted. Entries compare
        // by reference, so two texts with equal words stay separate.
        if (!texts.Contains(text))
        {
            texts.Add(text);
        }

        int k = texts.IndexOf(text);
        foreach (var i in text.Pixel)
        {
            owner[i] = k;
        }
    }

    // The pixels whose centres lie in the parallelogram spanned from a corner by two edges.
    private List<int> Region(Vector2 corner, Vector2 e1, Vector2 e2, Rect clip)
    {
        var found = new List<int>();
        float det = (e1.X * e2.Y) - (e1.Y * e2.X);
        if (MathF.Abs(det) < 1e-6f)
        {
            return found;
        }

        var bounds = Bounds(clip, corner, corner + e1, corner + e2, corner + e1 + e2);
        for (int y = bounds.Y0; y < bounds.Y1; y++)
        {
            for (int x = bounds.X0; x < bounds.X1; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - corner;
                float u = ((d.X * e2.Y) - (d.Y * e2.X)) / det;
                float v = ((e1.X * d.Y) - (e1.Y * d.X)) / det;
                if (u is >= 0 and <= 1 && v is >= 0 and <= 1)
                {
                    found.Add((y * width) + x);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Upright box around four corners; for turned text it is larger than the region of pixels.
    /// </summary>
    private static Rect Box(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));

    // Straight-alpha blending in the window's colour space, as the graphics card does it.
    private void Put(int x, int y, Vector4 colour, GameObject? by)
    {
        // Written as a negation so that a NaN alpha is dropped as well.
        if (!(colour.W > 0))
        {
            return;
        }

        int i = (y * width) + x;
        rgb[i] = (new Vector3(colour.X, colour.Y, colour.Z) * colour.W) + (rgb[i] * (1 - colour.W));
        // Paint of at least half opacity hides the text and frees the pixel, so a pixel counts
        // once, against the first object over it. Fainter paint only changes the colour. Without
        // an owner the pixel is freed but not counted.
        if (colour.W >= 0.5f && owner[i] >= 0)
        {
            var text = texts[owner[i]];
            if (by != null)
            {
                text.CoveredBy[by] = text.CoveredBy.GetValueOrDefault(by) + 1;
            }

            owner[i] = -1;
        }
    }

    private static Vector4 Sample(AtlasImage? atlas, float sx, float sy, Color tint, bool grey)
    {
        var t = new Vector4(tint.R, tint.G, tint.B, tint.A);
        if (atlas == null)
        {
            return t;
        }

        // A coordinate on the atlas's far edge would index one past the last texel.
        int x = Math.Clamp((int)sx, 0, atlas.Width - 1);
        int y = Math.Clamp((int)sy, 0, atlas.Height - 1);
        int o = ((y * atlas.Width) + x) * 4;
        var texel = new Vector4(atlas.Rgba[o], atlas.Rgba[o + 1], atlas.Rgba[o + 2], atlas.Rgba[o + 3]) / 255f;
        if (grey)
        {
            // Weighted brightness, with weights adding up to 1 so white stays white. It comes
            // before the tint, which can therefore still colour a grey picture.
            float l = (0.299f * texel.X) + (0.587f * texel.Y) + (0.114f * texel.Z);
            texel = new Vector4(l, l, l, texel.W);
        }

        return texel * t;
    }

    /// <summary>
    /// Pixel range to scan, rounded outwards and cut to clip and screen, with X1 and Y1 exclusive:
    /// 10.3 to 14.2 gives 10 to 15. Outside the clip the end does not pass the start, so the
    /// callers' loops do not run.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1) Bounds(Rect clip, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Max(min.X, clip.XMin)));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Max(min.Y, clip.YMin)));
        int x1 = Math.Min(width, (int)MathF.Ceiling(MathF.Min(max.X, clip.XMax)));
        int y1 = Math.Min(height, (int)MathF.Ceiling(MathF.Min(max.Y, clip.YMax)));
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Positive when b lies anticlockwise from a, with y up.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
