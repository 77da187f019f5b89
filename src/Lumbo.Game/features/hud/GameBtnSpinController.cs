using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Hud;

/// <summary>The lucky spin's button in the drawer; its badge shows while a free spin is held.</summary>
public sealed class GameBtnSpinController : HudFeatureButton
{
    private static readonly string[] Messages = [NotificationExtansion.MSGT_UpdateMoreButtons, NotificationExtansion.MSGT_OnSyncCompleted];

    public override string PanelName => UIPanelName.UI_PANEL_AD_SPIN;

    protected override string FunnelEvent => FunnelTool.Spin_click_open;

    protected override string[] RefreshMessages => Messages;

    protected override bool BadgeShown => (PlayerManager.Shared().mStateMachine?.GetSpinFreeCount() ?? 0) > 0;
}
