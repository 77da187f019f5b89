/*
 * Measures that the frame loop allocates no managed memory once it has settled. The scene combines
 * components with all three update hooks, an inactive object, scaled and unscaled repeating calls,
 * a routine and a fixed-step subscriber.
 */
using System.Collections;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests;

public sealed class FrameAllocationTests : WorldTest
{
    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var root = new GameObject("board");
        for (var i = 0; i < 50; i++)
        {
            new GameObject("cell" + i, root).AddComponent<Busy>();
        }

        var hidden = new GameObject("hidden", root);
        hidden.AddComponent<Busy>();
        hidden.SetActive(false);
        var clock = root.AddComponent<Busy>();
        var ticks = 0;
        clock.InvokeRepeating(() => ticks++, 0f, 0.1f);
        clock.InvokeRepeatingUnscaled(() => ticks++, 0f, 0.25f);
        clock.StartRoutine(Spin());
        World.Current.FixedStepped += static _ => { };

        GameLoop.RunFrames(120); // warm up: JIT, list growth
        // The counter covers this thread only, so allocations by tests on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        GameLoop.RunFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the timers really ran: 720 frames are 12 s, about 120 scaled and 48 unscaled
        // ticks.
        Assert.True(ticks > 100);
    }

    /// <summary>
    /// Alternates between the two kinds of wait without ending, so the routine stays alive
    /// throughout the measurement.
    /// </summary>
    private static IEnumerator Spin()
    {
        while (true)
        {
            yield return null;
            yield return Wait.FixedStep;
        }
    }

    private sealed class Busy : Component
    {
        private int n;

        protected override void Update() => n++;

        protected override void FixedUpdate() => n++;

        protected override void LateUpdate() => n++;
    }
}
