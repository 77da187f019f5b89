using Lumbo.Rules;

namespace Lumbo.Game.Player;

/// <summary>Cell tags of the board: the rules' cell kinds, and the two marks of the board mask.</summary>
public static class RewardTag
{
    public const int NOOBSTACLE = -2;
    public const int WALL = -1;
    public const int NONE = (int)CellKind.None;
    public const int COIN = (int)CellKind.Coin;
    public const int TOKEN = (int)CellKind.Token;
    public const int OBSTACLE = (int)CellKind.Obstacle;
    public const int BAGTOKNE = (int)CellKind.BagToken;
    public const int BAGCOIN = (int)CellKind.BagCoin;
    public const int POPCOIN = (int)CellKind.PopCoin;
    public const int SMALLBOMB = (int)CellKind.SmallBomb;
    public const int SPLITBALL = (int)CellKind.SplitBall;
    public const int THORNBALL = (int)CellKind.ThornBall;
    public const int BAGSUPER = (int)CellKind.BagSuper;
}
