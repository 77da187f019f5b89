/*
 * Binds the routes of the reward features to their handlers on the GameApi. MapAll builds the
 * feature objects once and the registered delegates keep them, so one object serves many requests;
 * anything belonging to a single request has to stay in its ApiCall or in the FeatureCall made
 * from it. Routes with little logic are answered here: closed features refuse with NotAllowed or
 * return empty data, client reports go to the feature store, and the ranking answers an empty
 * board.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Server.Api;
using Lumbo.Server.Hosting;

namespace Lumbo.Server.Features;

/// <summary>The feature side of the game API: ad rewards, messages, cash-out, blind box, seven days, ranking, reports.</summary>
public sealed class FeatureEndpoints(GameApi api, ServerOptions options, FeatureViews views)
{
    public void MapAll()
    {
        var rewards = new AdRewards(views);
        var messages = new Messages();
        var cash = new CashOut(api, views);
        var box = new BlindBox(views, options.DayOffsetHours);
        var seven = new SevenDays(views);

        api.Map("ecpm/reward", true, rewards.Claim);
        api.Map("message/list", true, messages.List);
        api.Map("message/mark", true, messages.Mark);
        api.Map("cash/status", true, cash.Status);
        // Both apply routes share one method: this one accepts only options whose InType is 2,
        // those paid in chips, while the next passes null and so takes an option of either
        // currency.
        api.Map("cash/apply/ig", true, c => cash.Apply(c, "2"));
        api.Map("cash/apply/cashApplyChina", true, c => cash.Apply(c, null));
        api.Map("cash/history", true, cash.History);
        api.Map("custom_mystery/info", true, box.GetInfo);
        api.Map("custom_mystery/claim", true, box.Claim);
        api.Map("custom_mystery/history", true, box.History);
        api.Map("seven_days/finish", true, seven.Finish);
        api.Map("seven_days/claim", true, seven.Claim);
        api.Map("custom_rank/configs", true, _ => new ApiResult(RankConfig()));
        api.Map("custom_rank/info", true, RankInfo);
        api.Map("custom_rank/list", true, RankList);
        // Reads of the closed invite feature succeed with empty data, an object or an array
        // depending on the route, whereas its actions are refused with NotAllowed.
        api.Map("custom_invite/info", true, _ => new ApiResult(new JsonObject()));
        api.Map("custom_invite/redeem_history", true, _ => new ApiResult(new JsonArray()));
        api.Map("custom_invite/cash_history", true, _ => new ApiResult(new JsonArray()));
        foreach (var path in new[] { "custom_invite/redeem", "custom_invite/small_task_claim", "custom_invite/large_task_claim", "custom_invite/register" })
            api.Map(path, true, _ => throw new ApiException(ApiCodes.NotAllowed, "邀请活动未开放"));
        foreach (var path in new[] { "money_box/claim", "money_box/keys" })
            api.Map(path, true, _ => throw new ApiException(ApiCodes.NotAllowed, "存钱罐未开放"));
        // The WeChat authorisation runs in the host; binding on this server goes through the development endpoint.
        api.Map("user/bind/wechat", true, _ => throw new ApiException(ApiCodes.NotAllowed, "微信绑定由宿主完成"));

        api.Map("support/idfa_appsflyer_id", true, c =>
        {
            new FeatureStore(c.Store).SetAttribution(c.Player, c.Need("idfa"), null, null);
            return Empty();
        });
        api.Map("support/set_user_organic", true, c =>
        {
            // Only the exact texts "1" and "0" pass. Anything else, such as "true" or "01", throws
            // before the store is touched.
            var organic = c.Need("is_organic") switch
            {
                "1" => 1,
                "0" => 0,
                _ => throw new ApiException(ApiCodes.BadParameter, "参数格式错误: is_organic"),
            };
            new FeatureStore(c.Store).SetAttribution(c.Player, null, organic, c.Params.GetValueOrDefault("organic_media_source") ?? "");
            return Empty();
        });
        api.Map("sync/screen", true, c => Report(c, "screen", "network_id", "network_name", "revenue", "type"));
        api.Map("ddi", true, c => Report(c, "ddi", "protocol", "did", "pkg", "ver"));
        api.Map("ali/security", true, c => Report(c, "ali", "token"));

        // The flags are read once, while the routes are mapped, so changing them later neither
        // adds nor removes these routes. CashOut.Apply refuses a player who isn't bound to WeChat,
        // which makes the bind route the way to try payouts here.
        if (options.Embedded || options.DevEndpoints)
        {
            api.Map("dev/wechat/bind", true, c =>
            {
                var nickname = c.Params.GetValueOrDefault("nickname") is { Length: > 0 } n ? n : "微信用户";
                c.Store.SetWeChatBound(c.Player, true, nickname);
                return new ApiResult(new JsonObject { ["bind"] = 1, ["info"] = new JsonObject { ["nickname"] = nickname, ["headimgurl"] = "" } });
            });
            // Uses the same CashOut object as the payout routes; without an "id" parameter it
            // fails the first payout in the history that hasn't failed yet.
            api.Map("dev/cash/fail", true, cash.Fail);
        }
    }

    private static ApiResult Empty() => new(new JsonObject());

    /// <summary>Keeps a client report with its player; the values are stored as sent, never interpreted.</summary>
    private static ApiResult Report(ApiCall c, string kind, params string[] fields)
    {
        var body = new JsonObject { ["player_id"] = c.Player };
        // A field the client left out is stored as empty text, so a report of a given kind has the
        // same keys every time.
        foreach (var name in fields) body[name] = c.Params.GetValueOrDefault(name) ?? "";
        new FeatureStore(c.Store).AddReport(kind, body.ToJsonString(Json.Options), c.Now);
        return Empty();
    }

    private static JsonObject RankConfig()
    {
        // Turns rows into ranges that include both ends: (4, 10, 20m) becomes rank [4, 10] with
        // amount 20, covering seven places. Keep the ranges adjoining, or a place would have no
        // amount or two.
        JsonArray Table(params (int From, int To, decimal Amount)[] rows)
        {
            var a = new JsonArray();
            foreach (var (from, to, amount) in rows)
                a.Add(new JsonObject { ["rank"] = new JsonArray(from, to), ["amount"] = amount });
            return a;
        }
        return new JsonObject
        {
            ["invite"] = Table((1, 1, 100m), (2, 3, 50m), (4, 10, 20m), (11, 50, 5m)),
            ["point"] = Table((1, 1, 50m), (2, 3, 20m), (4, 10, 10m), (11, 50, 2m)),
        };
    }

    private static JsonObject RankItem(string nickname) =>
        new() { ["score"] = 0, ["rank"] = "", ["nickname"] = nickname, ["headimgurl"] = "" };

    // The ranking is switched off in the client; the server answers an empty board in the right shape.
    private static ApiResult RankInfo(ApiCall c)
    {
        var nickname = c.Store.Load(c.Player)!.Nickname;
        // A function rather than one shared object, because a JsonNode can have only one parent:
        // placing the same node under both "yesterday" and "today" would throw.
        JsonObject Day() => new() { ["invite"] = RankItem(nickname), ["point"] = RankItem(nickname) };
        return new ApiResult(new JsonObject
        {
            ["custom_rank"] = new JsonObject { ["yesterday"] = Day(), ["today"] = Day(), ["valid"] = 0 },
        });
    }

    private ApiResult RankList(ApiCall c)
    {
        // Accepts plain digits only, so a missing page, "-1", " 2" or a number too large for an
        // int becomes 1. The value is merely echoed, since the list is empty whatever the page.
        var page = int.TryParse(c.Params.GetValueOrDefault("page"), NumberStyles.None, CultureInfo.InvariantCulture, out var p) ? p : 1;
        var type = c.Params.GetValueOrDefault("type");
        // The pattern also rejects null, so a request without a type gets BadParameter too.
        if (type is not ("invite" or "point")) throw new ApiException(ApiCodes.BadParameter, "参数格式错误: type");
        return new ApiResult(new JsonObject
        {
            ["list"] = new JsonArray(), ["total"] = 0, ["page"] = page,
            ["expire_timestamp"] = api.NextRefresh(c.Now).ToString(CultureInfo.InvariantCulture),
        });
    }
}
