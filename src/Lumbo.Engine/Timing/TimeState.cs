namespace Lumbo.Engine;

/// <summary>Which clock a delay or a wait runs on.</summary>
public enum TimeKind
{
    /// <summary>Game time: scaled, stops while the time scale is 0.</summary>
    Game,

    /// <summary>Unscaled time: runs on while the game is paused.</summary>
    Unscaled,
}

/// <summary>The clocks of one world, advanced by the loop.</summary>
public sealed class TimeState
{
    /// <summary>Deadlines within this many seconds count as reached, so that sums of frame steps hit round times.</summary>
    internal const double Epsilon = 1e-6;

    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private float deltaTime;
    private double gameTime;
    private double fixedTime;

    /// <summary>Seconds of game time of this frame (the fixed step while a fixed step runs).</summary>
    public float DeltaTime => World.Current.Time == this && World.Current.InFixedStep ? fixedDeltaTime : deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start (the fixed clock while a fixed step runs).</summary>
    public double GameTime => World.Current.Time == this && World.Current.InFixedStep ? fixedTime : gameTime;

    /// <summary>Game time reached by the fixed steps.</summary>
    public double FixedTime => fixedTime;

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, not capped per frame.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    /// <summary>Factor from unscaled to game time; 0 stops game time and the fixed steps.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be a finite number, zero or more.");
            }

            timeScale = value;
        }
    }

    /// <summary>Length of one fixed (physics) step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
            }

            fixedDeltaTime = value;
        }
    }

    internal double ScaledDeltaForFrame { get; private set; }

    /// <summary>The current reading of a clock.</summary>
    public double Now(TimeKind kind) => kind == TimeKind.Game ? GameTime : UnscaledTime;

    internal void BeginFrame(double delta, double realElapsed)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)delta;
        ScaledDeltaForFrame = delta * timeScale;
        deltaTime = (float)ScaledDeltaForFrame;
        gameTime += ScaledDeltaForFrame;
        UnscaledTime += delta;
        RealtimeSinceStartup += realElapsed;
    }

    internal void BeginFixedStep(float step)
    {
        FixedStepCount++;
        fixedTime += step;
    }
}
