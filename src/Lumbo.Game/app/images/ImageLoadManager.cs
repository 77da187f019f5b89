using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Game.App;

/// <summary>Where a remote image may come from.</summary>
public enum SpriteCachingStratege
{
    /// <summary>Always download.</summary>
    networking = 0,

    /// <summary>The memory cache first.</summary>
    memory = 1,

    /// <summary>The memory cache, then the disk file, then the network.</summary>
    memoryDisk = 2,
}

/// <summary>
/// Remote pictures by URL (avatars), with a memory cache and a disk cache keyed by the URL's digest. Downloads
/// and file reads run off the main thread; their results are applied on it. Only http and https URLs load.
/// </summary>
public sealed class ImageLoadManager : SingletonBase<ImageLoadManager>
{
    /// <summary>Above this many bytes the disk cache is wiped at shutdown.</summary>
    public long rs_max_disk_save = 209_715_200;

    public readonly Dictionary<string, Sprite> rs_cache_sprite = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Sprite> rs_cache_texture = new(StringComparer.Ordinal);

    /// <summary>The app's cache folder; the pictures go to its "images" subfolder.</summary>
    public static string CacheDirectory => GameContext.Current.CacheDirectory;

    /// <summary>The client downloads go through (tests point it at a local server).</summary>
    public static HttpClient Http => GameContext.Current.Http;

    /// <summary>Downloads and disk reads now on their way (tests wait for them).</summary>
    public int Pending { get; private set; }

    public static string ImageDirectory => Path.Combine(CacheDirectory, "images");

    public void SetUrlSprite(Image? image, string? url, Sprite? defaultSprite, SpriteCachingStratege stratege) =>
        SetUrl(image, url, defaultSprite, stratege, rs_cache_sprite);

    /// <summary>The same for pictures shown whole (the texture cache).</summary>
    public void SetUrlTexture(Image? image, string? url, Sprite? defaultTexture, SpriteCachingStratege stratege) =>
        SetUrl(image, url, defaultTexture, stratege, rs_cache_texture);

    /// <summary>Fills the texture cache from the network when the URL is not there yet.</summary>
    public void CacheTextureToMemory(string? url)
    {
        if (!IsWebUrl(url))
        {
            return;
        }

        var key = GameTool.EncryptString(url!);
        if (!rs_cache_texture.ContainsKey(key))
        {
            Load(null, url!, key, fromDisk: false, rs_cache_texture, saveToDisk: false);
        }
    }

    /// <summary>Wipes the disk cache when it grew past its bound (at shutdown).</summary>
    public void TrimDiskCache()
    {
        var dir = ImageDirectory;
        try
        {
            if (!Directory.Exists(dir))
            {
                return;
            }

            long total = 0;
            foreach (var file in new DirectoryInfo(dir).EnumerateFiles("*", SearchOption.AllDirectories))
            {
                total += file.Length;
            }

            if (total > rs_max_disk_save)
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning(">>>>>清理图片缓存失败: " + e.Message);
        }
    }

    protected override void OnDestroy() => TrimDiskCache();

    private void SetUrl(Image? image, string? url, Sprite? fallback, SpriteCachingStratege stratege, Dictionary<string, Sprite> cache)
    {
        if (image == null || string.IsNullOrEmpty(url))
        {
            return;
        }

        if (fallback != null)
        {
            image.Sprite = fallback;
        }

        if (!IsWebUrl(url))
        {
            Debuger.LogWarning(">>>>>不支持的图片地址: " + url);
            return;
        }

        var key = GameTool.EncryptString(url);
        if (stratege != SpriteCachingStratege.networking && cache.TryGetValue(key, out var cached))
        {
            image.Sprite = cached;
            return;
        }

        Load(image, url, key, stratege == SpriteCachingStratege.memoryDisk, cache, saveToDisk: true);
    }

    private void Load(Image? image, string url, string key, bool fromDisk, Dictionary<string, Sprite> cache, bool saveToDisk)
    {
        var dir = EnsureDirectory();
        var file = dir == null ? null : Path.Combine(dir, key + ".png");
        var readDisk = fromDisk && file != null;
        var queue = World.Current.MainThread;
        Pending++;
        _ = Task.Run(async () =>
        {
            byte[]? bytes = null;
            try
            {
                bytes = readDisk ? await File.ReadAllBytesAsync(file!).ConfigureAwait(false) : await Http.GetByteArrayAsync(url).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or TaskCanceledException)
            {
                bytes = null;
            }

            queue.Post(() => Loaded(image, url, key, readDisk, file, bytes, cache, saveToDisk));
        });
    }

    private void Loaded(Image? image, string url, string key, bool wasDisk, string? file, byte[]? bytes, Dictionary<string, Sprite> cache, bool saveToDisk)
    {
        Pending--;
        var sprite = bytes == null ? null : Textures.Loader.Load(key, bytes);
        if (sprite == null)
        {
            if (wasDisk)
            {
                // A missing or unreadable file: fetch the picture again.
                Load(image, url, key, fromDisk: false, cache, saveToDisk);
                return;
            }

            Debuger.Log(">>>>>下载图片出错了:" + url);
            return;
        }

        if (image is { IsDestroyed: false } && image.GameObject.ActiveInHierarchy)
        {
            image.Sprite = sprite;
        }

        cache[key] = sprite;
        if (!wasDisk && saveToDisk && file != null)
        {
            Save(file, bytes!);
        }
    }

    private static void Save(string file, byte[] bytes)
    {
        _ = Task.Run(() =>
        {
            try
            {
                // Written aside and moved, so that a crash never leaves half a picture under the real name.
                var part = file + ".part";
                File.WriteAllBytes(part, bytes);
                File.Move(part, file, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debuger.Log(">>>>>写入磁盘图片文件失败");
            }
        });
    }

    private static string? EnsureDirectory()
    {
        try
        {
            return Directory.CreateDirectory(ImageDirectory).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static bool IsWebUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
