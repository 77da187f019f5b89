/*
 * Lists a player's unmarked messages and lets the player mark one, which pays out its items. Mark
 * loads the message through the FeatureStore, refuses an unknown or already marked one, sets the
 * mark, pays each item and saves before it answers with the balance.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Server.Api;
using Lumbo.Server.Game;

namespace Lumbo.Server.Features;

/// <summary>The player's server messages; marking one pays its items once.</summary>
public sealed class Messages
{
    public ApiResult List(ApiCall call)
    {
        var f = new FeatureCall(call);
        var list = new JsonArray();
        foreach (var m in f.Store.Messages(f.PlayerId))
            list.Add(new JsonObject
            {
                ["id"] = m.Id.ToString(CultureInfo.InvariantCulture),
                ["text"] = m.Text,
                ["type"] = m.Type,
                ["items"] = JsonNode.Parse(m.Items),
            });
        return new ApiResult(list);
    }

    public ApiResult Mark(ApiCall call)
    {
        var f = new FeatureCall(call);
        // NumberStyles.None takes digits only, so "-5" and " 5" are turned away as bad parameters.
        if (!long.TryParse(call.Need("message_id"), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            throw new ApiException(ApiCodes.BadParameter, "参数格式错误: message_id");
        var m = f.Store.Message(f.PlayerId, id) ?? throw new ApiException(ApiCodes.BadParameter, "没有这条消息");
        if (m.Marked) throw new ApiException(ApiCodes.NotAllowed, "消息已处理");
        // The mark is what makes a repeated call fail the check above, so it must go with the
        // payment.
        f.Store.MarkMessage(id);
        using (var doc = JsonDocument.Parse(m.Items))
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                var kind = (ItemKind)item.GetProperty("type").GetInt32();
                var amount = decimal.Parse(item.GetProperty("amount").GetString()!, NumberStyles.Number, CultureInfo.InvariantCulture);
                f.Pay(kind, amount, "message " + id);
            }
        // Saved once after the loop, so the balance in the answer covers all items; an empty array
        // pays nothing.
        f.Save();
        var p = f.Player;
        return new ApiResult(new JsonObject { ["balance"] = Answers.Balance(p) }, p.CreatedAt);
    }
}
