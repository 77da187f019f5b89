/*
 * Describes 2-D shapes as signed distance functions, together with the boxes that limit where they
 * need evaluating. The static factories on Shape build private primitives, and Grow, Union,
 * Intersect, Subtract and Rotate wrap existing shapes, so a picture element becomes a small tree.
 * A query for Distance at a point passes down that tree and the results are combined on the way
 * back. Bounds is composed in the same way, but may be looser than the shape. Operations return
 * new shapes and leave their operands unchanged, so one shape can be reused in several others.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lumbo.Desktop.Art;

/// <summary>An axis-aligned box, min inclusive.</summary>
public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>
    /// Inverted on purpose: minimums at the largest value and maximums at the smallest, so a union
    /// with any ordinary box returns that box. Loops that collect bounds start from it.
    /// </summary>
    public static readonly Box Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    /// <summary>
    /// A negative amount shrinks the box and can turn it inside out.
    /// </summary>
    public Box Inflate(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public Box Union(Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    /// <summary>
    /// Boxes that do not meet give a minimum above the maximum: x 0 to 10 with 20 to 30 yields 20
    /// to 10. Such a box holds nothing.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    /// <summary>
    /// No points at all returns Empty.
    /// </summary>
    public static Box Around(IEnumerable<Vector2> points)
    {
        var b = Empty;
        foreach (var p in points)
        {
            b = b.Union(new Box(p.X, p.Y, p.X, p.Y));
        }

        return b;
    }
}

/// <summary>
/// A 2-D shape given by its signed distance in pixels (negative inside). Edges are anti-aliased from the
/// distance, and outlines are the same shape grown by the outline width.
/// </summary>
public abstract class Shape
{
    /// <summary>
    /// Zero on the edge, positive outside. It runs once per shape in the tree for each point asked,
    /// so it must stay cheap.
    /// </summary>
    public abstract float Distance(float x, float y);

    /// <summary>A box that holds every point inside the shape (it may be larger): pixels outside it are skipped.</summary>
    public abstract Box Bounds { get; }

    /// <summary>
    /// A negative amount shrinks the shape. A point 2 pixels outside has distance -1 after growing
    /// by 3 and so lies inside.
    /// </summary>
    public Shape Grow(float by) => new Grown(this, by);

    public Shape Union(Shape other) => new Combined(this, other, 0);

    public Shape Intersect(Shape other) => new Combined(this, other, 1);

    public Shape Subtract(Shape other) => new Combined(this, other, 2);

    /// <summary>
    /// Positive degrees turn clockwise on the picture, because y points down.
    /// </summary>
    public Shape Rotate(float cx, float cy, float degrees) => new Rotated(this, cx, cy, degrees * MathF.PI / 180f);

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);

    public static Shape Rect(float x, float y, float w, float h, float radius = 0) => new RoundRect(x, y, w, h, radius);

    public static Shape Capsule(float x1, float y1, float x2, float y2, float r) => new CapsuleShape(new(x1, y1), new(x2, y2), r);

    /// <summary>
    /// The array is kept, not copied, and its bounds are taken at construction, so it must not
    /// change afterwards. The last point joins the first, and either winding works.
    /// </summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A star or, with a small inner ratio, a spiky burst.</summary>
    public static Shape Star(float cx, float cy, int points, float outer, float inner, float startDegrees = -90)
    {
        // Outer and inner corners alternate, 180 / points degrees apart. Four points from -90 give
        // an outer corner at -90, an inner one at -45, and so on.
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = (startDegrees + 180f * i / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }

        return new PolygonShape(p);
    }

    /// <summary>A regular polygon with <paramref name="sides"/> corners.</summary>
    public static Shape Regular(float cx, float cy, int sides, float r, float startDegrees = -90)
    {
        var p = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            p[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }

        return new PolygonShape(p);
    }

    /// <summary>A pie slice between two angles (degrees, clockwise from +x in picture coordinates), under 180° wide.</summary>
    public static Shape Sector(float cx, float cy, float r, float fromDegrees, float toDegrees) =>
        new SectorShape(cx, cy, r, fromDegrees * MathF.PI / 180f, toDegrees * MathF.PI / 180f);

    /// <summary>The union of many circles, evaluated in one pass.</summary>
    public static Shape Blobs(IEnumerable<(float X, float Y, float R)> circles) => new BlobShape([.. circles]);

    /// <summary>The ring between two radii.</summary>
    public static Shape Ring(float cx, float cy, float r, float width) =>
        new CircleShape(cx, cy, r).Subtract(new CircleShape(cx, cy, r - width));

    /// <summary>
    /// A negative radius leaves no point inside. Ring relies on this when its width exceeds r:
    /// nothing is cut out and a full disc remains.
    /// </summary>
    private sealed class CircleShape(float cx, float cy, float r) : Shape
    {
        public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
    }

    private sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
    {
        public override Box Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // Scales the point so that the ellipse becomes a unit circle, with k = 1 on the edge.
            // Both radii must be non-zero.
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            float k = MathF.Sqrt(dx * dx + dy * dy);
            // At the centre the slope below is zero and would be divided by; the nearest edge
            // there is the smaller radius away.
            if (k < 1e-6f)
            {
                return -MathF.Min(rx, ry);
            }

            // First-order correction keeps the edge one pixel wide on stretched ellipses.
            float gx = dx / rx, gy = dy / ry;
            // Dividing by the slope turns the scaled distance back into pixels. With radii 20 and
            // 10, a point 22 to the right has k = 1.1 and gives 0.1 * 1.1 / 0.055 = 2, which is
            // exact. Off the axes it is an approximation.
            return (k - 1f) * k / MathF.Sqrt(gx * gx + gy * gy);
        }
    }

    private sealed class RoundRect(float x, float y, float w, float h, float radius) : Shape
    {
        public override Box Bounds => new(x, y, x + w, y + h);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            // Capping at half the shorter side lets callers ask for a larger radius and simply get
            // a pill.
            float r = MathF.Min(radius, MathF.Min(w, h) / 2);
            float cx = x + w / 2, cy = y + h / 2;
            // Measures how far the point lies beyond the inner box whose corners are the centres
            // of the rounded corners; negative means within it on that axis.
            float qx = MathF.Abs(px - cx) - (w / 2 - r), qy = MathF.Abs(py - cy) - (h / 2 - r);
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            // The root handles points beyond the inner box and the second term those within it.
            // For a 100 by 40 box at the origin with radius 10, the point (50, 5) has qx = -40 and
            // qy = 5, giving 5 + 0 - 10 = -5.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float r) : Shape
    {
        public override Box Bounds => Box.Around([a, b]).Inflate(r);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            var ab = b - a;
            // The nearest place on the segment, as a fraction from a to b. Equal ends would divide
            // by zero, so t stays 0 and the capsule becomes a circle.
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            return Vector2.Distance(p, a + t * ab) - r;
        }
    }

    private sealed class PolygonShape(Vector2[] v) : Shape
    {
        /// <summary>
        /// Computed once at construction, since the corners are fixed; the other shapes work theirs
        /// out at each read.
        /// </summary>
        public override Box Bounds { get; } = Box.Around(v);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            // Distances stay squared until the return, which saves a root per edge. At least one
            // corner is required.
            float d = Vector2.DistanceSquared(p, v[0]);
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                // The nearest point on this edge, clamped to its ends. Neighbouring corners must
                // differ, because the edge's length is the divisor.
                float t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0, 1);
                d = MathF.Min(d, (w - e * t).LengthSquared());
                // Tests whether the edge crosses the point's row on one particular side. Pairing
                // >= with < counts a corner shared by two edges once, and each crossing flips
                // inside.
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    inside = !inside;
                }
            }

            return (inside ? -1 : 1) * MathF.Sqrt(d);
        }
    }

    private sealed class SectorShape(float cx, float cy, float r, float a0, float a1) : Shape
    {
        // Outward normals of the two straight edges.
        private readonly Vector2 n0 = new(MathF.Sin(a0), -MathF.Cos(a0)), n1 = new(-MathF.Sin(a1), MathF.Cos(a1));

        public override Box Bounds
        {
            get
            {
                var pts = new List<Vector2> { new(cx, cy) };
                // Nine samples along the arc plus the centre. Between samples the arc can bulge
                // past the box by at most about 0.02r for a half circle, which the 5% inflation
                // below covers.
                for (int k = 0; k <= 8; k++)
                {
                    float a = a0 + (a1 - a0) * k / 8;
                    pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
                }

                return Box.Around(pts).Inflate(r * 0.05f);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var p = new Vector2(x - cx, y - cy);
            // The largest of three distances means inside the disc and behind both edges at once.
            // Two half planes can only meet in a wedge below 180 degrees, hence the limit on the
            // angle.
            return MathF.Max(p.Length() - r, MathF.Max(Vector2.Dot(p, n0), Vector2.Dot(p, n1)));
        }
    }

    private sealed class BlobShape((float X, float Y, float R)[] circles) : Shape
    {
        public override Box Bounds
        {
            get
            {
                var b = Box.Empty;
                foreach (var (x, y, r) in circles)
                {
                    b = b.Union(new Box(x - r, y - r, x + r, y + r));
                }

                return b;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            // With no circles the distance stays huge, so the shape is empty, in agreement with
            // Bounds.
            float d = float.MaxValue;
            foreach (var (x, y, r) in circles)
            {
                d = MathF.Min(d, MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y)) - r);
            }

            return d;
        }
    }

    private sealed class Grown(Shape inner, float by) : Shape
    {
        /// <summary>
        /// Shrinking keeps the inner box, which is larger than needed but still holds the shape.
        /// </summary>
        public override Box Bounds => inner.Bounds.Inflate(MathF.Max(0, by));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => inner.Distance(x, y) - by;
    }

    private sealed class Rotated(Shape inner, float cx, float cy, float radians) : Shape
    {
        /// <summary>
        /// The negative angle is for Distance, which turns the queried point back instead of
        /// turning the inner shape.
        /// </summary>
        private readonly float cos = MathF.Cos(-radians), sin = MathF.Sin(-radians);

        public override Box Bounds
        {
            get
            {
                var b = inner.Bounds;
                // The box needs the forward angle, unlike the fields above. The result encloses
                // the turned box, not the turned shape, so a circle's box grows too.
                float c = MathF.Cos(radians), s = MathF.Sin(radians);
                Vector2 Turn(float x, float y) => new(cx + (x - cx) * c - (y - cy) * s, cy + (x - cx) * s + (y - cy) * c);
                return Box.Around([Turn(b.MinX, b.MinY), Turn(b.MaxX, b.MinY), Turn(b.MinX, b.MaxY), Turn(b.MaxX, b.MaxY)]);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            // At 90 degrees about the origin, the point (0, 10) reads the inner shape at (10, 0):
            // what was on the right now appears below.
            return inner.Distance(cx + dx * cos - dy * sin, cy + dx * sin + dy * cos);
        }
    }

    /// <summary>
    /// The op codes are set by Shape's methods: 0 is union, 1 is intersection and anything else
    /// subtracts b from a. Bounds and Distance must agree on them.
    /// </summary>
    private sealed class Combined(Shape a, Shape b, int op) : Shape
    {
        /// <summary>
        /// Subtracting can only remove points, so the box of a is enough. An intersection of
        /// separate shapes gives an inverted box.
        /// </summary>
        public override Box Bounds => op switch
        {
            0 => a.Bounds.Union(b.Bounds),
            1 => a.Bounds.Intersect(b.Bounds),
            _ => a.Bounds,
        };

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float da = a.Distance(x, y), db = b.Distance(x, y);
            // Negating db swaps the inside and outside of b, so subtraction is an intersection
            // with what lies around b. The sign is right everywhere, but the size can be smaller
            // than the true distance, for example outside a corner made by an intersection;
            // growing such a shape keeps that corner sharp.
            return op switch
            {
                0 => MathF.Min(da, db),
                1 => MathF.Max(da, db),
                _ => MathF.Max(da, -db),
            };
        }
    }
}
