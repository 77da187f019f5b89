/*
 * Supplies one solver circle in metres from a local-unit radius, which is stored before Rebuild
 * because AddShapes reads it from there.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Lumbo.Engine;

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 50f;

    /// <summary>Radius in local units; the larger of the object's two scales applies.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The radius must be a finite number, zero or more.");
            }

            radius = value;
            Rebuild();
        }
    }

    private protected override void AddShapes(List<Shape> shapes, Vector2 scale)
    {
        // A circle cannot stretch per axis, so scale (2, -3) turns radius 50 into 150 units before
        // conversion.
        var r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * PhysicsWorld2D.MetresPerUnit;
        if (r < MinExtent)
        {
            return;
        }

        // The offset keeps each axis's sign, so mirroring moves the circle across.
        shapes.Add(new CircleShape(r, 1f) { Position = ScaledMetres(Offset, scale) });
    }
}
