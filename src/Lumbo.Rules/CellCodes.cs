namespace Lumbo.Rules;

/// <summary>
/// The cell codes of the 49-cell board. Each kind takes a run of codes, one per hit point, the full block last;
/// a hit steps the code down the run and the last hit empties the cell. On the wire a cell is its code + 48.
/// </summary>
public static class CellCodes
{
    public const int Count = 49;
    public const int Empty = 0;

    public const int TokenFull = 5;
    public const int Coin = 6;
    public const int Obstacle = 7;
    public const int SmallBombFull = 51;
    public const int BagTokenFull = 56;
    public const int PopCoinFull = 59;
    public const int ThornBall = 60;
    public const int SplitBallFull = 65;
    public const int BagCoinFull = 70;
    public const int BagSuper = 71;

    /// <summary>Cells a broken pop coin turns into money blocks.</summary>
    public const int PopCoinTargets = 10;

    /// <summary>The kind a code belongs to; <see cref="CellKind.Unknown"/> for a code outside every run.</summary>
    public static CellKind KindOf(int code) => code switch
    {
        Empty => CellKind.None,
        >= 1 and <= TokenFull => CellKind.Token,
        Coin => CellKind.Coin,
        Obstacle => CellKind.Obstacle,
        >= 49 and <= SmallBombFull => CellKind.SmallBomb,
        >= 52 and <= BagTokenFull => CellKind.BagToken,
        >= 57 and <= PopCoinFull => CellKind.PopCoin,
        ThornBall => CellKind.ThornBall,
        >= 61 and <= SplitBallFull => CellKind.SplitBall,
        >= 66 and <= BagCoinFull => CellKind.BagCoin,
        BagSuper => CellKind.BagSuper,
        _ => CellKind.Unknown,
    };

    /// <summary>The code of a fresh block of a kind; 0 for none or an unknown kind.</summary>
    public static int FullCode(CellKind kind) => kind switch
    {
        CellKind.Token => TokenFull,
        CellKind.Coin => Coin,
        CellKind.Obstacle => Obstacle,
        CellKind.SmallBomb => SmallBombFull,
        CellKind.BagToken => BagTokenFull,
        CellKind.PopCoin => PopCoinFull,
        CellKind.ThornBall => ThornBall,
        CellKind.SplitBall => SplitBallFull,
        CellKind.BagCoin => BagCoinFull,
        CellKind.BagSuper => BagSuper,
        _ => Empty,
    };

    /// <summary>Hit points a code has left: its place in its kind's run.</summary>
    public static int HitPoints(int code)
    {
        var kind = KindOf(code);
        return kind is CellKind.None or CellKind.Unknown ? 0 : code - FullCode(kind) + FullHitPoints.Of(kind);
    }

    /// <summary>Codes that take hits; anything else is never on an honest board.</summary>
    public static bool IsHittable(int code) => KindOf(code) is not (CellKind.None or CellKind.Unknown);

    /// <summary>Codes a fresh cell may be placed with.</summary>
    public static bool IsFreshCode(int code) => code != Empty && FullCode(KindOf(code)) == code;

    /// <summary>Codes that the party conveyor drops in from the walls.</summary>
    public static bool IsPartyCode(int code) => code is BagTokenFull or BagCoinFull or PopCoinFull or SmallBombFull
        or SplitBallFull or ThornBall;

    /// <summary>The code a single hit leaves behind; a code that takes no hits stays.</summary>
    public static int AfterHit(int code) => !IsHittable(code) ? code : HitPoints(code) > 1 ? code - 1 : Empty;

    /// <summary>Units a kill pays: every hit point left of a chip block or a bag, one money block; an obstacle nothing.</summary>
    public static int KillUnits(int code) => KindOf(code) switch
    {
        CellKind.Token or CellKind.BagToken or CellKind.BagCoin => HitPoints(code),
        CellKind.Coin => 1,
        _ => 0,
    };

    /// <summary>The board character of a code.</summary>
    public static char ToChar(int code) => (char)(code + 48);

    /// <summary>The code of a board character.</summary>
    public static int FromChar(char c) => c - 48;
}
