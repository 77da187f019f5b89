/*
 * Hands out loggers that append to one shared concurrent queue, so a test can read the lines of
 * all categories together while server threads are still writing.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Lumbo.Server.Tests.Support;

/// <summary>Keeps every line the server logs, with its level and exception, for a test to read.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    public sealed record Line(string Category, LogLevel Level, string Text, Exception? Error);

    public ConcurrentQueue<Line> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Lets through even the levels a caller checks for before logging.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The text is formatted at once, so later changes to the state cannot alter it.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log.Lines.Enqueue(new(category, logLevel, formatter(state, exception), exception));
    }
}
