using System.Globalization;
using System.Text.Json.Nodes;

namespace Lumbo.Game.State;

/// <summary>A closed change-log section, or several closed sections joined for one request.</summary>
public sealed class StateChangeShot
{
    public StateMachineShot? mBeginShot;
    public StateMachineShot? mEndShot;

    /// <summary>The records joined by ",".</summary>
    public string mCommand = string.Empty;

    /// <summary>Number of the first entry minus one.</summary>
    public int mBeginIndex;

    /// <summary>Number of the last entry.</summary>
    public int mEndIndex;

    public long mBeginTime;

    public Dictionary<int, List<string>> mAds = new();

    /// <summary>Whether the shot holds any entry.</summary>
    public bool HasChange() => mBeginIndex < mEndIndex;

    /// <summary>The ad details as a JSON object: entry number → the five texts, by ascending entry number.</summary>
    public JsonObject GetAdInfo()
    {
        var keys = new List<int>(mAds.Keys);
        keys.Sort();
        var result = new JsonObject();
        foreach (var key in keys)
        {
            var array = new JsonArray();
            foreach (var text in mAds[key])
            {
                array.Add(text);
            }

            result[key.ToString(CultureInfo.InvariantCulture)] = array;
        }

        return result;
    }
}
