using System.Text.Json.Nodes;

namespace Lumbo.Game.Net;

/// <summary>The server's messages for the player; each object is read member by member.</summary>
public class MsgListResponce : BaseResponce
{
    public List<JsonNode?>? data;
}

/// <summary>Keys and kinds of one server message object.</summary>
public static class RewardItem
{
    public const string id = "id";
    public const string text = "text";
    public const string type = "type";

    /// <summary>A message is marked only when this array is non-empty.</summary>
    public const string items = "items";

    public const string coupon = "coupon";
    public const string web_cash = "web_cash";
    public const string ironsource_task = "ironsource_task";
    public const string hyper_validate_email = "hyper_validate_email";
    public const string wechat_cash_fail = "wechat_cash_fail";
    public const string ig_cash_fail = "ig_cash_fail";
}
