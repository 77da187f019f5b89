using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests.Physics;

public sealed class MotionTests : PhysicsTest
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void A_dropped_ball_bounces_back_with_its_material_bounciness_and_comes_to_rest(float bounciness)
    {
        Box("floor", 0, 0, 1000, 40);
        // Set after the collider exists: a shared material's change must reach colliders already built.
        var material = new PhysicsMaterial2D(bounciness: 0f);
        var ball = Ball("ball", 0, 300, material: material);
        material.Bounciness = bounciness;

        float down = 0, up = 0;
        for (var i = 0; i < 800; i++)
        {
            Steps(1);
            down = MathF.Min(down, ball.Velocity.Y);
            up = MathF.Max(up, ball.Velocity.Y);
        }

        Assert.InRange(-down, 6.5f, 7.5f); // about √(2 g h) for a 2.55 m fall
        Assert.InRange(up / -down, bounciness - 0.05f, bounciness + 0.05f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
        Assert.InRange(ball.GameObject.Position.Y, 44f, 47f);
        Assert.Equal(0f, ball.GameObject.Position.X, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var ball = Ball("ball", 0, 0);
        ball.GravityScale = scale;
        ball.Mass = 3; // falls like any other mass

        Steps(50);

        // One second of steps: v = g·s·t; the position sums the per-step velocities.
        const float g = 9.81f, dt = 0.02f;
        Assert.Equal(-g * scale, ball.Velocity.Y, 3);
        var fallen = g * scale * dt * dt * (50 * 51 / 2) * PhysicsWorld2D.UnitsPerMetre;
        Assert.Equal(-fallen, ball.GameObject.Position.Y, 1);
    }

    [Theory]
    [InlineData(1f, "impulse", 4f, 4f)] // Δv = J / m at once
    [InlineData(2f, "impulse", 4f, 2f)]
    [InlineData(2f, "force", 10f, 0.1f)] // Δv = F / m · dt over one step
    [InlineData(0.5f, "force", 10f, 0.4f)]
    public void Forces_and_impulses_change_velocity_by_the_mass(float mass, string kind, float amount, float expected)
    {
        var ball = Ball("ball", 0, 0, radius: 40);
        ball.GravityScale = 0;
        ball.Mass = mass;
        Steps(1);

        if (kind == "impulse")
        {
            ball.AddImpulse(new Vector2(amount, 0));
            Assert.Equal(expected, ball.Velocity.X, 4);
        }
        else
        {
            ball.AddForce(new Vector2(amount, 0));
            Steps(1);
            Assert.Equal(expected, ball.Velocity.X, 4);
            Steps(1); // a force lasts one step
            Assert.Equal(expected, ball.Velocity.X, 4);
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies_and_resuming_continues_the_fall()
    {
        var ball = Ball("ball", 0, 0);
        Steps(10);
        var where = ball.GameObject.Position;
        var speed = ball.Velocity;
        var steps = Physics.StepCount;

        Time.TimeScale = 0;
        GameLoop.RunFrames(60, Frame);
        Assert.Equal(where, ball.GameObject.Position);
        Assert.Equal(speed, ball.Velocity);
        Assert.Equal(steps, Physics.StepCount);

        Time.TimeScale = 1;
        Steps(1);
        Assert.True(ball.GameObject.Position.Y < where.Y);
        Assert.Equal(speed.Y - (9.81f * 0.02f), ball.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(95f)] // just under the solver's cap of 100 m/s
    public void A_fast_continuous_ball_does_not_pass_through_a_thin_wall(float speed)
    {
        var wall = Box("wall", 0, 0, 4, 400);
        var wallLog = Listen(wall, new ContactLog());
        var ball = Ball("ball", -300, 37, radius: 10, continuous: true);
        ball.GravityScale = 0;
        ball.Velocity = new Vector2(speed, 0.3f);

        Steps(30);

        Assert.True(ball.GameObject.Position.X < 0, $"ball at {ball.GameObject.Position.X}");
        Assert.Equal("Enter ball", wallLog.Journal[0]);
    }

    [Theory]
    // Around the speed at which the sweep starts for a 10-unit ball (4.5 m/s at 0.02 s): a wall with no thickness
    // to speak of must stop it on both sides of that line.
    [InlineData(1f)]
    [InlineData(4.3f)]
    [InlineData(4.7f)]
    [InlineData(6f)]
    [InlineData(12f)]
    public void A_continuous_ball_is_stopped_by_a_paper_thin_wall_at_any_speed(float speed)
    {
        var wall = Box("wall", 0, 0, 0.5f, 400);
        var wallLog = Listen(wall, new ContactLog());
        var ball = Ball("ball", -60, 37, radius: 10, continuous: true);
        ball.GravityScale = 0;
        ball.Velocity = new Vector2(speed, 0f);

        Steps(60);

        Assert.True(ball.GameObject.Position.X < 0, $"ball at {ball.GameObject.Position.X}");
        Assert.Equal("Enter ball", wallLog.Journal[0]);
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(40f)]
    [InlineData(60f)]
    public void A_fast_ball_in_steps_cut_into_parts_falls_as_far_as_one_stepped_whole(float speed)
    {
        // Far apart, so that nothing but gravity acts; the continuous one makes the world cut its steps.
        var cut = Ball("cut", -2000, 0, radius: 27, continuous: true);
        var whole = Ball("whole", 2000, 0, radius: 27);
        cut.Velocity = whole.Velocity = new Vector2(0, -speed);
        var physics = PhysicsWorld2D.Current;
        var parts = physics.PartCount;

        Steps(25);

        Assert.True(physics.PartCount - parts > 25, "the steps were not cut");
        // Smaller parts integrate a little more exactly: a few units apart after half a second, where gravity
        // applied to the first part only would leave the cut ball about 30 units behind.
        Assert.InRange(cut.Velocity.Y - whole.Velocity.Y, -0.01f, 0.01f);
        Assert.InRange(cut.GameObject.Position.Y - whole.GameObject.Position.Y, -6f, 6f);
    }

    [Theory]
    // A 10-unit ball at 14 m/s covers 28 units a step: more than its radius and the 12-unit plate's half depth
    // together, so its steps must be cut while the plate is there; among thick walls only they need not be.
    [InlineData(true)]
    [InlineData(false)]
    public void Steps_are_cut_as_finely_as_the_thinnest_shape_in_play_needs(bool plate)
    {
        Box("thick", 0, 600, 200, 200);
        var log = plate ? Listen(Box("plate", 0, 0, 24, 400), new ContactLog()) : null;
        var ball = Ball("ball", -100, 37, radius: 10, continuous: true);
        ball.GravityScale = 0;
        ball.Velocity = new Vector2(14f, 0f);
        var physics = PhysicsWorld2D.Current;
        var (steps, parts) = (physics.StepCount, physics.PartCount);

        Steps(20);

        if (plate)
        {
            Assert.True(ball.GameObject.Position.X < 0, $"ball at {ball.GameObject.Position.X}");
            Assert.Equal("Enter ball", log!.Journal[0]);
            Assert.True(physics.PartCount - parts > physics.StepCount - steps, "the steps were not cut");
        }
        else
        {
            Assert.Equal(physics.StepCount - steps, physics.PartCount - parts);
        }
    }

    [Fact]
    public void Fast_balls_bouncing_in_a_box_stay_inside_and_allocate_nothing()
    {
        Box("left", -300, 0, 2, 640);
        Box("right", 300, 0, 2, 640);
        Box("top", 0, 300, 640, 2);
        Box("bottom", 0, -300, 640, 2);
        var bouncy = new PhysicsMaterial2D(bounciness: 1f, friction: 0f);
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < 8; i++)
        {
            var b = Ball("ball" + i, -200 + (i * 55), (i % 3) * 60f, radius: 27, material: bouncy, continuous: true);
            b.GravityScale = 0;
            b.Velocity = new Vector2(30f - (i * 7f), 22f + (i * 3f));
            balls.Add(b);
        }

        Steps(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        foreach (var b in balls)
        {
            var p = b.GameObject.Position;
            Assert.True(MathF.Abs(p.X) < 300 && MathF.Abs(p.Y) < 300, $"{b.GameObject.Name} got out to {p}");
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Slow_continuous_balls_among_pegs_allocate_nothing_per_step()
    {
        for (var c = 0; c < 5; c++)
        {
            Box("peg" + c, -200 + (c * 100), 0, 60, 60).GameObject.LocalRotation = 45;
        }

        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < 10; i++)
        {
            // Touching a peg's box from the start, so that every step has contacts a sweep would test.
            var b = Ball("ball" + i, -230 + (i * 50), 45, radius: 12, continuous: true);
            b.GravityScale = 0;
            balls.Add(b);
        }

        Steps(20);
        // The first passes warm up the contact pairs and the code; the last runs the same path again.
        for (var i = 0; i < 4; i++)
        {
            Roll(balls, 0.5f);
            Roll(balls, -0.5f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        Roll(balls, 0.5f);
        Roll(balls, -0.5f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Roll(List<Rigidbody2D> balls, float speed)
    {
        for (var s = 0; s < 50; s++)
        {
            foreach (var b in balls)
            {
                b.Velocity = new Vector2(speed, -0.2f);
            }

            Steps(1);
        }
    }

    [Fact]
    public void The_same_scene_and_inputs_give_the_same_result_bit_for_bit()
    {
        var first = RunBoard();
        World.Reset();
        var second = RunBoard();

        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(first.Journal, second.Journal);
        Assert.True(first.Journal.Count > 20);
    }

    private static (List<Vector3> Positions, List<string> Journal) RunBoard()
    {
        var bouncy = new PhysicsMaterial2D(bounciness: 0.6f, friction: 0.2f);
        Box("floor", 0, -600, 1200, 40);
        var log = new ContactLog();
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 5; c++)
            {
                var peg = Box($"peg{r}{c}", -400 + (c * 200) + (r % 2 * 100), -400 + (r * 150), 60, 60);
                peg.GameObject.LocalRotation = 45;
            }
        }

        Listen(Box("probe", 0, -580, 1200, 10), log);
        var ballLog = new ContactLog();
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < 8; i++)
        {
            var b = Ball("ball" + i, -350 + (i * 97), 300 + (i * 20), radius: 22, material: bouncy, continuous: true);
            b.AddImpulse(new Vector2((i % 3) - 1, 0));
            balls.Add(b);
        }

        Listen(balls[0], ballLog);
        Steps(300);
        return (balls.Select(b => b.GameObject.Position).ToList(), [.. log.Journal, .. ballLog.Journal]);
    }
}
