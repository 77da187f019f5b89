/*
 * Answers the state machine's queries with constants and gives its notifications empty bodies, so
 * a benchmark measures the machine's own work on the same inputs in each run.
 */
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Bench;

/// <summary>A quiet environment with a fixed clock and a small reward configuration.</summary>
internal sealed class BenchEnvironment : IStateEnvironment
{
    /// <summary>
    /// Static and returned without a copy, so all instances share this one list and a change to it
    /// would carry over into later cases.
    /// </summary>
    private static readonly List<RewardEntry> Jar = new()
    {
        new(1, ITEM_ID.COIN, 0.3m),
        new(2, ITEM_ID.TOKEN, 100m),
        new(3, ITEM_ID.BALL, 5m),
    };

    /// <summary>
    /// FieldScene writes its ball_lifestamp as a literal 10,000 below this value, so changing it
    /// here changes that gap; StateBench computes its own from it.
    /// </summary>
    public long ServerTime => 1_700_000_000;

    public bool IsLoggedIn => true;

    // Multiplier time left; the state benchmark books multiplied hits, the field benchmark plain ones.
    public int MultipleTimeLeft { get; init; } = 60;

    public AdDetails CurrentAd => new("1001", "net", 12.5, "e1", 0.03m);

    public void ResetMultiple()
    {
    }

    public void ChangeToken(decimal offset, bool block)
    {
    }

    public void BallConsumption()
    {
    }

    public void SetSevenData(SevenDaysTaskInfo? info)
    {
    }

    public void SetDailyTasks(List<MissionData>? tasks)
    {
    }

    public void AddSkillIgnore()
    {
    }

    public void PostSyncCompleted()
    {
    }

    public void RequestSync()
    {
    }

    public void SetStateCache(string cache)
    {
    }

    public IReadOnlyList<RewardEntry>? GetRewardConfigList(string path) =>
        path == StateMachine.JarRewardPath ? Jar : null;

    public FruitEntry? GetFruitConfig(int fruitIndex) => null;

    public decimal GetHitValue(int type) => type switch
    {
        1 => 0.01m,
        2 => 10m,
        3 => 2m,
        4 => 50m,
        5 => 0.05m,
        _ => 0m,
    };
}
