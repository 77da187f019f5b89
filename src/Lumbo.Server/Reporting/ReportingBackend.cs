/*
 * Accepts signed form posts under the report prefix and stores the known fields of each as JSON
 * through the group commit. Map registers one POST route per entry of the report table, and all of
 * them share HandleAsync, which checks type, size, signature and required fields in that order and
 * answers at the first failure. Every outcome it handles goes out through AnswerAsync, in a shape
 * that depends on the report's name.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Server.Api;
using Lumbo.Server.Features;
using Lumbo.Server.Hosting;
using Lumbo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Lumbo.Server.Reporting;

/// <summary>The reporting backend's form posts, kept under their own prefix and checked with the report signature.</summary>
public sealed class ReportingBackend(GroupCommit commits, ServerOptions options, ILogger log)
{
    public const string Prefix = "/report/";

    // A report is a handful of short identifiers; anything far larger is not one and is not kept.
    public const int MaxBodyBytes = 16 * 1024;
    /// <summary>
    /// Counts decoded characters, and applies to names as well as values.
    /// </summary>
    public const int MaxFieldChars = 1024;

    /// <summary>
    /// Each report's name is its route's last segment, and its array is both the list of required
    /// fields and the order in which they are stored.
    /// </summary>
    private static readonly Dictionary<string, string[]> Reports = new(StringComparer.Ordinal)
    {
        ["login"] = ["af_id", "user_id", "bundle_id", "idfa", "udid", "version", "timestamp"],
        ["device"] = ["af_id", "user_id", "bundle_id", "android_id", "mac", "udid", "idfa", "imei", "oaid", "version", "timestamp", "media_source"],
        ["ad_worth"] = ["af_id", "network_id", "ad_source", "bundle_id", "timestamp", "revenue", "type", "user_id", "extra_id"],
        ["ad_click"] = ["af_id", "network_id", "ad_source", "bundle_id", "timestamp", "revenue", "type", "user_id"],
        ["ab_test_tag"] = ["af_id", "bundle_id", "timestamp", "test_no", "test_name", "test_group", "test_group_name"],
    };

    public void Map(IEndpointRouteBuilder app)
    {
        // The lambda captures this entry's name and fields, so "login" is served at
        // /report/api/login with its own list.
        foreach (var (name, fields) in Reports)
            app.MapPost(Prefix + "api/" + name, (HttpContext ctx) => HandleAsync(ctx, name, fields));
    }

    private async Task HandleAsync(HttpContext ctx, string name, string[] fields)
    {
        // Settled before any check, so that refusals too carry the data record this kind of report
        // expects.
        var worth = name is "ad_worth" or "ad_click";
        if (!ctx.Request.HasFormContentType)
        {
            await AnswerAsync(ctx, 400, worth, 0, "请求不是表单", null);
            return;
        }
        // ContentLength is null for a chunked body, which makes this comparison false; the limit
        // set below covers that case while reading.
        if (ctx.Request.ContentLength > MaxBodyBytes)
        {
            await AnswerAsync(ctx, 413, worth, 0, "请求内容过大", null);
            return;
        }
        // The limit can only be changed until reading of the body begins, so this has to come
        // before ReadFormAsync.
        if (ctx.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxBodyBytes;
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            // A name sent twice becomes one value joined by a comma, and the signature is checked
            // over that joined text.
            foreach (var (k, v) in await ctx.Request.ReadFormAsync()) form[k] = v.ToString();
        }
        catch (Exception ex) when (ex is InvalidDataException or BadHttpRequestException)
        {
            // A form that cannot be read (a NUL in it, too many values, a body past the cap) is the sender's fault.
            var tooLarge = ex is BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge };
            await AnswerAsync(ctx, tooLarge ? 413 : 400, worth, 0, tooLarge ? "请求内容过大" : "请求不是有效的表单", null);
            return;
        }
        if (form.Any(f => f.Key.Length > MaxFieldChars || f.Value.Length > MaxFieldChars))
        {
            await AnswerAsync(ctx, 413, worth, 0, "参数过长", null);
            return;
        }
        // The signature covers extra fields as well, so the whole form is passed, not just the
        // listed ones.
        if (!ReportSignature.Verify(form, options.ReportAppKey!, options.ReportSecret!))
        {
            log.LogInformation("report {Name} refused: bad signature", name);
            await AnswerAsync(ctx, 403, worth, 0, "签名错误", null);
            return;
        }
        // Only presence is required; an empty value passes.
        foreach (var f in fields)
            if (!form.ContainsKey(f))
            {
                await AnswerAsync(ctx, 400, worth, 0, "缺少参数: " + f, null);
                return;
            }
        var body = new JsonObject();
        // Copies the listed fields only, so the signature, the app key and any extras are not
        // stored.
        foreach (var f in fields) body[f] = form[f];
        var now = options.Time.GetUtcNow().ToUnixTimeSeconds();
        // Awaited before the answer, so a write that throws never yields the 200 below.
        await commits.RunAsync(store =>
        {
            new FeatureStore(store).AddReport("report:" + name, body.ToJsonString(Json.Options), now);
            return true;
        });
        // The worth test comes first because other reports have no "revenue" key to index. "0.05"
        // gives 0.05; "abc" or "NaN" gives null, answered as 0, since JSON has no number for NaN
        // or infinity. The stored report keeps the text as sent.
        double? revenue = worth && double.TryParse(form["revenue"], NumberStyles.Float, CultureInfo.InvariantCulture, out var r)
            && double.IsFinite(r) ? r : null;
        await AnswerAsync(ctx, 200, worth, 1, "ok", revenue);
    }

    /// <summary>Ad reports answer a worth record, the others a switch record.</summary>
    private static Task AnswerAsync(HttpContext ctx, int status, bool worth, int code, string info, double? revenue)
    {
        // Status and headers must be set before the write starts the response. The body's own
        // "status" is the separate code, 1 for accepted and 0 for refused.
        ctx.Response.StatusCode = status;
        var data = worth ? new JsonObject { ["worth"] = revenue ?? 0 } : new JsonObject { ["tarn_compete"] = 0 };
        var answer = new JsonObject { ["info"] = info, ["status"] = code, ["data"] = data };
        ctx.Response.ContentType = "application/json; charset=utf-8";
        return ctx.Response.WriteAsync(answer.ToJsonString(Json.Options));
    }
}
