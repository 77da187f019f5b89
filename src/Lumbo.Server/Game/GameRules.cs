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

    public GameRecord NewRecord(ulong seed, long now, long day)
    {
        var rec = new GameRecord { RngState = seed, BallLifestamp = now - (long)BallRules.Max * BallRules.Cooldown, BallCheckedAt = now };
        var rng = new ServerRandom(seed);
        var board = new char[CellCodes.Count];
        for (var i = 0; i < board.Length; i++)
        {
            var r = rng.NextInt(100);
            var code = r < 55 ? CellCodes.TokenFull : r < 70 ? CellCodes.Coin : r < 85 ? CellCodes.Obstacle : CellCodes.Empty;
            board[i] = CellCodes.ToChar(code);
        }
        rec.DesktopStage = new string(board);
        var stage = new char[GameCatalog.PotCount];
        for (var i = 0; i < stage.Length; i++) stage[i] = Draw(ref rng, catalog.JarReward);
        rec.JarStage = new string(stage);
        rec.JarFruitStage = new string(PotRules.NoFruit, GameCatalog.PotCount);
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
        rec.TotalSlotsCommon = 0;
        rec.DailyAdMultiple = 0;
        rec.DailyAdMultipleFree = 0;
        rec.DailyVideoTimes = 0;
        rec.EcpmSpanRate = 0;
    }

    /// <summary>Appends letters to every queue up to its target; what is already queued is never changed.</summary>
    public void Refill(GameRecord rec)
    {
        var d = new Drawer(this, rec.RngState);
        rec.JarReserve = Fill(rec.JarReserve, targets.Jar, () => d.Reward(catalog.JarReward));
        rec.SkillReserve = Fill(rec.SkillReserve, targets.Skill, () => d.Reward(catalog.SkillReward));
        rec.SlotsCommonReserve = Fill(rec.SlotsCommonReserve, targets.SlotsCommon, () => d.Reward(catalog.SlotsReward));
        rec.SlotsAdReserve = Fill(rec.SlotsAdReserve, targets.SlotsAd, () => d.Reward(catalog.SlotsReward));
        var super = targets.SuperSlots + (targets.SuperSlots & 1);
        rec.SuperSlotsReserve = Fill(rec.SuperSlotsReserve, super, () => d.Reward(catalog.SlotsReward));
        rec.Fruit1Reserve = Fill(rec.Fruit1Reserve, targets.Fruit1, () => d.Fruit(1));
        rec.Fruit2Reserve = Fill(rec.Fruit2Reserve, targets.Fruit2, () => d.Fruit(2));
        rec.JarFruitReserve = Fill(rec.JarFruitReserve, targets.JarFruit, () =>
        {
            var roll = d.Next(100);
            return d.Fruit(roll < 70 ? 1 : roll < 97 ? 2 : 3);
        });
        rec.RngState = d.State;
    }

    private static string Fill(string queue, int target, Func<char> draw)
    {
        if (queue.Length >= target) return queue;
        var chars = new char[target];
        queue.AsSpan().CopyTo(chars);
        for (var i = queue.Length; i < target; i++) chars[i] = draw();
        return new string(chars);
    }

    private char Draw(ref ServerRandom rng, IReadOnlyList<RewardEntry> table) => DrawFrom(ref rng, table);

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

    private char FruitOfLevel(ref ServerRandom rng, int level)
    {
        Span<int> candidates = stackalloc int[GameCatalog.FruitCount];
        var n = 0;
        for (var i = 0; i < GameCatalog.FruitCount; i++)
            if (catalog.FruitLevels[i] == level) candidates[n++] = i;
        return OrderLetters.FromIndex(candidates[rng.NextInt(n)]);
    }

    /// <summary>Holds one player's generator while a refill draws from it.</summary>
    private sealed class Drawer(GameRules rules, ulong state)
    {
        private ServerRandom rng = new(state);
        public ulong State => rng.State;
        public int Next(int bound) => rng.NextInt(bound);
        public char Reward(IReadOnlyList<RewardEntry> table) => DrawFrom(ref rng, table);
        public char Fruit(int level) => rules.FruitOfLevel(ref rng, level);
    }
}
