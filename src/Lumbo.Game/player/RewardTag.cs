namespace Lumbo.Game.Player;

/// <summary>Cell tags of the board.</summary>
public static class RewardTag
{
    public const int NOOBSTACLE = -2;
    public const int WALL = -1;
    public const int NONE = 0;
    public const int COIN = 1;
    public const int TOKEN = 2;
    public const int OBSTACLE = 3;
    public const int BAGTOKNE = 4;
    public const int BAGCOIN = 5;
    public const int POPCOIN = 6;
    public const int SMALLBOMB = 7;
    public const int SPLITBALL = 8;
    public const int THORNBALL = 9;
    public const int BAGSUPER = 10;
}
