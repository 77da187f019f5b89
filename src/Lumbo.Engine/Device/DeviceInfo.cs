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
    private static string? advertisingId;

    /// <summary>The settings key of the per-install advertising id.</summary>
    public const string AdvertisingIdKey = "lumbo_advertising_id";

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
                advertisingId = null;
            }
        }
    }

    /// <summary>A stable id of this install: 32 hexadecimal digits, made on first use and stored.</summary>
    public static string DeviceUniqueIdentifier => StoredId(DeviceIdKey, "N", ref deviceId, "device id");

    /// <summary>
    /// The desktop's advertising id, in the phone's form (8-4-4-4-12 hexadecimal digits): made once per install and
    /// stored, apart from the device id so that the two cannot be told from each other.
    /// </summary>
    public static string AdvertisingId => StoredId(AdvertisingIdKey, "D", ref advertisingId, "advertising id");

    /// <summary>The id stored under the key when it has the form, else a new one made and stored.</summary>
    private static string StoredId(string key, string format, ref string? cache, string what)
    {
        lock (Gate)
        {
            if (cache != null)
            {
                return cache;
            }

            var s = store ?? SettingsStore.Default;
            var stored = s.GetString(key);
            if (stored != null && Guid.TryParseExact(stored, format, out _))
            {
                cache = stored;
                return cache;
            }

            cache = Guid.NewGuid().ToString(format);
            s.SetString(key, cache);
            if (!s.Save())
            {
                // Still usable for this run; the next run makes a new one if the write keeps failing.
                Log.Warning($"device: the new {what} could not be stored");
            }

            return cache;
        }
    }

    /// <summary>What kind of machine this is, as shown to support.</summary>
    public static string DeviceModel { get; } = "PC " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    /// <summary>The machine's name.</summary>
    public static string DeviceName { get; } = Environment.MachineName;

    public static string OperatingSystem { get; } = RuntimeInformation.OSDescription;

    /// <summary>The app's version: the entry program's informational version (without build metadata).</summary>
    public static string AppVersion { get; } = EntryVersion();

    public static int ScreenWidth => Screen.Width;

    public static int ScreenHeight => Screen.Height;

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
