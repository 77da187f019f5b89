/*
 * Renders anti-aliased shapes into a float pixel buffer and hands the picture out as RGBA bytes. A
 * Shape gives signed distances and a Paint gives a colour per point; Fill turns distance into
 * coverage and passes both to Blend, which does the writing to the buffer. Body, Stroke and Gloss
 * derive a shape and go through Fill, while Shadow, Mask and Draw work out coverage themselves and
 * call Blend. Colours are straight alpha outside the buffer and premultiplied inside it, so Blend
 * multiplies and Pixel divides. Call order is layer order: later calls land on top.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lumbo.Desktop.Art;

/// <summary>A colour with straight alpha, components in 0…1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        string h = hex.TrimStart('#');
        // Reads two hex digits from position i and scales 0…255 to 0…1: "1B" is 27, which gives
        // about 0.106. Too few digits or a non-hex character throws.
        float C(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Rgba(C(0), C(2), C(4), h.Length >= 8 ? C(6) : 1f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not clamped: 0 gives this colour, 1 gives the other, and values beyond extrapolate, so
    /// the gradients clamp before calling.
    /// </summary>
    public Rgba Mix(Rgba other, float t) =>
        new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    /// <summary>
    /// Black takes this colour's own alpha first; mixing towards plain Black, whose alpha is 1,
    /// would make a translucent colour more opaque. Darker(0.55f) keeps 45% of each channel.
    /// </summary>
    public Rgba Darker(float t) => Mix(Black with { A = A }, t);

    public Rgba Lighter(float t) => Mix(White with { A = A }, t);
}

/// <summary>What fills a shape: one colour or a gradient.</summary>
public abstract class Paint
{
    /// <summary>
    /// Takes canvas coordinates, not positions relative to the shape, so a gradient has to be
    /// placed where its shape is drawn.
    /// </summary>
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba colour) => new Solid(colour);

    public static Paint Linear(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1) => new LinearPaint(x0, y0, c0, x1, y1, c1);

    /// <summary>Top to bottom between two heights.</summary>
    public static Paint Vertical(float top, Rgba c0, float bottom, Rgba c1) => new LinearPaint(0, top, c0, 0, bottom, c1);

    public static Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) => new RadialPaint(cx, cy, r, inner, outer);

    private sealed class Solid(Rgba c) : Paint
    {
        public override Rgba At(float x, float y) => c;
    }

    private sealed class LinearPaint(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1) : Paint
    {
        /// <summary>
        /// The axis and its squared length are computed once per paint rather than per pixel. len2
        /// is a divisor, so the two end points must differ.
        /// </summary>
        private readonly float dx = x1 - x0, dy = y1 - y0, len2 = (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0);

        /// <summary>
        /// Projects the point onto the axis and clamps, so the end colours continue past both ends.
        /// For Vertical(26, …, 94, …) at y = 60: 34 * 68 / 4624 = 0.5, an even mix.
        /// </summary>
        public override Rgba At(float x, float y) =>
            c0.Mix(c1, Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0, 1));
    }

    private sealed class RadialPaint(float cx, float cy, float r, Rgba inner, Rgba outer) : Paint
    {
        public override Rgba At(float x, float y) =>
            inner.Mix(outer, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, 0, 1));
    }
}

/// <summary>
/// An RGBA picture drawn on the CPU: anti-aliased shapes composited with "over", kept premultiplied so
/// translucent layers add up correctly.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Row by row, four floats per pixel in R, G, B, A order, with colour already multiplied by
    /// alpha. A new array is all zeros, which is a fully transparent picture.
    /// </summary>
    private readonly float[] px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The lettering a player reads in this picture, as drawn.</summary>
    public List<LetteringMark> Marks { get; } = [];

    public float CenterX => Width / 2f;

    public float CenterY => Height / 2f;

    /// <summary>Composites <paramref name="paint"/> through the shape's anti-aliased coverage.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        // One extra pixel on each side keeps the soft edge that falls just outside the shape;
        // clipping to the canvas here is what lets Blend index without checks.
        var b = shape.Bounds.Inflate(1);
        int x0 = Math.Max(0, (int)MathF.Floor(b.MinX)), x1 = Math.Min(Width, (int)MathF.Ceiling(b.MaxX) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(b.MinY)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.MaxY) + 1);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                // Sampled at the pixel's centre; the distance is negative inside the shape.
                float d = shape.Distance(x + 0.5f, y + 0.5f);
                if (d >= 0.5f)
                {
                    continue;
                }

                // Coverage ramps over one pixel across the edge: distance 0.5 gives 0, 0 gives
                // 0.5, and -0.5 or deeper gives 1.
                float cover = MathF.Min(1f, 0.5f - d) * opacity;
                Blend(x, y, paint.At(x + 0.5f, y + 0.5f), cover);
            }
        }
    }

    /// <summary>A shape with a darker outline of <paramref name="outlineWidth"/> around it.</summary>
    public void Body(Shape shape, Paint fill, Rgba outline, float outlineWidth)
    {
        if (outlineWidth > 0)
        {
            // The outline is the whole enlarged shape painted underneath, so a translucent fill
            // would let it show through. It extends outlineWidth beyond the shape, which needs
            // that much margin on the canvas.
            Fill(shape.Grow(outlineWidth), outline);
        }

        Fill(shape, fill);
    }

    /// <summary>A line of <paramref name="width"/> along the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f) =>
        Fill(shape.Grow(width / 2).Subtract(shape.Grow(-width / 2)), paint, opacity);

    /// <summary>A soft white shine: <paramref name="shine"/> kept inside <paramref name="within"/>.</summary>
    public void Gloss(Shape within, Shape shine, float alpha = 0.45f) =>
        Fill(shine.Intersect(within), Rgba.White, alpha);

    /// <summary>A blurred dark ellipse under an object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shadow(float cx, float cy, float rx, float ry, float alpha = 0.3f)
    {
        int x0 = Math.Max(0, (int)(cx - rx) - 1), x1 = Math.Min(Width, (int)(cx + rx) + 2);
        int y0 = Math.Max(0, (int)(cy - ry) - 1), y1 = Math.Min(Height, (int)(cy + ry) + 2);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                // Falls from 1 at the centre to 0 on the ellipse's rim; squaring it softens the
                // edge. Halfway out k is 0.75, so alpha 0.3 becomes about 0.17.
                float k = 1f - (dx * dx + dy * dy);
                if (k > 0)
                {
                    Blend(x, y, Rgba.Black, alpha * k * k);
                }
            }
        }
    }

    /// <summary>Composites an 8-bit coverage mask placed at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mask(float[] mask, int maskWidth, int maskHeight, int left, int top, Paint paint, float opacity = 1f)
    {
        for (int y = 0; y < maskHeight; y++)
        {
            int cy = top + y;
            if (cy < 0 || cy >= Height)
            {
                continue;
            }

            for (int x = 0; x < maskWidth; x++)
            {
                int cx = left + x;
                float m = mask[y * maskWidth + x];
                if (cx < 0 || cx >= Width || m <= 0)
                {
                    continue;
                }

                // The paint is sampled at canvas positions, so a gradient spans the picture and
                // not the mask.
                Blend(cx, cy, paint.At(cx + 0.5f, cy + 0.5f), m * opacity);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int x, int y, Rgba c, float cover)
    {
        // x and y must already be inside the canvas; callers clip first.
        float a = c.A * Math.Clamp(cover, 0, 1);
        if (a <= 0)
        {
            return;
        }

        int i = (y * Width + x) * 4;
        // "Over" on premultiplied values: half-covered white on opaque black stores 0.5 in the
        // colour channels and 0.5 + 0.5 = 1 in alpha.
        float keep = 1 - a;
        px[i] = c.R * a + px[i] * keep;
        px[i + 1] = c.G * a + px[i + 1] * keep;
        px[i + 2] = c.B * a + px[i + 2] * keep;
        px[i + 3] = a + px[i + 3] * keep;
    }

    /// <summary>Composites another picture over this one with its top-left corner at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas src, int left, int top)
    {
        for (int y = 0; y < src.Height; y++)
        {
            for (int x = 0; x < src.Width; x++)
            {
                int tx = left + x, ty = top + y;
                // A negative int cast to uint becomes a huge number, so one comparison per axis
                // rejects both sides.
                if ((uint)tx < (uint)Width && (uint)ty < (uint)Height)
                {
                    Blend(tx, ty, src.Pixel(x, y), 1f);
                }
            }
        }
    }

    /// <summary>The straight-alpha colour of one pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Rgba Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        // Undoes the premultiplication; an empty pixel returns early because dividing by its zero
        // alpha would give NaN.
        return a <= 0 ? Rgba.Clear : new Rgba(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>Writes the picture as straight-alpha RGBA bytes into <paramref name="dest"/> at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyTo(byte[] dest, int destWidth, int left, int top)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var c = Pixel(x, y);
                // Overwrites the target without blending or clipping, so the whole picture must
                // fit. With destWidth 1024, left 10 and top 2, the first pixel starts at (2 * 1024
                // + 10) * 4 = 8232.
                int o = ((top + y) * destWidth + left + x) * 4;
                dest[o] = ToByte(c.R);
                dest[o + 1] = ToByte(c.G);
                dest[o + 2] = ToByte(c.B);
                dest[o + 3] = ToByte(c.A);
            }
        }
    }

    /// <summary>
    /// The clamp comes before the cast, so values a little outside 0…1 stop at 0 or 255 instead of
    /// wrapping.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
