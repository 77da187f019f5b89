namespace Lumbo.Game.Field;

/// <summary>The pools of frequently shown objects; a pool's key is its number as text.</summary>
public enum PoolId
{
    None = 0,
    Coin = 1,
    CoinCreatVFX = 2,
    CoinMoneyTip = 3,
    MoneyTip = 4,
    Token = 5,
    RippleVFX = 6,
    StarDustGreen = 7,
    StarDustOrange = 8,
    Ball = 9,
    Obstacle = 10,
    BigCoin = 11,
    BigToken = 12,
    BallSplit = 13,
    BallThorn = 14,
    WordEffect = 15,
    BalloonTrail = 16,
    SmallBomb = 17,
    PopTrail = 18,
    SlotsReward = 19,
    PopCoin = 20,
    MiniBomb = 21,
    BigBoom = 22,
    FloalCoin = 23,
    FloatToken = 24,
    Progress = 25,
    StarFloat = 26,
    Mission = 27,
    Gem = 28,
    BagSuper = 29,
}

/// <summary>The pool keys, "0" … "30", made once so that lookups allocate nothing.</summary>
public static class PoolEnums
{
    public static readonly string[] PoolKey = BuildKeys();

    /// <summary>The key of a pool; ids outside the table get their number as text.</summary>
    public static string GetPoolKey(PoolId id)
    {
        var i = (int)id;
        return i >= 0 && i < PoolKey.Length ? PoolKey[i] : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string[] BuildKeys()
    {
        var keys = new string[31];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return keys;
    }
}
