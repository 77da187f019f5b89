using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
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

    public static Task<EmbeddedServer> StartAsync(DesktopPaths paths, string? faults = null, int? seed = null, string? config = null) =>
        Begin(paths, faults, seed, config).Server;

    /// <summary>
    /// Starts the server on a loopback socket bound at once, so its address is known before it serves and requests
    /// sent meanwhile wait in the socket's queue: the client's settings are ready as soon as the keys are read, well
    /// before the web host is built.
    /// </summary>
    public static (Task<ClientSettings> Defaults, Task<EmbeddedServer> Server) Begin(DesktopPaths paths, string? faults = null, int? seed = null, string? config = null)
    {
        var defaults = new TaskCompletionSource<ClientSettings>(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = Task.Run(async () =>
        {
            try
            {
                return await StartAsync(paths, faults, seed, config, o => defaults.TrySetResult(Defaults(o)))
                    .ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // Failing after the keys were handed out, it is the game's first requests that learn of it.
                if (!defaults.TrySetException(ex))
                {
                    Log.Error($"desktop: the game server could not start: {ex.Message}");
                }

                throw;
            }
        });
        return (defaults.Task, server);
    }

    private static async Task<EmbeddedServer> StartAsync(DesktopPaths paths, string? faults, int? seed, string? config, Action<ServerOptions> keysKnown)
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
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            options.ListenSocket = socket;
            options.KeysKnown = o =>
            {
                StartTimeline.Mark("server keys known");
                keysKnown(o);
            };
            var handle = await LumboServerHost.StartAsync(options).ConfigureAwait(false);
            // The web host closes the socket now; this object must not close it a second time.
            socket.SafeHandle.SetHandleAsInvalid();
            StartTimeline.Mark("server listening");
            Log.Info($"desktop: game server on {handle.BaseUrl} started in {clock.ElapsedMilliseconds} ms");
            return new EmbeddedServer(handle);
        }
        catch
        {
            // Clients queued on it are refused rather than left waiting.
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The client settings that reach this server: its address and keys, under whatever the command line says.</summary>
    public ClientSettings ClientDefaults() => Defaults(handle.BaseUrl, handle.SigningKey, handle.ReportAppKey, handle.ReportSecret);

    private static ClientSettings Defaults(ServerOptions started) =>
        Defaults($"http://{started.ListenSocket!.LocalEndPoint}/api/", started.SigningKey!, started.ReportAppKey!, started.ReportSecret!);

    private static ClientSettings Defaults(string baseUrl, string signingKey, string reportAppKey, string reportSecret)
    {
        // The server's root, "http://127.0.0.1:port/", from its API base.
        string root = baseUrl[..^"api/".Length];
        return new ClientSettings
        {
            ServerUrl = baseUrl,
            TestServerUrl = baseUrl,
            SigningKey = signingKey,
            ReportUrl = root + "report/",
            ReportAppKey = reportAppKey,
            ReportSecret = reportSecret,
            TermsUrl = root + LegalPages.TermsPath.TrimStart('/'),
            PrivacyUrl = root + LegalPages.PrivacyPath.TrimStart('/'),
        };
    }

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
