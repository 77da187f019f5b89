namespace Lumbo.Rules;

/// <summary>Hit points of a fresh block of each kind: the length of its run of codes.</summary>
public static class FullHitPoints
{
    public const int Token = 5;
    public const int Coin = 1;
    public const int Obstacle = 1;
    public const int SmallBomb = 3;
    public const int BagToken = 5;
    public const int PopCoin = 3;
    public const int ThornBall = 1;
    public const int SplitBall = 5;
    public const int BagCoin = 5;
    public const int BagSuper = 1;

    /// <summary>0 for an empty cell or an unknown kind.</summary>
    public static int Of(CellKind kind) => kind switch
    {
        CellKind.Token => Token,
        CellKind.Coin => Coin,
        CellKind.Obstacle => Obstacle,
        CellKind.SmallBomb => SmallBomb,
        CellKind.BagToken => BagToken,
        CellKind.PopCoin => PopCoin,
        CellKind.ThornBall => ThornBall,
        CellKind.SplitBall => SplitBall,
        CellKind.BagCoin => BagCoin,
        CellKind.BagSuper => BagSuper,
        _ => 0,
    };
}
