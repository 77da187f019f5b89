using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Game.App;
using Lumbo.Game.Net;
using Lumbo.Game.State;

namespace Lumbo.Game.Player;

/// <summary>
/// One configuration answer of the game server and every lookup into it. Plain data: the configuration
/// singleton holds the current one, and tests or the board can build their own from JSON text.
/// </summary>
public sealed class RemoteConfig
{
    public const string JarRewardPath = "reward_configs#jar_reward";
    public const string SlotsRewardPath = "reward_configs#slots_reward";
    public const string SkillRewardPath = "reward_configs#skill_reward";

    /// <summary>Cash-out options ("cash").</summary>
    public JsonNode? mCash;

    /// <summary>The whole configuration object; null before a configuration arrived.</summary>
    public JsonObject? mConfig;

    /// <summary>The fruit table: "fruit_configs" by fruit index, each with its per-level "order".</summary>
    public JsonObject mFruits = new();

    public JsonNode? mScreen;
    public SiginData? mSignin;
    public HitConfg? mHit;
    public List<BoxConfig>? mBox;
    public InviteConfigBean? custom_invite;
    public List<string> mHyperStates = new();

    /// <summary>The configuration before any answer: every lookup gives its empty result.</summary>
    public static RemoteConfig Empty { get; } = new();

    /// <summary>Reads a configuration from JSON text; an unreadable text gives the empty configuration.</summary>
    public static RemoteConfig Parse(string? json)
    {
        if (!GameTool.IsJson(json))
        {
            Debuger.LogError(">>>>>配置不是Json: " + json);
            return new RemoteConfig();
        }

        return Load(JsonNode.Parse(json!));
    }

    /// <summary>Reads a configuration from the parsed answer, keeping the object itself.</summary>
    public static RemoteConfig Load(JsonNode? json)
    {
        var config = new RemoteConfig();
        if (json is not JsonObject obj)
        {
            Debuger.LogError(">>>>>配置不是Json对象");
            return config;
        }

        config.mConfig = obj;
        config.mCash = obj["cash"];
        config.mScreen = obj["screen_configs"];
        config.mSignin = Read<SiginData>(obj, "sign_reward_configs");
        config.mHit = Read<HitConfg>(obj, "hit_configs");
        config.mBox = Read<List<BoxConfig>>(obj, "money_box_configs");
        if (obj.ContainsKey("custom_invite"))
        {
            config.custom_invite = Read<InviteConfigBean>(obj, "custom_invite");
        }

        config.mFruits = BuildFruitTable(obj["fruit_configs"] as JsonObject);
        return config;
    }

    /// <summary>
    /// Numbers each fruit within its level in the order the members come ("order" from 1); fruits of other
    /// levels are left out.
    /// </summary>
    private static JsonObject BuildFruitTable(JsonObject? fruits)
    {
        var table = new JsonObject();
        if (fruits == null)
        {
            return table;
        }

        Span<int> counters = stackalloc int[3];
        foreach (var (name, member) in fruits)
        {
            var level = JsonTool.GetInt(member, "level", 0);
            if (level is < 1 or > 3 || member is not JsonObject entry)
            {
                continue;
            }

            counters[level - 1]++;
            entry["order"] = counters[level - 1];
            table[name] = entry.DeepClone();
        }

        return table;
    }

    private static T? Read<T>(JsonObject obj, string member)
        where T : class
    {
        var node = obj[member];
        return node == null ? null : GameTool.JsonToObject<T>(node.ToJsonString(JsonReading.Options));
    }

    /// <summary>The value at a path of member names joined by "#"; null when any step is missing.</summary>
    public JsonNode? ConfigAt(string path)
    {
        if (mConfig == null || path == null)
        {
            return null;
        }

        // Read every few seconds: a path of one name is looked up as it stands, without splitting.
        JsonNode? current = mConfig;
        var from = 0;
        while (true)
        {
            var hash = path.IndexOf('#', from);
            var part = from == 0 && hash < 0 ? path : path[from..(hash < 0 ? path.Length : hash)];
            if (current is not JsonObject obj || !obj.TryGetPropertyValue(part, out current))
            {
                return null;
            }

            if (hash < 0)
            {
                return current;
            }

            from = hash + 1;
        }
    }

    /// <summary>The integer <paramref name="key"/> of the object member <paramref name="feature"/>.</summary>
    public int GetInt(string feature, string key, int defaultValue)
    {
        return mConfig?[feature] is JsonObject section ? JsonTool.GetInt(section, key, defaultValue) : defaultValue;
    }

    /// <summary>The reward table at a path, in its order; null when the path is missing or not a list.</summary>
    public List<RewardConfig>? GetRewardConfigList(string path)
    {
        if (ConfigAt(path) is not JsonArray array)
        {
            return null;
        }

        var list = new List<RewardConfig>(array.Count);
        foreach (var element in array)
        {
            if (element is JsonObject)
            {
                list.Add(ToReward(element));
            }
        }

        return list;
    }

