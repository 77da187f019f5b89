using Lumbo.Game.App;
using Lumbo.Game.Host;

namespace Lumbo.Game.Net;

/// <summary>Build constants and the settings the client was started with.</summary>
public static class ConstantsTool
{
    /// <summary>Use the test server base URL instead of the game server's.</summary>
    public static bool IsTest => GameContext.Current.IsTest;

    /// <summary>Turns on the game's logging.</summary>
    public static bool IsDebug => GameContext.Current.IsDebug;

    /// <summary>Shows debug toasts and the script-error hook.</summary>
    public static bool isShowDebugTips => GameContext.Current.ShowDebugTips;

    /// <summary>The install source sent at login.</summary>
    public const string source = Source.ocean;

    /// <summary>Base URLs and keys; set once at start.</summary>
    public static ClientSettings Settings => GameContext.Current.Settings;

    /// <summary>
    /// Reads the settings from the command line, the environment and the settings file, over
    /// <paramref name="defaults"/> (the embedded server's values when the game runs its own).
    /// </summary>
    public static ClientSettings Configure(IReadOnlyList<string> args, ClientSettings? defaults = null)
    {
        return ClientSettings.Resolve(args, Environment.GetEnvironmentVariable, defaults);
    }

    public static string GeneralVersion() => "11";

    public static string ServerVersion() => "11";

    public static string GeneralBaseUrl() => Settings.ReportUrl;

    public static string ServerURL() => IsTest ? Settings.TestServerUrl : Settings.ServerUrl;

    internal static string SigningKey => Settings.SigningKey;
}
