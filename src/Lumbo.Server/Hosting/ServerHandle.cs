using Microsoft.AspNetCore.Builder;

namespace Lumbo.Server.Hosting;

/// <summary>A running server: where it listens, the keys its clients need, and how to stop it.</summary>
public sealed class ServerHandle : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    internal ServerHandle(WebApplication app, string baseUrl, ServerOptions options)
    {
        _app = app;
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
    public string DatabasePath { get; }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled connections keep the database files open after the server is gone.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
