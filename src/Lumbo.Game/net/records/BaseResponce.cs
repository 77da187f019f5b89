using System.Text.Json.Nodes;

namespace Lumbo.Game.Net;

/// <summary>Common base of the server's answer records.</summary>
public class BaseResponce
{
    /// <summary>Result code; 0 is success.</summary>
    public int code;

    /// <summary>Server time, seconds since 1970 UTC.</summary>
    public int time;

    public string? message;

    /// <summary>Messages the client posts on its message bus.</summary>
    public List<BaseNotification>? notification;
}

/// <summary>One message the server asks the client to post.</summary>
public class BaseNotification
{
    public string? name;

    public JsonNode? value;
}
