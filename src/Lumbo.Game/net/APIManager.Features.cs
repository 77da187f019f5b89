/*
 * Builds the feature requests of the API and hands each one back after sending it. A method makes
 * the request with CreateRequest, adds its parameters and, where the answer changes shared state,
 * installs its own handlers before sending; plain requests go through the private Send. Requests
 * that need a session return null before login, so their callers must check. InviteRankApi wraps
 * the ranking requests in callbacks that receive parsed objects, and keeps the reward table for
 * the current world.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Net;

// One method per feature request. Each sends at once and returns the request so that the feature can add its
// own callbacks; those run after the ones installed here.
public sealed partial class APIManager
{
    /// <summary>
    /// The time limit given to each request sent here.
    /// </summary>
    private const int Timeout = 10;

    /// <summary>GET message/list; null and nothing sent before login.</summary>
    public APIRequest? GetMessage()
    {
        if (!bIsLoginSuccess)
        {
            return null;
        }

        var request = CreateRequest("message/list", "get");
        // The message list goes straight to the player's data, before a handler the caller adds.
        request.AddSuccessedHandler(data => PlayerManager.Shared().RequestMessageSuccess(data));
        // A failed list counts as a lost connection, not as an empty list.
        request.AddFailedHandler((_, _, _) =>
        {
            Debuger.Log(">>>>>获取消息列表失败, 弹出断网提示");
            OpenLostConnect();
        });
        request.Send(Timeout, true);
        return request;
    }

    /// <summary>
    /// Has no login check and so never returns null. The answer carries the new balance; a failure
    /// opens the lost-connection screen.
    /// </summary>
    public APIRequest MarkMessage(string offerwallMessageID)
    {
        var request = CreateRequest("message/mark", "post").AddParam("message_id", offerwallMessageID);
        request.AddSuccessedHandler(ApplyBalance);
        request.AddFailedHandler((_, _, _) =>
        {
            Debuger.Log(">>>>>获取用户收益失败, 弹出断网提示");
            OpenLostConnect();
        });
        request.Send(Timeout, true);
        return request;
    }

    /// <summary>
    /// Only success is handled here. To show a refusal, the caller adds a failure handler to the
    /// returned request.
    /// </summary>
    public APIRequest SubmitCashChina(string cash_id)
    {
        var request = CreateRequest("cash/apply/cashApplyChina", "post").AddParam("cash_id", cash_id);
        request.AddSuccessedHandler(ApplyBalance);
        request.Send(Timeout, true);
        return request;
    }

    public APIRequest LoginWeChat(string code, Action<WeChatBindResponse?>? callback)
    {
        var request = CreateRequest("user/bind/wechat", "post").AddParam("code", code);
        // The callback runs on success only, with null when the answer has no data or cannot be
        // read; a failed request does not reach it.
        request.AddSuccessedHandler(data => callback?.Invoke(Read<WeChatBindResponse>(data)));
        request.Send(Timeout, true);
        return request;
    }

    public APIRequest? PostFlyerID()
    {
        if (!bIsLoginSuccess)
        {
            return null;
        }

        // Until the advertising id has arrived, GetIDFA gives the all-zero id and that is what is
        // sent.
        return Send(CreateRequest("support/idfa_appsflyer_id", "post").AddParam("idfa", NativeUtilManager.Shared().GetIDFA()));
    }

    public APIRequest? PostAFOrganic()
    {
        if (!bIsLoginSuccess)
        {
            return null;
        }

        var player = PlayerManager.Shared();
        return Send(CreateRequest("support/set_user_organic", "post")
            .AddParam("is_organic", player.IsOrganicLimitRate() ? "1" : "0")
            .AddParam("organic_media_source", player.GetMediaSource()));
    }

    /// <summary>
    /// Missing names are sent as fixed marker texts, so the fields are present in each request; the
    /// revenue is written with a point in any culture.
    /// </summary>
    public APIRequest? PostAdsInfo(string? id, string? name, decimal value, string pos)
    {
        if (!bIsLoginSuccess)
        {
            return null;
        }

        return Send(CreateRequest("sync/screen", "post")
            .AddParam("network_id", id ?? "network_id_empty")
            .AddParam("network_name", name ?? "ad_source_empty")
            .AddParam("revenue", value.ToString(CultureInfo.InvariantCulture))
            .AddParam("type", pos));
    }

    public APIRequest GetCashHistory() => Send(CreateRequest("cash/history", "get"));

    /// <summary>Sent at most once per run, and never before login or for an empty id.</summary>
    public APIRequest? SendDUID(string? duid)
    {
        if (!bIsLoginSuccess || bIsSendDuidSuccess || string.IsNullOrEmpty(duid))
        {
            return null;
        }

        // Set before sending and without waiting for the answer: a second call while the first is
        // under way finds it set and returns null. Nothing here resets it after a failure.
        bIsSendDuidSuccess = true;
        return Send(CreateRequest("ddi", "post")
            .AddParam("protocol", 2)
            .AddParam("did", duid)
            .AddParam("pkg", GameTool.GetBundleId())
            .AddParam("ver", DeviceFacts.Current.AppVersion));
    }

    /// <summary>
    /// Follows the same rule as SendDUID with a flag of its own, so sending one does not hold back
    /// the other.
    /// </summary>
    public APIRequest? SendALID(string? alid)
    {
        if (!bIsLoginSuccess || bIsSendAlidSuccess || string.IsNullOrEmpty(alid))
        {
            return null;
        }

        bIsSendAlidSuccess = true;
        return Send(CreateRequest("ali/security", "post").AddParam("token", alid));
    }

    /// <summary>The ad reward claim: shows the loading overlay, applies the piggy bank and seven-day records first.</summary>
    public APIRequest GetECPMReward(string? id, string? name, string? extr, double ecpm, int type, int task_id, int furit_id)
    {
        var request = CreateRequest("ecpm/reward", "post")
            .AddParam("network_id", id ?? "network_id_empty")
            .AddParam("network_name", name ?? "ad_source_empty")
            .AddParam("network_extra_id", extr ?? "extr_empty")
            .AddParam("revenue", ecpm.ToString(CultureInfo.InvariantCulture))
            .AddParam("type", type)
            .AddParam("task_id", task_id)
            .AddParam("fruit_id", furit_id);
        // Shown before sending; the failure and the success handler each hide it, so a new way out
        // of this request must hide it too.
        GameSeams.Panels?.ShowLoadUI();
        request.AddFailedHandler((_, _, _) => GameSeams.Panels?.HideLoadUI());
        request.AddSuccessedHandler(data =>
        {
            var reward = Read<ECPMRewardResponce>(data);
            if (reward != null)
            {
                var player = PlayerManager.Shared();
                // The records are updated before a handler added by the caller runs, so that
                // handler already sees the new state.
                player.SetCharge(reward.money_box_info, true);
                // The seven-day part is optional in the answer; without it the player's record is
                // left as it is.
                if (reward.game_info != null)
                {
                    player.SetSevenData(reward.game_info.seven_days_task_info);
                }
            }

            // Outside the null check, so an unreadable answer also takes the overlay away.
            GameSeams.Panels?.HideLoadUI();
        });
        request.Send(Timeout, true);
        return request;
    }

    /// <summary>
    /// Like the short methods below, it changes no state here: the caller reads the answer through
    /// handlers on the returned request, and there is no login check.
    /// </summary>
    public APIRequest GetBoxReward() => Send(CreateRequest("money_box/claim", "post"));

    public APIRequest GetKeysReward(int number) => Send(CreateRequest("money_box/keys", "post").AddParam("keys", number));

    public APIRequest GetSevenDayReward(int day, int task_id) =>
        Send(CreateRequest("seven_days/finish", "post").AddParam("days", day).AddParam("task_id", task_id));

    public APIRequest GetSevenReward() => Send(CreateRequest("seven_days/claim", "post"));

    public APIRequest InviteInfo() => Send(CreateRequest("custom_invite/info", "post"));

    public APIRequest InviteRedeem(string id) => Send(CreateRequest("custom_invite/redeem", "post").AddParam("order", id));

    public APIRequest InviteSmallTask(string id) =>
        Send(CreateRequest("custom_invite/small_task_claim", "post").AddParam("order", id));

    public APIRequest InviteLargeTask() => Send(CreateRequest("custom_invite/large_task_claim", "post"));

    public APIRequest InviteRHistory() => Send(CreateRequest("custom_invite/redeem_history", "post"));

    public APIRequest InviteCHistory() => Send(CreateRequest("custom_invite/cash_history", "post"));

    /// <summary>The code is not sent: the server's name for it is not agreed.</summary>
    public APIRequest InviteRegister(string code) => Send(CreateRequest("custom_invite/register", "post"));

    public APIRequest BlindboxInfo() => Send(CreateRequest("custom_mystery/info", "post"));

    /// <summary>
    /// Each missing value is replaced, the worth by "0". The worth arrives as text and is passed on
    /// unformatted, unlike the revenue in GetECPMReward.
    /// </summary>
    public APIRequest BlindboxClaim(string? ad_source, string? network_id, string? network_worth, string? network_extr) =>
        Send(CreateRequest("custom_mystery/claim", "post")
            .AddParam("ad_source", ad_source ?? "ad_source_empty")
            .AddParam("network_id", network_id ?? "network_id_empty")
            .AddParam("network_worth", network_worth ?? "0")
            .AddParam("network_extra_id", network_extr ?? "extr_empty"));

    public APIRequest BlindboxHistory() => Send(CreateRequest("custom_mystery/history", "post"));

    public APIRequest GetInviteRankMineInfo() => Send(CreateRequest("custom_rank/info", "post"));

    public APIRequest GetInviteRankList(int page, int type, bool today) =>
        Send(CreateRequest("custom_rank/list", "post")
            .AddParam("page", page)
            .AddParam("type", type != 0 ? "invite" : "point")
            .AddParam("is_today", today ? "1" : "0"));

    /// <summary>The callback is not used; <see cref="InviteRankApi"/> adds its own.</summary>
    public APIRequest GetInviteRankConfig(Action? callback = null) => Send(CreateRequest("custom_rank/configs", "post"));

    public APIRequest GetIGRedeemStatus() => Send(CreateRequest("cash/status", "post"));

    public APIRequest GetIGRedeem(string cash_id)
    {
        // The partner token and user are asked from the host at the moment of the request and not
        // kept; a failed host call sends them as empty texts.
        var bridge = NativeUtilManager.Shared();
        return Send(CreateRequest("cash/apply/ig", "post")
            .AddParam("cash_id", cash_id)
            .AddParam("tk", bridge.GetIGTK() ?? string.Empty)
            .AddParam("tuid", bridge.GetIGTUid() ?? string.Empty)
            .AddParam("tp_way", "20000"));
    }

    /// <summary>
    /// Sends and returns the same request, so building and sending fit in one expression. It
    /// installs no handlers; methods that need some add them and send themselves.
    /// </summary>
    private static APIRequest Send(APIRequest request)
    {
        request.Send(Timeout, true);
        return request;
    }

    private static void ApplyBalance(JsonNode? data)
    {
        // Data that is not an object, or has no "balance", gives null, and SetBalance is still
        // called with it.
        var balance = data is JsonObject obj ? Read<BalanceData>(obj["balance"]) : null;
        PlayerManager.Shared().SetBalance(balance);
    }

    /// <summary>
    /// Turns the node back into text so that GameTool's reader can parse it; null data gives null
    /// without parsing.
    /// </summary>
    internal static T? Read<T>(JsonNode? data)
        where T : class => data == null ? null : GameTool.JsonToObject<T>(data.ToJsonString(JsonReading.Options));
}

/// <summary>The invitation-ranking requests as typed callbacks, and the ranking reward table kept for the run.</summary>
public static class InviteRankApi
{
    /// <summary>The ranking reward table, once fetched in this world.</summary>
    public static InviteRankConfig? config_data
    {
        // Kept per world, not in a plain static field, so a new world starts without a table and
        // fetches its own.
        get => WorldOne<InviteRankConfig>.Current.Value;
        private set => WorldOne<InviteRankConfig>.Current.Value = value;
    }

    /// <summary>
    /// Sends at once; the callback gets null when the request failed or its answer could not be
    /// read. The two methods below do the same.
    /// </summary>
    public static void GetInviteRankMineInfo(Action<InviteRankInfo?> callback) =>
        Typed(APIManager.Shared().GetInviteRankMineInfo(), callback);

    public static void GetInviteRankList(int page, int type, bool today, Action<InviteRankList?> callback) =>
        Typed(APIManager.Shared().GetInviteRankList(page, type, today), callback);

    public static void GetInviteRankConfig(Action<InviteRankConfig?> callback) =>
        Typed(APIManager.Shared().GetInviteRankConfig(), callback);

    /// <summary>
    /// Fetches the table until one fetch succeeds; runs <paramref name="action"/> after each fetch, failed or not.
    /// Does nothing (and runs nothing) once the table is here.
    /// </summary>
    public static void UpdateInviteRankConfig(Action? action)
    {
        if (config_data != null)
        {
            return;
        }

        GetInviteRankConfig(config =>
        {
            // A failed fetch arrives as null and leaves the table unset, so the next call tries
            // again.
            if (config != null)
            {
                config_data = config;
            }

            // Runs after the table is stored, so the action can read config_data; it must expect
            // null there after a failure.
            action?.Invoke();
        });
    }

    /// <summary>
    /// Joins both outcomes in one callback. The request has already been sent when it arrives here,
    /// and the handlers are added right after, in the same call.
    /// </summary>
    private static void Typed<T>(APIRequest request, Action<T?> callback)
        where T : class
    {
        request.AddSuccessedHandler(data => callback(APIManager.Read<T>(data)));
        request.AddFailedHandler((_, _, _) => callback(null));
    }
}
