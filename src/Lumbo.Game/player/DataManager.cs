using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Lumbo.Engine;

namespace Lumbo.Game.Player;

/// <summary>
/// The game's typed access to the persistent settings. Every setter saves at once, so a value set is a value
/// kept even if the game dies a moment later.
/// </summary>
public static class DataManager
{
    private const string True = "True";
    private const string False = "False";

    private static readonly AsyncLocal<SettingsStore?> Scoped = new();

    /// <summary>The store in use: the process default unless <see cref="UseStore"/> chose another here.</summary>
    public static SettingsStore Store => Scoped.Value ?? SettingsStore.Default;

    /// <summary>
    /// Uses <paramref name="store"/> for this flow of execution until the scope ends (tests run side by side,
    /// each with its own store).
    /// </summary>
    public static IDisposable UseStore(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var previous = Scoped.Value;
        Scoped.Value = store;
        return new Restore(previous);
    }

    public static void SetString(string key, string value)
    {
        Store.SetString(key, value);
        Store.Save();
    }

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString(string key, string? defaultValue) => Store.GetString(key, defaultValue);

    public static void SetBool(string key, bool value) => SetString(key, value ? True : False);

    /// <summary>The stored "True"/"False" text, else <paramref name="defaultValue"/> read the same way.</summary>
    public static bool GetBool(string key, string defaultValue)
    {
        if (TryParseBool(Store.GetString(key), out var value))
        {
            return value;
        }

        return TryParseBool(defaultValue, out var fallback) && fallback;
    }

    public static void SetFloat(string key, float value)
    {
        Store.SetFloat(key, value);
        Store.Save();
    }

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Save();
    }

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        Store.DeleteKey(key);
        Store.Save();
    }

    /// <summary>Stores the map as a JSON object: {"101":3}.</summary>
    public static void SetIntDictionary(string key, IReadOnlyDictionary<int, int> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        var text = new Dictionary<string, int>(dict.Count);
        foreach (var (k, v) in dict)
        {
            text[k.ToString(CultureInfo.InvariantCulture)] = v;
        }

        SetString(key, JsonSerializer.Serialize(text));
    }

    /// <summary>
    /// The stored map; empty when the key is absent or not a JSON object. A member that is not an integer pair
    /// is skipped (and logged) rather than losing the whole map.
    /// </summary>
    public static Dictionary<int, int> GetIntDictionary(string key)
    {
        var result = new Dictionary<int, int>();
        var text = Store.GetString(key);
        if (string.IsNullOrEmpty(text))
        {
            return result;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return result;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return result;
            }

            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var valueText = member.Value.ValueKind == JsonValueKind.String
                    ? member.Value.GetString()
                    : member.Value.GetRawText();
                if (int.TryParse(member.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) &&
                    int.TryParse(valueText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                {
                    result[k] = v;
                }
                else
                {
                    Log.Warning(">>>>>读取整数表失败, 跳过: " + key + "#" + member.Name);
                }
            }
        }

        return result;
    }

    /// <summary>Deletes every key.</summary>
    public static void ClearData()
    {
        Store.DeleteAll();
        Store.Save();
    }

    /// <summary>Many writes, one flush to disk when the scope ends.</summary>
    internal static SettingsStore.SaveDeferral Batch() => Store.DeferSaves();

    internal static bool TryParseBool(string? text, out bool value)
    {
        if (string.Equals(text, True, StringComparison.OrdinalIgnoreCase))
        {
            value = true;
            return true;
        }

        value = false;
        return string.Equals(text, False, StringComparison.OrdinalIgnoreCase);
    }

    private sealed class Restore(SettingsStore? previous) : IDisposable
    {
        public void Dispose() => Scoped.Value = previous;
    }
}
