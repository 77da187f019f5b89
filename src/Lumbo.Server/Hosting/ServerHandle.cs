using Microsoft.AspNetCore.Builder;

namespace Lumbo.Server.Hosting;

/// <summary>A running server: where it listens, the keys its clients need, and how to stop it.</summary>
public sealed class ServerHandle : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Storage.IStorage _storage;
    private int _stopped;

    internal ServerHandle(WebApplication app, string baseUrl, ServerOptions options, Storage.IStorage storage)
    {
        _app = app;
        _storage = storage;
        BaseUrl = baseUrl;
        SigningKey = options.SigningKey!;
        ReportAppKey = options.ReportAppKey!;
        ReportSecret = options.ReportSecret!;
        DatabasePath = options.DatabasePath;
    }

    /// <summary>Root of the game API, ending in "/api/".</summary>
    public string BaseUrl { get; }
    /// <summary>Root of the reporting backend, ending in "/report/".</summary>
    public string ReportUrl => BaseUrl[..^"api/".Length] + "report/";
    public string SigningKey { get; }
    public string ReportAppKey { get; }
    public string ReportSecret { get; }
    /// <summary>The SQLite file or PostgreSQL connection string it was started on.</summary>
    public string DatabasePath { get; }

    /// <summary>The database it runs on, for a caller that reads or checks it directly.</summary>
    public Storage.IStorage Storage => _storage;

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled connections keep the database files open after the server is gone.
        _storage.ClearPools();
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
