/*
 * Stands in for the running game around the state machine, so that play can go on without screens,
 * ads or a network layer. Rewards, fruit and hit values are looked up in the configuration object
 * passed to the constructor; the log-in state and the ad are fixed, and the clock is this
 * machine's own. The callbacks do nothing, since the benchmark drives its syncs itself.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Server.Bench;

/// <summary>What the game's state machine needs from outside, read from the server's configuration answer.</summary>
public sealed class BenchEnvironment(JsonObject config) : IStateEnvironment
{
    public long ServerTime => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public bool IsLoggedIn => true;
    public AdDetails CurrentAd => new("ig_id", "ig_name", 0, "ig_extr", 0m);
    public int MultipleTimeLeft { get; set; }

    public void ResetMultiple() { }
    public void ChangeToken(decimal offset, bool block) { }
    public void BallConsumption() { }
    public void SetSevenData(SevenDaysTaskInfo? info) { }
    public void SetDailyTasks(List<MissionData>? tasks) { }
    public void AddSkillIgnore() { }
    public void PostSyncCompleted() { }
    public void RequestSync() { }
    public void SetStateCache(string cache) { }

    public IReadOnlyList<RewardEntry>? GetRewardConfigList(string path)
    {
        JsonNode? node = config;
        // A missing name, or a step into something that is no object, turns the node null, and the
        // whole lookup then returns null instead of throwing.
        foreach (var part in path.Split('#')) node = node is JsonObject o ? o[part] : null;
        return node?.AsArray().Select(e => new RewardEntry(e!["order"]!.GetValue<int>(),
            (ITEM_ID)e["type"]!.GetValue<int>(), e["amount"]!.GetValue<decimal>())).ToList();
    }

    public FruitEntry? GetFruitConfig(int fruitIndex)
    {
        var counts = new int[4];
        foreach (var (name, value) in config["fruit_configs"]!.AsObject())
        {
            var level = value!["level"]!.GetValue<int>();
            // The second figure is the fruit's place among those of its level, in configuration
            // order: levels 0, 1, 1 give the third entry (1, 2). Levels must lie in 0 to 3.
            counts[level]++;
            if (name == fruitIndex.ToString(CultureInfo.InvariantCulture)) return new FruitEntry(level, counts[level]);
        }
        return null;
    }

    public decimal GetHitValue(int type)
    {
        var hit = config["hit_configs"]!;
        return type switch
        {
            1 => hit["coin"]!.GetValue<decimal>(),
            2 => hit["token"]!.GetValue<decimal>(),
            3 => hit["obstacle"]!.GetValue<decimal>(),
            4 => hit["bagtoken"]!.GetValue<decimal>(),
            5 => hit["bagcoin"]!.GetValue<decimal>(),
            _ => 0m,
        };
    }
}
