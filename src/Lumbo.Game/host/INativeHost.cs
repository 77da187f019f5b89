using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Host;

/// <summary>
/// The app's host outside the game: static methods called by name with their arguments, returning a text or
/// nothing. The host answers later through <see cref="HostCallbacks.Post"/>.
/// </summary>
public interface INativeHost
{
    /// <summary>Calls the host method <paramref name="method"/>; null when it gives nothing or fails.</summary>
    string? CallStatic(string method, params object?[] args);

    /// <summary>An analytics event. Sent on every pot hit: a host that logs it may take it without an argument list.</summary>
    void SendEvent(string name) => CallStatic("SendUMAppEvent", name);
}

/// <summary>A host that is missing: every call gives nothing.</summary>
public sealed class NullHost : INativeHost
{
    public static readonly NullHost Instance = new();

    public string? CallStatic(string method, params object?[] args) => null;

    public void SendEvent(string name)
    {
    }
}

/// <summary>How the host's answers reach the game: one named message with one text to "Global", on the main thread.</summary>
public static class HostCallbacks
{
    /// <summary>Safe from any thread; the message is delivered at the top of the next frame.</summary>
    public static void Post(string callback, string? msg)
    {
        var queue = World.Current.MainThread;
        queue.Post(() => Deliver(callback, msg));
    }

    /// <summary>Delivers at once; main thread only.</summary>
    public static void Deliver(string callback, string? msg)
    {
        var global = GameObject.TryFindInScene("/" + SingletonBase<NativeUtilManager>.GlobalName);
        if (global == null)
        {
            Debuger.LogWarning(">>>>>没有Global对象, 丢弃回调: " + callback);
            return;
        }

        global.SendMessage(callback, msg ?? string.Empty);
    }
}

/// <summary>The facts about this machine that the engine reports.</summary>
public sealed class DeviceFacts
{
    public static DeviceFacts Current => App.GameContext.Current.Device;

    public string DeviceUniqueIdentifier { get; init; } = string.Empty;

    public string DeviceName { get; init; } = string.Empty;

    public string OperatingSystem { get; init; } = string.Empty;

    public string AppVersion { get; init; } = "1.0.0";

    /// <summary>The advertising id, asked for once at start; null when the machine has none.</summary>
    public Func<string?> AdvertisingId { get; init; } = static () => null;

    public static DeviceFacts FromEnvironment()
    {
        var name = Environment.MachineName;
        var seed = name + "\n" + Environment.UserName;
        return new DeviceFacts
        {
            // Stable per machine and user, and no personal text in the clear.
            DeviceUniqueIdentifier = GameTool.EncryptString(seed),
            DeviceName = name,
            OperatingSystem = System.Runtime.InteropServices.RuntimeInformation.OSDescription,
        };
    }
}
