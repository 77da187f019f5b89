/*
 * Answers the state machine's questions about the running game by forwarding to the API, player
 * and ads singletons, fetched afresh on each call. Reward lists, fruits and hit values are cached
 * instead: their getters first call Refresh, which reloads the tables when the current
 * configuration is a different object from the one last read. The caches have no lock, so calls
 * must not overlap on several threads.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Game.Player;

/// <summary>The state machine's outside world in the running game: the manager singletons.</summary>
public sealed class GameStateEnvironment : IStateEnvironment
{
    public long ServerTime => APIManager.Shared().GetServerTime();

    public bool IsLoggedIn => APIManager.Shared().GetLoginSuccess();

    public int MultipleTimeLeft => PlayerManager.Shared().GetMultipleTime();

    public AdDetails CurrentAd
    {
        get
        {
            var ads = AdsManager.Shared();
            return new AdDetails(ads.network_id, ads.network_name, ads.network_ecpm, ads.network_extr, ads.network_value);
        }
    }

    public void ResetMultiple() => PlayerManager.Shared().ResetMultiple();

    public void ChangeToken(decimal offset, bool block) => PlayerManager.Shared().ChangeToken(offset, block);

    public void BallConsumption() => PlayerManager.Shared().BallConsumption();

    public void SetSevenData(SevenDaysTaskInfo? info) => PlayerManager.Shared().SetSevenData(info);

    public void SetDailyTasks(List<MissionData>? tasks)
    {
        // Before login data exists there is nowhere to keep the tasks, so the list is dropped
        // silently.
        var info = PlayerManager.Shared().mLoginData?.game_info;
        if (info != null)
        {
            info.daily_task_info = tasks;
        }
    }

    /// <summary>
    /// Counted in memory only: PlayerData neither saves nor loads this field.
    /// </summary>
    public void AddSkillIgnore() => PlayerManager.Shared().mPlayerData.mSkillIgnoreTimes++;

    public void PostSyncCompleted() => PlayerManager.Shared().PostNotification(NotificationExtansion.MSGT_OnSyncCompleted);

    public void RequestSync() => PlayerManager.Shared().SyncStateToServer(null);

    /// <summary>
    /// Saves the settings store on each call; a null cache is stored as empty text.
    /// </summary>
    public void SetStateCache(string cache) => PlayerData.SetStateCache(cache);

    // Hits and pot casts ask these many times a second: read once per configuration answer, not per ask.
    private RemoteConfig? cachedFrom;
    /// <summary>
    /// A null value records that the path held no array, so the miss is not looked up again until
    /// the configuration changes.
    /// </summary>
    private readonly Dictionary<string, IReadOnlyList<RewardEntry>?> rewardLists = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by hit type; slot 0 has no name in ReadHitValue and stays 0.
    /// </summary>
    private readonly decimal[] hitValues = new decimal[6];
    private readonly Dictionary<int, FruitEntry?> fruits = new();

    public IReadOnlyList<RewardEntry>? GetRewardConfigList(string path)
    {
        Refresh();
        if (!rewardLists.TryGetValue(path, out var list))
        {
            // Reached for paths Refresh does not preload, on their first ask.
            list = ReadRewardList(path);
            rewardLists[path] = list;
        }

        return list;
    }

    private static List<RewardEntry>? ReadRewardList(string path)
    {
        // No array gives null, while an empty array gives an empty list.
        if (ConfigManager.Shared().ConfigAt(path) is not JsonArray table)
        {
            return null;
        }

        var list = new List<RewardEntry>(table.Count);
        foreach (var element in table)
        {
            // Other elements are skipped, so a position in the list may differ from that in the
            // table.
            if (element is JsonObject entry)
            {
                list.Add(new RewardEntry(JsonTool.GetInt(entry, "order", 0), (ITEM_ID)JsonTool.GetInt(entry, "type", 0),
                    ExactDecimal(entry["amount"])));
            }
        }

        return list;
    }

    /// <summary>Forgets what was read from an earlier configuration once a new answer replaced it.</summary>
    private void Refresh()
    {
        var current = ConfigManager.Shared().Current;
        // Compares identity, not content: a configuration edited in place would keep serving the
        // old values.
        if (ReferenceEquals(current, cachedFrom))
        {
            return;
        }

        cachedFrom = current;
        rewardLists.Clear();
        // The board's tables at once: read at first use, the first spin of the slots read its table in play.
        foreach (var path in new[] { StateMachine.JarRewardPath, StateMachine.SlotsRewardPath, StateMachine.SkillRewardPath })
        {
            rewardLists[path] = ReadRewardList(path);
        }

        // Every fruit at once: read one by one, each first cast of a fruit parsed its entry in play.
        fruits.Clear();
        for (int order = 1; order <= StateMachine.FruitCount; order++)
        {
            fruits[order] = ReadFruit(order);
        }

        // Overwrites each slot, so the array needs no clearing.
        for (int type = 0; type < hitValues.Length; type++)
        {
            hitValues[type] = ReadHitValue(type);
        }
    }

    public FruitEntry? GetFruitConfig(int fruitIndex)
    {
        Refresh();
        if (!fruits.TryGetValue(fruitIndex, out var known))
        {
            // Only indexes outside 1 to FruitCount get here; an unknown one is remembered as null.
            known = ReadFruit(fruitIndex);
            fruits[fruitIndex] = known;
        }

        return known;
    }

    private static FruitEntry? ReadFruit(int fruitIndex) =>
        ConfigManager.Shared().TryGetFruitConfig(fruitIndex, out var entry)
            ? new FruitEntry(JsonTool.GetInt(entry, "level", 0), JsonTool.GetInt(entry, "order", 0))
            : null;

    public decimal GetHitValue(int type)
    {
        Refresh();
        // The cast turns a negative type into a huge number, so one comparison rejects both ends:
        // -1 becomes 4294967295, and 6 is not below 6.
        return (uint)type < (uint)hitValues.Length ? hitValues[type] : 0m;
    }

    private static decimal ReadHitValue(int type)
    {
        var name = type switch
        {
            1 => "coin",
            2 => "token",
            3 => "obstacle",
            4 => "bagtoken",
            5 => "bagcoin",
            _ => null,
        };
        // Type 1 reads "hit_configs#coin".
        return name == null ? 0m : ExactDecimal(ConfigManager.Shared().ConfigAt("hit_configs#" + name));
    }

    /// <summary>A configured amount exactly as the server wrote it (number or text); 0 when absent or unreadable.</summary>
    public static decimal ExactDecimal(JsonNode? node)
    {
        if (node is not JsonValue value)
        {
            return 0m;
        }

        string? text;
        // Parsed JSON is backed by a JsonElement, whose raw text avoids rounding through double.
        if (value.TryGetValue<JsonElement>(out var element))
        {
            text = element.ValueKind switch
            {
                JsonValueKind.Number => element.GetRawText(),
                JsonValueKind.String => element.GetString(),
                _ => null,
            };
        }
        else
        {
            // A value created in code is serialized first; text comes out quoted, so the quotes
            // are trimmed before parsing.
            text = value.ToJsonString().Trim('"');
        }

        // Accepts a sign, decimal point and exponent, so 1e-3 gives 0.001; group separators are
        // refused, so "1,000" gives 0, as do null text and overflow.
        return decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0m;
    }
}
