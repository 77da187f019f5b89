using Lumbo.Game.Host;

namespace Lumbo.Game.Features.RedBags;

/// <summary>"panel_ad_bag_super_tip": the super red bag that a super bag block's burst pops up.</summary>
public sealed class ADBagSuperTipController : ADBagTipController
{
    protected override string AdPos => Host.AdPos.RewardBagSuper;

    protected override int RewardType => ECPMRewardType.BagSupper;

    protected override string IntersPos => Host.AdPos.IntersBagSuper;

    protected override string CloseEvent => FunnelTool.Block_token_click_close;
}
