/*
 * Holds the fixed numbers of the game economy: weighted reward tables for pots, slots and skills,
 * fruit levels, hit values and sign-in pay. The constructor builds the tables once, and the
 * properties expose them without setters, so one instance can serve many callers. GameRules draws
 * queue letters from the tables by weight, and Replay turns a letter back into its entry through
 * Find to pay it. ToConfigJson renders the same numbers for the client, so a change here alters
 * both what is shown and what is paid.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Lumbo.Server.Game;

/// <summary>
/// The reward tables, fruits and hit values: what the replay pays and what <c>configs</c> serves.
/// Float-typed amounts on the client are kept to values a binary float holds exactly.
/// </summary>
public sealed class GameCatalog
{
    public const int FruitCount = PotRules.FruitCount;
    public const int PotCount = PotRules.Count;

    public IReadOnlyList<RewardEntry> JarReward { get; }
    public IReadOnlyList<RewardEntry> SlotsReward { get; }
    public IReadOnlyList<RewardEntry> SkillReward { get; }

    /// <summary>Level (1, 2, 3) of fruit index 1..25, at position index - 1.</summary>
    public IReadOnlyList<int> FruitLevels { get; }

    /// <summary>
    /// Pay for one hit by kind of cell. Replay adds coin values to money and token or obstacle
    /// values to chips.
    /// </summary>
    public decimal HitCoin { get; } = 0.01m;
    public decimal HitToken { get; } = 10m;
    public decimal HitObstacle { get; } = 2m;
    public decimal HitBagToken { get; } = 20m;
    public decimal HitBagCoin { get; } = 0.02m;

    /// <summary>What signing in pays on day 1..7 of the cycle, at position day - 1.</summary>
    public IReadOnlyList<(ItemKind Type, decimal Amount)> SignRewards { get; } =
    [
        (ItemKind.Token, 200m), (ItemKind.Coin, 0.1m), (ItemKind.Ball, 10m), (ItemKind.Token, 500m),
        (ItemKind.Coin, 0.2m), (ItemKind.Ball, 20m), (ItemKind.WeChatCash, 0.3m),
    ];

    public GameCatalog()
    {
        // Each row gives order, type, amount and weight. The order is what a queue letter encodes,
        // so renumbering rows changes the meaning of letters already stored in player records.
        // Weights are relative: DrawFrom sums them, and here they add up to 100, so a weight reads
        // as a percentage.
        JarReward =
        [
            new(1, ItemKind.Coin, 0.25m, 12),
            new(2, ItemKind.Token, 100m, 26),
            new(3, ItemKind.Ball, 5m, 16),
            new(4, ItemKind.Fruit, 1m, 14),
            new(5, ItemKind.CoinBlock, 0.1m, 8),
            new(6, ItemKind.TokenBlock, 0m, 8),
            new(7, ItemKind.Coin, 0.5m, 4),
            new(8, ItemKind.Token, 500m, 12),
        ];
        // Orders 2..5 and 9..14 have winning pictures on the reels; 1, 6, 7, 8 show a losing picture.
        SlotsReward =
        [
            new(1, ItemKind.None, 0m, 40),
            new(2, ItemKind.Fruit, 1m, 10),
            new(3, ItemKind.Fruit, 2m, 6),
            new(4, ItemKind.Coin, 0.25m, 8),
            new(5, ItemKind.Ball, 5m, 8),
            new(6, ItemKind.Token, 50m, 4),
            new(7, ItemKind.None, 0m, 4),
            new(8, ItemKind.None, 0m, 4),
            new(9, ItemKind.CoinBlock, 0.49m, 2),
            new(10, ItemKind.CoinBlock, 0.1m, 5),
            new(11, ItemKind.BallFallInstant, 20m, 3),
            new(12, ItemKind.BallFallFollow, 15m, 3),
            new(13, ItemKind.PopCoin, 3m, 2),
            new(14, ItemKind.Coin, 1m, 1),
        ];
        // Amount is the duration in seconds.
        SkillReward =
        [
            new(1, ItemKind.BallFallFollow, 0m, 14),
            new(2, ItemKind.TokenDouble, 60m, 10),
            new(3, ItemKind.StoneVoidFill, 0m, 10),
            new(4, ItemKind.Slots, 0m, 14),
            new(5, ItemKind.SlotsSlow, 60m, 10),
            new(6, ItemKind.BallJump, 0m, 12),
            new(7, ItemKind.NoneStone, 60m, 10),
            new(8, ItemKind.StoneBomb, 0m, 10),
            new(9, ItemKind.ElasticPlate, 0m, 10),
        ];
        // Positions 0 to 11 are level 1, 12 to 22 are level 2 and the rest level 3, so fruit 12
        // has level 1, fruit 13 level 2 and fruit 24 level 3.
        var levels = new int[FruitCount];
        for (var i = 0; i < FruitCount; i++) levels[i] = i < 12 ? 1 : i < 23 ? 2 : 3;
        FruitLevels = levels;
    }

    /// <summary>
    /// Looks up the entry a queue letter stands for, or null when no row has that order; callers
    /// must handle the null.
    /// </summary>
    public static RewardEntry? Find(IReadOnlyList<RewardEntry> table, char letter)
    {
        // Letters count from 0 and orders from 1, so the letter with index 3 finds the row with
        // order 4.
        var order = OrderLetters.ToIndex(letter) + 1;
        foreach (var e in table) if (e.Order == order) return e;
        return null;
    }

    /// <summary>
    /// Gives the level 1 to 3 of the fruit a letter names, or 0 when the letter lies outside the
    /// fruit range.
    /// </summary>
    public int FruitLevelOfLetter(char letter)
    {
        var i = OrderLetters.ToIndex(letter);
        return i >= 0 && i < FruitCount ? FruitLevels[i] : 0;
    }

    /// <summary>The configuration object served by <c>configs</c>.</summary>
    public JsonObject ToConfigJson(long nextRefresh, IReadOnlyList<CashOption> cash)
    {
        // Fruit keys are the 1-based numbers as text, formatted with the invariant culture so that
        // the server's locale cannot alter them.
        var fruits = new JsonObject();
        for (var i = 0; i < FruitCount; i++)
            fruits[(i + 1).ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["level"] = FruitLevels[i] };
        var sign = new JsonObject();
        // The loop bound must match the length of SignRewards: a shorter list would throw here,
        // and entries past the seventh would not be served.
        for (var d = 0; d < 7; d++)
            sign[$"day_{d + 1}"] = new JsonObject { ["type"] = (int)SignRewards[d].Type, ["amount"] = SignRewards[d].Amount };
        var cashArray = new JsonArray();
        foreach (var c in cash) cashArray.Add(c.ToJson());
        return new JsonObject
        {
            ["reward_configs"] = new JsonObject
            {
                ["jar_reward"] = Table(JarReward),
                ["slots_reward"] = Table(SlotsReward),
                ["skill_reward"] = Table(SkillReward),
            },
            ["fruit_configs"] = fruits,
            ["hit_configs"] = new JsonObject
            {
                ["coin"] = HitCoin, ["token"] = HitToken, ["bagtoken"] = HitBagToken,
                ["bagcoin"] = HitBagCoin, ["obstacle"] = HitObstacle,
            },
            ["sign_reward_configs"] = sign,
            ["cash"] = cashArray,
            ["money_box_configs"] = new JsonArray
            {
                new JsonObject { ["limit"] = 5, ["first_extra"] = 0.5m, ["multiple"] = 1m },
                new JsonObject { ["limit"] = 10, ["first_extra"] = 0m, ["multiple"] = 1.5m },
                new JsonObject { ["limit"] = 30, ["first_extra"] = 0m, ["multiple"] = 2m },
            },
            ["screen_configs"] = new JsonObject(),
            ["refresh"] = new JsonObject { ["login"] = new JsonArray(nextRefresh) },
        };
    }

    /// <summary>
    /// Writes the rows in table order and leaves the weight out, so the odds are not part of the
    /// served configuration.
    /// </summary>
    private static JsonArray Table(IReadOnlyList<RewardEntry> table)
    {
        var a = new JsonArray();
        foreach (var e in table)
            a.Add(new JsonObject { ["order"] = e.Order, ["type"] = (int)e.Type, ["amount"] = e.Amount });
        return a;
    }
}
