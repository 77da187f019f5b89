using System.Numerics;
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine;

/// <summary>
/// A small emitter: plays for <see cref="Duration"/> seconds (or round and round when <see cref="Looping"/>),
/// emitting at a rate and in bursts, and simulates its particles in its object's local units each frame from a
/// fixed pool, so steady play allocates nothing. Randomness comes from its own seedable source, never the game's.
/// It draws its particles as quads of its sprite (plain squares without one) into the draw list.
/// </summary>
public sealed class ParticleSystem : Component, IDrawable
{
    // Seeds for systems not given one: cosmetic, so any spread will do.
    private static readonly RandomSource Seeds = new();

    private readonly List<ParticleBurst> bursts = new();
    private readonly RandomSource random;
    private Particle[] particles;
    private int count;
    private double time;
    private double delayLeft;
    private double emitDebt;
    private int burstCursor;
    private bool playing;
    private bool emitting;
    private bool paused;
    private int seed;

    public ParticleSystem()
    {
        seed = Seeds.Range(int.MinValue, int.MaxValue);
        random = new RandomSource(seed);
        particles = new Particle[MaxParticles];
    }

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Starts playing when the object first becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Units per second along the emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = 100f;

    /// <summary>Side of the drawn square, in local units.</summary>
    public FloatRange StartSize { get; set; } = 20f;

    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Acceleration in local units per second squared (y up: a fall is negative).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Particles start on a circle's area of this radius around the object.</summary>
    public float Radius { get; set; }

    /// <summary>Direction of emission, degrees from the x axis (90 is up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Width of the cone of directions, in degrees (360: every way).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life.</summary>
    public EaseCurve? SizeOverLifetime { get; set; }

    /// <summary>Runs on unscaled time, through a paused game.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>False to advance only through <see cref="Simulate"/>.</summary>
    public bool AutoUpdate { get; set; } = true;

    public Sprite? Sprite { get; set; }

    /// <summary>Drawing order; by default the canvas's own.</summary>
    public int? SortingOrder { get; set; }

    /// <summary>Most particles alive at once; setting it clears the system.</summary>
    public int MaxParticles
    {
        get => particles?.Length ?? 100;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            particles = new Particle[value];
            count = 0;
        }
    }

    /// <summary>The seed of the system's random source; setting it restarts the sequence.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random.Reseed(value);
        }
    }

    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    /// <summary>Still emitting (not stopped and within its duration).</summary>
    public bool IsEmitting => playing && emitting;

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)time;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public ParticleSystem AddBurst(float time, int count)
    {
        bursts.Add(new ParticleBurst(Math.Max(0, time), Math.Max(0, count)));
        bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public void ClearBursts() => bursts.Clear();

    /// <summary>Starts (or restarts) emission from the beginning of a cycle; a paused system resumes instead.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p =>
        {
            if (p.paused && p.playing)
            {
                p.paused = false;
                return;
            }

            p.paused = false;
            p.playing = true;
            p.emitting = true;
            p.time = 0;
            p.emitDebt = 0;
            p.burstCursor = 0;
            p.delayLeft = Math.Max(0, p.StartDelay);
        });
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, clear ? static p => p.Halt(true) : static p => p.Halt(false));
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p.count = 0);

    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => p.paused = p.playing);

    /// <summary>Emits <paramref name="n"/> particles at once (a burst), playing or not.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n && count < particles.Length; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances the system by <paramref name="seconds"/>: emission, then every live particle.</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0) || paused)
        {
            return;
        }

        Age(seconds);
        if (playing && emitting)
        {
            RunEmission(seconds);
        }

        if (playing && !emitting && count == 0)
        {
            playing = false;
        }
    }

    void IDrawable.Draw(DrawContext context)
    {
        var source = Sprite?.Source ?? new Rect(0, 0, 1, 1);
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var half = p.Size / 2;
            context.AddQuad(Sprite, new Rect(p.Position.X - half, p.Position.Y - half, p.Size, p.Size), source, p.Color, false, SortingOrder);
        }
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected override void Update()
    {
        if (AutoUpdate)
        {
            Simulate(UnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);
        }
    }

    private void Halt(bool clear)
    {
        emitting = false;
        paused = false;
        if (clear)
        {
            count = 0;
        }

        if (count == 0)
        {
            playing = false;
        }
    }

    private void RunEmission(double dt)
    {
        if (delayLeft > 0)
        {
            var used = Math.Min(delayLeft, dt);
            delayLeft -= used;
            dt -= used;
            if (delayLeft > TimeState.Epsilon)
            {
                return;
            }

            delayLeft = 0;
            FireBursts(); // bursts at the very start of the cycle
        }

        var duration = Math.Max(Duration, 0.001);
        while (true)
        {
            var step = Math.Min(dt, duration - time);
            time += step;
            dt -= step;
            emitDebt += RateOverTime * step;
            var n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
            FireBursts();
            if (time < duration - TimeState.Epsilon)
            {
                return;
            }

            if (!Looping)
            {
                emitting = false;
                return;
            }

            time = 0;
            burstCursor = 0;
            FireBursts();
            if (dt <= TimeState.Epsilon)
            {
                return;
            }
        }
    }

    private void FireBursts()
    {
        while (burstCursor < bursts.Count && bursts[burstCursor].Time <= time + TimeState.Epsilon)
        {
            Emit(bursts[burstCursor].Count);
            burstCursor++;
        }
    }

    private void Spawn()
    {
        ref var p = ref particles[count++];
        var angle = (Direction + ((random.Value - 0.5f) * Spread)) * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var speed = StartSpeed.Sample(random);
        var at = Vector2.Zero;
        if (Radius > 0)
        {
            var r = Radius * MathF.Sqrt(random.Value);
            var (s, c) = MathF.SinCos(random.Value * MathF.Tau);
            at = new Vector2(r * c, r * s);
        }

        p.Position = at;
        p.Velocity = new Vector2(cos * speed, sin * speed);
        p.Age = 0;
        p.Lifetime = Math.Max(0.0001f, StartLifetime.Sample(random));
        p.StartSize = StartSize.Sample(random);
        p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(0) ?? 1f);
        p.Rotation = StartRotation.Sample(random);
        p.AngularVelocity = AngularVelocity.Sample(random);
        p.StartColor = StartColor.Sample(random);
        p.Color = ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(0) : p.StartColor;
    }

    private void Age(float dt)
    {
        var gravity = Gravity;
        var colours = ColorOverLifetime;
        var sizes = SizeOverLifetime;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime - (float)TimeState.Epsilon)
            {
                // Order does not matter for sparks: fill the gap with the last one.
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var life = p.Age / p.Lifetime;
            p.Color = colours != null ? p.StartColor * colours.Evaluate(life) : p.StartColor;
            p.Size = sizes != null ? p.StartSize * sizes.Evaluate(life) : p.StartSize;
            i++;
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren && !IsDestroyed)
        {
            ForChildren(GameObject, action);
        }
    }

    private static void ForChildren(GameObject obj, Action<ParticleSystem> action)
    {
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            var components = child.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is ParticleSystem p && !p.IsDestroyed)
                {
                    action(p);
                }
            }

            ForChildren(child, action);
        }
    }
}
