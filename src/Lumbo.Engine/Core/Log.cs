namespace Lumbo.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One written log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Lines go to the process sink (stderr unless replaced); a test can capture the lines
/// written on its own thread without seeing those of tests running beside it.
/// </summary>
public static class Log
{
    private static readonly object SinkLock = new();
    private static Action<LogEntry> sink = WriteToStderr;

    [ThreadStatic] private static List<LogEntry>? capture;

    /// <summary>True while the current thread captures its lines (tests).</summary>
    public static bool IsCapturing => capture != null;

    public static void SetSink(Action<LogEntry> newSink)
    {
        ArgumentNullException.ThrowIfNull(newSink);
        lock (SinkLock)
        {
            sink = newSink;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (capture != null)
        {
            capture.Add(entry);
            return;
        }

        Action<LogEntry> current;
        lock (SinkLock)
        {
            current = sink;
        }

        current(entry);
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
