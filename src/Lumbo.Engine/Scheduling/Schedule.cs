namespace Lumbo.Engine;

/// <summary>Delayed and repeating calls owned by nobody (they run until cancelled).</summary>
public static class Schedule
{
    public static ScheduledCall After(float delay, Action action, TimeKind kind = TimeKind.Game) =>
        World.Current.Scheduler.Add(null, action, delay, -1, kind);

    /// <summary>Runs <paramref name="action"/> on <paramref name="state"/> once; a static lambda allocates nothing.</summary>
    public static ScheduledCall After(float delay, Action<object> action, object state, TimeKind kind = TimeKind.Game) =>
        World.Current.Scheduler.Add(null, action, state, delay, -1, kind);

    public static ScheduledCall Repeating(float delay, float rate, Action action, TimeKind kind = TimeKind.Game) =>
        World.Current.Scheduler.Add(null, action, delay, rate, kind);
}
