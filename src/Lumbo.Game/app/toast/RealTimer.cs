using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>A task repeated on real time: it keeps running while the game is paused.</summary>
public sealed class RealTimer : Component
{
    /// <summary>Seconds between runs; 0 is off.</summary>
    public float repeat;

    public Action? task;

    /// <summary>Real seconds since start of the last run.</summary>
    public double last_task_time;

    /// <summary>Sets the interval and the task; the time of the last run is kept.</summary>
    public void InvokeRepeat(float repeat, Action task)
    {
        this.repeat = repeat;
        this.task = task;
    }

    public void CancelRepeat() => repeat = 0;

    protected override void Update()
    {
        if (repeat <= 0 || task == null)
        {
            return;
        }

        var now = Time.RealtimeSinceStartup;
        // A hair of slack so that frame times summing to the interval count as reaching it.
        if (now - last_task_time + 1e-6 >= repeat)
        {
            last_task_time = now;
            task();
        }
    }
}
