/*
 * Settles a claim for one reward kind and answers with the prize and the player's new state. Claim
 * picks a branch by the type sent, and each branch checks its limit, takes from it and sets a
 * prize. The shared tail then counts the video, pays, saves the record and builds the answer. Each
 * branch makes its checks before its first change, and refusals leave by exception, so a refused
 * claim never reaches the payment or the save.
 */
using System.Text.Json.Nodes;
using Lumbo.Server.Api;
using Lumbo.Server.Game;

namespace Lumbo.Server.Features;

/// <summary>
/// The ad reward claim: each kind spends its own counter of the record, is refused when none is left,
/// and pays from the server's tables; the client only says which kind it watched a video for.
/// </summary>
public sealed class AdRewards(FeatureViews views)
{
    private const string FreeSpinNetwork = "free_spin";

    public ApiResult Claim(ApiCall call)
    {
        var f = new FeatureCall(call);
        var type = f.Int("type");
        var rec = f.Change();
        // Only a spin sets this; the other kinds answer with reward_order 0, even the sign-in,
        // whose prize carries its day.
        var order = 0;
        Prize prize;
        var countsAsVideo = true;
        switch (type)
        {
            case AdRewardKind.Spin:
            {
                // The client merely asks for a free spin; the record's free counter below decides
                // whether it gets one.
                var free = call.Params.GetValueOrDefault("network_id") == FreeSpinNetwork;
                if (rec.OpportunityEcpmSpan <= 0) throw Refuse("今日转盘次数已用尽");
                if (free)
                {
                    if (rec.OpportunityEcpmSpanFree <= 0) throw Refuse("没有免费转盘次数");
                    // A free spin uses up both counters: with 5 spins left, 1 of them free, it
                    // leaves 4 and 0. That is why the total is checked first for both sorts.
                    rec.OpportunityEcpmSpanFree--;
                    countsAsVideo = false;
                }
                rec.OpportunityEcpmSpan--;
                // Builds up the count that SpinExt spends.
                rec.EcpmSpanRate++;
                prize = f.DrawPrize(FeatureCatalog.Spin);
                order = prize.Order;
                f.Store.AddCounter(f.PlayerId, Counters.Spins, 1);
                break;
            }
            case AdRewardKind.SpinExt:
                if (rec.EcpmSpanRate < views.Settings.SpinsPerBonus) throw Refuse("转盘累积次数不足");
                // Subtracts the price instead of resetting, so spins beyond it count towards the
                // next bonus: at a price of 10, a count of 12 leaves 2.
                rec.EcpmSpanRate -= views.Settings.SpinsPerBonus;
                prize = new Prize(0, ItemKind.Token, views.Settings.SpinBonusChips, 1);
                break;
            case AdRewardKind.Sigin:
            {
                var (signed, last) = f.Store.SignIn(f.PlayerId);
                if (last == f.Day) throw Refuse("您已经领取了今日签到奖励");
                // The count of past sign-ins walks a seven-day cycle: 0 gives day 1, 6 gives day 7
                // and 7 gives day 1 again. A missed day does not restart it, as only a claim moves
                // the count.
                var day = signed % 7 + 1;
                var (kind, amount) = views.Catalog.SignRewards[day - 1];
                // Cash to WeChat needs a wallet to go to; without one the day pays the same cash into the game.
                if (kind == ItemKind.WeChatCash && !f.Player.WeChatBound) kind = ItemKind.Coin;
                prize = new Prize(day, kind, amount, 1);
                f.Store.SetSignIn(f.PlayerId, signed + 1, f.Day);
                break;
            }
            case AdRewardKind.Mission:
            {
                var taskId = f.Int("task_id");
                var m = FeatureCatalog.Missions.FirstOrDefault(x => x.TaskId == taskId)
                        ?? throw new ApiException(ApiCodes.BadParameter, "没有这个任务");
                // Claims are looked up by day and task, so a mission can pay again on another day.
                if (f.Store.MissionsClaimed(f.PlayerId, f.Day).Contains(taskId)) throw Refuse("任务奖励已领取");
                var progress = views.Progress(f, m);
                if (progress < m.Need) throw Refuse("任务尚未完成");
                f.Store.ClaimMission(f.PlayerId, f.Day, taskId, progress);
                prize = new Prize(0, m.RewardType, m.RewardAmount, 1);
                break;
            }
            case AdRewardKind.Fruit:
            {
                // The offer of the record's day: the one the player was shown, until the next login turns the day.
                var offer = FruitOffer.Of(rec.Day);
                if (f.Int("fruit_id") != offer.Order) throw new ApiException(ApiCodes.BadParameter, "不是今日兑换的水果");
                if (rec.OpportunityEcpmFruit <= 0) throw Refuse("今日水果兑换次数已用完");
                // The offer's order counts from 1 and the fruit arrays from 0.
                var i = offer.Order - 1;
                if (rec.Fruits[i] < offer.Exchange) throw new ApiException(ApiCodes.NotEnough, "您当前的水果数量不足");
                rec.Fruits[i] -= offer.Exchange;
                // Adds to the debit just what the count loses: exchanging 30 of 100 leaves 70 and
                // raises the debit by 30.
                rec.FruitDebit[i] += offer.Exchange;
                rec.OpportunityEcpmFruit--;
                prize = new Prize(0, offer.Type, offer.Amount, 1);
                break;
            }
            // Bonuses already taken are compared with top-ups made: with 3 top-ups and 2 bonuses
            // one is left, and at 3 bonuses the claim is refused.
            case AdRewardKind.RewardFruit:
                // One bonus per fruit topped up with a video, once that top-up has reached the server.
                if (f.Store.Counter(f.PlayerId, Counters.FruitBonuses) >= rec.FruitTopUps) throw Refuse("没有可领取的水果奖励");
                f.Store.AddCounter(f.PlayerId, Counters.FruitBonuses, 1);
                prize = f.DrawPrize(FeatureCatalog.FruitTopUpBonus);
                break;
            case AdRewardKind.BagFloat:
                rec.OpportunityFloatRedBag = Spend(rec.OpportunityFloatRedBag, "今日漂浮红包已领完");
                prize = f.DrawPrize(FeatureCatalog.BagFloat);
                break;
            case AdRewardKind.BagDialog:
                rec.OpportunityPopupRedBag = Spend(rec.OpportunityPopupRedBag, "今日红包已领完");
                prize = f.DrawPrize(FeatureCatalog.BagDialog);
                break;
            case AdRewardKind.BagSupper:
                rec.OpportunitySpecialRedBag = Spend(rec.OpportunitySpecialRedBag, "今日超级红包已领完");
                f.Store.AddCounter(f.PlayerId, Counters.BagSuperClaims, 1);
                prize = f.DrawPrize(FeatureCatalog.BagSuper);
                break;
            case AdRewardKind.RedBag:
                rec.OpportunityFixRedBag = Spend(rec.OpportunityFixRedBag, "今日红包次数已用完");
                prize = f.DrawPrize(FeatureCatalog.FixedRedBag);
                break;
            default:
                throw new ApiException(ApiCodes.BadParameter, "未知的奖励类型");
        }
        // Everything but a free spin counts as a watched video, sign-ins and missions included.
        // The record's daily figure and the stored counter rise together.
        if (countsAsVideo)
        {
            rec.DailyVideoTimes++;
            f.Store.AddCounter(f.PlayerId, Counters.Videos, 1);
        }
        // The cause's "ad reward " prefix and closing number are read by CheckEndpoints, which
        // sums and groups ledger rows by them; a changed wording would drop out of its totals.
        if (prize.Type == ItemKind.WeChatCash) f.PayToWeChat(prize.Amount, "ad reward " + type);
        else f.Pay(prize.Type, prize.Amount, "ad reward " + type);
        // Must follow the last change to the record, the video count above included, or that
        // change would be in the answer but not saved.
        f.Save();
        var player = f.Player;
        return new ApiResult(new JsonObject
        {
            ["reward_type"] = (int)prize.Type,
            ["reward_order"] = order,
            ["daily_video_times"] = rec.DailyVideoTimes,
            ["reward_amount"] = prize.Amount,
            ["sign_info"] = views.SignInfo(f),
            ["balance"] = Answers.Balance(player),
            ["game_info"] = views.GameInfo(f),
            ["money_box_info"] = Answers.MoneyBox(),
        }, player.CreatedAt);
    }

    /// <summary>
    /// Returns the lowered counter for the caller to store: 1 gives 0, while 0 throws before the
    /// assignment, leaving the record as it was.
    /// </summary>
    private static int Spend(int counter, string message) => counter > 0 ? counter - 1 : throw Refuse(message);

    private static ApiException Refuse(string message) => new(ApiCodes.NotAllowed, message);
}
