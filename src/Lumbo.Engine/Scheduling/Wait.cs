namespace Lumbo.Engine;

/// <summary>
/// What a routine yields to wait. Yielding null or <see cref="Frame"/> waits for the next frame; yielding an
/// <see cref="System.Collections.IEnumerator"/> runs it as a nested routine and resumes when it ends; yielding a
/// <see cref="Routine"/> waits for that routine to end. Every wait lasts at least until the next frame.
/// </summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction()
    {
    }
}

/// <summary>Waits a number of seconds of game or unscaled time. Instances may be cached and yielded again.</summary>
public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds, TimeKind kind = TimeKind.Game)
    {
        Seconds = seconds;
        Kind = kind;
    }

    public float Seconds { get; }

    public TimeKind Kind { get; }
}

/// <summary>Waits until a condition holds (checked once per frame after the updates).</summary>
public sealed class WaitUntil : WaitInstruction
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public Func<bool> Condition { get; }
}

/// <summary>Waits for the next frame.</summary>
public sealed class WaitFrame : WaitInstruction
{
    internal WaitFrame()
    {
    }
}

/// <summary>Waits for the end of the next fixed step.</summary>
public sealed class WaitFixedStep : WaitInstruction
{
    internal WaitFixedStep()
    {
    }
}

/// <summary>Factory of the wait instructions.</summary>
public static class Wait
{
    public static readonly WaitFrame Frame = new();

    public static readonly WaitFixedStep FixedStep = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds, TimeKind.Game);

    public static WaitSeconds UnscaledSeconds(float seconds) => new(seconds, TimeKind.Unscaled);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitUntil While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new WaitUntil(() => !condition());
    }
}
