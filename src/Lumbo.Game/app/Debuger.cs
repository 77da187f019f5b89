using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>The game's log wrapper: silent unless logging was switched on at boot.</summary>
public static class Debuger
{
    public static bool EnableLog { get; set; }

    /// <summary>
    /// True when a line would be written. A thread that captures its log (a test) always sees the lines, whatever
    /// the switch says. Hot paths check it before building a line's text.
    /// </summary>
    public static bool IsOn => EnableLog || Engine.Log.IsCapturing;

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
