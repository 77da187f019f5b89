using System.Text.Json.Nodes;

namespace Lumbo.Server.Api;

/// <summary>
/// Marks the balance an answer carries with the player's answer version and the board change it includes:
/// answers can overtake each other on the way, and the client keeps only what is not older than what it has.
/// </summary>
public static class BalanceStamp
{
    public static void Apply(JsonNode data, long version, long lastChange)
    {
        if (data is JsonObject o && o["balance"] is JsonObject balance)
        {
            balance["version"] = version;
            balance["last_change"] = lastChange;
        }
    }
}