    /// <summary>The first reward of the table whose order matches; null when there is none.</summary>
    public RewardConfig? GetRewardConfig(string path, int order)
    {
        if (ConfigAt(path) is not JsonArray array)
        {
            return null;
        }

        foreach (var element in array)
        {
            if (element is JsonObject && JsonTool.GetInt(element, "order", 0) == order)
            {
                return ToReward(element);
            }
        }

        return null;
    }

    private static RewardConfig ToReward(JsonNode element) => new(
        JsonTool.GetInt(element, "order", 0),
        (ITEM_ID)JsonTool.GetInt(element, "type", 0),
        JsonTool.GetFloat(element, "amount", 0f));

    /// <summary>The fruit entry of a fruit index (1-25).</summary>
    /// <exception cref="KeyNotFoundException">The index is not configured: the server's queues and configuration disagree.</exception>
    public JsonObject GetFruitConfig(int order)
    {
        if (TryGetFruitConfig(order, out var entry))
        {
            return entry;
        }

        throw new KeyNotFoundException("fruit index " + order.ToString(CultureInfo.InvariantCulture) + " is not in the fruit configuration");
    }

    public bool TryGetFruitConfig(int order, [NotNullWhen(true)] out JsonObject? entry)
    {
        entry = mFruits[order.ToString(CultureInfo.InvariantCulture)] as JsonObject;
        return entry != null;
    }

    /// <summary>Money or chips per hit: 1 coin, 2 token, 3 obstacle, 4 big chip bag, 5 big money bag.</summary>
    public double GetHitValue(int type)
    {
        if (mHit == null)
        {
            return 0;
        }

        return type switch
        {
            1 => mHit.coin,
            2 => mHit.token,
            3 => mHit.obstacle,
            4 => mHit.bagtoken,
            5 => mHit.bagcoin,
            _ => 0,
        };
    }

    /// <summary>Seconds from <paramref name="serverNow"/> until the next daily refresh, never below 0.</summary>
    public long GetTimesPassDay(long serverNow)
    {
        if (ConfigAt("refresh") is not JsonObject refresh || refresh["login"] is not JsonArray { Count: > 0 } login)
        {
            return 0;
        }

        return Math.Max(0, JsonTool.ToLong(login[0], 0) - serverNow);
    }

    /// <summary>The sign-in reward of day 1-7; null for other days or without a sign-in configuration.</summary>
    public SiginDataItem? GetSinginItemWithDay(int day)
    {
        var s = mSignin;
        if (s == null)
        {
            return null;
        }

        return day switch
        {
            1 => s.day_1,
            2 => s.day_2,
            3 => s.day_3,
            4 => s.day_4,
            5 => s.day_5,
            6 => s.day_6,
            7 => s.day_7,
            _ => null,
        };
    }

    /// <summary>The cash-out options paid in <paramref name="type"/>, smallest payout first.</summary>
    public List<CashItem> GetCashList(int type)
    {
        var result = new List<CashItem>();
        if (mCash is not JsonArray array)
        {
            return result;
        }

        var wanted = type.ToString(CultureInfo.InvariantCulture);
        foreach (var element in array)
        {
            if (element == null)
            {
                continue;
            }

            var item = GameTool.JsonToObject<CashItem>(element.ToJsonString(JsonReading.Options));
            if (item != null && item.in_type == wanted)
            {
                result.Add(item);
            }
        }

        // A stable sort: equal payouts keep the configuration's order.
        return result.OrderBy(i => i.GetOutAmount()).ToList();
    }

    /// <summary>
    /// The piggy-bank amount for <paramref name="value"/>: times the multiple of the first step whose video limit
    /// covers today's <paramref name="todayVideos"/>; 0 when no step does.
    /// </summary>
    public decimal GetChargeValue(decimal value, int todayVideos)
    {
        if (mBox == null)
        {
            return 0m;
        }

        foreach (var box in mBox)
        {
            if (box != null && box.limit >= todayVideos)
            {
                return value * ToDecimal(box.multiple);
            }
        }

        return 0m;
    }

    public decimal GetFirstChargeValue() => mBox is { Count: > 0 } && mBox[0] != null ? ToDecimal(mBox[0].first_extra) : 0m;

    public InviteConfigBean? GetInviteConfig() => custom_invite;

    // Through the shortest text, so a configured 1.1 is exactly 1.1 and not its binary neighbour.
    private static decimal ToDecimal(double value) =>
        double.IsFinite(value) && decimal.TryParse(value.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float,
            CultureInfo.InvariantCulture, out var d)
            ? d
            : 0m;
}
