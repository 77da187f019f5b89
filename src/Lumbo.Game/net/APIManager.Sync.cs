using System.Text.Json.Nodes;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Net;

// The board sync request.
public sealed partial class APIManager
{
    private const int SyncTimeout = 5;

    /// <summary>Sends the joined sections; null (nothing sent) when there is no body to send.</summary>
    public APIRequest? SyncState(StateChangeShot shot, JsonObject? moneyChange, JsonObject? chipsChange)
    {
        var body = CacheShot(shot, moneyChange, chipsChange, shot.mBeginIndex < shot.mEndIndex);
        if (body == null)
        {
            return null;
        }

        var request = CreateRequest(MGS_SYNC, "post");
        foreach (var (name, value) in SyncBody.ToParameters(body))
        {
            request.AddParam(name, value);
        }

        request.Send(SyncTimeout, true);
        return request;
    }

    /// <summary>The body of the joined sections; with <paramref name="store"/> its text is also kept to survive a restart.</summary>
    public JsonObject? CacheShot(StateChangeShot? shot, JsonObject? moneyChange, JsonObject? chipsChange, bool store)
    {
        var body = SyncBody.Build(shot, moneyChange, chipsChange);
        if (body != null && store)
        {
            PlayerData.SetStateCache(SyncBody.ToText(body));
        }

        return body;
    }
}
