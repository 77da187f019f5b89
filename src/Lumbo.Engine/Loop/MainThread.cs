namespace Lumbo.Engine;

/// <summary>Posts work to the current world's main thread; safe from any thread.</summary>
public static class MainThread
{
    public static void Post(Action action) => World.Current.MainThread.Post(action);

    public static void Post<T>(Action<T> action, T state) => World.Current.MainThread.Post(action, state);

    public static SynchronizationContext Context => World.Current.MainThread.Context;
}
