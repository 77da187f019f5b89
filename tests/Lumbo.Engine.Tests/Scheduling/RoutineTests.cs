/*
 * Checks routines, which are iterators that a component starts and the game loop resumes. Starting
 * one runs it at once up to its first wait, and later steps happen inside the frames that the
 * tests run. The iterators write to a shared log, so the tests can compare which step ran in which
 * frame and in what order. Further tests cover pausing, nesting, stopping through the owner or the
 * handle, exceptions, and the memory cost of nested routines.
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
    /// Logs the frame number at the start and after each wait, so the log shows how many frames
    /// each wait took.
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
        owner.StartRoutine(Steps(null, Wait.Frame, Wait.Until(() => flag), Wait.Seconds(0)));
        Assert.Equal(["start@0"], log);
        GameLoop.RunFrames(3);
        Assert.Equal(["start@0", "1", "2"], log);
        flag = true;
        GameLoop.RunFrames(2);
        // Frame 1 ends the null wait and frame 2 the single-frame wait. Frame 3 finds the flag
        // still false, frame 4 sees it set, and the zero-second wait still costs a frame, so it
        // ends in frame 5.
        Assert.Equal(["start@0", "1", "2", "4", "5"], log);
    }

    [Fact]
    public void Scaled_waits_freeze_while_paused_and_unscaled_waits_do_not()
    {
        var scaled = owner.StartRoutine(Steps(Wait.Seconds(1)));
        var unscaled = owner.StartRoutine(Steps(Wait.UnscaledSeconds(1)));
        Time.TimeScale = 0;
        // RunFor counts frame time that the time scale does not touch, so it finishes even at
        // scale zero, and the unscaled wait passes its one second.
        GameLoop.RunFor(1.5);
        Assert.True(scaled.IsRunning);
        Assert.False(unscaled.IsRunning);
        Time.TimeScale = 1;
        // The pause used up nothing of the scaled wait, so it needs this full second.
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
        GameLoop.Step(0.05); // two fixed steps
        // The first entry is written at the start. A frame of 0.05 holds fixed steps at 0.02 and
        // 0.04, and the remaining 0.01 is too short for a third.
        Assert.Equal(["0.00", "0.02", "0.04"], log);
        Time.TimeScale = 0;
        GameLoop.RunFrames(10);
        // At time scale zero no fixed steps run, so ten more frames add no entry.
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
            // A yielded iterator runs as part of this routine: "inner" is logged before
            // StartRoutine returns, and when it ends the outer body goes on in the same frame.
            yield return Inner();
            log.Add("outer-after-inner");
            // Yielding a routine handle waits for a routine that runs on its own, without running
            // its steps here.
            yield return other;
            log.Add("outer-after-other");
        }

        var other = owner.StartRoutine(Steps(Wait.Seconds(0.5f)));
        // Drops the start entry of the other routine, which ran inside StartRoutine.
        log.Clear();
        var outer = owner.StartRoutine(Outer(other));
        Assert.Equal(["inner"], log);
        GameLoop.Step(Frame);
        Assert.Equal(["inner", "inner-done", "outer-after-inner"], log);
        GameLoop.RunFor(0.6);
        Assert.False(outer.IsRunning);
        Assert.Equal("outer-after-other", log[^1]);
    }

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
        // Counted straight after the stop, so a single further tick fails the test, even for a
        // destroyed object whose teardown waits for the end of the frame.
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
            // Moves the exception out of StartRoutine and into the frame, after the log capture
            // below has begun.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var r = owner.StartRoutine(Faulty());
        using var cap = Log.Capture();
        GameLoop.Step(Frame);
        Assert.False(r.IsRunning);
        Assert.True(cap.Contains("routine broke"));
    }

    // Two levels of nesting that log "tag:outer", "tag:inner", one entry per frame, then "tag:done".
    private IEnumerator Nested(string tag, int frames)
    {
        IEnumerator Inner()
        {
            for (var i = 0; i < frames; i++)
            {
                log.Add($"{tag}:inner{i}");
                yield return null;
            }
        }

        IEnumerator Middle()
        {
            // When the inner iterator ends, both outer levels finish in that same frame, so
            // "middle" and "done" are logged together.
            yield return Inner();
            log.Add($"{tag}:middle");
        }

        log.Add($"{tag}:outer");
        yield return Middle();
        log.Add($"{tag}:done");
    }

    [Fact]
    public void Routines_that_end_or_stop_while_nested_leave_later_nested_routines_their_own_stacks()
    {
        var unwound = new List<string>();
        Routine? self = null;
        IEnumerator StopsItself()
        {
            IEnumerator Inner()
            {
                try
                {
                    yield return null;
                    // The handle is already set here: the first step halts at the wait above,
                    // StartRoutine returns it, and this line runs a frame later.
                    self!.Stop();
                    // A routine started from the stopping step must not get the stack being handed back twice.
                    owner.StartRoutine(Nested("d", 2));
                    // The body runs on after Stop as far as this yield; then the finally blocks
                    // run, the inner one first.
                    yield return null;
                }
                finally
                {
                    unwound.Add("self-inner");
                }
            }

            try
            {
                yield return Inner();
            }
            finally
            {
                unwound.Add("self-outer");
            }
        }

        IEnumerator StoppedFromOutside()
        {
            IEnumerator Inner()
            {
                try
                {
                    while (true)
                    {
                        yield return null;
                    }
                }
                finally
                {
                    unwound.Add("outside-inner");
                }
            }

            try
            {
                yield return Inner();
            }
            finally
            {
                unwound.Add("outside-outer");
            }
        }

        owner.StartRoutine(Nested("a", 1));
        self = owner.StartRoutine(StopsItself());
        var outside = owner.StartRoutine(StoppedFromOutside());
        // Three frames let "a" end, the second routine stop itself and "d" run to its end, so the
        // routines started below come after several nested ones have finished.
        GameLoop.RunFrames(3);
        outside.Stop();
        // A repeated stop must change nothing: the list below holds each finally entry once.
        outside.Stop();
        Assert.Equal(["self-inner", "self-outer", "outside-inner", "outside-outer"], unwound);

        log.Clear();
        var b = owner.StartRoutine(Nested("b", 2));
        var c = owner.StartRoutine(Nested("c", 3));
        GameLoop.RunFrames(5);
        Assert.False(b.IsRunning);
        Assert.False(c.IsRunning);
        // b and c take turns: both log inner1 in the first frame, b ends in the second while c
        // logs inner2, and c ends in the third. A shared stack would mix up these sequences.
        Assert.Equal(
            ["b:outer", "b:inner0", "c:outer", "c:inner0", "b:inner1", "c:inner1", "b:middle", "b:done", "c:inner2", "c:middle", "c:done"],
            log);
    }

    /// <summary>
    /// A hand-written iterator, because those made with yield do not support Reset. Reusing one
    /// instance keeps the bodies' own allocations out of the measurement.
    /// </summary>
    private sealed class Steps3 : IEnumerator
    {
        private readonly IEnumerator? nested;
        private int step;

        public Steps3(IEnumerator? nested) => this.nested = nested;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            step++;
            // Hands out the nested iterator on the first step and a one-frame wait on the second
            // and third; the fourth call returns false.
            Current = step == 1 ? nested : null;
            return step <= 3;
        }

        public void Reset()
        {
            step = 0;
            nested?.Reset();
        }
    }

    [Fact]
    public void Once_warm_a_nested_routine_costs_no_more_than_a_flat_one()
    {
        var flat = new Steps3(null);
        // Three levels give three waits in the innermost and two in each of the others, seven in
        // total, so the twelve frames in Run are enough to finish.
        var nested = new Steps3(new Steps3(new Steps3(null)));
        // Returns the bytes allocated on this thread from start to finish. The frame count is the
        // same for each body, so the ordinary cost per frame cancels out in the comparison.
        long Run(IEnumerator body)
        {
            body.Reset();
            var before = GC.GetAllocatedBytesForCurrentThread();
            owner.StartRoutine(body);
            GameLoop.RunFrames(12);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Warm up: JIT tiers, list growth, the first stack.
        for (var i = 0; i < 20; i++)
        {
            Run(flat);
            Run(nested);
        }

        Assert.Equal(Run(flat), Run(nested));
    }
}
