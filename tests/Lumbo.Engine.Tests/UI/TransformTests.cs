/*
 * Checks the conversion between local and world space for nested objects. Turned supplies a parent
 * that is moved, unevenly scaled and turned by 90°, with a child turned by a further 30°. One test
 * sends points, directions and vectors to world space and back; the other sets a world rotation
 * and changes parents. Results are compared with Near, which allows for rounding.
 */
using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests.UI;

public sealed class TransformTests : WorldTest
{
    /// <summary>
    /// Rotations go through sine and cosine, so exact equality would fail on tiny differences.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static (GameObject Parent, GameObject Child) Turned()
    {
        var parent = new GameObject("p") { LocalPosition = new Vector3(100, 50, 0), LocalScale = new Vector3(2, 3, 1), LocalRotation = 90 };
        var child = new GameObject("c", parent) { LocalPosition = new Vector3(10, 0, 0), LocalRotation = 30 };
        return (parent, child);
    }

    [Fact]
    public void Points_directions_and_vectors_go_both_ways_through_a_turned_scaled_parent()
    {
        var (parent, child) = Turned();

        // (10, 0) scaled to (20, 0), turned 90° to (0, 20), moved by (100, 50).
        Near(new Vector3(100, 70, 0), child.Position);
        // The child's world angle is 90 + 30 = 120°, and (cos 120°, sin 120°) is (-0.5, √3 / 2).
        // Scale does not enter, so the result has length 1.
        Near(new Vector3(-0.5f, MathF.Sqrt(3) / 2, 0), child.Right);
        Near(new Vector3(0, 1, 0), parent.Right);
        Near(new Vector3(-1, 0, 0), parent.Up);
        Assert.Equal(120f, child.Rotation, 3);

        // Both coordinates are non-zero, so a mistake in either axis shows after the round trip.
        var p = new Vector3(7, -4, 0);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Near(p, child.InverseTransformDirection(child.TransformDirection(p)));
        Near(p, child.InverseTransformVector(child.TransformVector(p)));
        // A vector carries scale but not position.
        Near(new Vector3(0, 2, 0), parent.TransformVector(new Vector3(1, 0, 0)));

        // The matrix must give the same point as the method, as both describe one transform.
        var viaMatrix = Vector2.Transform(new Vector2(p.X, p.Y), child.LocalToWorldMatrix);
        Near(child.TransformPoint(p), new Vector3(viaMatrix, 0));
    }

    [Fact]
    public void Setting_world_rotation_and_reparenting_while_keeping_the_world_place()
    {
        var (parent, child) = Turned();
        child.Rotation = 45;
        // The parent is already turned by 90°, so a world angle of 45° needs 45 - 90 = -45°
        // locally.
        Assert.Equal(-45f, child.LocalRotation, 3);

        var other = new GameObject("o") { LocalPosition = new Vector3(-300, 0, 0), LocalScale = new Vector3(0.5f, 0.5f, 1) };
        var before = child.Position;
        // Keeping the world place means new local values: the child at (100, 70) gets (400, 70) /
        // 0.5 = (800, 140) under the new parent.
        child.SetParent(other, worldPositionStays: true);
        Near(before, child.Position);
        Assert.Equal(45f, child.Rotation, 3);

        // A plain move keeps the local values.
        var local = child.LocalPosition;
        child.SetParent(parent, worldPositionStays: false);
        Assert.Equal(local, child.LocalPosition);
        // The new parent was not turned, so the local angle had become 45° and stays so here,
        // although the world angle changes.
        Assert.Equal(45f, child.LocalRotation, 3);
    }
}
