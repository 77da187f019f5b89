/*
 * Checks the curve the floating bag follows, on plain vectors without a play field. ControlPoints
 * adds a guiding point at each end of the waypoints, and Sample turns the waypoints into vertices
 * by way of Interp.
 */
using System.Numerics;
using Lumbo.Game.Features.RedBags;

namespace Lumbo.Game.Tests.Features.RedBags;

public sealed class BagPathTests
{
    private static readonly Vector3[] Four = [new(0, 0, 0), new(100, 50, 0), new(200, -50, 0), new(300, 0, 0)];

    [Fact]
    public void Four_waypoints_give_81_vertices_whose_second_to_last_is_the_last_waypoint()
    {
        var line = BagPath.Sample(Four, 20);
        var control = BagPath.ControlPoints(Four);

        // Four waypoints at 20 steps each give 80, plus one vertex. The first lies at 1/80 of the
        // path, index 79 at its end, and the last goes back to 79/80.
        Assert.Equal(81, line.Length);
        Assert.Equal(Four[3], line[79]);
        Assert.Equal(BagPath.Interp(control, 79f / 80f), line[80]);
        Assert.Equal(BagPath.Interp(control, 1f / 80f), line[0]);
    }

    [Fact]
    public void Open_ends_are_guided_by_mirrored_neighbours_and_a_closed_path_by_its_own()
    {
        var open = BagPath.ControlPoints(Four);
        // Mirrors the neighbour about the end point: twice (0, 0) less (100, 50) is (-100, -50),
        // and twice (300, 0) less (200, -50) is (400, 50).
        Assert.Equal(new Vector3(-100, -50, 0), open[0]);
        Assert.Equal(new Vector3(400, 50, 0), open[^1]);

        Vector3[] loop = [new(0, 0, 0), new(100, 0, 0), new(100, 100, 0), new(0, 0, 0)];
        var closed = BagPath.ControlPoints(loop);
        // The first and last waypoints are equal, which makes the path closed. The point before
        // the start is then the second to last one, and the point after the end is the second.
        Assert.Equal(loop[2], closed[0]);
        Assert.Equal(loop[1], closed[^1]);
    }
}
