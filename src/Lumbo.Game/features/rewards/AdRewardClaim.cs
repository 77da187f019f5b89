using System.Numerics;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;

namespace Lumbo.Game.Features.Rewards;

/// <summary>
/// The server-paid end of the rewarded-video road: after a video watched to the end at the feature's own
/// position, claim the reward with "ecpm/reward" and show it in the reward dialog.
/// </summary>
public static class AdRewardClaim
{
    public const string FailedText = "领取奖励失败";

    /// <summary>
    /// Claims a reward of <paramref name="kind"/> (an <see cref="ECPMRewardType"/>) with the current ad's details;
    /// on success shows it (with an interstitial chance at <paramref name="intersPos"/>) and then calls
    /// <paramref name="shown"/>; on failure shows a toast and calls <paramref name="failed"/>.
    /// </summary>
    public static APIRequest Claim(int kind, int taskId, int fruitId, string? intersPos, Action<ECPMRewardResponce>? shown = null,
        Action? failed = null) =>
        Request(kind, taskId, fruitId, FailedText, reward =>
        {
            UIPanelManager.Instance.ShowRewardTips(reward, Vector3.Zero, intersPos, true, null);
            shown?.Invoke(reward);
        }, failed);

    /// <summary>
    /// Claims a reward of <paramref name="kind"/> with the current ad's details and hands a readable answer to
    /// <paramref name="got"/>; an unreadable answer or a failure toasts <paramref name="failText"/> and calls
    /// <paramref name="failed"/>.
    /// </summary>
    public static APIRequest Request(int kind, int taskId, int fruitId, string failText, Action<ECPMRewardResponce> got, Action? failed = null)
    {
        var ads = AdsManager.Shared();
        var request = APIManager.Shared().GetECPMReward(ads.network_id, ads.network_name, ads.network_extr, ads.network_ecpm, kind, taskId, fruitId);
        request.AddSuccessedHandler(data =>
        {
            var reward = APIManager.Read<ECPMRewardResponce>(data);
            if (reward == null)
            {
                GameTool.ShowTip(failText, 1.5f);
                failed?.Invoke();
                return;
            }

            got(reward);
        });
        request.AddFailedHandler((_, _, _) =>
        {
            GameTool.ShowTip(failText, 1.5f);
            failed?.Invoke();
        });
        return request;
    }

    /// <summary>True when a close message means the video at <paramref name="adPos"/> was watched to the end.</summary>
    public static bool IsGranted(Notification? notification, string adPos) =>
        notification?.data is true && AdsManager.Shared().RewardAdPos == adPos;
}
