/*
 * Checks when routines start, resume and stop relative to frames, fixed steps and the state of
 * their owner. Each test starts an enumerator on the shared owner, drives the game loop by hand,
 * and reads the order of events from the log or the handle's IsRunning.
 */
using System.Collections;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class RoutineTests : WorldTest
{
    private readonly Probe owner;
    private readonly List<string> log = new();

    public RoutineTests()
    {
        owner = new GameObject("owner").AddComponent<Probe>();
    }

    /// <summary>
    /// An iterator body does not run until it is first advanced, so "start@" records the frame of
    /// the first step, not of the call. Each later entry is the frame in which one wait ended.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        log.Add($"start@{Time.FrameCount}");
        foreach (var w in waits)
        {
            yield return w;
            log.Add($"{Time.FrameCount}");
        }
    }

    [Fact]
    public void First_step_runs_at_start_and_each_wait_lasts_at_least_a_frame()
    {
        var flag = false;
        // Frames 1 and 2 end the first two waits, and frame 3 passes with the flag still false.
        // Once it is set, frame 4 ends the Until wait, and the zero-second wait still takes until
        // frame 5.
        owner.StartRoutine(Steps(null, Wait.Frame, Wait.Until(() => flag), Wait.Seconds(0)));
        Assert.Equal(["start@0"], log);
        GameLoop.RunFrames(3);
        Assert.Equal(["start@0", "1", "2"], log);
        flag = true;
        GameLoop.RunFrames(2);
        Assert.Equal(["start@0", "1", "2", "4", "5"], log);
    }

    [Fact]
    public void Scaled_waits_freeze_while_paused_and_unscaled_waits_do_not()
    {
        var scaled = owner.StartRoutine(Steps(Wait.Seconds(1)));
        var unscaled = owner.StartRoutine(Steps(Wait.UnscaledSeconds(1)));
        Time.TimeScale = 0;
        // Paused for 1.5 seconds, the unscaled wait runs out while the scaled one makes no
        // progress. It then needs its full second after the scale returns to 1.
        GameLoop.RunFor(1.5);
        Assert.True(scaled.IsRunning);
        Assert.False(unscaled.IsRunning);
        Time.TimeScale = 1;
        GameLoop.RunFor(1.0);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void Fixed_step_waits_resume_once_per_physics_step()
    {
        IEnumerator Count()
        {
            for (var i = 0; i < 10; i++)
            {
                log.Add($"{Time.FixedTime:0.00}");
                yield return Wait.FixedStep;
            }
        }

        owner.StartRoutine(Count());
        // 0.05 holds two whole steps of 0.02, with 0.01 left over. The first entry was logged at
        // start, before any step, which makes three.
        GameLoop.Step(0.05); // two fixed steps
        Assert.Equal(["0.00", "0.02", "0.04"], log);
        Time.TimeScale = 0;
        GameLoop.RunFrames(10);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_routine_can_wait_for_another()
    {
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-done");
        }

        IEnumerator Outer(Routine other)
        {
            yield return Inner();
            log.Add("outer-after-inner");
            yield return other;
            log.Add("outer-after-other");
        }

        var other = owner.StartRoutine(Steps(Wait.Seconds(0.5f)));
        // Drops the "start@0" entry that the other routine has just written, so the checks below
        // see the nested pair alone.
        log.Clear();
        var outer = owner.StartRoutine(Outer(other));
        // StartRoutine itself runs into the inner enumerator, up to its first yield.
        Assert.Equal(["inner"], log);
        GameLoop.Step(Frame);
        // The outer routine goes on in the same frame in which the inner one ends; nesting costs
        // no extra frame.
        Assert.Equal(["inner", "inner-done", "outer-after-inner"], log);
        GameLoop.RunFor(0.6);
        Assert.False(outer.IsRunning);
        Assert.Equal("outer-after-other", log[^1]);
    }

    /// <summary>
    /// Each row pairs a label for failure messages with one way of stopping the routine from
    /// outside.
    /// </summary>
    public static TheoryData<string, Action<Probe>> OwnerStops => new()
    {
        { "destroyed object", p => p.GameObject.Destroy() },
        { "deactivated object", p => p.GameObject.SetActive(false) },
        { "stop all", p => p.StopAllRoutines() },
    };

    [Theory]
    [MemberData(nameof(OwnerStops))]
    public void Routines_stop_with_their_object_and_run_their_finally_blocks(string why, Action<Probe> stop)
    {
        var finished = false;
        // The loop has no exit of its own, so its finally block can run only if whoever stops the
        // routine disposes the enumerator.
        IEnumerator Forever()
        {
            try
            {
                while (true)
                {
                    log.Add("tick");
                    yield return null;
                }
            }
            finally
            {
                finished = true;
            }
        }

        var r = owner.StartRoutine(Forever());
        GameLoop.RunFrames(2);
        stop(owner);
        // Counted after the stop, so a single further tick in the next three frames would show.
        var ticks = log.Count;
        GameLoop.RunFrames(3);
        Assert.False(r.IsRunning, why);
        Assert.True(finished, why);
        Assert.Equal(ticks, log.Count);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var r = owner.StartRoutine(Faulty());
        // The throw comes after the first yield, so it happens inside the Step below, while the
        // capture is active. The exception must not escape Step, or the test would fail there.
        using var cap = Log.Capture();
        GameLoop.Step(Frame);
        Assert.False(r.IsRunning);
        Assert.True(cap.Contains("routine broke"));
    }
}
