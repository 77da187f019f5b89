using System.Globalization;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;
using Lumbo.Rules;

namespace Lumbo.Game.Features.Rewards;

/// <summary>
/// "panel_ad_tip": more balls for a video. The first five videos of the day give 30 balls each, the next five
/// 35, and so on; six progress items show where the player stands.
/// </summary>
public sealed class ADTipDynamicController : RewardVideoPanel
{
    public const int DailyVideos = BallRules.DailyVideos;
    public const int BaseBalls = BallRules.VideoBalls;
    public const int ItemCount = 6;

    /// <summary>The title text.</summary>
    public Text? amount_org;

    public Text? desc_times;

    public readonly AdTipItemController?[] progressItems = new AdTipItemController?[ItemCount];

    protected override string AdPos => Host.AdPos.RewardBall;

    /// <summary>Balls one video gives now: 30, plus 5 for every five videos already watched today.</summary>
    public static int GetAddNumber(int videosLeft) => BallRules.VideoRefill(videosLeft);

    public override void OnOpenUI(object[] objs)
    {
        var left = VideosLeft();
        if (desc_times != null)
        {
            desc_times.Content = string.Format(CultureInfo.InvariantCulture, "今日免费次数: {0}", left);
        }

        if (amount_org != null)
        {
            amount_org.Content = "增加" + GetAddNumber(left).ToString(CultureInfo.InvariantCulture) + "个小球";
        }

        var used = DailyVideos - left;
        foreach (var item in progressItems)
        {
            item?.Refresh(used);
        }
    }

    protected override void OnWatch()
    {
        GameTool.SendEvent(FunnelTool.Ball_add_click_AD);
        if (VideosLeft() > 0)
        {
            PlayVideo(null);
        }
        else
        {
            GameTool.ShowTip("今日免费次数已用尽，请明日再来", 1.5f);
            HideSelf();
        }
    }

    protected override void OnGranted()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        HideSelf();
        if (machine == null)
        {
            return;
        }

        // Counted before the video is booked: the balls this video was offered for.
        var balls = GetAddNumber(machine.GetAdBallCount());
        machine.RecoverBall(balls);
        PlayerManager.Shared().SyncStateToServer(null);
        this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        AdsManager.Shared().ShowIntersWithADPos(Host.AdPos.IntersBall);
    }

    protected override void OnClose()
    {
        HideSelf();
        GameTool.SendEvent(FunnelTool.Ball_add_click_close);
    }

    private static int VideosLeft() => PlayerManager.Shared().mStateMachine?.GetAdBallCount() ?? 0;
}
