namespace Lumbo.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One written log line; an entry made from a caught exception carries it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);

/// <summary>
/// The engine's log. Lines go to the process sink (stderr unless replaced); a test can capture the lines
/// written on its own thread without seeing those of tests running beside it.
/// </summary>
public static class Log
{
    private static readonly object SinkLock = new();
    private static Action<LogEntry> sink = WriteToStderr;

    [ThreadStatic] private static List<LogEntry>? capture;
    [ThreadStatic] private static bool inWritten;

    /// <summary>Lines below this level are not written to the sink (captured and announced lines are unaffected).</summary>
    public static LogLevel Threshold { get; set; } = LogLevel.Info;

    /// <summary>
    /// Every entry as it is written, on the writing thread. A handler's own log lines are not announced again,
    /// so a handler that logs cannot loop.
    /// </summary>
    public static event Action<LogEntry>? Written;

    /// <summary>True while the current thread captures its lines (tests).</summary>
    public static bool IsCapturing => capture != null;

    /// <summary>Replaces the sink and returns the one it replaced.</summary>
    public static Action<LogEntry> SetSink(Action<LogEntry> newSink)
    {
        ArgumentNullException.ThrowIfNull(newSink);
        lock (SinkLock)
        {
            var old = sink;
            sink = newSink;
            return old;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => Write(new LogEntry(level, message));

    /// <summary>An error entry for an exception that was caught and reported.</summary>
    public static void Exception(Exception exception, string message) => Write(new LogEntry(LogLevel.Error, message, exception));

    public static void Write(LogEntry entry)
    {
        Announce(entry);
        if (capture != null)
        {
            capture.Add(entry);
            return;
        }

        if (entry.Level < Threshold)
        {
            return;
        }

        Action<LogEntry> current;
        lock (SinkLock)
        {
            current = sink;
        }

        current(entry);
    }

    private static void Announce(LogEntry entry)
    {
        if (Written is not { } handlers || inWritten)
        {
            return;
        }

        inWritten = true;
        try
        {
            handlers(entry);
        }
        finally
        {
            inWritten = false;
        }
    }

    /// <summary>Captures this thread's lines until the returned scope is disposed.</summary>
    public static LogCapture Capture() => new();

    private static void WriteToStderr(LogEntry entry)
    {
        var tag = entry.Level switch
        {
            LogLevel.Warning => "W",
            LogLevel.Error => "E",
            _ => "I",
        };
        Console.Error.WriteLine($"[{tag}] {entry.Message}");
    }

    public sealed class LogCapture : IDisposable
    {
        private readonly List<LogEntry>? previous;
        private readonly List<LogEntry> lines = new();

        internal LogCapture()
        {
            previous = capture;
            capture = lines;
        }

        public IReadOnlyList<LogEntry> Lines => lines;

        public bool Contains(string fragment) => lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));

        public void Dispose() => capture = previous;
    }
}
