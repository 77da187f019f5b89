/*
 * Builds the whole server in StartAsync and returns a handle to it once it is listening. The
 * database is opened and the keys completed first, because the services built afterwards take the
 * same options object. One GameApi instance is then shared by the game, feature and check
 * endpoints and the catch-all API route, while GroupCommit is shared by that API and the reporting
 * backend. All routes and hooks are in place before the application starts, so no request meets a
 * half-wired server.
 */
using Lumbo.Server.Api;
using Lumbo.Server.Game;
using Lumbo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lumbo.Server.Hosting;

/// <summary>Starts the game server, standalone or inside another process.</summary>
public static class LumboServerHost
{
    /// <summary>Options for a server inside the calling process on a free loopback port.</summary>
    public static ServerOptions Embedded(string databasePath) => new()
    {
        Urls = "http://127.0.0.1:0",
        DatabasePath = databasePath,
        Embedded = true,
    };

    public static async Task<ServerHandle> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        // A null key passes here, since CompleteKeys runs later; only a given key of another
        // length is refused.
        if (options.SigningKey is { Length: not 32 })
            throw new ArgumentException("the signing key must have 32 characters", nameof(options));
        var db = Storage.Storage.Open(options.DatabasePath);
        db.Migrate();
        db.CompleteKeys(options);
        // Called after key completion and before anything listens, so the callback gets the
        // options as CompleteKeys left them.
        options.KeysKnown?.Invoke(options);
        // A bad payout price stops the start rather than the first wallet opening.
        _ = Game.CashOption.For(options.Features);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        // A socket handed over takes precedence, and Urls is then ignored.
        if (options.ListenSocket is { } socket)
            builder.WebHost.ConfigureKestrel(k => k.ListenHandle((ulong)socket.Handle));
        else
            builder.WebHost.UseUrls(options.Urls);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        if (options.ExtraLog is not null) builder.Logging.AddProvider(options.ExtraLog);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // The filter matches categories starting with Lumbo and overrides the minimum level for
        // them: a standalone server logs from Information, an embedded one from Warning.
        builder.Logging.AddFilter("Lumbo", options.Embedded ? LogLevel.Warning : LogLevel.Information);
        // Its request lines are never written at these levels, yet while it is enabled at all every request gets an
        // activity and a log scope. Kestrel still logs what an endpoint throws.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Lumbo.Server");

        var catalog = new GameCatalog();
        var rules = new GameRules(catalog, options.Queues, options.Limits);
        var commits = new GroupCommit(db);
        // Disposal waits for ApplicationStopped, not ApplicationStopping, because requests still
        // draining in between may need it.
        app.Lifetime.ApplicationStopped.Register(commits.Dispose);
        var api = new GameApi(db, commits, options, log);
        app.Lifetime.ApplicationStopped.Register(api.Dispose);
        var game = new GameEndpoints(api, options, catalog, rules, new SyncService(catalog, rules, options.Replay), log);
        game.MapAll();
        var views = new Features.FeatureViews(api, catalog, options.Features);
        // The views need the API, and the game endpoints exist before the views, so these hooks
        // are attached afterwards; they must be set before StartAsync.
        game.Decorate = views.Decorate;
        game.SyncParts = views.SyncParts;
        new Features.FeatureEndpoints(api, options, views).MapAll();
        Dev.CheckEndpoints.Map(api, options);

        // A null plan adds no middleware. Otherwise it wraps the routes mapped below too, as
        // WebApplication runs endpoints at the end of the pipeline.
        if (Faults.FaultPlan.Parse(options.Faults) is { } faults)
        {
            log.LogWarning("fault injection on: {Faults}", faults);
            var middleware = new Faults.FaultMiddleware(faults, options.Seed!.Value, options.Time);
            app.Use(middleware.InvokeAsync);
        }
        new Reporting.ReportingBackend(commits, options, log).Map(app);
        LegalPages.Map(app);
        app.MapGet("/healthz", () => db.IsReachable()
            ? Results.Text("ok\n")
            : Results.Text("database unreachable\n", statusCode: StatusCodes.Status503ServiceUnavailable));
        app.Lifetime.ApplicationStopping.Register(() => log.LogInformation("shutting down"));
        Features.Avatars.Map(app);
        // More specific routes win over this catch-all whatever the mapping order. The path keeps
        // its inner slashes: /api/a/b arrives as a/b.
        app.MapMethods("/api/{**path}", [HttpMethods.Get, HttpMethods.Post],
            (HttpContext ctx, string path) => api.HandleAsync(ctx, path));

        // The address is read only after this, because a port given as 0 gets its real number when
        // the server binds.
        await app.StartAsync(ct);
        // A socket handed over is named by its handle, not its address.
        var address = options.ListenSocket?.LocalEndPoint is System.Net.IPEndPoint bound
            ? "http://" + bound
            : app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        log.LogInformation("listening on {Address}, database {Db}", address, db.Name);
        // Trimming first leaves exactly one slash before api/, whether or not the address ended
        // with one.
        return new ServerHandle(app, address.TrimEnd('/') + "/api/", options, db, api);
    }
}
