/*
 * Tests single tweens: timing, start values, delays, loops, rotation, relative and world-space
 * moves, and setter tweens. The loop advances in frames of 1/60 s, so durations translate into
 * exact frame counts and a tween can be checked on the frame where it must end. Time.TimeScale is
 * changed in several tests to tell game time from unscaled time. Halfway checks use a linear ease,
 * because there the value follows directly from the elapsed time.
 */
using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class TweenTests : WorldTest
{
    private readonly GameObject obj;

    public TweenTests()
    {
        obj = new GameObject("box");
    }

    [Fact]
    public void A_three_second_move_ends_exactly_on_the_frame_three_seconds_pass()
    {
        var completedAt = -1;
        var completions = 0;
        obj.LocalMoveTo(new Vector3(300, -150, 0), 3f).SetEase(Ease.Linear)
            .OnComplete(() => { completedAt = Time.FrameCount; completions++; });

        // Three seconds are 180 frames. Frame 90 is halfway, frame 179 must still fall short and
        // frame 180 must land on the exact target. Accumulated rounding error that delayed the end
        // by one frame would fail here.
        GameLoop.RunFrames(90);
        Assert.Equal(150f, obj.LocalPosition.X, 3);
        GameLoop.RunFrames(89);
        Assert.Equal(-1, completedAt);
        Assert.True(obj.LocalPosition.X < 300f);

        GameLoop.Step(Frame);
        Assert.Equal(180, completedAt);
        Assert.Equal(new Vector3(300, -150, 0), obj.LocalPosition);

        GameLoop.RunFrames(10);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_takes_its_start_value_when_it_starts_after_its_delay()
    {
        obj.LocalPosition = new Vector3(10, 0, 0);
        obj.LocalMoveXTo(20, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        GameLoop.RunFor(0.25);
        obj.LocalPosition = new Vector3(0, 7, 0); // moved by someone else during the delay
        // One second in, the tween has run for half of its own second. Starting from the 0 found
        // after the delay gives 10, while a start value taken at creation would have given 15.
        GameLoop.RunFor(0.75);
        Assert.Equal(10f, obj.LocalPosition.X, 3);
        Assert.Equal(7f, obj.LocalPosition.Y); // per-axis: the other axes are left alone
        GameLoop.RunFor(0.5);
        Assert.Equal(new Vector3(20, 7, 0), obj.LocalPosition);
    }

    [Fact]
    public void Game_time_tweens_freeze_at_time_scale_zero_and_unscaled_ones_run_on()
    {
        var other = new GameObject("panel");
        obj.LocalMoveXTo(100, 1f).SetEase(Ease.Linear);
        other.LocalMoveXTo(100, 1f).SetEase(Ease.Linear).SetUnscaled();
        GameLoop.RunFor(0.5);
        Time.TimeScale = 0;
        // The pause is longer than either tween, so the unscaled panel finishes during it. The box
        // keeps its 50 and needs its remaining half second afterwards.
        GameLoop.RunFor(2.0);
        Assert.Equal(50f, obj.LocalPosition.X, 3);
        Assert.Equal(100f, other.LocalPosition.X);
        Time.TimeScale = 1;
        GameLoop.RunFor(0.5);
        Assert.Equal(100f, obj.LocalPosition.X);
    }

    [Fact]
    public void Half_time_scale_takes_twice_as_long()
    {
        Time.TimeScale = 0.5f;
        var done = false;
        obj.ScaleTo(2f, 1f).OnComplete(() => done = true);
        // At half speed one second of game time takes two real seconds, so the tween must still be
        // running at 1.9 s.
        GameLoop.RunFor(1.9);
        Assert.False(done);
        GameLoop.RunFor(0.1);
        Assert.True(done);
        Assert.Equal(new Vector3(2), obj.LocalScale);
    }

    /// <summary>
    /// The numbers are passes, the time of the first check, the value then and the final value. At
    /// 1.25 s a restart has begun again and reached 25, while a yoyo is on its way back at 75. An
    /// odd number of yoyo passes ends at 100, an even number at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.25, 25f, 100f)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 75f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.5, 50f, 100f)]
    public void Loops_restart_or_swing_back_and_end_where_the_last_pass_ends(LoopType type, int loops, double at, float then, float final)
    {
        var steps = 0;
        obj.LocalMoveXTo(100, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        GameLoop.RunFor(at);
        // Truncating the elapsed time gives the number of finished passes, as a pass lasts one
        // second: 1.25 gives 1 and 2.5 gives 2.
        Assert.Equal((int)at, steps);
        Assert.Equal(then, obj.LocalPosition.X, 3);
        GameLoop.RunFor(loops);
        Assert.Equal(final, obj.LocalPosition.X, 4);
        Assert.Equal(loops, steps);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void An_endless_rotation_keeps_turning_and_never_completes()
    {
        var completed = false;
        var passes = 0;
        var spin = obj.RotateTo(-360f, 1.2f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled()
            .OnStepComplete(() => passes++).OnComplete(() => completed = true);
        Time.TimeScale = 0;
        // Five passes of 1.2 s take 6 s, and the remaining 0.3 s is a quarter turn. The rotation
        // reads -90 because each pass starts again from zero instead of adding to the last.
        GameLoop.RunFor(6.0 + 0.3);
        Assert.Equal(5, passes);
        Assert.Equal(-90f, obj.LocalRotation, 2);
        Assert.False(completed);
        Assert.True(spin.IsActive);
    }

    /// <summary>
    /// The short way from 350 to 10 is 20 degrees forward, ending at 370, and from 10 to 350 it is
    /// 20 back, ending at -10. End angles are not wrapped into 0 to 360. Literal mode keeps full
    /// turns, so 60 - 2160 ends at -2100.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 370f)]
    [InlineData(10f, 350f, RotateMode.Shortest, -10f)]
    [InlineData(0f, -360f, RotateMode.Shortest, 0f)]
    [InlineData(0f, -360f, RotateMode.Literal, -360f)]
    [InlineData(0f, 60f - 2160f, RotateMode.Literal, -2100f)]
    public void Rotations_turn_literally_or_the_short_way(float from, float to, RotateMode mode, float end)
    {
        obj.LocalRotation = from;
        obj.RotateTo(to, 1f, mode);
        GameLoop.RunFor(1.0);
        Assert.Equal(end, obj.LocalRotation, 3);
    }

    [Fact]
    public void Relative_and_from_to_forms()
    {
        obj.LocalPosition = new Vector3(5, 5, 0);
        // A relative target is added to the position at the start: 5 + 300 = 305, and y stays at
        // 5.
        obj.LocalMoveTo(new Vector3(300, 0, 0), 0.5f).SetRelative();
        var other = new GameObject("pop");
        other.ScaleTo(1f, 0.5f).SetFrom(Vector3.Zero).SetDelay(0.5f);
        Assert.Equal(Vector3.Zero, other.LocalScale); // shown at once, through the delay
        GameLoop.RunFor(0.5);
        Assert.Equal(new Vector3(305, 5, 0), obj.LocalPosition);
        Assert.Equal(Vector3.Zero, other.LocalScale);
        GameLoop.RunFor(0.5);
        Assert.Equal(Vector3.One, other.LocalScale);

        var value = 0f;
        // The setter is called with the start value straight away, before any frame runs. No
        // getter is needed because both ends are given.
        Tweens.FromTo(v => value = v, 2f, 4f, 1f).SetEase(Ease.Linear);
        Assert.Equal(2f, value);
        GameLoop.RunFor(0.5);
        Assert.Equal(3f, value, 4);
    }

    [Fact]
    public void World_moves_go_through_the_parents()
    {
        var parent = new GameObject("field") { LocalPosition = new Vector3(100, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var child = new GameObject("coin", parent);
        // The target is in world space. With the parent at x = 100 and scaled by 2, the local
        // result is (300 - 100) / 2 = 100 and 40 / 2 = 20.
        child.MoveTo(new Vector3(300, 40, 0), 1f);
        GameLoop.RunFor(1.0);
        Assert.Equal(new Vector3(300, 40, 0), child.Position);
        Assert.Equal(new Vector3(100, 20, 0), child.LocalPosition);
    }

    [Fact]
    public void Setter_tweens_of_each_value_kind_reach_their_ends()
    {
        var f = 1f;
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var colour = new Vector4(1, 1, 1, 1);
        // The getter supplies the start value and the setter receives each new one. The four calls
        // cover float, Vector2, Vector3 and Vector4.
        Tweens.To(() => f, x => f = x, 5f, 0.2f);
        Tweens.To(() => v2, x => v2 = x, new Vector2(3, 4), 0.2f);
        Tweens.To(() => v3, x => v3 = x, new Vector3(0, 2, 0), 0.2f);
        Tweens.To(() => colour, x => colour = x, new Vector4(1, 1, 1, 0), 0.2f).SetEase(Ease.Linear);
        GameLoop.RunFor(0.1);
        Assert.Equal(0.5f, colour.W, 3);
        GameLoop.RunFor(0.1);
        Assert.Equal(5f, f);
        Assert.Equal(new Vector2(3, 4), v2);
        Assert.Equal(new Vector3(0, 2, 0), v3);
        Assert.Equal(0f, colour.W);
    }

    [Fact]
    public void An_update_callback_runs_each_frame_from_the_start_to_the_end()
    {
        var updates = 0;
        obj.ScaleTo(2f, 0.5f).SetDelay(0.25f).OnUpdate(() => updates++);
        // The delay takes 15 frames and the movement 30, so callbacks fall on frames 15 to 45. The
        // last 15 frames of the run must add none.
        GameLoop.RunFor(1.0);
        Assert.Equal(31, updates); // the frame the delay ends shows the start, then 30 frames of movement
    }
}
