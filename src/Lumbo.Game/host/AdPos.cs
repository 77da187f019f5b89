/*
 * Gives the ad positions, their descriptions and the reward kinds fixed names, so that callers
 * don't repeat raw codes. AdsManager takes a position as a string, remembers it and hands it on to
 * the host. The descriptions are tied to the positions by member name alone, and the reward kinds
 * are integers taken over from the rules library. It holds constants only and keeps no state.
 */
using Lumbo.Rules;

namespace Lumbo.Game.Host;

/// <summary>Ad position codes: rewarded videos 1001-1015, interstitials 4001-4017, the host's splash 200.</summary>
public static class AdPos
{
    public const string Splash = "200";
    public const string RewardBall = "1001";
    public const string RewardMultiple = "1002";
    public const string RewardSlots = "1003";
    public const string RewardSkill = "1004";
    public const string RewardSpin = "1005";
    public const string RewardSpinAll = "1006";
    public const string RewardFruit = "1007";
    public const string RewardFruitClaim = "1008";
    public const string RewardSigin = "1009";
    public const string RewardMission = "1010";
    public const string RewardBagSuper = "1011";
    public const string RewardBagFloat = "1012";
    public const string RewardBagDialog = "1013";
    public const string RewardBlindbox = "1014";
    public const string RewardRedBag = "1015";

    /// <summary>
    /// Interstitial codes follow an order of their own, so one can't be worked out from the
    /// rewarded code: Spin is 1005 and 4001, Ball is 1001 and 4012.
    /// </summary>
    public const string IntersSpin = "4001";
    public const string IntersSpinAll = "4002";
    public const string IntersFruitClaim = "4003";
    public const string IntersFruit = "4004";
    public const string IntersMission = "4005";
    public const string IntersSigin = "4006";
    public const string IntersBagFloat = "4007";
    public const string IntersBagSuper = "4008";
    public const string IntersBagDialog = "4009";
    public const string IntersTimeout = "4010";
    public const string IntersCloseBag = "4011";
    public const string IntersBall = "4012";
    public const string IntersMultiple = "4013";
    public const string IntersSkill = "4014";
    public const string IntersRedBag = "4015";
    public const string IntersInvite = "4016";
    public const string IntersRedeem = "4017";
}

/// <summary>What each rewarded video position offers, by the same names as <see cref="AdPos"/>.</summary>
public static class AdPosDesc
{
    /// <summary>
    /// Nothing in the code links a text to its position, so a new rewarded position needs an entry
    /// under the same name in both classes.
    /// </summary>
    public const string RewardBall = "观看完整视频，补充小球数";
    public const string RewardMultiple = "观看完整视频，获得多倍金币奖励";
    public const string RewardSlots = "观看完整视频，再进行一次抽奖";
    public const string RewardSkill = "观看完整视频，触发特定技能";
    public const string RewardSpin = "观看完整视频，启动幸运转盘";
    public const string RewardSpinAll = "观看完整视频，获得累积转盘奖励";
    public const string RewardFruit = "观看完整视频，增加今日兑换需要的水果";
    public const string RewardFruitClaim = "观看完整视频，获得兑换水果奖励";
    public const string RewardSigin = "观看完整视频，获得签到奖励";
    public const string RewardMission = "观看完整视频，获得任务奖励";
    public const string RewardBagSuper = "观看完整视频，获得超级金袋奖励";
    public const string RewardBagFloat = "观看完整视频，获得漂浮礼盒奖励";
    public const string RewardBagDialog = "观看完整视频，获得财神送福奖励";
    public const string RewardBlindbox = "观看完整视频，可打开幸运盲盒";
    public const string RewardRedBag = "观看完整视频，即可领取红包";
}

/// <summary>Reward kinds of the ad reward claim.</summary>
public static class ECPMRewardType
{
    /// <summary>
    /// The number is set in AdRewardKind. Being constants, these are copied in when compiled, so
    /// dependent assemblies must be rebuilt after a change there.
    /// </summary>
    public const int Spin = AdRewardKind.Spin;
    public const int SpinExt = AdRewardKind.SpinExt;
    public const int Sigin = AdRewardKind.Sigin;
    public const int Mission = AdRewardKind.Mission;
    public const int Fruit = AdRewardKind.Fruit;
    public const int BagFloat = AdRewardKind.BagFloat;
    public const int BagDialog = AdRewardKind.BagDialog;
    public const int BagSupper = AdRewardKind.BagSupper;
    /// <summary>
    /// A kind apart from Fruit, and not interchangeable with AdPos.RewardFruit, which is the
    /// position string "1007".
    /// </summary>
    public const int RewardFruit = AdRewardKind.RewardFruit;
    public const int RedBag = AdRewardKind.RedBag;
}
