using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Lumbo.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // In this process (no generated project to build), with the warm-up left to the harness: it runs
        // until the timings settle, so the medians are of fully compiled code, not of the first tiers.
        var job = Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithIterationCount(args.Contains("--short") ? 5 : 15);
        var config = ManualConfig.CreateMinimumViable().AddJob(job).AddDiagnoser(MemoryDiagnoser.Default);
        var summary = BenchmarkRunner.Run<StateBench>(config);
        if (summary.HasCriticalValidationErrors || summary.Reports.Any(r => !r.Success))
        {
            Console.Error.WriteLine("state benchmark: a case failed to run");
            return 1;
        }

        Console.WriteLine(Summary(summary));
        return 0;
    }

    /// <summary>
    /// One line of the headline figures, each case less the fresh machine it starts from, so runs compare by script.
    /// </summary>
    private static string Summary(Summary summary)
    {
        double Median(string method, bool pots) => Report(summary, method, pots).ResultStatistics!.Median / 1000.0;
        long Bytes(string method, bool pots) => Report(summary, method, pots).GcStats.GetBytesAllocatedPerOperation(Report(summary, method, pots).BenchmarkCase) ?? -1;
        var parts = new List<string>();
        foreach (var pots in new[] { false, true })
        {
            string tag = pots ? "pots_" : "";
            double start = Median(nameof(StateBench.Start), pots);
            long startBytes = Bytes(nameof(StateBench.Start), pots);
            double record = Median(nameof(StateBench.Record), pots);
            long recordBytes = Bytes(nameof(StateBench.Record), pots);
            double body = Median(nameof(StateBench.RecordAndBuild), pots);
            long bodyBytes = Bytes(nameof(StateBench.RecordAndBuild), pots);
            parts.Add(string.Create(CultureInfo.InvariantCulture,
                $"{tag}record_us={record - start:0.0} {tag}record_bytes={recordBytes - startBytes} {tag}body_us={body - record:0.0} {tag}body_bytes={bodyBytes - recordBytes}"));
        }

        return "summary: entries=" + StateBench.Entries + " " + string.Join(" ", parts);
    }

    private static BenchmarkReport Report(Summary summary, string method, bool pots) =>
        summary.Reports.Single(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method
                                    && (bool)r.BenchmarkCase.Parameters["WithPots"]! == pots);
}
