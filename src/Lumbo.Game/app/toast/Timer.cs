using System.Collections;
using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>One-shot tasks on game time, run by a scene object's routines (they stop with it).</summary>
public static class Timer
{
    /// <summary>Runs <paramref name="task"/> once after <paramref name="delay"/> seconds of game time; 0 runs it next frame.</summary>
    public static Routine? Schedule(GameObject host, float delay, Action task)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(task);
        if (host.IsDestroyed || !host.ActiveInHierarchy)
        {
            return null;
        }

        var runner = host.GetComponent<RoutineHost>() ?? host.AddComponent<RoutineHost>();
        return runner.StartRoutine(Run(delay, task));
    }

    private static IEnumerator Run(float delay, Action task)
    {
        if (delay > 0)
        {
            yield return Wait.Seconds(delay);
        }
        else
        {
            yield return null;
        }

        task();
    }
}

/// <summary>A bare component that owns routines started for its object.</summary>
public sealed class RoutineHost : Component
{
}
