using System.Numerics;

namespace Lumbo.Game.Features.RedBags;

/// <summary>The floating bag's path: a uniform Catmull–Rom spline through the waypoints, sampled into a polyline.</summary>
public static class BagPath
{
    /// <summary>
    /// The polyline through <paramref name="points"/> with <paramref name="smooth"/> × n samples: vertex i − 1 holds
    /// the spline at i ÷ N for i = 1 … N, and vertex N repeats the spline at (N − 1) ÷ N.
    /// </summary>
    public static Vector3[] Sample(IReadOnlyList<Vector3> points, int smooth)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2 || smooth < 1)
        {
            throw new ArgumentException("a path needs two waypoints and at least one sample per waypoint");
        }

        var control = ControlPoints(points);
        var n = smooth * points.Count;
        var line = new Vector3[n + 1];
        for (var i = 1; i <= n; i++)
        {
            line[i - 1] = Interp(control, (float)i / n);
        }

        line[n] = Interp(control, (float)(n - 1) / n);
        return line;
    }

    /// <summary>The waypoints with one guide point added at each end; a closed path guides with its own neighbours.</summary>
    public static Vector3[] ControlPoints(IReadOnlyList<Vector3> p)
    {
        var n = p.Count;
        var c = new Vector3[n + 2];
        for (var i = 0; i < n; i++)
        {
            c[i + 1] = p[i];
        }

        if (p[0] == p[n - 1])
        {
            c[0] = p[n - 2];
            c[n + 1] = p[1];
        }
        else
        {
            c[0] = p[0] + (p[0] - p[1]);
            c[n + 1] = p[n - 1] + (p[n - 1] - p[n - 2]);
        }

        return c;
    }

    /// <summary>The spline at <paramref name="t"/> in [0, 1] over the control points.</summary>
    public static Vector3 Interp(Vector3[] c, float t)
    {
        var sections = c.Length - 3;
        var k = Math.Min((int)MathF.Floor(t * sections), sections - 1);
        var u = (t * sections) - k;
        Vector3 a = c[k], b = c[k + 1], d = c[k + 3], e = c[k + 2];
        return 0.5f * ((((-a) + (3f * b) - (3f * e) + d) * (u * u * u)) + (((2f * a) - (5f * b) + (4f * e) - d) * (u * u)) + (((-a) + e) * u) + (2f * b));
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="step"/>, landing on it exactly.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= step || distance == 0f ? to : from + (delta / distance * step);
    }
}
