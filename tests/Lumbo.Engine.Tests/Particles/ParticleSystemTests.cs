/*
 * Exercises a particle system's emission, ageing, playback control, drawing and allocation.
 * Systems are set up with automatic play off, then started with Play or fed by Emit, and advanced
 * by the frame loop or by Simulate. Expected counts follow from burst sizes, rate times seconds at
 * sixty frames a second, and lifetimes chosen so that particles either all survive or all die.
 * Child systems matter too, since playing and stopping pass down the object tree unless told
 * otherwise.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.Tests;

public sealed class ParticleSystemTests : WorldTest
{
    private readonly GameObject obj;

    public ParticleSystemTests()
    {
        obj = new GameObject("pot_particle");
    }

    /// <summary>
    /// Applies the settings before the component is attached. Nothing plays until the test asks for
    /// it, and the fixed seed makes random ranges repeatable.
    /// </summary>
    private ParticleSystem Add(Action<ParticleSystem>? setup = null)
    {
        var p = new ParticleSystem { PlayOnAwake = false, Seed = 7 };
        setup?.Invoke(p);
        return obj.AddComponent(p);
    }

    [Fact]
    public void Bursts_emit_their_counts_and_the_pool_caps_them()
    {
        var p = Add(p => p.AddBurst(0, 12).AddBurst(0.5f, 5));
        p.MaxParticles = 20;
        // Longer than the test runs, so no particle dies and the counts depend on emission alone.
        p.StartLifetime = 5f;
        p.Play();
        GameLoop.Step(Frame);
        Assert.Equal(12, p.ParticleCount);
        GameLoop.RunFor(0.5);
        Assert.Equal(17, p.ParticleCount);
        p.Emit(10);
        // 17 + 10 would be 27; the pool stops at its maximum of 20.
        Assert.Equal(20, p.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetimes_and_a_finished_system_stops()
    {
        var p = Add(p =>
        {
            p.AddBurst(0, 4);
            p.StartLifetime = new FloatRange(0.3f, 0.6f);
            p.Duration = 0.2f;
        });
        p.Play();
        GameLoop.RunFor(0.25);
        // At 0.25 s emission is over (duration 0.2) but the shortest lifetime is 0.3, so all four
        // are still there. That is why the system is alive without emitting.
        Assert.Equal(4, p.ParticleCount);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsAlive);
        GameLoop.RunFor(0.6);
        // By 0.85 s even the longest lifetime, 0.6, has run out, and the system stops by itself.
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void A_looping_emitter_repeats_its_bursts_and_keeps_its_rate_each_cycle()
    {
        var p = Add(p =>
        {
            p.AddBurst(0, 3);
            p.RateOverTime = 60;
            p.Duration = 0.5f;
            p.Looping = true;
            p.StartLifetime = 10f;
            // Lifetime and pool size are set well above what the test needs, so neither deaths nor
            // the cap can hide a wrong emission count.
            p.MaxParticles = 1000;
        });
        p.Play();
        GameLoop.RunFor(1.0);
        Assert.Equal((3 * 3) + 60, p.ParticleCount); // bursts at 0, 0.5 and 1.0; one particle per frame
    }

    [Fact]
    public void Stop_lets_live_particles_finish_stop_with_clear_removes_them_and_play_restarts()
    {
        var p = Add(p =>
        {
            p.RateOverTime = 30;
            p.Looping = true;
            p.StartLifetime = 1f;
        });
        p.Play();
        GameLoop.RunFor(0.5);
        var alive = p.ParticleCount;
        p.Stop();
        GameLoop.RunFor(0.25);
        // The oldest particle is about 0.75 s old and lives for 1 s, so an unchanged count shows
        // that nothing was emitted and nothing removed.
        Assert.Equal(alive, p.ParticleCount);
        Assert.False(p.IsEmitting);
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
        p.Play();
        GameLoop.RunFor(0.5);
        // 30 per second for 0.5 s is 15 after the restart; the range allows one either way for
        // rounding at frame edges.
        Assert.InRange(p.ParticleCount, 14, 16);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sparks()
    {
        static Vector2[] Run(int seed)
        {
            var p = new GameObject("fx").AddComponent(new ParticleSystem { PlayOnAwake = false, Seed = seed, StartSpeed = new FloatRange(50, 150), Radius = 10 });
            p.AddBurst(0, 8).Play();
            // Advanced by hand, so the result does not depend on the frame loop. Speed and
            // starting place are random, which lets the positions reveal the seed.
            p.Simulate(0.1f);
            p.Simulate(0.1f);
            return p.Particles.ToArray().Select(x => x.Position).ToArray();
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void Gravity_pulls_and_colour_over_life_fades()
    {
        var p = Add(p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 2f;
            p.Gravity = new Vector2(0, -100);
            p.StartColor = new Color(1, 0, 0, 1);
            p.ColorOverLifetime = ColorGradient.FadeOut();
            // Both slopes equal the drop from 1 to 0.5, so the curve is a straight line and gives
            // 0.75 at half life.
            p.SizeOverLifetime = new EaseCurve(new CurveKey(0, 1, -0.5f, -0.5f), new CurveKey(1, 0.5f, -0.5f, -0.5f));
        });
        // Emit works without Play, and the loop still moves and ages the particle.
        p.Emit(1);
        GameLoop.RunFor(1.0);
        var spark = p.Particles[0];
        // The exact value is -½·100·1² = -50; moving in steps of 1/60 s shifts it slightly, hence
        // the range.
        Assert.InRange(spark.Position.Y, -52f, -49f); // ½·g·t² with one-frame steps
        Assert.Equal(new Color(1, 0, 0, 0.5f), spark.Color with { A = MathF.Round(spark.Color.A, 3) });
        // The setup leaves the start size alone: its default of 20 times 0.75 gives 15.
        Assert.Equal(15f, spark.Size, 2);
    }

    [Fact]
    public void Unscaled_and_hand_driven_systems_run_through_a_pause_and_scaled_ones_wait()
    {
        var scaled = Add(p => { p.RateOverTime = 60; p.Looping = true; });
        var unscaled = new GameObject("gem").AddComponent(new ParticleSystem { PlayOnAwake = false, RateOverTime = 60, Looping = true, UnscaledTime = true });
        var manual = new GameObject("real").AddComponent(new ParticleSystem { PlayOnAwake = false, RateOverTime = 60, Looping = true, AutoUpdate = false });
        scaled.Play();
        unscaled.Play();
        manual.Play();
        Time.TimeScale = 0;
        GameLoop.RunFor(0.5);
        Assert.Equal(0, scaled.ParticleCount);
        // 60 per second for half a second of unscaled time gives 30, although game time stands
        // still.
        Assert.Equal(30, unscaled.ParticleCount);
        Assert.Equal(0, manual.ParticleCount);
        manual.Simulate(0.5f);
        // A single call of 0.5 s emits as many as 30 separate frames would.
        Assert.Equal(30, manual.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_systems_below_and_a_system_plays_on_awake()
    {
        var party = Add();
        var child = new GameObject("gems", obj).AddComponent(new ParticleSystem { PlayOnAwake = false });
        party.Play();
        Assert.True(child.IsPlaying);
        party.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        // The parent has already stopped, yet the call must still reach the child that was left
        // playing.
        party.Stop();
        Assert.False(child.IsEmitting);

        var auto = new GameObject("magic").AddComponent<ParticleSystem>();
        Assert.True(auto.IsPlaying);
        party.Play(withChildren: false);
        party.Pause();
        Assert.True(party.IsPaused);
        // Play also lifts a pause.
        party.Play();
        Assert.True(party.IsPlaying);
    }

    [Fact]
    public void Live_particles_draw_as_quads_in_their_colours()
    {
        var p = Add(p =>
        {
            p.StartColor = new Color(1, 1, 0, 1);
            p.StartSize = 10f;
            p.StartSpeed = 0f;
            p.Sprite = Sprite.Sized("spark", 16, 16);
        });
        // With no speed the three particles lie on top of each other, and each must still get a
        // quad of its own.
        p.Emit(3);
        var list = new DrawList();
        list.Build(SceneManager.ActiveScene, 1080, 1920);
        var quads = 0;
        for (var i = 0; i < list.Count; i++)
        {
            // Other draw commands may be in the list, so only quads with this sprite are counted.
            if (list[i].Kind == DrawKind.Quad && list[i].Sprite?.Name == "spark")
            {
                quads++;
                Assert.Equal(new Color(1, 1, 0, 1), list[i].Color);
            }
        }

        Assert.Equal(3, quads);
    }

    [Fact]
    public void A_steady_emitter_allocates_nothing_per_frame()
    {
        var p = Add(p =>
        {
            p.RateOverTime = 120;
            p.AddBurst(0.1f, 10);
            p.Looping = true;
            p.StartLifetime = new FloatRange(0.2f, 0.8f);
            p.ColorOverLifetime = ColorGradient.FadeOut();
            p.Gravity = new Vector2(0, -300);
        });
        p.Play();
        // Lets the system reach its steady number of particles, so growing buffers and first-call
        // compilation fall outside the measurement.
        GameLoop.RunFor(1.0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        GameLoop.RunFor(5.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: with no live particles, zero allocation would prove
        // nothing.
        Assert.True(p.ParticleCount > 20);
    }
}
