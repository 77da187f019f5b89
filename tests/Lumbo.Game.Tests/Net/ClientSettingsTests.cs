/*
 * Checks which source wins when ClientSettings.Resolve gets command-line arguments, an environment
 * lookup, a settings file and embedded defaults. One theory switches the sources off from the
 * strongest down, so each row exposes the next one. The environment arrives as a delegate, so no
 * process variable is changed.
 */
using Lumbo.Game.Net;

namespace Lumbo.Game.Tests.Net;

public sealed class ClientSettingsTests
{
    private static readonly ClientSettings Embedded = new()
    {
        ServerUrl = "http://127.0.0.1:5000/api/", SigningKey = "embedded-key", ReportUrl = "http://127.0.0.1:5000/report/",
        ReportAppKey = "embedded-app", ReportSecret = "embedded-secret",
    };

    [Theory]
    // command line, environment, file, expected server, expected key
    [InlineData(true, true, true, "http://cli:1/api/", "cli-key")]
    [InlineData(false, true, true, "http://env:2/api/", "env-key")]
    [InlineData(false, false, true, "http://file:3/api/", "file-key")]
    [InlineData(false, false, false, "http://127.0.0.1:5000/api/", "embedded-key")]
    public void Command_line_then_environment_then_file_then_the_embedded_defaults(bool cli, bool env, bool file, string server, string key)
    {
        var path = Path.Combine(Path.GetTempPath(), "lumbo-client-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, """{"server_url":"http://file:3","signing_key":"file-key","contact_address":"help@example.org"}""");
        try
        {
            // With the file off, the path points nowhere, and Resolve has to fall through to the
            // defaults instead of failing.
            var args = new List<string> { "--client-settings", file ? path : "/nonexistent/none.json" };
            if (cli)
            {
                args.AddRange(new[] { "--server", "http://cli:1/", "--signing-key=cli-key" });
            }

            var variables = new Dictionary<string, string>
            {
                [ClientSettings.ServerVariable] = "http://env:2/api",
                [ClientSettings.SigningKeyVariable] = "env-key",
            };
            var settings = ClientSettings.Resolve(args, n => env ? variables.GetValueOrDefault(n) : null, Embedded);

            Assert.Equal(server, settings.ServerUrl);
            Assert.Equal(key, settings.SigningKey);
            Assert.Equal("embedded-app", settings.ReportAppKey);
            // Sources merge member by member: the file still supplies the contact address when a
            // stronger source supplies the server.
            Assert.Equal(file ? "help@example.org" : string.Empty, settings.ContactAddress);
            Assert.DoesNotContain(key, settings.ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
