/*
 * Posts signed report forms to a running server and checks which are stored and how each is
 * answered. PostAsync signs the given fields with the server's own key and secret, lets an
 * optional tamper step spoil the finished form, and sends it. Worth supplies an acceptable
 * ad_worth report for the tests to alter, and storage is queried directly to see whether a report
 * was kept. One test runs ReportSignature alone against a hash of a text written out by hand.
 */
using System.Text.Json.Nodes;
using Lumbo.Server.Reporting;
using Lumbo.Server.Storage;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

public sealed class ReportingTests : IAsyncLifetime
{
    private ServerFixture _server = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync() => _server = await ServerFixture.StartAsync();

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    private static Dictionary<string, string> Worth(string adSource = "ad source & more") => new()
    {
        ["af_id"] = "00000000-0000-0000-0000-000000000000", ["network_id"] = "NONE", ["ad_source"] = adSource,
        ["bundle_id"] = "com.kq.lumbo.game", ["timestamp"] = "1796000000", ["revenue"] = "0.125", ["type"] = "1005",
        ["user_id"] = "7", ["extra_id"] = "NONE",
    };

    private async Task<(int Status, JsonObject Answer)> PostAsync(string path, Dictionary<string, string> fields,
        Action<Dictionary<string, string>>? tamper = null)
    {
        // A copy, so neither app_key nor a tamper step reaches the caller's dictionary. The
        // signature is computed from fields, with app_key passed as an argument of its own.
        var form = new Dictionary<string, string>(fields)
        {
            ["app_key"] = _server.Handle.ReportAppKey,
        };
        form["signature"] = ReportSignature.Compute(fields, _server.Handle.ReportAppKey, _server.Handle.ReportSecret);
        // Runs after signing, so a changed field no longer matches the signature unless tamper
        // signs again.
        tamper?.Invoke(form);
        using var res = await _http.PostAsync(_server.Handle.ReportUrl + path, new FormUrlEncodedContent(form));
        return ((int)res.StatusCode, JsonNode.Parse(await res.Content.ReadAsStringAsync())!.AsObject());
    }

    [Fact]
    public void The_signed_text_sorts_the_fields_encodes_values_and_lower_cases_before_hashing()
    {
        // Entered as b, a to show the sorting; the values hold a space, an ampersand and a
        // non-ASCII letter to show the encoding.
        var fields = new Dictionary<string, string> { ["b"] = "x y&Z", ["a"] = "Ü" };
        // a=%C3%9C&b=x+y%26Z&app_key=K + secret, lower-cased.
        var text = "a=%c3%9c&b=x+y%26z&app_key=kabcsecret";
        var expected = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.Equal(expected, ReportSignature.Compute(fields, "KABC", "SECRET"));
        // The tilde is encoded while the other marks stay as they are; Uri.EscapeDataString would
        // keep the tilde and encode the exclamation mark, asterisk and brackets.
        Assert.Equal("-_.!*()%7E", ReportSignature.FormEncode("-_.!*()~"));
    }

    [Fact]
    public async Task Signed_reports_are_kept_and_answered_with_their_records()
    {
        var (status, answer) = await PostAsync("api/ad_worth", Worth());
        Assert.Equal(200, status);
        Assert.Equal(1, answer["status"]!.GetValue<int>());
        Assert.Equal(0.125, answer["data"]!["worth"]!.GetValue<double>());

        var ab = new Dictionary<string, string>
        {
            ["af_id"] = "u", ["bundle_id"] = "b", ["timestamp"] = "1", ["test_no"] = "1", ["test_name"] = "视频",
            ["test_group"] = "a", ["test_group_name"] = "A 组",
        };
        var (abStatus, abAnswer) = await PostAsync("api/ab_test_tag", ab);
        Assert.Equal(200, abStatus);
        Assert.True(abAnswer["data"]!.AsObject().ContainsKey("tarn_compete"));

        // The kind of a stored report is the prefix report: followed by the last part of the path
        // it was posted to.
        var body = JsonNode.Parse(_server.Storage.InTransaction(s =>
            (string)s.Cmd("SELECT body FROM reports WHERE kind = 'report:ad_worth'").ExecuteScalar()!))!;
        Assert.Equal("ad source & more", body["ad_source"]!.GetValue<string>());
        // The signature is left out of the stored body.
        Assert.Null(body["signature"]);
    }

    public static TheoryData<string, Action<Dictionary<string, string>>, int> Forgeries => new()
    {
        { "value changed", f => f["revenue"] = "99", 403 },
        { "other app key", f => f["app_key"] = "AAAAAAAAAAAAAAAA", 403 },
        { "no signature", f => f.Remove("signature"), 403 },
        { "signed with another secret", f => f["signature"] = ReportSignature.Compute(Worth(), f["app_key"], "another"), 403 },
        { "field missing", f =>
            {
                f.Remove("extra_id");
                // The remaining fields are signed afresh, but with a secret that is not the
                // server's, so the answer is 403 for the signature and not 400 for the missing
                // field. The filter is lazy and runs inside Compute, before f is written to.
                var rest = f.Where(p => p.Key is not ("app_key" or "signature"));
                f["signature"] = ReportSignature.Compute(rest, f["app_key"], "unused");
            }, 403 },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task Forged_reports_are_refused_and_not_kept(string why, Action<Dictionary<string, string>> tamper, int status)
    {
        var (got, answer) = await PostAsync("api/ad_worth", Worth(), tamper);
        Assert.True(got == status, why);
        Assert.Equal(0, answer["status"]!.GetValue<int>());
        // Counts reports of whatever kind, so a forged one filed under another name would show
        // too.
        Assert.Equal(0L, _server.Storage.InTransaction(s => (long)s.Cmd("SELECT COUNT(*) FROM reports").ExecuteScalar()!));
    }

    [Fact]
    public async Task A_correctly_signed_report_without_a_required_field_is_refused()
    {
        var fields = Worth();
        // Removed before PostAsync signs, so the signature fits and the missing field itself is
        // the ground for refusal.
        fields.Remove("extra_id");
        var (status, answer) = await PostAsync("api/ad_worth", fields);
        Assert.Equal(400, status);
        Assert.Contains("extra_id", answer["info"]!.GetValue<string>());
    }

    public static TheoryData<string, string, int, int> Unreadable => new()
    {
        // the revenue sent; the HTTP status, and the answer's status (1 kept, 0 refused)
        { "1e400", "an overflowing revenue", 200, 1 },
        { "NaN", "a revenue that is no number", 200, 1 },
        { "0.1\0", "a NUL the form reader refuses", 400, 0 },
        { "x5000", "a field far longer than any report", 413, 0 },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task Reports_with_unreadable_values_are_answered_in_the_reports_form_and_never_fail_the_server(
        string revenue, string why, int status, int kept)
    {
        var fields = Worth();
        // In the table x5000 is a marker for 5000 letters, which would be unwieldy as a test
        // argument; other values are sent as they stand.
        fields["revenue"] = revenue == "x5000" ? new string('x', 5000) : revenue;
        var (got, answer) = await PostAsync("api/ad_worth", fields);
        Assert.True((status, kept) == (got, answer["status"]!.GetValue<int>()), why);
        // A worth that is no finite number is answered as none.
        if (kept == 1) Assert.Equal(0, answer["data"]!["worth"]!.GetValue<double>());
    }
}
