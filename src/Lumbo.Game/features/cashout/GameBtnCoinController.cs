using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.CashOut;

/// <summary>The money counter's own button "btn": it opens the cash-out panel.</summary>
public sealed class GameBtnCoinController : Component
{
    public Button? btn;

    protected override void Awake() => btn?.OnClick.AddListener(static () => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_REDEEM, []));
}
