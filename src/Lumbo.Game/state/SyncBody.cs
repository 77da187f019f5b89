using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Lumbo.Game.State;

/// <summary>The body of the board sync request and its stored copy that survives a restart.</summary>
public static class SyncBody
{
    // Ad network names may be Chinese; keep them readable in the stored text.
    private static readonly JsonSerializerOptions TextOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>
    /// The body for a joined section and its money and chips objects; null when the shot or either snapshot is
    /// missing. Every member is a JSON string except the two fixed-spin counts.
    /// </summary>
    public static JsonObject? Build(StateChangeShot? shot, JsonObject? money, JsonObject? chips)
    {
        var begin = shot?.mBeginShot;
        var end = shot?.mEndShot;
        if (shot == null || begin == null || end == null)
        {
            return null;
        }

        return new JsonObject
        {
            ["stage_begin"] = begin.mDesktopStage,
            ["stage_end"] = end.mDesktopStage,
            ["change_begin_time"] = Text(shot.mBeginTime),
            ["change_begin"] = Text(shot.mBeginIndex + 1),
            ["change_end"] = Text(shot.mEndIndex),
            ["fix_slots_begin"] = begin.mFixSlots,
            ["fix_slots_end"] = end.mFixSlots,
            ["command"] = shot.mCommand,
            ["money_change"] = ToText(money ?? new JsonObject()),
            ["chips_change"] = ToText(chips ?? new JsonObject()),
            ["jar_stage"] = end.mJarStage,
            ["jar_fruit_stage"] = end.mJarFruitStage,
            ["jar_reserve"] = end.mJarReserve,
            ["jar_fruit_reserve"] = end.mJarFruitReserve,
            ["slots_common_reserve"] = end.mSlotsCommonReserve,
            ["slots_ad_reserve"] = end.mSlotsAdReserve,
            ["skill_reserve"] = end.mSkillReserve,
            ["fruit_1_reserve"] = end.mFruit1Reserve,
            ["fruit_2_reserve"] = end.mFruit2Reserve,
            ["super_slots_reserve"] = end.mSuperSlotsReserve,
            ["ball_lifestamp"] = Text(end.mBallLifeStamp),
            ["ball_extra"] = Text(end.mBallExtra),
            ["ad_info"] = ToText(shot.GetAdInfo()),
            ["users_fruit"] = end.mFruits,
        };
    }

    /// <summary>Builds the body and, when store is set and there is one, keeps its text as the pending sync body.</summary>
    public static JsonObject? Cache(StateChangeShot? shot, JsonObject? money, JsonObject? chips, bool store, IStateEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var body = Build(shot, money, chips);
        if (body != null && store)
        {
            environment.SetStateCache(ToText(body));
        }

        return body;
    }

    /// <summary>The request parameters of a body, in member order: each member's text (integers in decimal).</summary>
    public static List<KeyValuePair<string, string>> ToParameters(JsonObject body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var parameters = new List<KeyValuePair<string, string>>(body.Count);
        foreach (var member in body)
        {
            var text = member.Value switch
            {
                null => string.Empty,
                JsonValue v when v.TryGetValue<string>(out var s) => s,
                JsonValue v when v.TryGetValue<int>(out var i) => Text(i),
                var other => ToText(other),
            };
            parameters.Add(new KeyValuePair<string, string>(member.Key, text));
        }

        return parameters;
    }

    /// <summary>The JSON text of a node as the body stores it.</summary>
    public static string ToText(JsonNode node) => node.ToJsonString(TextOptions);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
