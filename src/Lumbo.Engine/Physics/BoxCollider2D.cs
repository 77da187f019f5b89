/*
 * Turns a local-unit size into one solver rectangle in metres; a new size is checked, stored, then
 * read back by AddShapes when the base class rebuilds an existing body.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Lumbo.Engine;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = new(100f, 100f);

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            // The negated comparisons also reject NaN, which a plain less-than-zero test would let
            // through.
            if (!(value.X >= 0) || !(value.Y >= 0) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A box size must be finite, zero or more.");
            }

            size = value;
            Rebuild();
        }
    }

    private protected override void AddShapes(List<Shape> shapes, Vector2 scale)
    {
        // Half extents: width 100 at scale -2 gives 100 units before conversion to metres, Abs
        // keeping mirrored objects positive.
        var hx = size.X * MathF.Abs(scale.X) * 0.5f * PhysicsWorld2D.MetresPerUnit;
        var hy = size.Y * MathF.Abs(scale.Y) * 0.5f * PhysicsWorld2D.MetresPerUnit;
        if (hx < MinExtent || hy < MinExtent)
        {
            return;
        }

        shapes.Add(new PolygonShape(PolygonTools.CreateRectangle(hx, hy, ScaledMetres(Offset, scale), 0f), 1f));
    }
}
