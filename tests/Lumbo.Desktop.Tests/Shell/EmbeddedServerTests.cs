/*
 * Checks that the settings Begin hands out before the server is up belong to the server that then
 * starts: a health request sent early is answered, and the started server reports equal addresses
 * and keys.
 */
using Lumbo.Desktop.Shell;

namespace Lumbo.Desktop.Tests.Shell;

public class EmbeddedServerTests
{
    [Fact]
    public async Task SettingsHandedOutBeforeTheServerServesReachIt()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumbo-embedded-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (defaults, starting) = EmbeddedServer.Begin(DesktopPaths.For(dir));
            var settings = await defaults.WaitAsync(TimeSpan.FromSeconds(30));
            // Sent at once, most likely while the web host is still being built: it waits in the socket's queue.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            var early = http.GetStringAsync(settings.ServerUrl[..^"api/".Length] + "healthz");
            await using var server = await starting.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("ok\n", await early);
            var started = server.ClientDefaults();
            Assert.Equal((started.ServerUrl, started.ReportUrl, started.SigningKey, started.ReportAppKey, started.ReportSecret, started.TermsUrl),
                (settings.ServerUrl, settings.ReportUrl, settings.SigningKey, settings.ReportAppKey, settings.ReportSecret, settings.TermsUrl));
        }
        finally
        {
            // Leaving the try block has already disposed the server, so the folder is removed only
            // after it stops.
            Directory.Delete(dir, recursive: true);
        }
    }
}
