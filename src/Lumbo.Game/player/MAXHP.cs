/*
 * Republishes the full hit points of FullHitPoints under the names used here, so the two cannot
 * drift apart; only SPRING sets its own number. Being constants, they are compiled into the code
 * that uses them.
 */
using Lumbo.Rules;

namespace Lumbo.Game.Player;

/// <summary>Hit points of a fresh cell or spring.</summary>
public static class MAXHP
{
    public const int COIN = FullHitPoints.Coin;
    public const int TOKEN = FullHitPoints.Token;
    public const int BAGTOKNE = FullHitPoints.BagToken;
    public const int BAGCOIN = FullHitPoints.BagCoin;
    public const int POPCOIN = FullHitPoints.PopCoin;
    public const int SMALLBOMB = FullHitPoints.SmallBomb;
    public const int SPLITBALL = FullHitPoints.SplitBall;
    public const int THORNBALL = FullHitPoints.ThornBall;
    public const int SPRING = 3;
    public const int BAGSUPER = FullHitPoints.BagSuper;
}
