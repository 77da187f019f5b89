using System.Numerics;
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Corners keep their size, edges stretch one way and the centre both (the sprite's border).</summary>
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite (or, without one, a solid colour) stretched over the element's rectangle. Filled images show
/// <see cref="FillAmount"/> of it: horizontally from the left (origin 0) or right (1), vertically from the
/// bottom (0) or top (1), or radially from the bottom (0), right (1), top (2) or left (3).
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise as seen on screen unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 … 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draw desaturated (the grey material).</summary>
    public bool Grey { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size; nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            RectTransform.Size = Sprite.NativeSize;
        }
    }

    protected override void OnDraw(DrawContext context)
    {
        var r = RectTransform.Rect;
        if (!(r.Width > 0) || !(r.Height > 0))
        {
            return;
        }

        var src = Sprite?.Source ?? new Rect(0, 0, 1, 1);
        if (Type == ImageType.Sliced && Sprite is { Border.IsZero: false })
        {
            DrawSliced(context, r, src, Sprite.Border);
            return;
        }

        if (Type != ImageType.Filled || fillAmount >= 1f)
        {
            context.AddQuad(Sprite, r, src, DrawColor, Grey);
            return;
        }

        if (fillAmount <= 0f)
        {
            return;
        }

        var a = fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                var w = r.Width * a;
                var sw = src.Width * a;
                if (FillOrigin == 1)
                {
                    context.AddQuad(Sprite, r with { X = r.XMax - w, Width = w }, src with { X = src.XMax - sw, Width = sw }, DrawColor, Grey);
                }
                else
                {
                    context.AddQuad(Sprite, r with { Width = w }, src with { Width = sw }, DrawColor, Grey);
                }

                break;
            case FillMethod.Vertical:
                var h = r.Height * a;
                var sh = src.Height * a;
                // The texture's rows run top-down, so the bottom of the picture is at the end of its source.
                if (FillOrigin == 1)
                {
                    context.AddQuad(Sprite, r with { Y = r.YMax - h, Height = h }, src with { Height = sh }, DrawColor, Grey);
                }
                else
                {
                    context.AddQuad(Sprite, r with { Height = h }, src with { Y = src.YMax - sh, Height = sh }, DrawColor, Grey);
                }

                break;
            default:
                DrawRadial(context, r, src, a);
                break;
        }
    }

    /// <summary>Draw the middle of a sliced image (off for frames).</summary>
    public bool FillCenter { get; set; } = true;

    private void DrawSliced(DrawContext context, Rect r, Rect src, SpriteBorder b)
    {
        // An element smaller than its borders shrinks them in proportion rather than overlapping them.
        var sx = MathF.Min(1f, r.Width / (b.Left + b.Right));
        var sy = MathF.Min(1f, r.Height / (b.Bottom + b.Top));
        Span<float> x = [r.XMin, r.XMin + (b.Left * sx), r.XMax - (b.Right * sx), r.XMax];
        Span<float> y = [r.YMin, r.YMin + (b.Bottom * sy), r.YMax - (b.Top * sy), r.YMax];
        Span<float> u = [src.XMin, src.XMin + b.Left, src.XMax - b.Right, src.XMax];
        // Texture rows run top-down: the bottom band of the element reads the last rows.
        Span<float> v = [src.YMax, src.YMax - b.Bottom, src.YMin + b.Top, src.YMin];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if ((i == 1 && j == 1 && !FillCenter) || x[i + 1] <= x[i] || y[j + 1] <= y[j])
                {
                    continue;
                }

                context.AddQuad(Sprite, new Rect(x[i], y[j], x[i + 1] - x[i], y[j + 1] - y[j]), new Rect(u[i], v[j + 1], u[i + 1] - u[i], v[j] - v[j + 1]), DrawColor, Grey);
            }
        }
    }

    private void DrawRadial(DrawContext context, Rect r, Rect src, float amount)
    {
        // Work in the unit square around the centre so that an eighth of the fill reaches a corner.
        var start = FillOrigin switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => 270f,
        };
        var sweep = amount * 360f * (FillClockwise ? -1f : 1f);
        Span<Vector2> edge = stackalloc Vector2[6];
        var n = 0;
        edge[n++] = OnSquare(start);
        // Corners sit at 45° + k·90°; take those strictly inside the sweep, in the order it meets them.
        for (var k = 1; k <= 4; k++)
        {
            var along = CornerOffset(start, FillClockwise, k);
            if (along < MathF.Abs(sweep))
            {
                edge[n++] = OnSquare(start + (FillClockwise ? -along : along));
            }
        }

        edge[n++] = OnSquare(start + sweep);
        Span<Vector2> pos = stackalloc Vector2[15];
        Span<Vector2> uv = stackalloc Vector2[15];
        var count = 0;
        for (var i = 0; i + 1 < n; i++)
        {
            count = AddCorner(pos, uv, count, Vector2.Zero, r, src);
            count = AddCorner(pos, uv, count, edge[i], r, src);
            count = AddCorner(pos, uv, count, edge[i + 1], r, src);
        }

        context.AddTriangles(Sprite, pos[..count], uv[..count], DrawColor, Grey);
    }

    // Degrees from the start to the k-th corner met in the direction of the sweep.
    private static float CornerOffset(float start, bool clockwise, int k)
    {
        var first = clockwise ? Mod(start - 45f, 90f) : Mod(45f - start, 90f);
        if (first == 0)
        {
            first = 90f;
        }

        return first + ((k - 1) * 90f);
    }

    private static float Mod(float a, float m) => ((a % m) + m) % m;

    private static Vector2 OnSquare(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var t = 1f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(c * t, s * t);
    }

    private static int AddCorner(Span<Vector2> pos, Span<Vector2> uv, int i, Vector2 unit, Rect r, Rect src)
    {
        var u = (unit.X + 1) / 2;
        var v = (unit.Y + 1) / 2;
        pos[i] = new Vector2(r.X + (u * r.Width), r.Y + (v * r.Height));
        uv[i] = new Vector2(src.X + (u * src.Width), src.Y + ((1 - v) * src.Height));
        return i + 1;
    }
}
