/*
 * Starts a server for each legal page and checks that a plain GET returns HTML with the expected
 * heading.
 */
using Lumbo.Server.Hosting;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

public sealed class LegalPagesTests
{
    [Theory]
    [InlineData(LegalPages.TermsPath, "服务协议")]
    [InlineData(LegalPages.PrivacyPath, "隐私政策")]
    public async Task The_pages_the_settings_open_are_served_as_html(string path, string title)
    {
        await using var server = await ServerFixture.StartAsync();
        using var http = new HttpClient();
        // BaseUrl ends in api/, which is cut off because the pages are served from the root.
        using var res = await http.GetAsync(server.Handle.BaseUrl[..^"api/".Length] + path.TrimStart('/'));
        Assert.Equal(System.Net.HttpStatusCode.OK, res.StatusCode);
        Assert.Equal("text/html", res.Content.Headers.ContentType?.MediaType);
        Assert.Contains("<h1>" + title + "</h1>", await res.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
