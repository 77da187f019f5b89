/*
 * Writes one payout record into the texts of a list row, choosing the state's wording and colour
 * together. Fill sets every text it owns on each call, because a reused cell still carries the
 * previous record.
 */
using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.Features.CashOut;

/// <summary>One row of the payout history, a reusable list cell "RedeemHistoryCell".</summary>
public sealed class CashHistoryItemController : Component
{
    public const string Identifier = "RedeemHistoryCell";

    public Text? output;
    public Text? input;
    public Image? icon;
    public Text? time;
    public Text? state;
    public Color cashing;
    public Color success;
    public Color failure;

    public void Fill(CashHistoryItem item)
    {
        output!.Content = DecimalText.FromDouble(item.out_amount).ToString(CultureInfo.InvariantCulture) + "元";
        // Chips appear only if the type is neither empty nor "0" and the amount is above zero;
        // type "1" with amount 0 still gives "0".
        input!.Content = item.freeze_type is { Length: > 0 } type && type != "0" && item.freeze_amount > 0
            ? GameTool.FormatChips(DecimalText.FromDouble(item.freeze_amount))
            : "0";
        time!.Content = item.updated_at ?? string.Empty;
        (state!.Content, state.Color) = item.status switch
        {
            3 => ("已到账", success),
            4 => ("提现失败", failure),
            _ => ("提现中", cashing),
        };
    }
}
