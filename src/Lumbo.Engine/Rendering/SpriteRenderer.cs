using System.Numerics;

namespace Lumbo.Engine.Rendering;

/// <summary>
/// A sprite in the scene, outside the interface's rectangles: drawn at its pixel size divided by its pixels
/// per unit, around its pivot, scaled by the object's transform, at its own sorting order.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Drawing order against canvases and other renderers; higher is in front.</summary>
    public int SortingOrder { get; set; }

    /// <summary>When set, the size drawn in local units instead of the sprite's own.</summary>
    public Vector2? Size { get; set; }

    /// <summary>Draw desaturated (the grey material).</summary>
    public bool Grey { get; set; }

    /// <summary>The rectangle drawn, in local units.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite == null)
            {
                return default;
            }

            var size = Size ?? (Sprite.NativeSize / Sprite.PixelsPerUnit);
            return new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    void IDrawable.Draw(DrawContext context)
    {
        if (Sprite == null)
        {
            return;
        }

        var src = Sprite.Source;
        // A negative source extent mirrors the picture; the corner stays the region's top-left.
        if (FlipX)
        {
            src = src with { Width = -src.Width };
        }

        if (FlipY)
        {
            src = src with { Height = -src.Height };
        }

        context.AddQuad(Sprite, LocalBounds, src, Color, Grey, SortingOrder);
    }
}
