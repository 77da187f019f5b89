namespace Lumbo.Rules;

/// <summary>Reward kinds of the ad reward claim ("ecpm/reward").</summary>
public static class AdRewardKind
{
    public const int Spin = 1, SpinExt = 2, Sigin = 3, Mission = 4, Fruit = 5, BagFloat = 6, BagDialog = 7,
        BagSupper = 8, RewardFruit = 9, RedBag = 10;
}
