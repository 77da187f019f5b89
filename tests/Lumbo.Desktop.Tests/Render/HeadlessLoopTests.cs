/*
 * Runs HeadlessHost on the real clock and on a manual one, and compares the frames it returns with
 * the updates a component counted, including the one that follows the quit message. A second class
 * checks the clip lengths that SilentSound reports.
 */
using System.Diagnostics;
using Lumbo.Desktop.Shell;
using Lumbo.Engine;

namespace Lumbo.Desktop.Tests.Render;

public sealed class HeadlessLoopTests : RenderWorldTest
{
    private sealed class Counter : Component, IApplicationQuitHandler
    {
        public int Updates { get; private set; }

        public int UpdatesAfterQuit { get; private set; }

        public bool Quit { get; private set; }

        protected override void Update()
        {
            Updates++;
            if (Quit)
            {
                UpdatesAfterQuit++;
            }
        }

        public void OnApplicationQuit() => Quit = true;
    }

    [Fact]
    public void Steps_the_world_paced_on_the_real_clock()
    {
        var counter = new GameObject("probe").AddComponent<Counter>();
        var wall = Stopwatch.StartNew();

        long frames = HeadlessHost.Run(0.25);

        Assert.InRange(wall.Elapsed.TotalSeconds, 0.24, 2.0);
        // The range is wide because the frame rate depends on how busy the machine is.
        Assert.InRange(frames, 10, 40);
        Assert.InRange(Time.UnscaledTime, 0.15, 2.0);
        // Every frame plus the one after the quit was told.
        Assert.Equal(frames + 1, counter.Updates);
        Assert.True(counter.Quit);
        Assert.Equal(1, counter.UpdatesAfterQuit);
    }

    [Fact]
    public void Steps_a_given_clock_as_fast_as_it_can()
    {
        var counter = new GameObject("probe").AddComponent<Counter>();
        var wall = Stopwatch.StartNew();

        long frames = HeadlessHost.Run(10, clock: new ManualClock(0.125));

        Assert.True(wall.Elapsed.TotalSeconds < 5, "a manual clock needs no waiting");
        // 10 s in steps of 0.125 s make 80 frames. The extra step after the quit brings 81 updates
        // and 81 × 0.125 = 10.125 s.
        Assert.Equal(80, frames);
        Assert.Equal(10.125, Time.UnscaledTime, 6);
        // Fixed physics steps of 0.02 s followed game time.
        Assert.Equal(10.125, Time.FixedTime, 1);
        Assert.Equal(81, counter.Updates);
    }
}

public class SilentSoundTests
{
    [Fact]
    public void Every_effect_the_game_names_has_a_clip_with_its_real_length()
    {
        var sound = new SilentSound();
        foreach (var (name, clip) in Lumbo.Game.App.AudioName.Clips)
        {
            // An unknown clip has length 0, so this limit catches a name without a clip.
            Assert.True(sound.ClipLength(clip) > 0.02f, $"{name} plays {clip}, which has no clip");
        }

        Assert.Equal(0f, sound.ClipLength("Audio/none"));
    }
}
