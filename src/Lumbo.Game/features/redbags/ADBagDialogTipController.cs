using Lumbo.Game.Host;

namespace Lumbo.Game.Features.RedBags;

/// <summary>"panel_ad_bag_dialog_tip": the red bag the player manager pops up after enough balls.</summary>
public sealed class ADBagDialogTipController : ADBagTipController
{
    protected override string AdPos => Host.AdPos.RewardBagDialog;

    protected override int RewardType => ECPMRewardType.BagDialog;

    protected override string IntersPos => Host.AdPos.IntersBagDialog;

    protected override string CloseEvent => FunnelTool.Popup_token_click_close;
}
