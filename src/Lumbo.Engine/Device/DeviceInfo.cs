using System.Reflection;
using System.Runtime.InteropServices;

namespace Lumbo.Engine;

/// <summary>
/// Facts about this machine and install. The device id is made once per install and kept in the settings
/// store; the rest has desktop defaults that the platform may replace at start.
/// </summary>
public static class DeviceInfo
{
    /// <summary>The settings key of the per-install device id.</summary>
    public const string DeviceIdKey = "lumbo_device_id";

    private static readonly object Gate = new();
    private static SettingsStore? store;
    private static string? deviceId;

    /// <summary>The store the id lives in; <see cref="SettingsStore.Default"/> unless set (null goes back to it).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static SettingsStore Store
    {
        get
        {
            lock (Gate)
            {
                return store ?? SettingsStore.Default;
            }
        }

        set
        {
            lock (Gate)
            {
                store = value;
                deviceId = null;
            }
        }
    }

    /// <summary>A stable id of this install: 32 hexadecimal digits, made on first use and stored.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            lock (Gate)
            {
                if (deviceId != null)
                {
                    return deviceId;
                }

                var s = store ?? SettingsStore.Default;
                var stored = s.GetString(DeviceIdKey);
                if (IsValidId(stored))
                {
                    deviceId = stored!;
                    return deviceId;
                }

                deviceId = Guid.NewGuid().ToString("N");
                s.SetString(DeviceIdKey, deviceId);
                if (!s.Save())
                {
                    // Still usable for this run; the next run makes a new one if the write keeps failing.
                    Log.Warning("device: the new device id could not be stored");
                }

                return deviceId;
            }
        }
    }

    /// <summary>What kind of machine this is, as shown to support.</summary>
    public static string DeviceModel { get; set; } = "PC " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    /// <summary>The machine's name.</summary>
    public static string DeviceName { get; set; } = Environment.MachineName;

    public static string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;

    /// <summary>The app's version: the entry program's informational version (without build metadata) unless set.</summary>
    public static string AppVersion { get; set; } = EntryVersion();

    public static int ScreenWidth => Screen.Width;

    public static int ScreenHeight => Screen.Height;

    private static bool IsValidId(string? id) =>
        id is { Length: 32 } && id.All(char.IsAsciiHexDigit);

    private static string EntryVersion()
    {
        var entry = Assembly.GetEntryAssembly();
        var v = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? entry?.GetName().Version?.ToString(3);
        if (string.IsNullOrEmpty(v))
        {
            return "1.0.0";
        }

        var plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }
}
