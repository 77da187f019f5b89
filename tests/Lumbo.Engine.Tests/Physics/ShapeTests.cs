/*
 * Drops balls onto colliders of different shapes and checks where they come to rest, then checks
 * what happens when the support disappears. Both tests build their bodies first, run enough steps
 * for the motion to settle, and then read the ball's position or its contact journal.
 */
using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests.Physics;

public sealed class ShapeTests : PhysicsTest
{
    /// <summary>
    /// The plain box reaches y = 20, so a ball of radius 25 rests at 45. The offset adds 100, the
    /// 1×3 scale lifts the top to 60 (60 + 25 = 85), and a doubled ball has radius 50 (20 + 50 =
    /// 70).
    /// </summary>
    [Theory]
    [InlineData("box", 45f)]
    [InlineData("box offset up 100", 145f)]
    [InlineData("box on an object scaled 1×3", 85f)]
    [InlineData("ball on an object scaled 2", 70f)]
    [InlineData("polygon given clockwise", 45f)]
    [InlineData("concave cup", 45f)] // in the hollow; its hull would hold the ball at 125
    [InlineData("rotated box", 45f)]
    public void A_ball_dropped_at_the_centre_rests_on_top_of_the_shape(string shape, float restY)
    {
        var ground = new GameObject("ground");
        var ballScale = 1f;
        switch (shape)
        {
            case "box":
                ground.AddComponent<BoxCollider2D>().Size = new Vector2(200, 40);
                break;
            case "box offset up 100":
                var raised = ground.AddComponent<BoxCollider2D>();
                raised.Size = new Vector2(200, 40);
                raised.Offset = new Vector2(0, 100);
                break;
            case "box on an object scaled 1×3":
                ground.LocalScale = new Vector3(1, 3, 1);
                ground.AddComponent<BoxCollider2D>().Size = new Vector2(200, 40);
                break;
            case "ball on an object scaled 2":
                ground.AddComponent<BoxCollider2D>().Size = new Vector2(200, 40);
                ballScale = 2;
                break;
            case "polygon given clockwise":
                ground.AddComponent<PolygonCollider2D>().SetPoints([new(-100, -20), new(-60, 20), new(60, 20), new(100, -20)]);
                break;
            case "concave cup":
                // The hollow's floor is at y = 20 between x = -60 and 60, wide enough for a ball
                // 50 across. The rims are at 100, which is where the hull's 125 comes from.
                ground.AddComponent<PolygonCollider2D>().SetPoints(
                    [new(-100, -20), new(100, -20), new(100, 100), new(60, 100), new(60, 20), new(-60, 20), new(-60, 100), new(-100, 100)]);
                break;
            default:
                // A quarter turn makes the 40×200 box 200 wide and 40 high, so its top is again at
                // 20.
                ground.LocalRotation = 90;
                ground.AddComponent<BoxCollider2D>().Size = new Vector2(40, 200);
                break;
        }

        var ball = Ball("ball", 0, 300);
        ball.GameObject.LocalScale = new Vector3(ballScale, ballScale, 1);

        // 150 steps of 0.02 are three seconds of simulated time.
        Steps(150);

        // Rest height = top of the shape + the ball's scaled radius, give or take the solver's skin.
        Assert.InRange(ball.GameObject.Position.Y, restY - 1f, restY + 2f);
        Assert.Equal(0f, ball.GameObject.Position.X, 0);
    }

    [Fact]
    public void A_block_scaled_to_nothing_under_a_resting_ball_lets_it_fall_and_ends_the_contact()
    {
        var block = Box("block", 0, 0, 200, 40);
        // The ball's underside starts at 21, one unit above the block's top at 20, so contact
        // begins early in the first 20 steps.
        var ball = Ball("ball", 0, 46);
        var log = Listen(ball, new ContactLog());
        Steps(20);

        block.GameObject.LocalScale = Vector3.Zero;
        Steps(20);

        Assert.True(ball.GameObject.Position.Y < 0, $"ball at {ball.GameObject.Position.Y}");
        Assert.Equal("Exit block", log.Journal[^1]);
    }
}
