using Lumbo.Game.App;
using Lumbo.Game.Host;

namespace Lumbo.Game.Features.Hud;

/// <summary>The blind box's button in the drawer: no badge and no rule of its own for being shown.</summary>
public sealed class GameBtnBlinkBoxController : HudFeatureButton
{
    private static readonly string[] Messages = [NotificationExtansion.MSGT_UpdateMoreButtons];

    public override string PanelName => UIPanelName.UI_PANEL_BLINDBOX;

    protected override string FunnelEvent => FunnelTool.Box_click_open;

    protected override string[] RefreshMessages => Messages;
}
