using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Host;

/// <summary>Asks the host for videos and interstitials by position and remembers the last position of each.</summary>
public sealed class AdsManager : SingletonBase<AdsManager>
{
    /// <summary>Position of the last rewarded video asked for; every close is matched against it.</summary>
    public string? RewardAdPos;

    /// <summary>Position of the last interstitial chance.</summary>
    public string? IntersAdPos;

    public string network_id = "ig_id";
    public string network_name = "ig_name";
    public string network_extr = "ig_extr";
    public double network_ecpm;
    public decimal network_value;
    public decimal network_charge;

    /// <summary>The piggy bank was claimed: the videos' share of it starts again from nothing.</summary>
    public void ClearNetworkCharge() => network_charge = 0m;

    /// <summary>Draws a chance from 0 to 100 inclusive; tests replace it.</summary>
    public Func<int> DrawChance { get; set; } = static () => RandomSource.Default.Range(0, 101);

    public void ShowRewardVideoWithADPos(string adPos)
    {
        RewardAdPos = adPos;
        Debuger.Log(">>>>>准备开始播放激励视频");
        NativeUtilManager.Shared().ShowRewardAd(adPos);
    }

    /// <summary>Shows an interstitial at <paramref name="adPos"/> on 50 of 101 draws.</summary>
    public void ShowIntersWithADPos(string adPos)
    {
        IntersAdPos = adPos;
        var r = DrawChance();
        if (r < 50)
        {
            Debuger.Log(">>>>>随机开始播放插屏: " + r);
            NativeUtilManager.Shared().ShowIntersAd(adPos);
        }
        else
        {
            Debuger.Log(">>>>>随机不播放插屏: " + r);
        }
    }
}
