using Lumbo.Game.Net;

namespace Lumbo.Game.State;

/// <summary>
/// Everything the board state machine needs from outside itself. Production forwards to the player manager, the
/// request layer, the ad bookkeeping and the configuration; tests use a small fake.
/// </summary>
public interface IStateEnvironment
{
    /// <summary>Server time in seconds.</summary>
    long ServerTime { get; }

    /// <summary>Whether the game-server layer is logged in.</summary>
    bool IsLoggedIn { get; }

    /// <summary>Seconds of multiplier time left.</summary>
    int MultipleTimeLeft { get; }

    /// <summary>Stops the running multiplier.</summary>
    void ResetMultiple();

    /// <summary>Chips earned on the board; with block set they count down toward the next small bomb.</summary>
    void ChangeToken(decimal offset, bool block);

    /// <summary>One ball was spent by the player.</summary>
    void BallConsumption();

    /// <summary>The details of the rewarded video now being paid.</summary>
    AdDetails CurrentAd { get; }

    void SetSevenData(SevenDaysTaskInfo? info);

    /// <summary>Replaces the daily task list of the kept login record.</summary>
    void SetDailyTasks(List<MissionData>? tasks);

    /// <summary>Counts one declined ad skill on the player record.</summary>
    void AddSkillIgnore();

    /// <summary>Posts the message that a sync or load has completed.</summary>
    void PostSyncCompleted();

    /// <summary>Asks the sync driver to send the change log now.</summary>
    void RequestSync();

    /// <summary>Stores the pending sync body text (empty to clear it).</summary>
    void SetStateCache(string cache);

    /// <summary>The reward list at a configuration path ("reward_configs#jar_reward" ...), or null when missing.</summary>
    IReadOnlyList<RewardEntry>? GetRewardConfigList(string path);

    /// <summary>The fruit configuration entry of a fruit index 1-25, or null when there is none.</summary>
    FruitEntry? GetFruitConfig(int fruitIndex);

    /// <summary>Money or chips per hit by cell tag: 1 coin, 2 token, 3 obstacle, 4 big chip bag, 5 big money bag.</summary>
    decimal GetHitValue(int type);
}

/// <summary>The five details of a rewarded video that the change log keeps.</summary>
public readonly record struct AdDetails(string? network_id, string? network_name, double network_ecpm, string? network_extr, decimal network_value);

/// <summary>One reward configuration entry.</summary>
public readonly record struct RewardEntry(int order, ITEM_ID type, decimal amount);

/// <summary>One fruit configuration entry: its level and its position among the fruits of that level (from 1).</summary>
public readonly record struct FruitEntry(int level, int order);
