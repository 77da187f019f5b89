using System.Globalization;
using System.Runtime.CompilerServices;
using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>The game's log wrapper: silent unless logging was switched on at boot.</summary>
public static class Debuger
{
    public static bool EnableLog => GameContext.Current.EnableLog;

    /// <summary>
    /// True when a line would be written. A thread that captures its log (a test) always sees the lines, whatever
    /// the switch says. Hot paths check it before building a line's text.
    /// </summary>
    public static bool IsOn => EnableLog || Engine.Log.IsCapturing;

    /// <summary>An interpolated line: its text is built only when it would be written.</summary>
    public static void Log(LogLine message, object? context = null)
    {
        if (message.On)
        {
            Engine.Log.Info(message.ToStringAndClear());
        }
    }

    public static void LogWarning(LogLine message, object? context = null)
    {
        if (message.On)
        {
            Engine.Log.Warning(message.ToStringAndClear());
        }
    }

    public static void LogError(LogLine message, object? context = null)
    {
        if (message.On)
        {
            Engine.Log.Error(message.ToStringAndClear());
        }
    }

    public static void Log(object? message, object? context = null)
    {
        if (IsOn)
        {
            Engine.Log.Info(message?.ToString() ?? string.Empty);
        }
    }

    public static void LogWarning(object? message, object? context = null)
    {
        if (IsOn)
        {
            Engine.Log.Warning(message?.ToString() ?? string.Empty);
        }
    }

    public static void LogError(object? message, object? context = null)
    {
        if (IsOn)
        {
            Engine.Log.Error(message?.ToString() ?? string.Empty);
        }
    }
}

/// <summary>Builds a log line's text from an interpolated string only while logging is on.</summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private DefaultInterpolatedStringHandler inner;

    public LogLine(int literalLength, int formattedCount, out bool on)
    {
        On = on = Debuger.IsOn;
        inner = on ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    internal bool On { get; }

    public void AppendLiteral(string value) => inner.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => inner.AppendFormatted(value);

    internal string ToStringAndClear() => inner.ToStringAndClear();
}
