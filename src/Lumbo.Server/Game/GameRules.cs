/*
 * Prepares everything random or daily in a player's record: the first board and pots, the reserve
 * queues and the day's counters. Randomness comes from a ServerRandom rebuilt from the record's
 * RngState and stored back after use, so the same seed, catalog and targets give the same letters.
 * NewRecord runs the whole sequence, while ResetDay and Refill can also be called alone on an
 * existing record. All of them change the record they are given and save nothing themselves.
 */
namespace Lumbo.Server.Game;

/// <summary>Creates records, refills their queues and resets their day, drawing from each player's own generator.</summary>
public sealed class GameRules
{
    private readonly GameCatalog catalog;
    private readonly QueueTargets targets;
    private readonly DailyLimits limits;

    public GameRules(GameCatalog catalog, QueueTargets targets, DailyLimits limits)
    {
        this.catalog = catalog;
        this.targets = targets;
        this.limits = limits;
    }

    /// <summary>
    /// Builds a starting record from a seed. The board is drawn first, then the pots, then the
    /// queues, all from one sequence, so reordering these steps gives other results for the same
    /// seed.
    /// </summary>
    public GameRecord NewRecord(ulong seed, long now, long day)
    {
        // The stamp lies Max cooldowns in the past, which counts as that much regeneration already
        // elapsed. The cast makes the product a long before it can overflow an int.
        var rec = new GameRecord { RngState = seed, BallLifestamp = now - (long)BallRules.Max * BallRules.Cooldown, BallCheckedAt = now };
        var rng = new ServerRandom(seed);
        var board = new char[CellCodes.Count];
        for (var i = 0; i < board.Length; i++)
        {
            var r = rng.NextInt(100);
            // Out of 100 rolls, 55 give a full token cell, 15 a coin, 15 an obstacle and 15 an
            // empty cell.
            var code = r < 55 ? CellCodes.TokenFull : r < 70 ? CellCodes.Coin : r < 85 ? CellCodes.Obstacle : CellCodes.Empty;
            board[i] = CellCodes.ToChar(code);
        }
        rec.DesktopStage = new string(board);
        var stage = new char[GameCatalog.PotCount];
        for (var i = 0; i < stage.Length; i++) stage[i] = Draw(ref rng, catalog.JarReward);
        rec.JarStage = new string(stage);
        rec.JarFruitStage = new string(PotRules.NoFruit, GameCatalog.PotCount);
        // Must be stored before Refill, which starts its generator from RngState; otherwise the
        // queues would repeat the draws already used for the board.
        rec.RngState = rng.State;
        ResetDay(rec, day);
        Refill(rec);
        return rec;
    }

    /// <summary>Starts a new server day: the daily counters go back to their limits.</summary>
    public void ResetDay(GameRecord rec, long day)
    {
        rec.Day = day;
        rec.DailyOutput = limits.MoneyBlocks;
        rec.DailyBoom = limits.SmallBombs;
        rec.DailyBigDollar = limits.BigMoneyBags;
        rec.DailyBigCoin = limits.BigChipBags;
        rec.DailySplitBall = limits.SplitBalls;
        rec.OpportunityFloatRedBag = limits.FloatRedBags;
        rec.OpportunityPopupRedBag = limits.PopupRedBags;
        rec.OpportunitySpecialRedBag = limits.SpecialRedBags;
        rec.OpportunityAdBall = limits.AdBalls;
        rec.OpportunityEcpmSpan = limits.AdSpins;
        rec.OpportunityEcpmSpanFree = limits.FreeSpins;
        rec.OpportunityEcpmFruit = limits.AdFruits;
        rec.OpportunityFixRedBag = limits.FixedRedBags;
        // These count upward during the day, so they restart at zero, unlike the allowances above,
        // which count down from their limits.
        rec.TotalSlotsCommon = 0;
        rec.DailyAdMultiple = 0;
        rec.DailyAdMultipleFree = 0;
        rec.DailyVideoTimes = 0;
        rec.EcpmSpanRate = 0;
    }

