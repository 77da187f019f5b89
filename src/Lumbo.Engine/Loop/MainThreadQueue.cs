using System.Collections.Concurrent;

namespace Lumbo.Engine;

/// <summary>
/// Completions posted from any thread, run on the main thread at the top of the next frame in posting order.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    internal MainThreadQueue()
    {
        Context = new MainThreadContext(this);
    }

    /// <summary>A synchronization context whose posts land on this queue (for awaits that must resume on the main thread).</summary>
    public SynchronizationContext Context { get; }

    public int PendingCount => queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue((static s => ((Action)s!)(), action));
    }

    public void Post<T>(Action<T> action, T state)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(() => action(state));
    }

    public void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        queue.Enqueue((callback, state));
    }

    /// <summary>Runs what was posted before this call; what those completions post waits for the next frame.</summary>
    internal void Drain()
    {
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var item); n--)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                World.ReportException(ex, "Main-thread completion");
            }
        }
    }

    internal void Clear() => queue.Clear();

    private sealed class MainThreadContext(MainThreadQueue owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => owner.Post(d, state);

        public override void Send(SendOrPostCallback d, object? state) =>
            throw new NotSupportedException("Blocking sends to the main thread are not supported; post instead.");

        public override SynchronizationContext CreateCopy() => this;
    }
}
