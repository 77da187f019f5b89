/*
 * Backs the game's state interface with a JSON configuration and a caller-supplied clock, so state
 * logic can run in tests. The lookups read the JSON afresh on each call, while the ad is a fixed
 * value and the notification methods do nothing. The only state kept here is MultipleTimeLeft,
 * which the caller sets and ResetMultiple zeroes.
 */
using System.Text.Json.Nodes;
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Server.Tests.Support;

/// <summary>What the game's state machine needs from outside, read from the server's own configuration answer.</summary>
public sealed class SimEnvironment(JsonObject config, Func<long> clock) : IStateEnvironment
{
    public long ServerTime => clock();
    public bool IsLoggedIn => true;
    public int MultipleTimeLeft { get; set; }
    public AdDetails CurrentAd => new("net-1", "广告网络", 12.5, "extra", 0.01m);

    public void ResetMultiple() => MultipleTimeLeft = 0;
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
        // Each '#' steps one object deeper: "a#b" reads config["a"]["b"]. A missing key or a
        // non-object on the way gives null, but a final node that is not an array throws.
        JsonNode? node = config;
        foreach (var part in path.Split('#')) node = node is JsonObject o ? o[part] : null;
        return node?.AsArray().Select(e => new RewardEntry(e!["order"]!.GetValue<int>(),
            (ITEM_ID)e["type"]!.GetValue<int>(), e["amount"]!.GetValue<decimal>())).ToList();
    }

    public FruitEntry? GetFruitConfig(int fruitIndex)
    {
        var fruits = config["fruit_configs"]!.AsObject();
        // Counts entries per level in document order, so the second value returned is a 1-based
        // position within the level: with levels 1, 2, 1 the third entry gives (1, 2). Levels must
        // be 0 to 3, or the index throws.
        var counts = new int[4];
        foreach (var (name, value) in fruits)
        {
            var level = value!["level"]!.GetValue<int>();
            counts[level]++;
            if (name == fruitIndex.ToString()) return new FruitEntry(level, counts[level]);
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
