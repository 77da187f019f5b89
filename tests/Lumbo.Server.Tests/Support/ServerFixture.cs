using Lumbo.Server.Hosting;

namespace Lumbo.Server.Tests.Support;

/// <summary>A server on a free loopback port over a fresh database, with a clock the test controls.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public const string Key = "0123456789abcdefghijABCDEFGHIJkl";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumbo-server-tests", Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 6, 0, 0, TimeSpan.Zero));
    public ServerHandle Handle { get; private set; } = null!;
    public string DatabasePath => Path.Combine(_dir, "lumbo.db");

    public static async Task<ServerFixture> StartAsync(Action<ServerOptions>? configure = null)
    {
        var f = new ServerFixture();
        Directory.CreateDirectory(f._dir);
        await f.RestartAsync(configure, stop: false);
        return f;
    }

    public ServerOptions Options(Action<ServerOptions>? configure)
    {
        var o = LumboServerHost.Embedded(DatabasePath);
        o.SigningKey = Key;
        o.Seed = 42;
        o.Time = Clock;
        configure?.Invoke(o);
        return o;
    }

    public async Task RestartAsync(Action<ServerOptions>? configure = null, bool stop = true)
    {
        if (stop) await Handle.StopAsync();
        Handle = await LumboServerHost.StartAsync(Options(configure));
    }

    public TestClient Client() => new(_http, Handle.BaseUrl, Key, () => Clock.Seconds);

    public async ValueTask DisposeAsync()
    {
        await Handle.StopAsync();
        _http.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
