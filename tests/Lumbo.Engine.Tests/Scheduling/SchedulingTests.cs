/*
 * Checks delayed and repeating calls, both those owned by a component and those without an owner.
 * Each call counts either game time, which stops when the time scale is zero, or unscaled time,
 * which does not. The tests schedule through the component or the Schedule class, run the loop for
 * some frames or seconds, and then look at counters and at the returned handle. They also cover
 * how calls end with their owner, how a handle stays harmless once its entry is reused, and that
 * steady scheduling allocates nothing.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class SchedulingTests : WorldTest
{
    private readonly Probe owner;

    public SchedulingTests()
    {
        owner = new GameObject("owner").AddComponent<Probe>();
    }

    [Fact]
    public void A_three_second_delay_fires_on_the_frame_game_time_reaches_three_seconds()
    {
        var firedAt = -1;
        owner.Invoke(() => firedAt = Time.FrameCount, 3f);
        // 180 frames make up three seconds, so after 179 the call must still be waiting.
        GameLoop.RunFrames(179, Frame);
        Assert.Equal(-1, firedAt);
        GameLoop.Step(Frame);
        Assert.Equal(180, firedAt);
    }

    [Theory]
    [InlineData(TimeKind.Game, false)]
    [InlineData(TimeKind.Unscaled, true)]
    public void Delays_on_game_time_freeze_while_paused_and_unscaled_ones_run(TimeKind kind, bool firesWhilePaused)
    {
        var fired = 0;
        if (kind == TimeKind.Game)
        {
            owner.Invoke(() => fired++, 1f);
        }
        else
        {
            owner.InvokeUnscaled(() => fired++, 1f);
        }

        Time.TimeScale = 0;
        GameLoop.RunFor(2.0);
        Assert.Equal(firesWhilePaused ? 1 : 0, fired);
        Time.TimeScale = 1;
        // Now game time gets its second and the delayed call fires. The unscaled one fired during
        // the pause and must not fire again, so both cases end at one.
        GameLoop.RunFor(1.0);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Repeating_calls_keep_their_cadence_and_catch_up_after_a_long_frame()
    {
        var times = new List<double>();
        // Rounding removes the small error that builds up when frames of 0.1 are added together.
        owner.InvokeRepeating(() => times.Add(Math.Round(Time.GameTime, 3)), 1f, 1f);
        GameLoop.RunFor(3.0, 0.1);
        Assert.Equal([1.0, 2.0, 3.0], times);

        // Takes game time from 3 to 5, so the runs due at 4 and 5 both happen in this frame,
        // giving five in all.
        GameLoop.Step(2.0); // one long frame: both missed runs happen
        Assert.Equal(5, times.Count);
    }

    [Fact]
    public void Zero_delay_runs_on_the_next_frame_not_the_current_one()
    {
        var frames = new List<int>();
        // Schedules from inside the update of frame 1. The call is already due, but it must wait
        // for frame 2.
        owner.OnUpdate = () =>
        {
            owner.OnUpdate = null;
            owner.Invoke(() => frames.Add(Time.FrameCount), 0f);
        };
        GameLoop.RunFrames(3);
        Assert.Equal([2], frames);
    }

    [Fact]
    public void Cancelled_calls_do_not_run_and_a_call_may_cancel_itself()
    {
        var a = 0;
        var b = 0;
        var call = owner.Invoke(() => a++, 0.5f);
        // Declared ahead of the assignment because the callback captures it; by the time the
        // callback runs it holds the real handle.
        ScheduledCall self = default;
        self = owner.InvokeRepeating(() => { b++; self.Cancel(); }, 0.1f, 0.1f);
        call.Cancel();
        GameLoop.RunFor(1.0);
        Assert.Equal(0, a);
        // Cancelling from inside the callback also ends the repetition, which would otherwise go
        // on each 0.1 seconds.
        Assert.Equal(1, b);
        Assert.False(call.IsPending);
        Assert.False(self.IsPending);
    }

    /// <summary>
    /// Ways to end an owner's calls. Disabling the component alone is enough, and so is
    /// deactivating a parent above its object.
    /// </summary>
    public static TheoryData<string, Action<Probe>> OwnerStops => new()
    {
        { "destroyed object", p => p.GameObject.Destroy() },
        { "destroyed component", p => p.Destroy() },
        { "deactivated object", p => p.GameObject.SetActive(false) },
        { "deactivated parent", p => { var parent = new GameObject("parent"); p.GameObject.SetParent(parent); parent.SetActive(false); } },
        { "disabled component", p => p.Enabled = false },
        { "cancel all", p => p.CancelInvoke() },
    };

    [Theory]
    [MemberData(nameof(OwnerStops))]
    public void Calls_stop_with_their_owner(string why, Action<Probe> stop)
    {
        var game = 0;
        var unscaled = 0;
        owner.InvokeRepeating(() => game++, 0.1f, 0.1f);
        owner.InvokeRepeatingUnscaled(() => unscaled++, 0.1f, 0.1f);
        GameLoop.RunFor(0.5);
        stop(owner);
        // Both counters are read right after the stop, so one late run on either clock fails the
        // test.
        var (g, u) = (game, unscaled);
        GameLoop.RunFor(1.0);
        Assert.True(g == game && u == unscaled, why);
        // A destroyed owner cannot be switched on again. For the others, switching on must not
        // revive the stopped calls.
        if (!owner.IsDestroyed)
        {
            owner.GameObject.SetActive(true);
            owner.Enabled = true;
            GameLoop.RunFor(1.0);
            Assert.True(g == game, "a stopped call stays stopped: " + why);
        }
    }

    [Fact]
    public void Scheduling_on_an_inactive_owner_is_dropped_with_a_warning()
    {
        owner.GameObject.SetActive(false);
        using var cap = Log.Capture();
        var call = owner.Invoke(() => throw new InvalidOperationException("must not run"), 0f);
        // The caller still gets a handle, but one that is not pending, and the warning goes to the
        // log instead of an exception.
        Assert.False(call.IsPending);
        Assert.True(cap.Contains("not active"));
    }

    [Fact]
    public void Unowned_calls_run_until_cancelled()
    {
        var n = 0;
        // Has no owner whose end could stop it, so it runs until the handle is cancelled.
        var call = Schedule.Repeating(0f, 0.5f, () => n++, TimeKind.Unscaled);
        Time.TimeScale = 0;
        GameLoop.RunFor(1.0);
        Assert.Equal(3, n); // at 0, 0.5 and 1.0
        call.Cancel();
        GameLoop.RunFor(1.0);
        Assert.Equal(3, n);
    }

    [Fact]
    public void A_handle_kept_after_its_call_ended_cannot_touch_the_call_that_reuses_its_entry()
    {
        var old = owner.Invoke(() => { }, 0f);
        GameLoop.Step(0.1);
        GameLoop.Step(0.1);
        Assert.False(old.IsPending);
        var runs = 0;
        var fresh = owner.Invoke(() => runs++, 0.1f);
        // The old handle must recognise that its call is over, even if the new call now uses the
        // same entry; otherwise this would cancel the wrong one.
        old.Cancel();
        Assert.NotEqual(old, fresh);
        Assert.True(fresh.IsPending);
        GameLoop.RunFor(0.5);
        Assert.Equal(1, runs);
        // A finished call has no due time, which the handle reports as NaN.
        Assert.True(double.IsNaN(fresh.Due));
        Assert.False(default(ScheduledCall).IsPending);
    }

    [Fact]
    public void Calls_with_a_state_run_on_it_and_steady_scheduling_allocates_nothing()
    {
        var box = new List<int>();
        // The static lambda captures nothing and gets its data as an argument, so no closure is
        // created per call.
        owner.Invoke(static s => ((List<int>)s).Add(1), box, 0.1f);
        Schedule.After(0.1f, static s => ((List<int>)s).Add(2), box, TimeKind.Unscaled);
        GameLoop.RunFor(0.5);
        Assert.Equal([1, 2], box);

        // The probe keeps a journal of every frame; this owner keeps nothing.
        owner.GameObject.SetActive(false);
        var quiet = new GameObject("quiet").AddComponent<Quiet>();
        // A one-element array is a counter that can be passed as an object without boxing.
        var counter = new int[1];
        Action<object> bump = static s => ((int[])s)[0]++;
        // Warm-up rounds, so that storage for calls has grown before the measurement begins.
        for (var i = 0; i < 50; i++)
        {
            quiet.Invoke(bump, counter, 0f);
            quiet.InvokeUnscaled(bump, counter, 0.05f);
            GameLoop.Step(0.02);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            quiet.Invoke(bump, counter, 0f);
            quiet.InvokeUnscaled(bump, counter, 0.05f);
            GameLoop.Step(0.02);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the calls really ran and were not dropped: 250 rounds schedule 500, and a
        // few of the last ones are still waiting for their 0.05 seconds. The text is built after
        // the measurement, since it allocates.
        Assert.True(counter[0] >= 440, counter[0].ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class Quiet : Component
    {
    }
}
