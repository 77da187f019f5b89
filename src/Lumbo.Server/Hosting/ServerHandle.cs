using Lumbo.Server.Api;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Lumbo.Server.Hosting;

/// <summary>A running server: where it listens, the keys its clients need, and how to stop it.</summary>
public sealed class ServerHandle : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly Storage.IStorage storage;
    private int stopped;

    internal ServerHandle(WebApplication app, string baseUrl, ServerOptions options, Storage.IStorage storage, GameApi api)
    {
        this.app = app;
        this.storage = storage;
        Routes = ListRoutes(app, api);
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
    public Storage.IStorage Storage => storage;

    /// <summary>Every route the server answers, the game API's paths in place of its one catch-all route.</summary>
    public IReadOnlyList<ServedRoute> Routes { get; }

    private static List<ServedRoute> ListRoutes(WebApplication app, GameApi api)
    {
        var routes = new List<ServedRoute>();
        foreach (var e in ((IEndpointRouteBuilder)app).DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>())
        {
            var pattern = "/" + (e.RoutePattern.RawText ?? "").TrimStart('/');
            var methods = e.Metadata.GetMetadata<Microsoft.AspNetCore.Routing.HttpMethodMetadata>()?.HttpMethods.ToArray() ?? [];
            if (pattern.EndsWith("{**path}", StringComparison.Ordinal))
                routes.AddRange(api.Routes.Select(r => new ServedRoute(pattern[..^"{**path}".Length] + r.Path, methods, true, r.NeedsToken)));
            else
                routes.Add(new ServedRoute(pattern, methods, false, false));
        }
        return routes;
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1) return;
        await app.StopAsync();
        await app.DisposeAsync();
        // Pooled connections keep the database files open after the server is gone.
        storage.ClearPools();
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
