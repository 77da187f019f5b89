using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Lumbo.Server.Hosting;

/// <summary>
/// The product's terms-of-service and privacy pages, served as plain pages beside the API, so the game's
/// settings open something real in the browser. A deployment may point the client at its own pages instead.
/// </summary>
public static class LegalPages
{
    public const string TermsPath = "/legal/terms";
    public const string PrivacyPath = "/legal/privacy";

    public static void Map(WebApplication app)
    {
        app.MapGet(TermsPath, () => Page("服务协议",
            "欢迎游玩弹珠红包。游戏中的现金与金币以服务器记录为准；提现须绑定微信并符合当日规则。请勿使用外挂或篡改客户端，违者将被停止服务。"));
        app.MapGet(PrivacyPath, () => Page("隐私政策",
            "我们只收集运行游戏所需的信息：设备标识、游戏进度与提现记录。这些信息只用于游戏服务与防作弊，不会出售给他人。"));
    }

    private static IResult Page(string title, string body) =>
        Results.Content(
            "<!doctype html><html lang=\"zh\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">" +
            "<title>" + title + "</title></head><body style=\"font-family:sans-serif;max-width:40em;margin:2em auto;line-height:1.6\">" +
            "<h1>" + title + "</h1><p>" + body + "</p></body></html>",
            "text/html; charset=utf-8");
}
