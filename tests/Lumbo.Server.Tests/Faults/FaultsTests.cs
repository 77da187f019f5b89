/*
 * Checks fault injection at two levels: the plan text is parsed and its decisions counted
 * directly, and then whole servers are started with a plan in their options and called over HTTP.
 * GetAsync runs one signed request against a fresh server per plan and returns what a plain client
 * would see, including the exception. The last test carries one sync body across two restarts, so
 * it depends on storage and token outliving the server process.
 */
using System.Diagnostics;
using System.Text.Json;
using Lumbo.Server.Faults;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

public sealed class FaultsTests
{
    [Fact]
    public void A_plan_decides_the_same_fates_from_the_same_seed_in_about_the_given_shares()
    {
        var plan = FaultPlan.Parse("delay=0.2:1500,drop=0.05,error=0.05,garble=0.02")!;
        var a = Enumerable.Range(1, 20000).Select(n => plan.Decide(42, n)).ToList();
        // The decision depends on seed and request number alone, so a second pass over the same
        // numbers must match element by element, while another seed must differ somewhere.
        Assert.Equal(a, Enumerable.Range(1, 20000).Select(n => plan.Decide(42, n)));
        Assert.NotEqual(a, Enumerable.Range(1, 20000).Select(n => plan.Decide(43, n)));
        // The seed is fixed, so these shares come out the same on each run; the margins allow for
        // sampling spread, not for flakiness.
        Assert.InRange(a.Count(d => d.DelayMs == 1500) / 20000.0, 0.18, 0.22);
        Assert.InRange(a.Count(d => d.Kind == FaultKind.Drop) / 20000.0, 0.04, 0.06);
        Assert.InRange(a.Count(d => d.Kind == FaultKind.Error) / 20000.0, 0.04, 0.06);
        Assert.InRange(a.Count(d => d.Kind == FaultKind.Garble) / 20000.0, 0.013, 0.027);
    }

    /// <summary>
    /// In order: a delay without milliseconds, a share above 1, shares that add up to 1.2, an
    /// unknown kind, and a kind without a share.
    /// </summary>
    [Theory]
    [InlineData("delay=0.2")]
    [InlineData("drop=2")]
    [InlineData("drop=0.6,error=0.6")]
    [InlineData("jitter=0.1")]
    [InlineData("drop")]
    public void Bad_plans_are_refused(string text) => Assert.Throws<FormatException>(() => FaultPlan.Parse(text));

    [Fact]
    public void No_plan_means_no_faults() => Assert.Null(FaultPlan.Parse(" "));

    private static async Task<(HttpResponseMessage? Response, string Text, Exception? Error, TimeSpan Took)> GetAsync(string faults)
    {
        await using var server = await ServerFixture.StartAsync(o => o.Faults = faults);
        using var http = new HttpClient();
        var client = server.Client();
        var url = server.Handle.BaseUrl + "upgrade/check?" + string.Join("&", SignedQuery(client));
        var watch = Stopwatch.StartNew();
        try
        {
            var res = await http.GetAsync(url);
            // Elapsed is read after the body, since tuple elements are evaluated left to right, so
            // a delay anywhere in the answer is counted.
            return (res, await res.Content.ReadAsStringAsync(), null, watch.Elapsed);
        }
        catch (HttpRequestException ex)
        {
            return (null, "", ex, watch.Elapsed);
        }
    }

    private static IEnumerable<string> SignedQuery(TestClient client)
    {
        var p = client.Common();
        // The signature is computed before the entry is stored, and over raw values; escaping
        // happens afterwards, when the query is joined.
        p["signature"] = TestClient.Sign(p, null, ServerFixture.Key);
        return p.Select(kv => kv.Key + "=" + Uri.EscapeDataString(kv.Value));
    }

    private static bool IsJson(string text)
    {
        try
        {
            JsonDocument.Parse(text).Dispose();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    [Fact]
    public async Task Each_fault_kind_reaches_a_plain_client()
    {
        var error = await GetAsync("error=1");
        Assert.Equal(500, (int)error.Response!.StatusCode);

        var drop = await GetAsync("drop=1");
        Assert.NotNull(drop.Error);

        var garble = await GetAsync("garble=1");
        Assert.Equal(200, (int)garble.Response!.StatusCode);
        Assert.NotEmpty(garble.Text);
        Assert.False(IsJson(garble.Text));

        var delay = await GetAsync("delay=1:300");
        // The 10 ms of slack below the planned 300 allows for timer granularity.
        Assert.True(delay.Took >= TimeSpan.FromMilliseconds(290), delay.Took.ToString());
        Assert.True(IsJson(delay.Text));

        var none = await GetAsync("");
        Assert.True(IsJson(none.Text));
    }

    [Fact]
    public async Task A_dropped_sync_was_applied_so_its_resend_is_acknowledged_without_a_second_credit()
    {
        await using var server = await ServerFixture.StartAsync(o => o.Faults = "drop=0");
        var client = server.Client();
        var login = await client.LoginAsync("drop-sync");
        var config = (await client.GetAsync("configs")).Data;
        var board = new BodyBuilder(login["game_info"]!.AsObject(), config);
        // The body is built once, while answers still arrive, because both later sends must be
        // identical to count as a resend.
        board.Hit(board.FindCell(c => c == 5));
        var body = board.Build();
        await server.RestartAsync(o => o.Faults = "drop=1");
        var dropping = server.Client();
        dropping.Token = client.Token;
        await Assert.ThrowsAsync<HttpRequestException>(() => dropping.PostAsync("sync/sync", body));
        await server.RestartAsync();
        var resend = server.Client();
        resend.Token = client.Token;
        var again = await resend.PostAsync("sync/sync", body);
        again.AssertOk();
        // The board keeps its own chip total for one application of the body; a second credit
        // would put the server above it.
        Assert.Equal(board.Chips, decimal.Parse(again.Data["balance"]!["chips"]!.GetValue<string>()));
    }
}
