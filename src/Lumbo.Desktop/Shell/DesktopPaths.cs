namespace Lumbo.Desktop.Shell;

/// <summary>Where the desktop program keeps its data and caches.</summary>
public sealed record DesktopPaths(string DataDir, string CacheDir)
{
    public string FontCache => Path.Combine(CacheDir, "fonts");

    /// <summary>The painted atlases, kept between starts.</summary>
    public string ArtCache => Path.Combine(CacheDir, "art");

    /// <summary>The data folder given on the command line, else the user's XDG folders.</summary>
    public static DesktopPaths For(string? dataDir)
    {
        if (dataDir != null)
        {
            return new DesktopPaths(dataDir, Path.Combine(dataDir, "cache"));
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xd ? xd : Path.Combine(home, ".local", "share");
        string cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xc ? xc : Path.Combine(home, ".cache");
        return new DesktopPaths(Path.Combine(data, "lumbo"), Path.Combine(cache, "lumbo"));
    }
}
