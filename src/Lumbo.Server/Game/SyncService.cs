using Lumbo.Server.Api;
using Lumbo.Server.Storage;

namespace Lumbo.Server.Game;

/// <summary>
/// Applies a sync body to a player's record inside the caller's transaction: replays only the
/// entries after the applied change index, checks the client's end state and earnings against the
/// replay, credits the board's books and refills the queues.
/// </summary>
public sealed class SyncService(GameCatalog catalog, GameRules rules, ReplayRules replayRules)
{
    /// <summary>Applies the body, or acknowledges it when nothing in it is new. Throws on any refusal.</summary>
    public GameRecord Apply(PlayerStore store, long playerId, GameRecord rec, SyncParameters body, long now)
    {
        if (Plan(store, playerId, rec, body, now) is not { } plan) return rec;
        Write(store, playerId, plan, null, now);
        return plan.Record;
    }

    /// <summary>
    /// Checks and replays the body against the record and the marks it keeps; null when nothing in it is new.
    /// The record given is not changed. Throws on any refusal.
    /// </summary>
    public SyncPlan? Plan(PlayerStore store, long playerId, GameRecord rec, SyncParameters body, long now)
    {
        if (body.ChangeBegin < 1 || body.ChangeEnd < body.ChangeBegin - 1)
            throw new ApiException(ApiCodes.SyncMalformed, "变更编号无效");
        if (body.ChangeEnd <= rec.LastChange) return null;
        if (body.ChangeBegin > rec.LastChange + 1)
            throw new ApiException(ApiCodes.SyncGap, $"变更不连续: 已应用到 {rec.LastChange}, 收到从 {body.ChangeBegin} 开始");

        var entries = body.Entries;
        if (entries.Count != body.ChangeEnd - body.ChangeBegin + 1)
            throw new ApiException(ApiCodes.SyncMalformed, "变更数量与编号不符");
        if (!body.Money.ContainsKey(body.ChangeEnd) || !body.Chips.ContainsKey(body.ChangeEnd))
            throw new ApiException(ApiCodes.SyncMalformed, "缺少最后一段的收益");

        var baseMark = MarkAt(rec, body.ChangeBegin - 1) ?? throw new ApiException(ApiCodes.SyncGap, "无法核对重叠部分的收益");
        if (body.ChangeBegin == rec.LastChange + 1)
        {
            if (body.StageBegin != rec.DesktopStage) throw new ApiException(ApiCodes.SyncStateMismatch, "起始棋盘不符");
            if (body.FixSlotsBegin != rec.FixSlots) throw new ApiException(ApiCodes.SyncStateMismatch, "起始固定抽奖次数不符");
        }
        // Sections already applied: their earnings were recorded then and must read the same now.
        foreach (var (key, money) in body.Money)
        {
            if (key > rec.LastChange || key < body.ChangeBegin) continue;
            if (MarkAt(rec, key) is { } mark)
            {
                CheckAmount(money, mark.Money - baseMark.Money, 2, ApiCodes.MoneyMismatch, "美金收益不符");
                if (body.Chips.TryGetValue(key, out var chips))
                    CheckAmount(chips, mark.Chips - baseMark.Chips, 1, ApiCodes.ChipsMismatch, "筹码收益不符");
            }
        }

        var work = rec.Clone();
        var replay = new Replay(catalog, replayRules, work, now);
        var marks = new List<(int Index, decimal Money, decimal Chips)>();
        for (var i = 0; i < entries.Count; i++)
        {
            var number = body.ChangeBegin + i;
            if (number <= rec.LastChange) continue;
            replay.Apply(entries[i], number);
            var hasMoney = body.Money.TryGetValue(number, out var clientMoney);
            var hasChips = body.Chips.TryGetValue(number, out var clientChips);
            if (!hasMoney && !hasChips) continue;
            var moneyTotal = rec.BoardMoney + replay.Money;
            var chipsTotal = rec.BoardChips + replay.Chips;
            if (hasMoney) CheckAmount(clientMoney, moneyTotal - baseMark.Money, 2, ApiCodes.MoneyMismatch, "美金收益不符");
            if (hasChips) CheckAmount(clientChips, chipsTotal - baseMark.Chips, 1, ApiCodes.ChipsMismatch, "筹码收益不符");
            marks.Add((number, moneyTotal, chipsTotal));
        }
        replay.Finish();

        if (body.StageEnd != work.DesktopStage) throw new ApiException(ApiCodes.SyncStateMismatch, "结束棋盘不符");
        if (body.JarStage != work.JarStage) throw new ApiException(ApiCodes.SyncStateMismatch, "罐子奖励不符");
        if (body.JarFruitStage != work.JarFruitStage) throw new ApiException(ApiCodes.SyncStateMismatch, "罐子水果不符");
        if (body.FixSlotsEnd != work.FixSlots) throw new ApiException(ApiCodes.SyncStateMismatch, "固定抽奖次数不符");
        foreach (var (name, client) in body.Queues)
        {
            // The client lacks only what was appended in answers it has not merged yet.
            if (!QueueOf(work, name).StartsWith(client, StringComparison.Ordinal))
                throw new ApiException(ApiCodes.SyncStateMismatch, "队列不符: " + name);
        }
        replay.AdoptFruits(body.Fruits);
        replay.AdoptBalls(body.BallLifestamp, body.BallExtra);

        work.BoardMoney += replay.Money;
        work.BoardChips += replay.Chips;
        // The last section ends at the record's own change, whose totals the record holds.
        if (marks.Count > 0 && marks[^1].Index == work.LastChange) marks.RemoveAt(marks.Count - 1);
        work.Marks = ChangeMarks.After(rec.Marks, (rec.LastChange, rec.BoardMoney, rec.BoardChips), marks);
        rules.Refill(work);
        return new SyncPlan(work, replay.Money, replay.Chips, rec.LastChange + 1, work.LastChange);
    }

