using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Lumbo.Server.Features;

/// <summary>
/// Players' avatar pictures, served by this server at "/avatars/&lt;player id&gt;.png" and painted from the id, so
/// that the game's remote-image loading has real pictures to fetch. They show nothing private.
/// </summary>
public static class Avatars
{
    public const string Prefix = "/avatars/";

    private const int Kept = 4096;
    private static readonly ConcurrentDictionary<long, byte[]> Painted = new();

    /// <summary>The picture's address on the server the request came to; empty when that is unknown.</summary>
    public static string Url(string? origin, long playerId) =>
        string.IsNullOrEmpty(origin) || !Uri.TryCreate(origin, UriKind.Absolute, out _)
            ? string.Empty
            : origin + Prefix + playerId.ToString(CultureInfo.InvariantCulture) + ".png";

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet(Prefix + "{file}", (HttpContext ctx, string file) => ServeAsync(ctx, file));

    private static async Task ServeAsync(HttpContext ctx, string file)
    {
        if (!file.EndsWith(".png", StringComparison.Ordinal)
            || !long.TryParse(file.AsSpan(0, file.Length - 4), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || id <= 0)
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        if (!Painted.TryGetValue(id, out var png))
        {
            png = AvatarPicture.Png(id);
            if (Painted.Count >= Kept)
            {
                Painted.Clear();
            }

            Painted[id] = png;
        }

        ctx.Response.ContentType = "image/png";
        ctx.Response.Headers.CacheControl = "public, max-age=86400";
        ctx.Response.ContentLength = png.Length;
        await ctx.Response.Body.WriteAsync(png);
    }
}