    /// <summary>Appends letters to every queue up to its target; what is already queued is never changed.</summary>
    public void Refill(GameRecord rec)
    {
        // The queues are drawn in this order from one generator: the order is part of what a seed gives.
        var rng = new ServerRandom(rec.RngState);
        rec.JarReserve = Fill(rec.JarReserve, targets.Jar, ref rng, Pool.Jar);
        rec.SkillReserve = Fill(rec.SkillReserve, targets.Skill, ref rng, Pool.Skill);
        rec.SlotsCommonReserve = Fill(rec.SlotsCommonReserve, targets.SlotsCommon, ref rng, Pool.Slots);
        rec.SlotsAdReserve = Fill(rec.SlotsAdReserve, targets.SlotsAd, ref rng, Pool.Slots);
        // A super spin takes two letters, so an odd target goes up by one: 21 becomes 22, while 20
        // stays.
        var super = targets.SuperSlots + (targets.SuperSlots & 1);
        rec.SuperSlotsReserve = Fill(rec.SuperSlotsReserve, super, ref rng, Pool.Slots);
        rec.Fruit1Reserve = Fill(rec.Fruit1Reserve, targets.Fruit1, ref rng, Pool.Fruit1);
        rec.Fruit2Reserve = Fill(rec.Fruit2Reserve, targets.Fruit2, ref rng, Pool.Fruit2);
        rec.JarFruitReserve = Fill(rec.JarFruitReserve, targets.JarFruit, ref rng, Pool.JarFruit);
        rec.RngState = rng.State;
    }

    private enum Pool
    {
        Jar,
        Skill,
        Slots,
        Fruit1,
        Fruit2,
        JarFruit,
    }

    /// <summary>
    /// Keeps the queued letters as a prefix and draws just the missing ones. A queue at or above
    /// its target comes back as it is and uses no random numbers.
    /// </summary>
    private string Fill(string queue, int target, ref ServerRandom rng, Pool pool)
    {
        if (queue.Length >= target) return queue;
        // Small buffers live on the stack; a target above 1024 goes to the heap so that a large
        // setting cannot exhaust the stack.
        Span<char> chars = target <= 1024 ? stackalloc char[target] : new char[target];
        queue.AsSpan().CopyTo(chars);
        for (var i = queue.Length; i < target; i++) chars[i] = Next(ref rng, pool);
        return new string(chars);
    }

    private char Next(ref ServerRandom rng, Pool pool)
    {
        switch (pool)
        {
            case Pool.Jar: return DrawFrom(ref rng, catalog.JarReward);
            case Pool.Skill: return DrawFrom(ref rng, catalog.SkillReward);
            case Pool.Slots: return DrawFrom(ref rng, catalog.SlotsReward);
            case Pool.Fruit1: return FruitOfLevel(ref rng, 1);
            case Pool.Fruit2: return FruitOfLevel(ref rng, 2);
            // Handles JarFruit with two draws per letter: the first picks the level, at 70% level
            // 1, 27% level 2 and 3% level 3, and the second picks the fruit.
            default:
                var roll = rng.NextInt(100);
                return FruitOfLevel(ref rng, roll < 70 ? 1 : roll < 97 ? 2 : 3);
        }
    }

    private char Draw(ref ServerRandom rng, IReadOnlyList<RewardEntry> table) => DrawFrom(ref rng, table);

    /// <summary>
    /// Picks a row with a chance of its weight over the total. With the jar table, a roll of 30
    /// passes row 1 (30 - 12 = 18) and stops at row 2, since 18 is below 26.
    /// </summary>
    private static char DrawFrom(ref ServerRandom rng, IReadOnlyList<RewardEntry> table)
    {
        var total = 0;
        foreach (var e in table) total += e.Weight;
        var roll = rng.NextInt(total);
        foreach (var e in table)
        {
            if (roll < e.Weight) return OrderLetters.FromIndex(e.Order - 1);
            roll -= e.Weight;
        }
        return OrderLetters.FromIndex(table[^1].Order - 1);
    }

    /// <summary>
    /// Collects the fruits of one level and picks among them with equal chance. The level must have
    /// at least one fruit, or there is nothing to draw from.
    /// </summary>
    private char FruitOfLevel(ref ServerRandom rng, int level)
    {
        Span<int> candidates = stackalloc int[GameCatalog.FruitCount];
        var n = 0;
        for (var i = 0; i < GameCatalog.FruitCount; i++)
            if (catalog.FruitLevels[i] == level) candidates[n++] = i;
        return OrderLetters.FromIndex(candidates[rng.NextInt(n)]);
    }
}
