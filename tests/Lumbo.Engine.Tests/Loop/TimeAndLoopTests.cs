/*
 * Pins down the clocks and the order of work in a frame. Tests attach probes that count or journal
 * their hooks, step the loop with a fixed delta or a clock, and compare scaled, unscaled and fixed
 * time. Scaled time drives game time and the fixed steps, while unscaled time runs on through a
 * pause.
 */
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class TimeAndLoopTests : WorldTest
{
    [Theory]
    [InlineData(1.0f, 60, 50)] // 1 s of frames at 1/60 s
    [InlineData(0.5f, 60, 25)]
    [InlineData(2.0f, 60, 100)]
    [InlineData(0.0f, 60, 0)] // paused: no game time, no physics
    public void Fixed_steps_follow_scaled_game_time(float scale, int frames, int expectedSteps)
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        Time.TimeScale = scale;
        GameLoop.RunFrames(frames, Frame);

        // A fixed step is 0.02 s, so one second at scale 1 gives 1 / 0.02 = 50 steps, and at scale
        // 0.5 it gives 25.
        Assert.Equal(expectedSteps, probe.FixedUpdates);
        Assert.Equal(frames, probe.Updates);
        Assert.Equal(1.0 * scale, Time.GameTime, 6);
        Assert.Equal(1.0, Time.UnscaledTime, 6);
        Assert.Equal(1.0, Time.RealtimeSinceStartup, 6);
        Assert.Equal(frames, Time.FrameCount);
    }

    [Fact]
    public void Pausing_mid_run_freezes_game_time_and_resuming_continues_from_there()
    {
        GameLoop.RunFor(1.0);
        Time.TimeScale = 0;
        GameLoop.RunFor(2.0);
        Assert.Equal(1.0, Time.GameTime, 6);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal((float)Frame, Time.UnscaledDeltaTime, 6);
        Time.TimeScale = 1;
        GameLoop.RunFor(0.5);
        Assert.Equal(1.5, Time.GameTime, 6);
        // Unscaled time includes the pause, 1 + 2 + 0.5 = 3.5, while game time leaves it out and
        // reaches 1.5.
        Assert.Equal(3.5, Time.UnscaledTime, 6);
    }

    [Fact]
    public void Inside_a_fixed_step_delta_is_the_step_and_time_is_the_fixed_clock()
    {
        var seen = new List<(float Delta, double Time)>();
        new GameObject("p").AddComponent(new FixedProbe(seen));
        GameLoop.Step(0.05);
        // A 0.05 s frame holds two whole steps of 0.02 and leaves 0.01 over. Inside them the clock
        // reads 0.02 and 0.04.
        Assert.Equal([(0.02f, 0.02), (0.02f, 0.04)], seen.Select(s => (s.Delta, Math.Round(s.Time, 6))));
        // After the fixed steps the delta is that of the whole frame again.
        Assert.Equal(0.05f, Time.DeltaTime, 6);
    }

    [Fact]
    public void Frame_order_is_completions_fixed_update_update_delayed_calls_late_update()
    {
        var journal = new List<string>();
        var probe = new GameObject("p").AddComponent(new Probe { Journal = journal });
        // This frame of 1/60 s is shorter than a fixed step. Together with the next 0.02 s it
        // gives about 0.037, enough for exactly one step in the journalled frame.
        GameLoop.Step(Frame);
        journal.Clear();
        probe.Invoke(() => journal.Add("delayed"), 0);
        // Posted after the delayed call but expected first, so the order comes from the frame's
        // phases and not from the order of registration.
        MainThread.Post(() => journal.Add("completion"));
        GameLoop.Step(0.02);
        Assert.Equal(["completion", "p.FixedUpdate", "p.Update", "delayed", "p.LateUpdate"], journal);
    }

    [Fact]
    public void Manual_clock_gives_identical_runs_and_real_clock_caps_the_delta()
    {
        double Run()
        {
            World.Reset();
            var clock = new ManualClock(1.0 / 60);
            var sum = 0.0;
            // Weighting each delta by its frame number makes the sum depend on when a difference
            // occurs as well as on the total.
            new GameObject("p").AddComponent(new Probe { OnUpdate = () => sum += Time.DeltaTime * Time.FrameCount });
            for (var i = 0; i < 300; i++)
            {
                GameLoop.Step(clock);
            }

            return sum;
        }

        // Compared without a tolerance: two runs on a manual clock must agree to the last bit.
        Assert.Equal(Run(), Run());

        var real = new RealClock(maxDelta: 0.001);
        Thread.Sleep(5);
        var t = real.NextFrame();
        Assert.Equal(0.001, t.Delta);
        // The cap applies to the delta only; the real elapsed time still reports the sleep, with 1
        // ms of slack for timer precision.
        Assert.True(t.RealElapsed >= 0.004);
    }

    [Fact]
    public void Invalid_clock_settings_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameLoop.Step(-0.1));

        Exception? nested = null;
        // Record.Exception catches the refusal inside the update, so the outer frame can finish
        // normally.
        new GameObject("p").AddComponent(new Probe { OnUpdate = () => nested = Record.Exception(() => GameLoop.Step(Frame)) });
        GameLoop.Step(Frame);
        Assert.IsType<InvalidOperationException>(nested);
        GameLoop.Step(Frame); // the loop is still usable
        // Refused steps, both the negative one and the nested ones, do not count as frames.
        Assert.Equal(2, Time.FrameCount);
    }

    [Fact]
    public void Hooks_run_in_registration_order_including_those_a_base_class_overrides()
    {
        // The frame walks only the components that override a hook: one inherited through a class that hides
        // the name with a method of its own must still run.
        var journal = new List<string>();
        new GameObject("a").AddComponent(new Hiding { Journal = journal, Tag = "a" });
        new GameObject("b").AddComponent<Quiet>();
        new GameObject("c").AddComponent(new Probe { Journal = journal, Tag = "c" });
        // The first frame is discarded from the journal; each frame of 0.02 s contains one fixed
        // step, so every hook is expected once per probe.
        GameLoop.Step(0.02);
        journal.Clear();
        GameLoop.Step(0.02);
        Assert.Equal(["a.FixedUpdate", "c.FixedUpdate", "a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate"], journal);
    }

    private sealed class Quiet : Component
    {
    }

    private sealed class Hiding : Probe
    {
        /// <summary>
        /// Hides the inherited hook rather than overriding it. "hidden" must stay out of the
        /// journal, because the loop is to call the override from Probe.
        /// </summary>
        public new void Update() => Journal.Add("hidden");
    }

    /// <summary>
    /// Records the delta and the game time as they read from inside a fixed step.
    /// </summary>
    private sealed class FixedProbe(List<(float, double)> seen) : Component
    {
        protected override void FixedUpdate() => seen.Add((Time.DeltaTime, Time.GameTime));
    }
}