    /// <summary>The writes of a plan: the board credit and the record with its marks (as <paramref name="recordJson"/> when given).</summary>
    public static void Write(PlayerStore store, long playerId, SyncPlan plan, ReadOnlyMemory<byte>? recordJson, long now)
    {
        store.CreditBoard(playerId, plan.Money, plan.Chips, plan.FirstChange, plan.LastChange, now);
        if (recordJson is not { } json) store.SaveRecord(playerId, plan.Record, now);
        else store.SaveRecord(playerId, plan.Record, json, now);
    }

    /// <summary>Board money and chips earned up to a change, where the record still knows them.</summary>
    private static (decimal Money, decimal Chips)? MarkAt(GameRecord rec, int change) =>
        change == rec.LastChange ? (rec.BoardMoney, rec.BoardChips) : ChangeMarks.Find(rec.Marks, change);

    private static void CheckAmount(decimal client, decimal exact, int places, int code, string message)
    {
        var expected = Math.Round(exact, places, MidpointRounding.ToEven);
        if (client != expected) throw new ApiException(code, $"{message}: 客户端 {client}, 服务器 {expected}");
    }

    private static string QueueOf(GameRecord r, string name) => name switch
    {
        "jar_reserve" => r.JarReserve,
        "jar_fruit_reserve" => r.JarFruitReserve,
        "slots_common_reserve" => r.SlotsCommonReserve,
        "slots_ad_reserve" => r.SlotsAdReserve,
        "skill_reserve" => r.SkillReserve,
        "fruit_1_reserve" => r.Fruit1Reserve,
        "fruit_2_reserve" => r.Fruit2Reserve,
        "super_slots_reserve" => r.SuperSlotsReserve,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}

/// <summary>What an accepted sync changes: the record after it (its marks included), and the board's earnings from its first new change to its last.</summary>
public sealed record SyncPlan(GameRecord Record, decimal Money, decimal Chips, int FirstChange, int LastChange);
