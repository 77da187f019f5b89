using Lumbo.Server.Game;

namespace Lumbo.Server.Hosting;

/// <summary>Everything the server can be told at start; see <see cref="ServerSettings"/> for where it comes from.</summary>
public sealed class ServerOptions
{
    /// <summary>Listen address; port 0 takes a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5057";

    /// <summary>
    /// A socket already bound and listening, served in place of <see cref="Urls"/>: clients may connect as soon as
    /// it exists and wait in its queue while the server starts. The server owns it once started.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; set; }

    /// <summary>Told once the keys are known, before the web host is built, so a caller can hand them out early.</summary>
    public Action<ServerOptions>? KeysKnown { get; set; }
    /// <summary>
    /// An SQLite file, or a PostgreSQL connection string ("Host=…;Database=…") or URL ("postgresql://…")
    /// that several server processes may share.
    /// </summary>
    public string DatabasePath { get; set; } = "lumbo.db";

    /// <summary>Shared 32-character signing key; generated once into the database (an SQLite file's lies beside it) when not given.</summary>
    public string? SigningKey { get; set; }
    public string? ReportAppKey { get; set; }
    public string? ReportSecret { get; set; }

    /// <summary>Seed of the reward generators; generated and stored beside the database when not given.</summary>
    public ulong? Seed { get; set; }

    public QueueTargets Queues { get; set; } = new();
    public DailyLimits Limits { get; set; } = new();
    public ReplayRules Replay { get; set; } = new();

    /// <summary>Fault injection for reliability runs, for example "delay=0.2:1500,drop=0.05"; off when empty.</summary>
    public string? Faults { get; set; }

    public long TokenLifetimeSeconds { get; set; } = 30L * 24 * 3600;

    /// <summary>Hours east of UTC at which the server day turns (its daily refresh is local midnight).</summary>
    public int DayOffsetHours { get; set; } = 8;

    /// <summary>Set when the desktop game runs this server for itself: enables the host-only endpoints.</summary>
    public bool Embedded { get; set; }

    /// <summary>Turns the host-only endpoints on in a standalone server too.</summary>
    public bool DevEndpoints { get; set; }

    public Features.FeatureSettings Features { get; set; } = new();

    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>A further receiver of the server's log lines, beside the console.</summary>
    public Microsoft.Extensions.Logging.ILoggerProvider? ExtraLog { get; set; }
}
