using System.Globalization;

namespace Lumbo.Engine;

/// <summary>
/// Opening a store file after whatever happened last time: a clean file, a save cut short (the temporary file
/// left beside it), a damaged file. Every value that can still be read is kept.
/// </summary>
internal static class SettingsRecovery
{
    /// <summary>
    /// The values to start with. <paramref name="writable"/> is false when a damaged file could not be moved
    /// aside: saving over it would destroy what might still be recovered by hand.
    /// </summary>
    public static Dictionary<string, SettingValue> Load(string path, out bool needsSave, out bool writable)
    {
        writable = true;
        var tempPath = path + SettingsFile.TempSuffix;
        var main = TryRead(path);
        var temp = TryRead(tempPath);
        needsSave = false;

        if (main is { IsComplete: true })
        {
            if (temp == null)
            {
                return main.Values;
            }

            if (temp.IsComplete)
            {
                // The new file reached the disk whole but the rename did not happen: it is the newest save.
                needsSave = true;
                Log.Warning("settings: finished an interrupted save of " + path);
                return temp.Values;
            }

            TryDelete(tempPath);
            Log.Warning("settings: dropped an unfinished save beside " + path + " (" + temp.Damage + ")");
            return main.Values;
        }

        var values = main?.Values ?? new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        if (main != null)
        {
            var aside = MoveAside(path);
            Log.Warning("settings: " + path + " could not be read in full (" + main.Damage + "); kept " +
                        Count(values) + " readable values; the file was moved to " + (aside ?? "(nowhere: move failed)"));
            needsSave = true;
            if (aside == null)
            {
                writable = false;
                Log.Error("settings: changes to " + path + " will not be saved in this session");
            }
        }

        if (temp != null)
        {
            // Saves are whole snapshots, so the unfinished one is newer than anything read above.
            foreach (var (key, value) in temp.Values)
            {
                values[key] = value;
            }

            string? aside = null;
            if (!temp.IsComplete)
            {
                aside = MoveAside(tempPath);
            }

            Log.Warning("settings: recovered " + Count(temp.Values) + " values from an unfinished save of " + path +
                        (aside == null ? string.Empty : " (" + temp.Damage + "; kept at " + aside + ")"));
            needsSave = true;
        }

        return values;
    }

    /// <summary>A free name "&lt;file&gt;.corrupt-&lt;UTC time&gt;" beside the file.</summary>
    public static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(name); n++)
        {
            name = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }

    private static SettingsFile.ReadResult? TryRead(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SettingsFile.ReadResult { Damage = "cannot read the file: " + e.Message };
        }

        return SettingsFile.Read(bytes);
    }

    private static string? MoveAside(string path)
    {
        try
        {
            var aside = AsideName(path);
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings: could not move " + path + " aside: " + e.Message);
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings: could not delete " + path + ": " + e.Message);
        }
    }

    private static string Count(Dictionary<string, SettingValue> values) =>
        values.Count.ToString(CultureInfo.InvariantCulture);
}
