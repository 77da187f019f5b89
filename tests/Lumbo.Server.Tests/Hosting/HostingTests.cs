/*
 * Checks how the server is configured and watched: ServerSettings.Parse must refuse mistaken
 * options and read known ones, and the healthz address must report a database that has
 * disappeared. The health test starts a server of its own and then removes its database.
 */
using System.Net;
using Lumbo.Server.Hosting;
using Lumbo.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Lumbo.Server.Tests;

public sealed class HostingTests
{
    /// <summary>
    /// The first string is the expected reason; the rest fill args through params.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus", "1")]
    [InlineData("unknown option '--dbb'", "--dbb", "x.db")]
    [InlineData("unknown option 'x.db'", "x.db")]
    [InlineData("--db needs a value", "--db")]
    [InlineData("--urls needs a value", "--urls", "--db", "x.db")]
    public void Mistaken_options_are_refused(string reason, params string[] args)
    {
        var ex = Assert.Throws<FormatException>(() => ServerSettings.Parse(args));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Known_options_in_both_forms_are_read()
    {
        var o = ServerSettings.Parse(["--db", "a.db", "--urls=http://127.0.0.1:1", "--seed", "7"]);
        Assert.Equal(("a.db", "http://127.0.0.1:1", 7UL), (o.DatabasePath, o.Urls, o.Seed!.Value));
    }

    [Fact]
    public async Task Health_answers_503_once_the_database_is_gone()
    {
        await using var server = await ServerFixture.StartAsync();
        using var http = new HttpClient();
        var url = server.Handle.BaseUrl[..^"api/".Length] + "healthz";
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url)).StatusCode);

        if (server.OnPostgres)
        {
            TestPostgres.DropDatabase(server.DatabasePath);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(url)).StatusCode);
            return;
        }
        // Pooled connections may still hold the files; left open, they could block the delete or
        // go on answering from the removed database.
        SqliteConnection.ClearAllPools();
        // The pattern also takes the side files SQLite puts next to lumbo.db.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(server.DatabasePath)!, "lumbo.db*"))
            File.Delete(file);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(url)).StatusCode);
        Assert.False(File.Exists(server.DatabasePath), "the health check made a new database");
    }
}
