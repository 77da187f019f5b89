using Lumbo.Game.Net;

namespace Lumbo.Game.State;

/// <summary>
/// The environment of a state machine built before the game wires its own: wall-clock seconds, logged out, no
/// configuration, and every outward call ignored.
/// </summary>
public sealed class NullStateEnvironment : IStateEnvironment
{
    public static readonly NullStateEnvironment Instance = new();

    public long ServerTime => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public bool IsLoggedIn => false;

    public int MultipleTimeLeft => 0;

    public AdDetails CurrentAd => default;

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

    public IReadOnlyList<RewardEntry>? GetRewardConfigList(string path) => null;

    public FruitEntry? GetFruitConfig(int fruitIndex) => null;

    public decimal GetHitValue(int type) => 0m;
}
