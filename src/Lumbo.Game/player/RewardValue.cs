namespace Lumbo.Game.Player;

/// <summary>Money or chips per hit of each block kind, from the current configuration.</summary>
public static class RewardValue
{
    public static double COIN => ConfigManager.Shared().GetHitValue(RewardTag.COIN);

    public static double TOKEN => ConfigManager.Shared().GetHitValue(RewardTag.TOKEN);

    public static double OBSTACLE => ConfigManager.Shared().GetHitValue(RewardTag.OBSTACLE);

    public static double BAGTOKNE => ConfigManager.Shared().GetHitValue(RewardTag.BAGTOKNE);

    public static double BAGCOIN => ConfigManager.Shared().GetHitValue(RewardTag.BAGCOIN);
}
