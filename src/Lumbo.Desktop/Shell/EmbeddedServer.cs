using System.Diagnostics;
using Lumbo.Engine;
using Lumbo.Game.Net;
using Lumbo.Server.Hosting;

namespace Lumbo.Desktop.Shell;

/// <summary>The reference game server run inside the program on a free loopback port, its database in the data folder.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly ServerHandle handle;

    private EmbeddedServer(ServerHandle handle) => this.handle = handle;

    public string BaseUrl => handle.BaseUrl;

    public static string DatabasePath(DesktopPaths paths) => Path.Combine(paths.DataDir, "server", "lumbo.db");

    public static async Task<EmbeddedServer> StartAsync(DesktopPaths paths, string? faults = null, int? seed = null, string? config = null)
    {
        var clock = Stopwatch.StartNew();
        StartTimeline.Mark("server start");
        string db = DatabasePath(paths);
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        var options = LumboServerHost.Embedded(db);
        if (config != null)
        {
            Lumbo.Server.Hosting.ServerSettings.ApplyFile(options, config);
        }

        options.Faults = faults;
        options.Seed = seed is { } s ? (ulong)(uint)s : null;
        var handle = await LumboServerHost.StartAsync(options).ConfigureAwait(false);
        StartTimeline.Mark("server listening");
        Log.Info($"desktop: game server on {handle.BaseUrl} started in {clock.ElapsedMilliseconds} ms");
        return new EmbeddedServer(handle);
    }

    /// <summary>The client settings that reach this server: its address and keys, under whatever the command line says.</summary>
    public ClientSettings ClientDefaults() => new()
    {
        ServerUrl = handle.BaseUrl,
        TestServerUrl = handle.BaseUrl,
        SigningKey = handle.SigningKey,
        ReportUrl = handle.ReportUrl,
        ReportAppKey = handle.ReportAppKey,
        ReportSecret = handle.ReportSecret,
        TermsUrl = Root + Lumbo.Server.Hosting.LegalPages.TermsPath.TrimStart('/'),
        PrivacyUrl = Root + Lumbo.Server.Hosting.LegalPages.PrivacyPath.TrimStart('/'),
    };

    // The server's root, "http://127.0.0.1:port/", from its API base.
    private string Root => handle.BaseUrl[..^"api/".Length];

    /// <summary>Stops the server, letting requests in flight finish for a moment.</summary>
    public async ValueTask DisposeAsync()
    {
        var stop = handle.StopAsync();
        if (await Task.WhenAny(stop, Task.Delay(TimeSpan.FromSeconds(3))).ConfigureAwait(false) != stop)
        {
            Log.Warning("desktop: the game server did not stop within 3 s");
        }
    }
}
