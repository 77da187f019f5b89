using Lumbo.Game.App;
using Lumbo.Game.Host;

namespace Lumbo.Game.Features.Rewards;

/// <summary>"panel_ad_slots_again_tip": one more spin after a losing one, for a video.</summary>
public sealed class ADSlotsAgainTipPanelController : RewardVideoPanel
{
    protected override string AdPos => Host.AdPos.RewardSlots;

    protected override void OnWatch() => PlayVideo(FunnelTool.Slots_turn_more_click_AD);

    protected override void OnGranted()
    {
        var field = GameTool.GetGameCanvasController();
        if (field == null)
        {
            return;
        }

        field.StartSlotsOrSuperSlots(true, false);
        HideSelf();
    }

    protected override void OnClose()
    {
        GameTool.SendEvent(FunnelTool.Slots_turn_more_click_close);
        // The machines drop the spin they were holding for the video.
        this.PostNotification(NotificationExtansion.MSGT_OnCloseSlots);
        HideSelf();
    }
}
