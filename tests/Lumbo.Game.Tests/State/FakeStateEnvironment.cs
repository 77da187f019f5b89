/*
 * Stands in for the surroundings of the state machine in tests. Values the machine reads, such as
 * the clock, login state, ad and configuration, are set by the test, while calls the machine makes
 * are counted or kept in lists for later assertions. Nothing is computed or passed on, so changing
 * MultipleTimeLeft or ServerTime between two calls is the only way time moves. WithConfig fills
 * the lookup tables; a plain instance leaves them empty.
 */
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Game.Tests.State;

/// <summary>A scriptable environment that remembers what the state machine asked of it.</summary>
internal sealed class FakeStateEnvironment : IStateEnvironment
{
    public long ServerTime { get; set; } = 1_700_000_000;

    public bool IsLoggedIn { get; set; } = true;

    public int MultipleTimeLeft { get; set; }

    public AdDetails CurrentAd { get; set; } = new("ad1", "net", 12.5, "x1", 0.25m);

    /// <summary>
    /// These counters only grow and are not reset, so a test that checks one late has to count the
    /// calls made while the machine was built as well.
    /// </summary>
    public int ResetMultipleCalls;
    public int BallConsumptionCalls;
    public int SkillIgnores;
    public int SyncCompletedPosts;
    public int SyncRequests;
    /// <summary>
    /// Keeps amount and flag in call order, which lets a test compare the whole sequence of
    /// payouts.
    /// </summary>
    public readonly List<(decimal Offset, bool Block)> TokenChanges = new();
    public readonly List<string> StoredCaches = new();
    public List<MissionData>? DailyTasks;
    public SevenDaysTaskInfo? SevenData;
    public int SevenDataCalls;

    public Dictionary<string, List<RewardEntry>> Rewards = new();
    public Dictionary<int, FruitEntry> Fruits = new();
    public Dictionary<int, decimal> HitValues = new();

    public void ResetMultiple() => ResetMultipleCalls++;

    public void ChangeToken(decimal offset, bool block) => TokenChanges.Add((offset, block));

    public void BallConsumption() => BallConsumptionCalls++;

    /// <summary>
    /// Counts calls apart from the value, because a call with null would otherwise look like no
    /// call.
    /// </summary>
    public void SetSevenData(SevenDaysTaskInfo? info)
    {
        SevenData = info;
        SevenDataCalls++;
    }

    public void SetDailyTasks(List<MissionData>? tasks) => DailyTasks = tasks;

    public void AddSkillIgnore() => SkillIgnores++;

    public void PostSyncCompleted() => SyncCompletedPosts++;

    public void RequestSync() => SyncRequests++;

    public void SetStateCache(string cache) => StoredCaches.Add(cache);

    /// <summary>
    /// An unknown path gives null and not an empty list, as does an unknown fruit below.
    /// </summary>
    public IReadOnlyList<RewardEntry>? GetRewardConfigList(string path) => Rewards.TryGetValue(path, out var list) ? list : null;

    public FruitEntry? GetFruitConfig(int fruitIndex) => Fruits.TryGetValue(fruitIndex, out var entry) ? entry : null;

    /// <summary>
    /// A type without a value pays 0, so hits on a plain instance change the board but book
    /// nothing.
    /// </summary>
    public decimal GetHitValue(int type) => HitValues.TryGetValue(type, out var value) ? value : 0m;

    /// <summary>The usual configuration of the tests: hit values, reward tables and a 25-fruit table.</summary>
    public static FakeStateEnvironment WithConfig()
    {
        var env = new FakeStateEnvironment();
        // The keys are value types, not cell codes: chip codes 1 to 5 use type 2, and money code 6
        // uses type 1.
        env.HitValues[1] = 0.01m;   // money block
        env.HitValues[2] = 10m;     // chip block
        env.HitValues[3] = 2m;      // obstacle
        env.HitValues[4] = 50m;     // big chip bag
        env.HitValues[5] = 0.05m;   // big money bag
        // Queue letters pick entries by position, a for entry 1 and d for entry 4, so the order
        // and numbering of these lists decide what a letter pays.
        env.Rewards[StateMachine.JarRewardPath] = new()
        {
            new(1, ITEM_ID.COIN, 0.3m),
            new(2, ITEM_ID.TOKEN, 100m),
            new(3, ITEM_ID.BALL, 5m),
            new(4, ITEM_ID.FRUIT, 1m),
            new(5, ITEM_ID.COIN_BLOCK, 0.125m),
        };
        env.Rewards[StateMachine.SlotsRewardPath] = new()
        {
            new(1, ITEM_ID.NONE, 0m),
            new(2, ITEM_ID.FRUIT, 1m),
            new(3, ITEM_ID.FRUIT, 2m),
            new(4, ITEM_ID.COIN, 0.5m),
            new(5, ITEM_ID.BALL, 10m),
        };
        env.Rewards[StateMachine.SkillRewardPath] = new()
        {
            new(1, ITEM_ID.BALL_FALL_INSTANT, 30.9m),
            new(2, ITEM_ID.TOKEN_DOUBLE, 60m),
        };

        // Fruit indexes 1-12 are level 1, 13-23 level 2, 24-25 level 3, each in listing order.
        for (var i = 1; i <= 25; i++)
        {
            // The second value restarts at 1 on each level: index 13 becomes level 2 position 1,
            // and index 25 becomes level 3 position 2.
            env.Fruits[i] = i <= 12 ? new FruitEntry(1, i) : i <= 23 ? new FruitEntry(2, i - 12) : new FruitEntry(3, i - 23);
        }

        return env;
    }
}
