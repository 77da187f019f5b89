using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Server.Api;
using Lumbo.Server.Game;

namespace Lumbo.Server.Features;

/// <summary>Payout status, payouts and their history, and the failed-payout messages that give the stake back.</summary>
public sealed class CashOut(GameApi api, FeatureViews views)
{
    public const int UnderReview = 1, Paid = 3, Failed = 4;

    /// <summary>Status answers: already paid out today, a payout under review, free to apply.</summary>
    public const int StatusPaidToday = 2, StatusUnderReview = 3, StatusFree = 0;

    private static string Text(decimal v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Time(long seconds) =>
        DateTimeOffset.FromUnixTimeSeconds(seconds).ToOffset(TimeSpan.FromHours(8)).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private bool PaidOutToday(FeatureCall f) =>
        f.Store.CashOutsSince(f.PlayerId, api.NextRefresh(f.Now) - 86400) >= views.Settings.DailyCashOuts;

    // Reviews end by the clock: every read of the payouts first books the reviews that ended.
    private FeatureCall Settled(ApiCall call)
    {
        var f = new FeatureCall(call);
        var review = views.Settings.CashReviewSeconds;
        f.Store.SettleCash(f.PlayerId, f.Now - review, review);
        return f;
    }

    private int StatusOf(FeatureCall f) =>
        f.Store.CashUnderReview(f.PlayerId) > 0 ? StatusUnderReview : PaidOutToday(f) ? StatusPaidToday : StatusFree;

    public ApiResult Status(ApiCall call)
    {
        var f = Settled(call);
        var p = f.Player;
        return new ApiResult(new JsonObject
        {
            ["status"] = StatusOf(f),
            ["ig_data"] = new JsonObject
            {
                ["alipay_nick_name"] = "", ["day_amount"] = "", ["day_num"] = views.Settings.DailyCashOuts.ToString(CultureInfo.InvariantCulture),
                ["is_bind_alipay"] = 0, ["is_bind_wx"] = p.WeChatBound ? 1 : 0, ["pay_title"] = "", ["wx_nickname"] = p.Nickname,
            },
        });
    }

    /// <summary>
    /// Takes the option's stake from the currency it names and records the payout under review, checks and
    /// debit in the request's one transaction (a resend of the same signed request gets its first answer from
    /// the pipeline); the wallet transfer itself belongs to the host's platform.
    /// </summary>
    public ApiResult Apply(ApiCall call, string? requiredInType)
    {
        var f = Settled(call);
        var cashId = call.Need("cash_id");
        var option = CashOption.For(views.Settings).FirstOrDefault(o => o.Id.ToString(CultureInfo.InvariantCulture) == cashId)
                     ?? throw new ApiException(ApiCodes.BadParameter, "没有这个提现选项");
        var inType = option.InType.ToString(CultureInfo.InvariantCulture);
        if (requiredInType is not null && inType != requiredInType)
            throw new ApiException(ApiCodes.BadParameter, "这个提现选项不能用于此接口");
        var player = f.Player;
        if (!player.WeChatBound) throw new ApiException(ApiCodes.NotAllowed, "需要绑定微信，才能提现");
        if (f.Store.CashUnderReview(f.PlayerId) > 0)
            throw new ApiException(ApiCodes.NotAllowed, "当前还有打款正在审核中，请等待通过后再尝试提现。");
        if (PaidOutToday(f)) throw new ApiException(ApiCodes.NotAllowed, "今日已提现，请明日再来");
        // The new-player option is offered once per account.
        if (option.Id == 1 && f.Store.CashOutsOf(f.PlayerId, cashId) > 0)
            throw new ApiException(ApiCodes.NotAllowed, "新人提现机会已用完");
        var currency = option.InType == 2 ? "chips" : "money";
        var held = currency == "chips" ? player.Chips : player.Money;
        if (held < option.InAmount)
            throw new ApiException(ApiCodes.NotEnough, currency == "chips" ? "金币数量不足" : "现金金额不足");
        var id = f.Store.AddCash(f.PlayerId, new CashRow(0, cashId, option.Name, option.OutAmount, inType, option.InAmount,
            UnderReview, f.Now, f.Now));
        f.Call.Store.Credit(f.PlayerId, currency, -option.InAmount, "cash out " + id, null, f.Now);
        var after = f.Player;
        return new ApiResult(new JsonObject
        {
            ["balance"] = Answers.Balance(after),
            ["new_user_cash"] = views.NewUserCash(f),
        }, after.CreatedAt);
    }

    public ApiResult History(ApiCall call)
    {
        var f = Settled(call);
        var list = new JsonArray();
        foreach (var row in f.Store.CashHistory(f.PlayerId))
            list.Add(new JsonObject
            {
                ["id"] = row.Id.ToString(CultureInfo.InvariantCulture),
                ["user_id"] = f.PlayerId.ToString(CultureInfo.InvariantCulture),
                ["cash_id"] = row.CashId,
                ["freeze_type"] = row.InType,
                ["status"] = row.Status,
                ["created_at"] = Time(row.CreatedAt),
                ["updated_at"] = Time(row.UpdatedAt),
                ["currency"] = "CNY",
                ["name"] = row.Name,
                ["out_amount"] = row.OutAmount,
                ["freeze_amount"] = row.InAmount,
            });
        return new ApiResult(list);
    }

    /// <summary>
    /// A payout the wallet refused: marked failed, and a message whose items give the stake back
    /// once the client marks it.
    /// </summary>
    public ApiResult Fail(ApiCall call)
    {
        var f = Settled(call);
        var text = call.Params.GetValueOrDefault("id");
        var row = f.Store.CashHistory(f.PlayerId).FirstOrDefault(r => text is null
                      ? r.Status != Failed : r.Id.ToString(CultureInfo.InvariantCulture) == text)
                  ?? throw new ApiException(ApiCodes.BadParameter, "没有这笔提现");
        if (row.Status == Failed) throw new ApiException(ApiCodes.NotAllowed, "这笔提现已失败");
        f.Store.SetCashStatus(row.Id, Failed, f.Now);
        var kind = row.InType == "2" ? ItemKind.Token : ItemKind.Coin;
        var items = new JsonArray { new JsonObject { ["type"] = (int)kind, ["amount"] = Text(row.InAmount) } };
        var id = f.Store.AddMessage(f.PlayerId, "wechat_cash_fail", $"提现{Text(row.OutAmount)}元失败，已退回", items.ToJsonString(), f.Now);
        return new ApiResult(new JsonObject { ["message_id"] = id });
    }
}
