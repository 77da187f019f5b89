/*
 * Stores a polygon's corners and turns them into convex solver shapes. SetPoints validates and
 * copies the corners, then calls Rebuild. AddShapes works from that copy and adds one shape,
 * several convex parts, or nothing for a degenerate outline.
 */
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Lumbo.Engine;

/// <summary>A polygon given by its corners in local units, in either winding; a concave one is split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [];

    public IReadOnlyList<Vector2> Points => points;

    public void SetPoints(ReadOnlySpan<Vector2> corners)
    {
        // All corners are checked before anything is stored, so a throw leaves the previous
        // polygon in place.
        foreach (var p in corners)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(corners), "Polygon corners must be finite.");
            }
        }

        points = corners.ToArray();
        Rebuild();
    }

    private protected override void AddShapes(List<Shape> shapes, Vector2 scale)
    {
        if (points.Length < 3)
        {
            return;
        }

        var vertices = new Vertices(points.Length);
        foreach (var p in points)
        {
            vertices.Add(ScaledMetres(p + Offset, scale));
        }

        // Too small or all on one line: no shape rather than a solver fault.
        if (MathF.Abs(vertices.GetSignedArea()) < MinExtent * MinExtent)
        {
            return;
        }

        // The area test ignores sign, so clockwise corners get this far; the convexity test and
        // the partition need counter-clockwise order.
        vertices.ForceCounterClockWise();
        // A convex outline with more corners than the solver's limit is partitioned too.
        if (vertices.Count <= Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            shapes.Add(new PolygonShape(vertices, 1f));
            return;
        }

        foreach (var part in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
        {
            // Splitting can leave slivers, so each part must pass the whole outline's minimum
            // area.
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) >= MinExtent * MinExtent)
            {
                shapes.Add(new PolygonShape(part, 1f));
            }
        }
    }
}
