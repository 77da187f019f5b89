namespace Lumbo.Rules;

/// <summary>What a cell holds; numbered as the game numbers its cell tags, so a tag converts as it is.</summary>
public enum CellKind
{
    /// <summary>A code no honest board holds.</summary>
    Unknown = -100,
    None = 0,
    Coin = 1,
    Token = 2,
    Obstacle = 3,
    BagToken = 4,
    BagCoin = 5,
    PopCoin = 6,
    SmallBomb = 7,
    SplitBall = 8,
    ThornBall = 9,
    BagSuper = 10,
}
