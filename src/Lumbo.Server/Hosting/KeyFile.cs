/*
 * Fills the null keys of a ServerOptions in place. Complete loads the JSON object at the path
 * PathFor derives, and Take hands back each stored value or makes one and raises the shared
 * changed flag. Only a raised flag leads to a write, which goes to a temporary file first and then
 * replaces the real one.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumbo.Server.Hosting;

/// <summary>
/// Keys that were not given at start are generated once and kept in a file beside the database,
/// readable by its owner only, so a restart on the same database keeps talking to the same clients.
/// </summary>
public static class KeyFile
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static string PathFor(string databasePath) => Path.GetFullPath(databasePath) + ".keys.json";

    public static void Complete(ServerOptions o, string databasePath)
    {
        // With all four values given, the file is neither read nor created.
        if (o.SigningKey is not null && o.ReportAppKey is not null && o.ReportSecret is not null && o.Seed is not null)
            return;
        var path = PathFor(databasePath);
        // A missing file or a JSON null starts from an empty object; malformed JSON throws, so
        // existing keys are not silently replaced.
        var stored = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? [] : [];
        var changed = false;
        // The right side of ??= runs only for a null option, so a given value never reaches the
        // file.
        o.SigningKey ??= Take(stored, "signing_key", () => NewKey(32), ref changed);
        o.ReportAppKey ??= Take(stored, "report_app_key", () => NewKey(16), ref changed);
        o.ReportSecret ??= Take(stored, "report_secret", () => NewKey(32), ref changed);
        o.Seed ??= ulong.Parse(Take(stored, "seed", NewSeed, ref changed), System.Globalization.CultureInfo.InvariantCulture);
        if (!changed) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(tmp, fileOptions)) JsonSerializer.Serialize(f, stored);
        // UnixCreateMode applies only when the file is created; a leftover temporary file keeps
        // its old mode, so it is set again before the move.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, path, overwrite: true);
    }

    private static string Take(JsonObject stored, string name, Func<string> make, ref bool changed)
    {
        // An absent, null or empty entry counts as missing and is generated anew.
        if (stored[name]?.GetValue<string>() is { Length: > 0 } v) return v;
        v = make();
        stored[name] = v;
        changed = true;
        return v;
    }

    public static string NewKey(int length) => RandomNumberGenerator.GetString(Alphabet, length);

    public static string NewSeed() =>
        BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
