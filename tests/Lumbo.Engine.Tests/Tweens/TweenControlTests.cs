/*
 * Tests how running tweens are controlled through their handles, their targets and the lifetime of
 * their objects. Most tests start tweens, advance the loop partway, act on them and then run on,
 * to show that nothing happens afterwards that should not. Callbacks append to a shared log, so
 * both their order and their number are checked. The last two tests measure memory instead and
 * depend on warming up the tween pool before counting.
 */
using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class TweenControlTests : WorldTest
{
    private readonly GameObject obj;
    private readonly List<string> log = new();

    public TweenControlTests()
    {
        obj = new GameObject("box");
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing_and_the_handle_goes_inert()
    {
        var t = obj.LocalMoveXTo(100, 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        GameLoop.RunFor(0.5);
        // A plain kill leaves the box at 50 and runs only the kill callback. Running on for
        // another second shows that no movement or completion follows.
        t.Kill();
        GameLoop.RunFor(1.0);
        Assert.Equal(50f, obj.LocalPosition.X, 3);
        Assert.Equal(["kill"], log);
        Assert.False(t.IsActive);
        t.Kill(complete: true); // inert
        Assert.Equal(["kill"], log);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_completes_once()
    {
        // Three yoyo passes end at 100, 0 and 100, so completing during the first pass must jump
        // to 100. Completion is reported before the kill.
        var t = obj.LocalMoveXTo(100, 1f).SetLoops(3, LoopType.Yoyo)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        GameLoop.RunFor(0.5);
        t.Complete();
        Assert.Equal(100f, obj.LocalPosition.X); // end of the third pass
        Assert.Equal(["complete", "kill"], log);
        GameLoop.RunFor(1.0);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Completing_an_endless_tween_finishes_its_current_pass()
    {
        // An endless tween has no last pass, so completion uses the end of the current one. At 1.5
        // s the second pass is heading back, and its end is 0.
        var t = obj.LocalMoveXTo(100, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => log.Add("complete"));
        GameLoop.RunFor(1.5); // second pass, going back
        t.Kill(complete: true);
        Assert.Equal(0f, obj.LocalPosition.X);
        Assert.Equal(["complete"], log);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        var other = new GameObject("other");
        obj.LocalMoveXTo(100, 1f);
        obj.ScaleTo(2f, 1f);
        other.ScaleTo(2f, 1f);
        var value = 0f;
        // A tween over a plain getter and setter is not tied to an object here, so SetTarget names
        // one. That keeps it out of the two tweens that KillTweens counts and stops on the box.
        Tweens.To(() => value, v => value = v, 1f, 1f).SetTarget(other);
        Assert.Equal(2, obj.KillTweens());
        Assert.False(Tweens.IsTweening(obj));
        Assert.True(Tweens.IsTweening(other));
        GameLoop.RunFor(1.0);
        Assert.Equal(Vector3.Zero, obj.LocalPosition);
        Assert.Equal(new Vector3(2), other.LocalScale);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_storage()
    {
        var first = obj.ScaleTo(2f, 0.1f);
        GameLoop.RunFor(0.2); // first finishes and goes back to the pool
        var second = obj.LocalMoveXTo(100, 1f);
        // These calls go through a handle whose tween has ended. They must do nothing, even if the
        // second tween now occupies the same storage, and the two handles must not compare equal.
        first.Kill();
        first.Pause();
        Assert.True(second.IsPlaying);
        Assert.NotEqual(first, second);
        GameLoop.RunFor(1.0);
        Assert.Equal(100f, obj.LocalPosition.X);
    }

    [Fact]
    public void A_tween_dies_with_its_object_and_never_completes()
    {
        var child = new GameObject("child", obj);
        child.LocalMoveXTo(100, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // SetLink ties the sequence to the child. Destroying the parent takes the child with it,
        // which ends both the child's own tween and the linked sequence without running
        // completion.
        var seq = Tweens.Sequence().Append(child.ScaleTo(2f, 1f)).SetLink(child).OnKill(() => log.Add("seq kill"));
        GameLoop.RunFor(0.5);
        obj.Destroy();
        GameLoop.RunFor(1.0);
        Assert.Equal(["kill", "seq kill"], log);
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        var t = obj.LocalMoveXTo(100, 1f).SetEase(Ease.Linear);
        GameLoop.RunFor(0.25);
        t.Pause();
        // Time spent paused does not count: 0.25 s before the pause and 0.75 s after it add up to
        // the full second.
        GameLoop.RunFor(1.0);
        Assert.Equal(25f, obj.LocalPosition.X, 3);
        t.Play();
        GameLoop.RunFor(0.75);
        Assert.Equal(100f, obj.LocalPosition.X);
    }

    [Fact]
    public void A_failing_callback_is_reported_and_other_tweens_go_on()
    {
        using var cap = Log.Capture();
        // The exception must end up in the log and not escape the game loop. The failing tween is
        // still released, as the final count of zero shows.
        obj.ScaleTo(2f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = new GameObject("other");
        other.ScaleTo(3f, 0.2f);
        GameLoop.RunFor(0.3);
        Assert.Contains(cap.Lines, l => l.Message.Contains("boom"));
        Assert.Equal(new Vector3(3), other.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Timed_calls_run_once_on_their_clock()
    {
        Tweens.Delay(1f, () => log.Add("game"));
        Tweens.Delay(1f, () => log.Add("unscaled")).SetUnscaled();
        Time.TimeScale = 0;
        GameLoop.RunFor(1.0);
        Assert.Equal(["unscaled"], log);
        Time.TimeScale = 1;
        // The game-time call needs only one of these two seconds. The spare second shows that
        // neither call repeats.
        GameLoop.RunFor(2.0);
        Assert.Equal(["unscaled", "game"], log);
    }

    [Fact]
    public void Steady_tweening_allocates_nothing_per_frame()
    {
        var objects = new GameObject[20];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = new GameObject("o" + i);
        }

        // One static delegate is reused throughout, so the test does not add callback allocations
        // of its own to the count.
        Action done = static () => { };
        // The longest tween here lasts two passes of 0.2 s, so running 0.5 s after a burst empties
        // the pool's active tweens. The next burst then needs no more storage than the last.
        void Burst()
        {
            foreach (var o in objects)
            {
                o.LocalMoveXTo(50, 0.2f).SetEase(Ease.InCubic).OnComplete(done);
                o.ScaleTo(1.2f, 0.2f).SetLoops(2, LoopType.Yoyo).SetUnscaled();
            }

            Tweens.Sequence().Append(objects[0].RotateTo(90, 0.1f)).AppendInterval(0.05f).AppendCallback(done);
        }

        for (var i = 0; i < 3; i++)
        {
            Burst();
            GameLoop.RunFor(0.5); // warm up the pool and the lists
        }

        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            Burst();
            GameLoop.RunFor(0.5);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The false case is the control: without Reserve, 40 tweens at once must allocate. This shows
    /// that the zero in the true case is owed to the reservation and not to a pool that was already
    /// large enough.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tweens_reserved_ahead_reach_a_new_high_without_allocating(bool reserved)
    {
        var objects = new GameObject[40];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = new GameObject("o" + i);
        }

        // A few at a time first (compilation, the first pooled ones), then more at once than ever before.
        for (var i = 0; i < 2; i++)
        {
            objects[i].LocalMoveXTo(50, 0.1f);
        }

        GameLoop.RunFor(0.5);
        // Reserving allocates by itself, so it has to happen before the first reading.
        if (reserved)
        {
            Tweens.Reserve(objects.Length);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in objects)
        {
            o.LocalMoveXTo(80, 0.2f);
        }

        // Read before the loop runs, so only the starting of tweens is measured.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GameLoop.RunFor(0.5);
        Assert.Equal(80f, objects[^1].LocalPosition.X, 3);
        Assert.True(reserved ? allocated == 0 : allocated > 0, $"{allocated} B");
    }
}
