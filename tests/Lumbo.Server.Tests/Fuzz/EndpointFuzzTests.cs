using System.Globalization;
using Lumbo.Server.Tests.Support;
using Microsoft.Extensions.Logging;
using Xunit.Abstractions;

namespace Lumbo.Server.Tests.Fuzz;

/// <summary>
/// Every route the server serves, taken from its own route table, under hostile requests. LUMBO_FUZZ_ROUNDS and
/// LUMBO_FUZZ_SEED make a longer run of other seeds; LUMBO_FUZZ_SERVER (the server's root URL, with LUMBO_FUZZ_KEY,
/// LUMBO_FUZZ_REPORT_APP_KEY and LUMBO_FUZZ_REPORT_SECRET) aims the run at a server in a process of its own, whose
/// log and memory the caller watches (dev/fuzz-server.sh); LUMBO_FUZZ_FLOOD adds that many waves of bodies near
/// every cap sent at once.
/// </summary>
public sealed class EndpointFuzzTests(ITestOutputHelper output)
{
    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    [Fact]
    public async Task Every_route_answers_hostile_requests_with_a_clear_error_and_changes_nothing_it_refuses()
    {
        var log = new CapturedLog();
        await using var server = await ServerFixture.StartAsync(o => o.ExtraLog = log);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var taken = 0;
        var target = Environment.GetEnvironmentVariable("LUMBO_FUZZ_SERVER") is { Length: > 0 } root
            // The same build's route table: the server elsewhere runs this very code.
            ? new FuzzTarget(root.TrimEnd('/'), server.Handle.Routes, Environment.GetEnvironmentVariable("LUMBO_FUZZ_KEY")!,
                Environment.GetEnvironmentVariable("LUMBO_FUZZ_REPORT_APP_KEY")!, Environment.GetEnvironmentVariable("LUMBO_FUZZ_REPORT_SECRET")!,
                () => DateTimeOffset.UtcNow.ToUnixTimeSeconds(), () => [])
            : new FuzzTarget(server.Handle.BaseUrl[..^"/api/".Length], server.Handle.Routes, ServerFixture.Key,
            server.Handle.ReportAppKey, server.Handle.ReportSecret, () => server.Clock.Seconds, () =>
            {
                var lines = log.Lines.ToArray();
                var fresh = lines.Skip(taken).Where(l => l.Level >= LogLevel.Error || l.Error is not null)
                    .Select(l => $"{l.Level} {l.Category}: {l.Text} {l.Error}").ToList();
                taken = lines.Length;
                return fresh;
            });
        Assert.Contains(target.Routes, r => r.Path == "/api/sync/sync");
        Assert.Contains(target.Routes, r => r.Path == "/report/api/ad_worth");

        var fuzzer = new EndpointFuzzer(http, target, Env("LUMBO_FUZZ_SEED", 1), Env("LUMBO_FUZZ_ROUNDS", 24))
        {
            FloodWaves = Env("LUMBO_FUZZ_FLOOD", 0),
        };
        var findings = await fuzzer.RunAsync();
        output.WriteLine($"{fuzzer.Requests} requests to {target.Routes.Count} routes, {findings.Count} findings");
        foreach (var (route, codes) in fuzzer.Answers)
            output.WriteLine(route + ": " + string.Join(", ", codes.Select(c => c.Key + "×" + c.Value)));
        Assert.True(findings.Count == 0,
            $"{findings.Count} findings in {fuzzer.Requests} requests:\n" + string.Join("\n", findings.Take(40)));
    }
}
