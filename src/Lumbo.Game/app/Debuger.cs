using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>The game's log wrapper: silent unless logging was switched on at boot.</summary>
public static class Debuger
{
    public static bool EnableLog { get; set; }

    // A thread that captures its log (a test) always sees the lines, whatever the switch says.
    private static bool On => EnableLog || Engine.Log.IsCapturing;

    public static void Log(object? message, object? context = null)
    {
        if (On)
        {
            Engine.Log.Info(message?.ToString() ?? string.Empty);
        }
    }

    public static void LogWarning(object? message, object? context = null)
    {
        if (On)
        {
            Engine.Log.Warning(message?.ToString() ?? string.Empty);
        }
    }

    public static void LogError(object? message, object? context = null)
    {
        if (On)
        {
            Engine.Log.Error(message?.ToString() ?? string.Empty);
        }
    }
}
