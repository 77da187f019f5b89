/*
 * Checks that colliders and bodies keep up when their object, or its parent, is moved from code
 * instead of by the solver. A typical test lets the world step with everything in its first place,
 * changes LocalPosition, steps again and reads where a ball ended up. Small moves per step must
 * push what is in the way, while a long one must act as a jump. One test covers set-up order
 * instead, adding a collider before its body.
 */
using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests.Physics;

public sealed class FollowTests : PhysicsTest
{
    public FollowTests()
    {
        Box("floor", 0, 0, 2000, 40);
    }

    [Fact]
    public void A_kinematic_block_riding_a_moving_parent_pushes_a_ball_out_of_its_way()
    {
        var anchor = new GameObject("anchor") { LocalPosition = new Vector3(0, 60, 0) };
        var block = new GameObject("block", anchor);
        var body = block.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        // Centred at y = 60, the block reaches from the floor's top at 20 up to 100, so the ball
        // cannot slip under it.
        block.AddComponent<BoxCollider2D>().Size = new Vector2(40, 80);
        var ball = Ball("ball", 100, 46);
        var ballLog = Listen(ball, new ContactLog());
        Steps(10);
        // Added only after the ball has settled, so the block moves for exactly the 60 steps
        // below: 60 × 4 = 240 units.
        anchor.AddComponent<Mover>().Speed = new Vector3(200, 0, 0);

        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            Steps(1);
            fastest = MathF.Max(fastest, ball.Velocity.X);
        }

        // The block went 240 units right; its right edge is at 260 and the ball is ahead of it.
        Assert.Equal(240f, anchor.Position.X, 1);
        Assert.Equal(240f, body.Position.X, 0);
        // The body takes its speed from the parent's motion: 4 units in 0.02 s is 200 units/s, or
        // 2 m/s.
        Assert.Equal(2f, body.Velocity.X, 2);
        Assert.True(ball.GameObject.Position.X >= 260 + 25 - 2, $"ball at {ball.GameObject.Position.X}");
        Assert.True(fastest >= 2f, $"ball never moved faster than {fastest}");
        Assert.Contains("Enter block", ballLog.Journal);
    }

    [Fact]
    public void A_static_collider_follows_its_parent_so_a_ball_lands_where_it_moved_to()
    {
        var anchor = new GameObject("anchor") { LocalPosition = new Vector3(-400, 300, 0) };
        Box("block", 0, 0, 100, 40, anchor); // top at 320 once moved
        // Puts the collider into the world at its old place first, so that the move really has to
        // be followed.
        Steps(2);
        anchor.LocalPosition = new Vector3(400, 300, 0);
        var ball = Ball("ball", 400, 500);

        Steps(100);

        // Block top at 320 plus the radius of 25; had the collider stayed behind, the ball would
        // lie on the floor at about 45.
        Assert.InRange(ball.GameObject.Position.Y, 344f, 347f);
    }

    [Fact]
    public void A_block_that_wraps_across_the_field_jumps_instead_of_sweeping_through_a_ball()
    {
        var anchor = new GameObject("anchor") { LocalPosition = new Vector3(-300, 60, 0) };
        var body = anchor.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        anchor.AddComponent<BoxCollider2D>().Size = new Vector2(40, 80);
        var ball = Ball("ball", 0, 46);
        var ballLog = Listen(ball, new ContactLog());
        Steps(10);

        // 600 units in a single step, straight across the ball at x = 0; treated as motion, this
        // would hit it.
        anchor.LocalPosition = new Vector3(300, 60, 0);
        Steps(10);

        Assert.Equal(300f, body.Position.X, 1);
        Assert.Equal(0f, ball.GameObject.Position.X, 0);
        Assert.DoesNotContain("Enter anchor", ballLog.Journal);
    }

    [Fact]
    public void Moving_a_dynamic_body_from_code_makes_it_jump_and_reactivating_it_starts_it_at_rest()
    {
        var ball = Ball("ball", 0, 500);
        Steps(20);
        var falling = ball.Velocity;

        ball.GameObject.LocalPosition = new Vector3(300, 800, 0);
        Steps(1);
        Assert.Equal(300f, ball.GameObject.Position.X, 1);
        Assert.InRange(ball.GameObject.Position.Y, 790f, 800f);
        // The jump keeps the falling speed and adds one step of gravity, about 0.196 m/s; the
        // distance jumped must not count as velocity.
        Assert.Equal(falling.Y - (9.81f * 0.02f), ball.Velocity.Y, 3);

        // Back to a pool and out again, as balls are reused.
        ball.GameObject.SetActive(false);
        ball.GameObject.SetActive(true);
        // Read before any step, so the reset has to happen on switching off or on, not in the next
        // step.
        Assert.Equal(Vector2.Zero, ball.Velocity);
        ball.GameObject.LocalPosition = new Vector3(-200, 400, 0);
        Steps(1);
        Assert.Equal(-200f, ball.GameObject.Position.X, 1);
        Assert.Equal(-9.81f * 0.02f, ball.Velocity.Y, 3);
    }

    [Fact]
    public void A_collider_added_before_its_rigid_body_still_moves_with_it()
    {
        var go = new GameObject("ball") { LocalPosition = new Vector3(0, 300, 0) };
        var shape = go.AddComponent<CircleCollider2D>();
        shape.Radius = 25;
        var body = go.AddComponent<Rigidbody2D>();

        Steps(100);

        // The collider existed first, without a body, and must attach itself to the one added
        // later.
        Assert.Same(body, shape.AttachedRigidbody);
        Assert.InRange(go.Position.Y, 44f, 47f); // fell and landed on the floor
    }

    [Fact]
    public void A_ball_asleep_on_a_block_falls_when_the_block_is_moved_away()
    {
        var anchor = new GameObject("anchor") { LocalPosition = new Vector3(0, 400, 0) };
        Box("block", 0, 0, 100, 40, anchor);
        var ball = Ball("ball", 0, 446);
        Steps(150);
        // The premise of the test: only a sleeping ball shows that moving the block wakes it.
        Assert.False(ball.IsAwake);

        anchor.LocalPosition = new Vector3(500, 400, 0);
        // The 400-unit fall takes about 45 steps, so this leaves little room for a late wake-up.
        Steps(50);

        Assert.InRange(ball.GameObject.Position.Y, 44f, 47f);
    }
}
