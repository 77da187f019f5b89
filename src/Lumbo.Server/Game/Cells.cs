namespace Lumbo.Server.Game;

/// <summary>Cell codes of the 49-cell board and what a hit or a kill pays.</summary>
public static class Cells
{
    public const int Count = 49;
    public const int Coin = 6;
    public const int Obstacle = 7;
    public const int PopCoinFull = 59;
    public const int ThornBall = 60;
    public const int SplitBallFull = 65;
    public const int SmallBombFull = 51;
    public const int BagTokenFull = 56;
    public const int BagCoinFull = 70;
    public const int BagSuper = 71;
    public const int TokenFull = 5;

    /// <summary>Codes a fresh cell may be placed with.</summary>
    public static bool IsFreshCode(int code) => code is TokenFull or Coin or Obstacle or BagTokenFull or BagCoinFull
        or PopCoinFull or SmallBombFull or SplitBallFull or ThornBall or BagSuper;

    /// <summary>Codes that the party conveyor drops in from the walls.</summary>
    public static bool IsPartyCode(int code) => code is BagTokenFull or BagCoinFull or PopCoinFull or SmallBombFull
        or SplitBallFull or ThornBall;

    /// <summary>Codes that take hits; anything else is never on an honest board.</summary>
    public static bool IsHittable(int code) => code is >= 1 and <= 7 or >= 49 and <= 71;

    public static bool IsPopCoin(int code) => code is >= 57 and <= 59;

    /// <summary>The code a single hit leaves behind.</summary>
    public static int AfterHit(int code) => code switch
    {
        >= 1 and <= 5 => code - 1,
        6 or 7 or 60 or 71 => 0,
        49 or 52 or 57 or 61 or 66 => 0,
        >= 49 and <= 70 => code - 1,
        _ => code,
    };

    public static bool IsBoardText(string? text)
    {
        if (text is null || text.Length != Count) return false;
        foreach (var ch in text)
        {
            var code = ch - 48;
            if (code != 0 && !IsHittable(code)) return false;
        }
        return true;
    }
}
