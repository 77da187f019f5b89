using System.Diagnostics;
using System.Text.RegularExpressions;
using Lumbo.Desktop.Bot;
using Lumbo.Desktop.Shell;
using Xunit.Abstractions;

namespace Lumbo.Desktop.Tests.Bot;

public class BotOptionsTests
{
    [Fact]
    public void BotSeedAndFaultsAreRead()
    {
        var o = DesktopOptions.Parse(["--bot", "--seed", "42", "--faults", "drop=0.1", "--seconds", "5", "--open-panel", "panel_menu"], TextWriter.Null)!;
        Assert.Equal((true, 42, "drop=0.1", 5.0, "panel_menu"), (o.Bot, o.Seed, o.Faults, o.Seconds, o.OpenPanel));
    }

    [Theory]
    [InlineData("--seed", "-1", "--seed needs a whole number")]
    [InlineData("--seed", "x", "--seed needs a whole number")]
    [InlineData("--faults", "drop=0.6,error=0.6", "--faults: the shares of drop, error and garble add up to more than 1")]
    [InlineData("--faults", "lag=0.1", "--faults: unknown fault")]
    [InlineData("--server-config", "/nonexistent/lumbo-server.json", "--server-config: no file")]
    public void ABadValueIsRefused(string arg, string value, string message)
    {
        var errors = new StringWriter();
        Assert.Null(DesktopOptions.Parse([arg, value], errors));
        Assert.Contains(message, errors.ToString(), StringComparison.Ordinal);
    }
}

/// <summary>
/// The real program, headless, played by its bot against the embedded server with faults injected: every
/// change must reach the server once and the balances must match its ledger at the end.
/// </summary>
public class BotSoakTests(ITestOutputHelper testOutput)
{
    public const string Faults = "delay=0.1:800,drop=0.03,error=0.03,garble=0.02";

    // Every failure the host can answer with, often enough that a run meets each kind.
    public const string HostFaults = "init=0.3,login=0.2,login-text=0.1,video-load=0.1,video-play=0.1,video-early=0.1,auth-102=0.3,auth-105=0.2";

    [Fact]
    public async Task BotKeepsEveryCentUnderFaults()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lumbo-soak-" + Guid.NewGuid().ToString("N"));
        // Two minutes of play earn about as many chips as the real smallest payout; a cheaper one leaves room
        // for failed authorisations and still makes the run pay out.
        Directory.CreateDirectory(dir);
        string config = Path.Combine(dir, "server.json");
        File.WriteAllText(config, """{ "Features": { "FirstChipCashOutChips": 5000 } }""");
        string program = Path.Combine(AppContext.BaseDirectory, "Lumbo.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { program, "--headless", "--bot", "--seconds", "120", "--video-seconds", "0", "--faults", Faults, "--host-faults", HostFaults, "--seed", "20261222", "--data-dir", dir, "--server-config", config })
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            // Play, then at most the settle, sync and check waits.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120 + BotPlayer.SettleSeconds + BotPlayer.SyncSeconds + BotPlayer.CheckSeconds + 60));
            try
            {
                await p.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the bot did not finish: " + await errors);
            }

            string log = await errors;
            string stdout = await output;
            string summary = stdout.Split('\n').LastOrDefault(l => l.StartsWith("bot: ", StringComparison.Ordinal)) ?? "";
            testOutput.WriteLine(summary);
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {summary}\n{log}");
            var line = Regex.Match(summary.TrimEnd(), @"^bot: balls (\d+), hits (\d+), syncs (\d+), lost connections \d+, payouts (\d+), money [+-][\d.]+, chips [+-][\d.]+, check ok$");
            Assert.True(line.Success, "summary: " + summary);
            // It played for real: balls went down, blocks were hit and the log reached the server.
            Assert.True(int.Parse(line.Groups[1].Value) > 0 && int.Parse(line.Groups[2].Value) > 0 && int.Parse(line.Groups[3].Value) > 0, summary);
            // The wallet paid out under the faults and the check counted it.
            Assert.True(int.Parse(line.Groups[4].Value) >= 1, "no payout: " + summary);
            // The server's own warning: the faults were really on.
            Assert.Contains("fault injection on", stdout, StringComparison.Ordinal);
            // The bot's own books across its re-logins agree with what the server applied.
            Assert.Matches(@"books: changes recorded (\d+), applied \1, lost within 500 ms of a kill 0; balls recorded (\d+), applied \2;", stdout);
            // Every feature panel was opened and gone through.
            var visited = Regex.Match(stdout, @"panels visited (\d+) of (\d+)");
            Assert.True(visited.Success && visited.Groups[1].Value == visited.Groups[2].Value,
                stdout.Split('\n').LastOrDefault(l => l.StartsWith("bot visits: ", StringComparison.Ordinal)));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public async Task TheBotsBooksFailWhenChangesAreDroppedOnPurpose()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lumbo-drop-" + Guid.NewGuid().ToString("N"));
        string program = Path.Combine(AppContext.BaseDirectory, "Lumbo.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { program, "--headless", "--bot", "--seconds", "30", "--video-seconds", "0", "--seed", "7", "--data-dir", dir })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["LUMBO_BOT_DROP_CHANGE"] = "1";
        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30 + BotPlayer.SettleSeconds + BotPlayer.SyncSeconds + BotPlayer.CheckSeconds + 60));
            await p.WaitForExitAsync(limit.Token);
            string stdout = await output;
            _ = await errors;
            string summary = stdout.Split('\n').LastOrDefault(l => l.StartsWith("bot: ", StringComparison.Ordinal)) ?? "";
            // The client adopts the server's board after the re-login, so only the bot's own books can see the loss.
            Assert.Equal(1, p.ExitCode);
            Assert.Matches(@"check failed: board 1: \d+ recorded changes after \d+ were never applied", summary);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
