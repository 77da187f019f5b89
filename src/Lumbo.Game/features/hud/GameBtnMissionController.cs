using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Hud;

/// <summary>The missions' button in the drawer; its badge shows while a mission can be claimed.</summary>
public sealed class GameBtnMissionController : HudFeatureButton
{
    private static readonly string[] Messages = [NotificationExtansion.MSGT_UpdateMoreButtons, NotificationExtansion.MSGT_OnSyncCompleted];

    public override string PanelName => UIPanelName.UI_PANEL_AD_MISSION;

    protected override string FunnelEvent => FunnelTool.Mission_click_open;

    protected override string[] RefreshMessages => Messages;

    protected override bool BadgeShown => PlayerManager.Shared().GetCanCliamedMission();
}
