using System.Numerics;
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.UI;

/// <summary>
/// The rectangle of an interface element: a size in canvas units around a pivot (0 … 1 from the bottom-left
/// corner). The pivot sits at the object's local position, so the anchored position is the local position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 size = new(100, 100);
    private Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Width and height in local units; a negative value (as some layouts compute) draws nothing.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A size must be finite.");
            }

            size = value;
        }
    }

    public float Width
    {
        get => size.X;
        set => Size = size with { X = value };
    }

    public float Height
    {
        get => size.Y;
        set => Size = size with { Y = value };
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Position of the pivot in the parent's local units.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(GameObject.LocalPosition.X, GameObject.LocalPosition.Y);
        set => GameObject.LocalPosition = new Vector3(value, GameObject.LocalPosition.Z);
    }

    /// <summary>The rectangle in the object's local units (the pivot at the origin).</summary>
    public Rect Rect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    public void SetSize(float width, float height) => Size = new Vector2(width, height);

    /// <summary>Local units of this object to screen pixels.</summary>
    public Matrix3x2 LocalToScreen() => UICanvas.LocalToScreen(GameObject);

    /// <summary>The local point under a screen point; false when the transform cannot be inverted (a zero scale).</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen(), out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var p) && Rect.Contains(p);

    /// <summary>The four corners in scene space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = Rect;
        var o = GameObject;
        corners[0] = o.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = o.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = o.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = o.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>The screen rectangle that holds the element, through the given local-to-screen matrix.</summary>
    internal Rect ScreenBounds(Matrix3x2 m)
    {
        var r = Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The element's rectangle: its own, or one it gets on first use.</summary>
    public static RectTransform Of(GameObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
