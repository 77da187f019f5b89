using System.Diagnostics.Metrics;

namespace Lumbo.Server.Storage;

/// <summary>
/// Counts of the database writer, for load runs: durable commits and the requests they carried. Read with a
/// <see cref="MeterListener"/>; nothing is counted while no one listens.
/// </summary>
public static class WriterMeter
{
    public const string Name = "Lumbo.Server.Storage";

    private static readonly Meter Meter = new(Name);

    /// <summary>Transactions committed to the disk.</summary>
    public static readonly Counter<long> Commits = Meter.CreateCounter<long>("lumbo.db.commits");

    /// <summary>Requests kept by those commits.</summary>
    public static readonly Counter<long> Requests = Meter.CreateCounter<long>("lumbo.db.requests");
}
