using System.Collections.Concurrent;
using System.Text;
using Lumbo.Engine;

namespace Lumbo.Desktop.Shell;

/// <summary>
/// What the start did when, on which thread, counted from the process start: marked as it goes from any thread and
/// logged as one table once the home screen is up (with --debug), to see where the wait before the game goes.
/// </summary>
public static class StartTimeline
{
    private static readonly ConcurrentQueue<(double Ms, int Thread, string What)> Marks = new();
    private static StartClock? clock;
    private static int printed;

    public static void Begin(StartClock since)
    {
        clock = since;
        Mark("main entered");
    }

    public static void Mark(string what)
    {
        if (clock is { } c)
        {
            Marks.Enqueue((c.Elapsed.TotalMilliseconds, Environment.CurrentManagedThreadId, what));
        }
    }

    /// <summary>The marks so far, in time order, one a line; once only.</summary>
    public static void Print()
    {
        if (clock == null || Interlocked.Exchange(ref printed, 1) == 1)
        {
            return;
        }

        var text = new StringBuilder("desktop: start timeline (ms after the process started, thread):");
        int main = Marks.TryPeek(out var first) ? first.Thread : 0;
        foreach (var (ms, thread, what) in Marks.OrderBy(m => m.Ms))
        {
            text.Append('\n').Append($"{ms,8:0}  {(thread == main ? "main" : "t" + thread),-5} {what}");
        }

        Log.Info(text.ToString());
    }
}
