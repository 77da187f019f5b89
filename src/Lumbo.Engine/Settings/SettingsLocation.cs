namespace Lumbo.Engine;

/// <summary>Where the settings of a player profile live on this machine.</summary>
public static class SettingsLocation
{
    public const string DefaultProfile = "default";
    public const string DataDirArgument = "--data-dir";
    public const string ProfileArgument = "--profile";
    public const string DataDirVariable = "LUMBO_DATA_DIR";
    public const string ProfileVariable = "LUMBO_PROFILE";

    private const int MaxProfileLength = 64;

    /// <summary>
    /// The folder and profile from the command line, then the environment, then the platform's user data folder.
    /// </summary>
    public static (string Folder, string Profile) Resolve(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);

        var folder = ArgumentValue(args, DataDirArgument) ?? NonEmpty(environment(DataDirVariable)) ?? DefaultFolder(environment);
        var profile = ArgumentValue(args, ProfileArgument) ?? NonEmpty(environment(ProfileVariable)) ?? DefaultProfile;
        if (!IsValidProfile(profile))
        {
            throw new ArgumentException(
                $"profile name \"{profile}\" must be 1-{MaxProfileLength} letters, digits, '-' or '_'", nameof(args));
        }

        return (Path.GetFullPath(folder), profile);
    }

    /// <summary>The platform's per-user data folder for the game.</summary>
    public static string DefaultFolder(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // Relative values are invalid under the XDG rules and are ignored.
            var xdg = NonEmpty(environment("XDG_DATA_HOME"));
            if (xdg != null && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, "lumbo");
            }

            var home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "lumbo");
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Lumbo");
    }

    /// <summary>
    /// Profile names become file names, so only a plain word is allowed: no separators, dots or drive letters.
    /// </summary>
    public static bool IsValidProfile(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxProfileLength)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return false;
            }
        }

        return true;
    }

    public static string FileFor(string folder, string profile)
    {
        if (!IsValidProfile(profile))
        {
            throw new ArgumentException($"invalid profile name \"{profile}\"", nameof(profile));
        }

        return Path.Combine(folder, profile + ".json");
    }

    private static string? ArgumentValue(IReadOnlyList<string> args, string name)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == name && i + 1 < args.Count)
            {
                found = args[++i];
            }
            else if (arg.StartsWith(name + "=", StringComparison.Ordinal))
            {
                found = arg[(name.Length + 1)..];
            }
        }

        return NonEmpty(found);
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
