using System.Numerics;

namespace Lumbo.Engine.Rendering;

/// <summary>
/// What a drawable sees while the draw list is built: where its object's local units land on screen, the
/// opacity and clip inherited from its parents, and the sorting order it draws at. Its Add methods take
/// positions in the object's local units.
/// </summary>
public sealed class DrawContext
{
    private readonly DrawList list;

    internal DrawContext(DrawList list)
    {
        this.list = list;
    }

    /// <summary>The object being drawn.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>Local units of the object to screen pixels.</summary>
    public Matrix3x2 Matrix { get; internal set; }

    /// <summary>Opacity from the canvas groups above (and on) the object.</summary>
    public float Alpha { get; internal set; } = 1f;

    public bool HasClip { get; internal set; }

    /// <summary>Screen rectangle that masks above the object allow.</summary>
    public Rect Clip { get; internal set; }

    /// <summary>The sorting order of the canvas the object draws in.</summary>
    public int SortingOrder { get; internal set; }

    /// <summary>Screen pixels per canvas unit of the canvas the object draws in.</summary>
    public float ViewScale { get; internal set; } = 1f;

    /// <summary>Adds a quad covering <paramref name="local"/> that shows <paramref name="source"/> of the sprite's texture.</summary>
    public void AddQuad(Sprite? sprite, Rect local, Rect source, Color color, bool grey = false, int? sortingOrder = null)
    {
        color = color with { A = color.A * Alpha };
        if (!(color.A > 0) || local.Width == 0 || local.Height == 0)
        {
            return;
        }

        var m = Matrix;
        var bl = Vector2.Transform(local.Min, m);
        var br = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        var tr = Vector2.Transform(local.Max, m);
        var tl = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var bounds = Bounds(bl, br, tr, tl);
        if (!Visible(bounds))
        {
            return;
        }

        ref var c = ref list.Append(sortingOrder ?? SortingOrder);
        c.Kind = DrawKind.Quad;
        c.Sprite = sprite;
        c.Texture = sprite?.Texture ?? 0;
        c.Source = source;
        c.BottomLeft = bl;
        c.BottomRight = br;
        c.TopRight = tr;
        c.TopLeft = tl;
        c.Center = (bl + tr) / 2;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        c.Size = new Vector2(MathF.Abs(local.Width) * sx, MathF.Abs(local.Height) * sy);
        c.Rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        c.Mirrored = (m.M11 * m.M22) - (m.M12 * m.M21) < 0;
        c.Color = color;
        c.Grey = grey;
        SetClip(ref c);
    }

    /// <summary>Adds triangles (three points each) in local units with their texture positions in pixels.</summary>
    public void AddTriangles(Sprite? sprite, ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> uv, Color color, bool grey = false, int? sortingOrder = null)
    {
        if (local.Length != uv.Length || local.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles need three points each and one texture position per point.");
        }

        color = color with { A = color.A * Alpha };
        if (!(color.A > 0) || local.Length == 0)
        {
            return;
        }

        var start = list.VertexCount;
        var m = Matrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < local.Length; i++)
        {
            var p = Vector2.Transform(local[i], m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            list.AppendVertex(new DrawVertex(p, uv[i]));
        }

        if (!Visible(Rect.FromMinMax(min, max)))
        {
            list.TrimVertices(start);
            return;
        }

        ref var c = ref list.Append(sortingOrder ?? SortingOrder);
        c.Kind = DrawKind.Triangles;
        c.Sprite = sprite;
        c.Texture = sprite?.Texture ?? 0;
        c.Source = sprite?.Source ?? default;
        c.VertexStart = start;
        c.VertexCount = local.Length;
        c.Center = (min + max) / 2;
        c.Size = max - min;
        c.Color = color;
        c.Grey = grey;
        SetClip(ref c);
    }

    /// <summary>
    /// Adds a run of text whose line box starts at <paramref name="localTopLeft"/>, in a font of
    /// <paramref name="fontSize"/> local units.
    /// </summary>
    public void AddText(string text, Vector2 localTopLeft, float fontSize, float localWidth, Color color, Color outlineColor = default, float outlineWidth = 0f, int? sortingOrder = null) =>
        AddText(text.AsMemory(), localTopLeft, fontSize, localWidth, color, outlineColor, outlineWidth, sortingOrder);

    /// <summary>
    /// The same for characters that need not be a string; the characters must stay as they are until the list
    /// has been drawn.
    /// </summary>
    public void AddText(ReadOnlyMemory<char> text, Vector2 localTopLeft, float fontSize, float localWidth, Color color, Color outlineColor = default, float outlineWidth = 0f, int? sortingOrder = null)
    {
        color = color with { A = color.A * Alpha };
        if (!(color.A > 0) || text.Length == 0 || !(fontSize > 0))
        {
            return;
        }

        var m = Matrix;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var tl = Vector2.Transform(localTopLeft, m);
        var br = Vector2.Transform(localTopLeft + new Vector2(localWidth, -fontSize), m);
        var tr = Vector2.Transform(localTopLeft + new Vector2(localWidth, 0), m);
        var bl = Vector2.Transform(localTopLeft + new Vector2(0, -fontSize), m);
        if (!Visible(Bounds(bl, br, tr, tl)))
        {
            return;
        }

        ref var c = ref list.Append(sortingOrder ?? SortingOrder);
        c.Kind = DrawKind.Text;
        c.Text = text;
        c.TopLeft = tl;
        c.TopRight = tr;
        c.BottomLeft = bl;
        c.BottomRight = br;
        c.Center = (tl + br) / 2;
        c.Size = new Vector2(localWidth * sx, fontSize * sy);
        c.FontSize = fontSize * sy;
        c.Rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        c.Color = color;
        c.OutlineColor = outlineColor with { A = outlineColor.A * Alpha };
        c.OutlineWidth = outlineWidth * sy;
        SetClip(ref c);
    }

    private static Rect Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));

    private bool Visible(Rect bounds)
    {
        if (bounds.XMax < 0 || bounds.YMax < 0 || bounds.XMin > list.ScreenWidth || bounds.YMin > list.ScreenHeight)
        {
            return false;
        }

        return !HasClip || !bounds.Intersect(Clip).IsEmpty;
    }

    private void SetClip(ref DrawCommand c)
    {
        c.HasClip = HasClip;
        c.Clip = HasClip ? Clip : default;
    }
}
