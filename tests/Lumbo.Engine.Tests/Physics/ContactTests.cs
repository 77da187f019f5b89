/*
 * Checks the contact and trigger callbacks of the 2D physics world: which enter, stay and exit
 * calls reach the two sides, in what order, and whether the steps that raise them allocate. A test
 * builds boxes and balls with the base class helpers, attaches a ContactLog or a counting
 * component, advances the world with Steps, then compares the journal, the count or the final
 * position. Listeners hear only what happens in steps after they are attached, so set-up order
 * matters. The allocation tests warm up the code they measure before reading the thread's byte
 * counter. Mover carries parent objects along and also serves the follow tests.
 */
using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsTest
{
    private readonly BoxCollider2D floor;

    /// <summary>
    /// xUnit builds a new instance per test case, so each case gets its own floor and may disable
    /// or destroy it.
    /// </summary>
    public ContactTests()
    {
        // Floor top at y = 20; a ball of radius 25 rests at y ≈ 45. (Built after the base resets the world.)
        floor = Box("floor", 0, 0, 1000, 40);
    }

    [Fact]
    public void Touching_gives_one_enter_a_stay_every_step_and_one_exit_on_both_sides()
    {
        var ball = Ball("ball", 0, 60);
        var ballLog = Listen(ball, new ContactLog());
        var floorLog = Listen(floor, new ContactLog());
        long enteredAt = 0;
        // Remembers the step of the enter, from which the stays follow: entered at step 10 and
        // stopped at step 40 means 30 stays.
        ballLog.OnEnter = _ => enteredAt = Physics.StepCount;

        Steps(40);
        Assert.NotEqual(0, enteredAt);
        var stays = (int)(Physics.StepCount - enteredAt);
        // Runs() folds equal neighbouring entries into one with a count, so a gap in the stays or
        // a second enter would show up as extra entries.
        Assert.Equal(["Enter floor", $"Stay floor ×{stays}"], ballLog.Runs());
        Assert.Equal(["Enter ball", $"Stay ball ×{stays}"], floorLog.Runs());

        // Each side sees the normal pointing toward itself and the point on the floor's top.
        var seenByBall = ballLog.Collisions[0];
        var seenByFloor = floorLog.Collisions[0];
        Assert.Same(floor, seenByBall.Collider);
        Assert.Null(seenByBall.Rigidbody);
        Assert.Same(ball, seenByFloor.Rigidbody);
        Assert.Equal(1f, seenByBall.Normal.Y, 3);
        Assert.Equal(-1f, seenByFloor.Normal.Y, 3);
        Assert.InRange(seenByBall.Point.Y, 19f, 22f); // the top, give or take the solver's skin

        // The step that lifts the ball off still began touching: one more stay, then the exit.
        ball.AddImpulse(new Vector2(0, 5));
        Steps(3);
        Assert.Equal(["Enter floor", $"Stay floor ×{stays + 1}", "Exit floor"], ballLog.Runs());
        Assert.Equal(["Enter ball", $"Stay ball ×{stays + 1}", "Exit ball"], floorLog.Runs());
    }

    [Fact]
    public void A_contact_neither_side_hears_is_heard_from_the_step_a_listener_joins()
    {
        // Nothing listens while the ball settles: the contact is not even tracked.
        var ball = Ball("ball", 0, 60);
        Steps(40);

        var late = Listen(ball, new ContactLog());
        // The shapes have been touching for a while, yet the first of these steps reports an enter
        // to the newcomer and the second a stay.
        Steps(2);
        Assert.Equal(["Enter floor", "Stay floor"], late.Runs());

        // Taken away again, it hears nothing more, and the other side never heard a thing.
        late.Destroy();
        // Lifting the ball ends the contact, which would add an exit to the journal if the
        // destroyed listener were still called.
        ball.AddImpulse(new Vector2(0, 5));
        Steps(3);
        Assert.Equal(["Enter floor", "Stay floor"], late.Runs());
    }

    [Fact]
    public void A_trigger_lets_the_ball_through_and_both_sides_hear_enter_stays_and_exit()
    {
        // The gate spans y 180 to 220, so a ball of radius 25 falling from 400 overlaps it while
        // its centre is between about 245 and 155, then goes on to the floor.
        var gate = Box("gate", 0, 200, 400, 40);
        gate.IsTrigger = true;
        var gateLog = Listen(gate, new ContactLog());
        var ball = Ball("ball", 0, 400);
        var ballLog = Listen(ball, new ContactLog());

        Steps(150);

        Assert.InRange(ball.GameObject.Position.Y, 44f, 47f);
        var runs = ballLog.Runs();
        Assert.Equal("TriggerEnter gate", runs[0]);
        // The number of stays depends on the fall speed and is left open; a single stay is written
        // without a count, hence the second alternative.
        Assert.Matches(@"^TriggerStay gate ×\d+$|^TriggerStay gate$", runs[1]);
        Assert.Equal("TriggerExit gate", runs[2]);
        Assert.Equal("Enter floor", runs[3]);
        Assert.Equal(5, runs.Count);
        // Only the name is swapped, so the gate must have heard exactly as many stays as the ball.
        Assert.Equal(["TriggerEnter ball", runs[1].Replace("gate", "ball"), "TriggerExit ball"], gateLog.Runs());
    }

    [Fact]
    public void Balls_inside_a_trigger_hear_a_stay_every_step_and_allocate_nothing()
    {
        var pot = Box("pot", 0, 300, 900, 200);
        pot.IsTrigger = true;
        var counters = new List<TriggerCounter>();
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < 8; i++)
        {
            // Centres run from -400 to 370 in steps of 110, wide enough that the balls never touch
            // each other and all start inside the pot.
            var b = Ball("ball" + i, -400 + (i * 110), 300);
            b.GravityScale = 0;
            balls.Add(b);
            counters.Add(b.GameObject.AddComponent<TriggerCounter>());
        }

        void Drift(int steps)
        {
            for (var s = 0; s < steps; s++)
            {
                foreach (var b in balls)
                {
                    // 0.5 m/s for 0.02 s is 1 unit a step: 20 steps up, then 20 down. Each 40-step
                    // cycle ends where it began, and both calls of Drift use whole cycles, so the
                    // balls stay inside.
                    b.Velocity = new Vector2(0, s % 40 < 20 ? 0.5f : -0.5f);
                }

                Steps(1);
            }
        }

        Drift(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Drift(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 320 steps give one enter and 319 stays; the bound leaves one step to spare.
        Assert.All(counters, c => Assert.True(c.Stays >= 318, $"{c.Name}: {c.Stays}"));
        Assert.All(balls, b => Assert.InRange(b.GameObject.Position.Y, 280f, 320f));
    }

    [Fact]
    public void A_ball_back_from_the_pool_starts_at_rest_where_it_is_put_lands_and_costs_nothing()
    {
        var ball = Ball("ball", -300, 300);
        var log = Listen(ball, new ContactLog());
        long allocated = 0;
        for (var round = 0; round < 6; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // A leftover speed that must not survive the pool: at 4 m/s the ball would be 8 units
            // off after the step that follows reactivation.
            ball.Velocity = new Vector2(4f, -2f);
            ball.GameObject.SetActive(false);
            Steps(1);
            // Odd rounds use x = 200 and even ones -300. The last round is 5, so the ball ends at
            // 200, as the assertions below expect.
            ball.GameObject.LocalPosition = new Vector3(round % 2 == 1 ? 200 : -300, 300, 0);
            ball.GameObject.SetActive(true);
            Steps(1);
            // Rounds 0 and 1 are the warm-up; only the last four count.
            if (round >= 2)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        Assert.Equal(0, allocated);
        Assert.Equal(200f, ball.GameObject.Position.X, 3);
        Assert.Equal(0f, ball.Velocity.X, 3);
        log.Journal.Clear();
        Steps(60);
        Assert.Equal("Enter floor", log.Journal[0]);
        Assert.InRange(ball.GameObject.Position.Y, 44f, 47f);
        Assert.Equal(200f, ball.GameObject.Position.X, 3);
    }

    [Fact]
    public void A_pooled_ball_destroyed_while_off_leaves_no_body_behind()
    {
        var ball = Ball("ball", -300, 300);
        Steps(1);
        // Counted while the ball is still on, so exactly one body fewer is expected once it has
        // been switched off and destroyed.
        var bodies = Physics.Solver.BodyList.Count;
        ball.GameObject.SetActive(false);
        Steps(1);
        ball.GameObject.Destroy();
        Steps(1);

        Assert.Equal(bodies - 1, Physics.Solver.BodyList.Count);
    }

    /// <summary>
    /// The ways to end a running contact without moving the bodies apart; BallToPool is the one
    /// handled by the default branch of the switch.
    /// </summary>
    public enum Cut
    {
        FloorColliderOff,
        FloorDestroyed,
        FloorDeactivated,
        BallToPool,
    }

    [Theory]
    [InlineData(Cut.FloorColliderOff)]
    [InlineData(Cut.FloorDestroyed)]
    [InlineData(Cut.FloorDeactivated)]
    [InlineData(Cut.BallToPool)]
    public void Switching_a_collider_off_mid_contact_ends_it_with_one_exit(Cut cut)
    {
        // Starts 1 unit above its resting height, so contact begins almost at once and is well
        // established after ten steps.
        var ball = Ball("ball", 0, 46);
        var ballLog = Listen(ball, new ContactLog());
        var floorLog = Listen(floor, new ContactLog());
        Steps(10);
        Assert.Equal("Enter floor", ballLog.Journal[0]);

        // Emptied so that the journals hold only what the cut causes; a stray stay or a second
        // exit would then fail the comparison.
        ballLog.Journal.Clear();
        floorLog.Journal.Clear();
        switch (cut)
        {
            case Cut.FloorColliderOff:
                floor.Enabled = false;
                break;
            case Cut.FloorDestroyed:
                floor.GameObject.Destroy();
                break;
            case Cut.FloorDeactivated:
                floor.GameObject.SetActive(false);
                break;
            default:
                ball.GameObject.SetActive(false);
                break;
        }

        Steps(30);
        // Components of a gone object hear nothing; every live one hears exactly one exit.
        var ballSurvives = cut != Cut.BallToPool;
        // With only its collider off, the floor's object is still active and its listener hears
        // the exit; a destroyed or deactivated floor stays silent.
        var floorListens = cut is Cut.FloorColliderOff or Cut.BallToPool;
        Assert.Equal(ballSurvives ? ["Exit floor"] : [], ballLog.Journal);
        Assert.Equal(floorListens ? ["Exit ball"] : [], floorLog.Journal);
        if (ballSurvives)
        {
            // The floor really left the solver: the ball falls.
            Assert.True(ball.GameObject.Position.Y < 0, $"ball at {ball.GameObject.Position.Y}");
        }
    }

    [Fact]
    public void A_collider_switched_off_and_on_within_a_frame_starts_a_new_contact()
    {
        var ball = Ball("ball", 0, 46);
        var ballLog = Listen(ball, new ContactLog());
        Steps(5);
        ballLog.Journal.Clear();

        floor.Enabled = false;
        floor.Enabled = true;
        Steps(2);

        // The exit and the new enter both come by the first step, the stay with the second,
        // although no step ran while the collider was off.
        Assert.Equal(["Exit floor", "Enter floor", "Stay floor"], ballLog.Journal);
    }

    [Fact]
    public void A_handler_that_switches_the_other_collider_off_gets_no_stale_stay_and_the_exit_comes_next_step()
    {
        // The first block hit switches itself off from inside the enter call, as a breaking block does.
        var ball = Ball("ball", 0, 46);
        var ballLog = Listen(ball, new ContactLog());
        ballLog.OnEnter = c => c.Collider.Enabled = false;
        var floorLog = Listen(floor, new ContactLog());

        // One step for the enter, one for the exit, and a third to show that nothing follows.
        Steps(3);

        Assert.Equal(["Enter floor", "Exit floor"], ballLog.Journal);
        Assert.Equal(["Enter ball", "Exit ball"], floorLog.Journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_side_still_hears_the_contact()
    {
        var ball = Ball("ball", 0, 46);
        ball.GameObject.AddComponent<Throwing>();
        var floorLog = Listen(floor, new ContactLog());

        // Capturing has to start before the steps, because the handler throws during the first of
        // them.
        using var cap = Log.Capture();
        Steps(3);

        Assert.True(cap.Contains("OnCollisionEnter2D failed"), string.Join("\n", cap.Lines));
        // The stays show that the exception neither ends the contact nor stops later callbacks.
        Assert.Equal(["Enter ball", "Stay ball", "Stay ball"], floorLog.Journal);
    }

    [Fact]
    public void Stays_on_resting_bodies_allocate_nothing()
    {
        var counters = new List<Counter>();
        for (var i = 0; i < 10; i++)
        {
            counters.Add(Ball("ball" + i, -450 + (i * 100), 46).GameObject.AddComponent<Counter>());
        }

        // The floor hears all ten contacts, so the measurement covers both sides; its own count is
        // not asserted.
        floor.GameObject.AddComponent<Counter>();
        var anchor = new GameObject("anchor") { LocalPosition = new Vector3(0, 500, 0) };
        Box("block", 0, 0, 40, 40, anchor);
        // Moves the block 1 unit a step high above the balls, which brings the cost of a static
        // collider following its parent into the measurement.
        anchor.AddComponent<Mover>().Speed = new Vector3(50, 0, 0);

        Steps(200); // warm up: JIT, the balls settle and fall asleep, buffers grow
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Of 500 steps at most ten may lack a stay, so sleeping balls must go on hearing theirs.
        Assert.All(counters, c => Assert.True(c.Stays >= 490, $"{c.Name}: {c.Stays}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Room_reserved_ahead_lets_contacts_reach_new_highs_without_allocating(bool reserved)
    {
        // Pegs that hear their contacts, and one ball through them first: compilation and the first buffers.
        for (var i = 0; i < 48; i++)
        {
            // Twelve columns 80 apart and four rows 90 apart: i = 13 is column 1, row 1, at (-360,
            // 390).
            Box("peg" + i, -440 + (i % 12 * 80), 300 + (i / 12 * 90), 30, 30).GameObject.AddComponent<Counter>();
        }

        Ball("first", 5, 800);
        Steps(150);
        if (reserved)
        {
            Physics.Reserve(bodies: 200, contacts: 400);
        }

        // Then a shower: more pairs overlap at once than ever before, again and again as it falls.
        for (var i = 0; i < 60; i++)
        {
            // Neighbours in a row are 44 apart but 50 wide, so they overlap from the start and add
            // pairs beyond those with the pegs.
            Ball("ball" + i, -420 + (i % 20 * 44), 700 + (i / 20 * 60));
        }

        Steps(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(150);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (reserved)
        {
            Assert.Equal(0, allocated);
        }
        else
        {
            // The unreserved case is the control: if it allocated nothing, the reserved case would
            // pass without proving anything.
            Assert.True(allocated > 0, "the fixture no longer reaches new highs of overlapping pairs");
        }
    }

    [Fact]
    public void A_static_collider_switched_off_moved_and_on_again_stops_a_ball_at_its_new_place_without_allocating()
    {
        // A pooled block: off in the pool, on again on another cell, many times over.
        var block = Box("block", -300, 300, 80, 40);
        var ball = Ball("ball", 200, 400);
        ball.GravityScale = 0;
        var log = Listen(ball, new ContactLog());
        long allocated = 0;
        for (var round = 0; round < 6; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            block.Enabled = false;
            Steps(1);
            // The last round leaves the block at x = 200, with its top at 320, under the ball
            // waiting at y = 400.
            block.GameObject.LocalPosition = new Vector3(round % 2 == 1 ? 200 : -300, 300, 0);
            block.Enabled = true;
            Steps(1);
            if (round >= 2)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        Assert.Equal(0, allocated);
        log.Journal.Clear();
        // 3 m/s is 6 units a step, so the 55-unit gap closes in about ten steps; unstopped, the
        // ball would be near y = 160 after 40.
        ball.Velocity = new Vector2(0, -3f);
        Steps(40);
        Assert.Equal("Enter block", log.Journal[0]);
        Assert.True(ball.GameObject.Position.Y > 300, $"ball at {ball.GameObject.Position.Y}");
    }

    [Fact]
    public void A_collider_destroyed_while_switched_off_leaves_no_body_behind()
    {
        var block = Box("block", -300, 300, 80, 40);
        Steps(1);
        var bodies = Physics.Solver.BodyList.Count;
        block.Enabled = false;
        Steps(1);
        // The collider is already off, so destroying its object must neither leave its body in the
        // solver nor take out another one.
        block.GameObject.Destroy();
        Steps(1);

        Assert.Equal(bodies - 1, Physics.Solver.BodyList.Count);
    }

    private sealed class Throwing : Component, ICollisionHandler2D
    {
        public void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Counts instead of writing a journal, so that the handler itself adds nothing to the measured
    /// bytes.
    /// </summary>
    private sealed class TriggerCounter : Component, ITriggerHandler2D
    {
        public int Stays { get; private set; }

        public void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    private sealed class Counter : Component, ICollisionHandler2D
    {
        public int Stays { get; private set; }

        public void OnCollisionStay2D(Collision2D collision) => Stays++;
    }
}

/// <summary>Moves its object by a fixed speed (units/s) every physics step.</summary>
public sealed class Mover : Component
{
    public Vector3 Speed { get; set; }

    /// <summary>
    /// Writes the position directly and sets no velocity: a speed of 200 at 0.02 s a step moves the
    /// object 4 units each time.
    /// </summary>
    protected override void FixedUpdate() => GameObject.LocalPosition += Speed * Time.DeltaTime;
}
