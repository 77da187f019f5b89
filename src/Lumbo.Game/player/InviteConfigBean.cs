using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Lumbo.Game.Player;

/// <summary>The friend-invitation configuration. Invitations are switched off, so it is carried as it came.</summary>
public class InviteConfigBean
{
    /// <summary>Every member of the configuration object.</summary>
    [JsonExtensionData]
    public JsonObject? members;
}
