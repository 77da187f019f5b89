using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.CashOut;

/// <summary>"panel_redeem_fail_tip": the server's text about a payout that failed and was refunded.</summary>
public sealed class RedeemFailTipContriller : UIPanelBase
{
    public Text? text;
    public Button? button;

    protected override void Awake() => button?.OnClick.AddListener(HideSelf);

    public override void OnOpenUI(object[] objs)
    {
        if (objs.Length > 0 && text != null)
        {
            text.Content = objs[0] as string ?? string.Empty;
        }
    }
}
