namespace Lumbo.Game.Player;

/// <summary>Cool-downs between specials: fixed ones, and drawn ones with both bounds included.</summary>
public static class RewardCD
{
    /// <summary>Chips collected from blocks between two small bombs.</summary>
    public const int SmallBomb = 10000;

    /// <summary>Every this many spent balls offers a split ball.</summary>
    public const int SplitBall = 60;

    /// <summary>Every this many spent balls offers a balloon.</summary>
    public const int Balloon = 30;

    /// <summary>Seconds between floating red bags.</summary>
    public const int BagFloat = 120;

    /// <summary>Seconds until the next try to place a big money bag.</summary>
    public static int GetBagCoinCD(Random? random = null) => Draw(random, 120, 240);

    /// <summary>Seconds until the next try to place a big chip bag.</summary>
    public static int GetBagTokenCD(Random? random = null) => Draw(random, 120, 240);

    /// <summary>Rewarded videos until the next blocking red bag.</summary>
    public static int GetBagSuperCD(Random? random = null) => Draw(random, 3, 5);

    /// <summary>Seconds until the next try to place a thorn ball.</summary>
    public static int GetThornBallCD(Random? random = null) => Draw(random, 60, 120);

    /// <summary>Balls until the next pop-up red bag.</summary>
    public static int GetBagDialogCD(Random? random = null) => Draw(random, 20, 30);

    private static int Draw(Random? random, int min, int max) => (random ?? Random.Shared).Next(min, max + 1);
}
