/*
 * Forwards each read and write to the TimeState of World.Current and keeps no clock of its own, so
 * the same property can read differently once another world is current.
 */
namespace Lumbo.Engine;

/// <summary>The clocks of the current world.</summary>
public static class Time
{
    private static TimeState State => World.Current.Time;

    /// <summary>Game seconds of this frame; the fixed step inside FixedUpdate.</summary>
    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static double GameTime => State.GameTime;

    public static double FixedTime => State.FixedTime;

    public static double UnscaledTime => State.UnscaledTime;

    public static double RealtimeSinceStartup => State.RealtimeSinceStartup;

    public static int FrameCount => State.FrameCount;

    public static float TimeScale
    {
        get => State.TimeScale;
        // TimeState checks the value: negative, NaN or infinite throws
        // ArgumentOutOfRangeException, and zero is allowed.
        set => State.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static double Now(TimeKind kind) => State.Now(kind);
}
