using Lumbo.Server.Hosting;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Tests.Support;

/// <summary>
/// A server on a free loopback port over a fresh database, with a clock the test controls. The database is an
/// SQLite file, or a PostgreSQL database of its own when the run is told to use PostgreSQL.
/// </summary>
public sealed class ServerFixture : IAsyncDisposable
{
    private readonly string? _postgres = TestPostgres.Chosen ? TestPostgres.NewDatabase() : null;
    private IStorage? _storage;

    public const string Key = "0123456789abcdefghijABCDEFGHIJkl";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumbo-server-tests", Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 6, 0, 0, TimeSpan.Zero));
    public ServerHandle Handle { get; private set; } = null!;
    public string DatabasePath => _postgres ?? Path.Combine(_dir, "lumbo.db");

    /// <summary>The server's database, for a test that reads or changes it directly.</summary>
    public IStorage Storage => _storage ??= Lumbo.Server.Storage.Storage.Open(DatabasePath);

    public bool OnPostgres => _postgres is not null;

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
        _storage?.ClearPools();
        if (_postgres is not null) TestPostgres.DropDatabase(_postgres);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
