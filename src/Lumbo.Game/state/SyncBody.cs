using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Lumbo.Rules;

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
            [SyncWire.StageBegin] = begin.mDesktopStage,
            [SyncWire.StageEnd] = end.mDesktopStage,
            [SyncWire.ChangeBeginTime] = Text(shot.mBeginTime),
            [SyncWire.ChangeBegin] = Text(shot.mBeginIndex + 1),
            [SyncWire.ChangeEnd] = Text(shot.mEndIndex),
            [SyncWire.FixSlotsBegin] = begin.mFixSlots,
            [SyncWire.FixSlotsEnd] = end.mFixSlots,
            [SyncWire.Command] = shot.mCommand,
            [SyncWire.MoneyChange] = ToText(money ?? new JsonObject()),
            [SyncWire.ChipsChange] = ToText(chips ?? new JsonObject()),
            [SyncWire.JarStage] = end.mJarStage,
            [SyncWire.JarFruitStage] = end.mJarFruitStage,
            [SyncWire.JarReserve] = end.mJarReserve,
            [SyncWire.JarFruitReserve] = end.mJarFruitReserve,
            [SyncWire.SlotsCommonReserve] = end.mSlotsCommonReserve,
            [SyncWire.SlotsAdReserve] = end.mSlotsAdReserve,
            [SyncWire.SkillReserve] = end.mSkillReserve,
            [SyncWire.Fruit1Reserve] = end.mFruit1Reserve,
            [SyncWire.Fruit2Reserve] = end.mFruit2Reserve,
            [SyncWire.SuperSlotsReserve] = end.mSuperSlotsReserve,
            [SyncWire.BallLifestamp] = Text(end.mBallLifeStamp),
            [SyncWire.BallExtra] = Text(end.mBallExtra),
            [SyncWire.AdInfo] = ToText(shot.GetAdInfo()),
            [SyncWire.UsersFruit] = end.mFruits,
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
