namespace Lumbo.Game.Player;

/// <summary>Hit points of a fresh cell or spring.</summary>
public static class MAXHP
{
    public const int COIN = 1;
    public const int TOKEN = 5;
    public const int BAGTOKNE = 5;
    public const int BAGCOIN = 5;
    public const int POPCOIN = 3;
    public const int SMALLBOMB = 3;
    public const int SPLITBALL = 5;
    public const int THORNBALL = 1;
    public const int SPRING = 3;
    public const int BAGSUPER = 1;
}
