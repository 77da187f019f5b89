/*
 * Runs a small HTTP server on the loopback address and checks how ImageLoadManager loads pictures
 * from it into Image components. The constructor starts the listener, leaves Serve answering in
 * the background and points the image cache at a fresh temporary folder; Dispose undoes this. A
 * test asks for a picture by URL, drives the game loop through Settle until no load is pending,
 * and then looks at the sprite. The shared request count tells a real download from a picture
 * served out of memory or from disk.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.App.Shell;

public sealed class ShellImageTests : SceneStaticsTest, IDisposable
{
    // A PNG signature and header chunk: 3 × 2 pixels is all the headless loader reads.
    private static readonly byte[] Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0,
    ];

    private readonly HttpListener listener;
    private readonly string dir = Directory.CreateTempSubdirectory("lumbo-images-").FullName;
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the directory as it was
    /// before the test replaces it.
    /// </summary>
    private readonly string previousDir = ImageLoadManager.CacheDirectory;
    /// <summary>
    /// Raised on the server's task and read by the test. It counts every request, including those
    /// answered with 404.
    /// </summary>
    private int requests;

    public ShellImageTests()
    {
        (listener, BaseUrl) = Listen();
        _ = Task.Run(Serve);
        GameContext.Current.CacheDirectory = dir;
    }

    private string BaseUrl { get; }

    public void Dispose()
    {
        // Closing the listener makes the pending GetContextAsync throw, which ends the loop in
        // Serve. The folder goes last, once the game context no longer points at it.
        listener.Close();
        GameContext.Current.CacheDirectory = previousDir;
        Directory.Delete(dir, recursive: true);
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext c;
            try
            {
                c = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Counted before the response is sent, so a load that has finished is already in the
            // count when a test reads it.
            Interlocked.Increment(ref requests);
            var found = c.Request.Url!.AbsolutePath == "/avatar.png";
            c.Response.StatusCode = found ? 200 : 404;
            if (found)
            {
                await c.Response.OutputStream.WriteAsync(Png);
            }

            c.Response.Close();
        }
    }

    // The listener cannot ask for any free port itself: a port found free may be taken by another process
    // before it binds, and then another is found.
    private static (HttpListener Listener, string Url) Listen()
    {
        // The filter on the catch lets only attempts 1 to 4 try again; a fifth failure leaves the
        // method as the HttpListenerException itself.
        for (var attempt = 1; ; attempt++)
        {
            var url = $"http://127.0.0.1:{FreePort()}/";
            var l = new HttpListener();
            l.Prefixes.Add(url);
            try
            {
                l.Start();
                return (l, url);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                l.Close();
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port, which can be read only after Start and
        // before Stop.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static void Settle()
    {
        // At least one step runs even when nothing is pending. The ten seconds are real time, so a
        // load that hangs ends in the failed assertion below instead of blocking the run.
        var watch = Stopwatch.StartNew();
        do
        {
            Thread.Sleep(2);
            GameLoop.Step(0);
        }
        while (ImageLoadManager.Shared().Pending > 0 && watch.Elapsed.TotalSeconds < 10);
        Assert.Equal(0, ImageLoadManager.Shared().Pending);
    }

    private static Image NewImage() => new GameObject("avatar").AddComponent<Image>();

    [Fact]
    public void A_picture_is_downloaded_once_then_served_from_memory_and_after_a_restart_from_disk()
    {
        var url = BaseUrl + "avatar.png";
        var first = NewImage();
        ImageLoadManager.Shared().SetUrlSprite(first, url, null, SpriteCachingStratege.memoryDisk);
        Settle();
        Assert.Equal(new System.Numerics.Vector2(3, 2), first.Sprite!.NativeSize);
        Assert.Equal(1, requests);
        var file = Path.Combine(dir, "images", GameTool.EncryptString(url) + ".png");
        // The file may appear after the load has settled, so the test waits for it; without it the
        // third load below could not come from disk.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(file), 5000));

        var second = NewImage();
        ImageLoadManager.Shared().SetUrlSprite(second, url, null, SpriteCachingStratege.memoryDisk);
        // There is no Settle before this check: a picture held in memory has to be set within the
        // call itself.
        Assert.Same(first.Sprite, second.Sprite);

        // A new run, started on the same cache folder, has an empty memory cache but finds the file.
        World.Reset();
        GameContext.Current.CacheDirectory = dir;
        var third = NewImage();
        ImageLoadManager.Shared().SetUrlSprite(third, url, null, SpriteCachingStratege.memoryDisk);
        Settle();
        Assert.NotNull(third.Sprite);
        // The count is still 1 although the memory cache was emptied, so the third picture came
        // from the file.
        Assert.Equal(1, requests);
    }

    [Fact]
    public void A_failed_download_keeps_the_default_and_only_web_addresses_load()
    {
        var fallback = Lumbo.Engine.Rendering.Sprite.Sized("default", 10, 10);
        var image = NewImage();
        using var log = Log.Capture();
        ImageLoadManager.Shared().SetUrlSprite(image, BaseUrl + "missing.png", fallback, SpriteCachingStratege.memory);
        Settle();
        Assert.Same(fallback, image.Sprite);
        Assert.True(log.Contains(">>>>>下载图片出错了:" + BaseUrl + "missing.png"));

        // A file address is refused within the call: nothing becomes pending, and the one request
        // counted is the earlier one for missing.png.
        ImageLoadManager.Shared().SetUrlSprite(image, "file:///etc/hostname", null, SpriteCachingStratege.networking);
        Assert.Equal(0, ImageLoadManager.Shared().Pending);
        Assert.Equal(1, requests);
    }
}
