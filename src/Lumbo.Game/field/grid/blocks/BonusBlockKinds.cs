/*
 * Looks up the fixed data of a block from its reward tag. One lookup gives the full record of a
 * special block and throws for any other tag; the other gives just a pool, also covers coins,
 * chips and stones, and answers None for the rest. The seven special tags appear in both switches
 * with the same pool, so a new or changed special kind must be edited in both places.
 */
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>Per special kind: its pool (also that of its flight), the object name, the scale and the word shown on landing.</summary>
internal readonly record struct SpecialKind(PoolId Pool, string Name, float Scale, string? Word);

internal static class SpecialKinds
{
    private static readonly SpecialKind BagToken = new(PoolId.BigToken, "bag_token", 1f, "effect_super_token");
    private static readonly SpecialKind BagCoin = new(PoolId.BigCoin, "bag_coin", 1f, "effect_super_coin");
    private static readonly SpecialKind PopCoin = new(PoolId.PopCoin, "pop_coin", 1f, null);
    /// <summary>
    /// The bomb is the one kind here with a scale other than 1; a null word, as here, means there
    /// is none to show on landing.
    /// </summary>
    private static readonly SpecialKind SmallBomb = new(PoolId.SmallBomb, "small_bomb", 100f, null);
    private static readonly SpecialKind SplitBall = new(PoolId.BallSplit, "ball_split", 1f, null);
    private static readonly SpecialKind ThornBall = new(PoolId.BallThorn, "ball_thorn", 1f, null);
    private static readonly SpecialKind BagSuper = new(PoolId.BagSuper, "bag_super", 1f, "effect_superbag");

    /// <summary>
    /// Hands out the prebuilt records: BAGCOIN, for example, gives the BigCoin pool, the name
    /// "bag_coin", scale 1 and "effect_super_coin". COIN, TOKEN and OBSTACLE throw, so check the
    /// tag first.
    /// </summary>
    public static SpecialKind Of(int tag) => tag switch
    {
        RewardTag.BAGTOKNE => BagToken,
        RewardTag.BAGCOIN => BagCoin,
        RewardTag.POPCOIN => PopCoin,
        RewardTag.SMALLBOMB => SmallBomb,
        RewardTag.SPLITBALL => SplitBall,
        RewardTag.THORNBALL => ThornBall,
        RewardTag.BAGSUPER => BagSuper,
        _ => throw new ArgumentOutOfRangeException(nameof(tag), tag, "not a special block"),
    };

    /// <summary>The pool a block of the tag goes back to; <see cref="PoolId.None"/> for a tag without one.</summary>
    public static PoolId PoolOfTag(int tag) => tag switch
    {
        RewardTag.COIN => PoolId.Coin,
        RewardTag.TOKEN => PoolId.Token,
        RewardTag.OBSTACLE => PoolId.Obstacle,
        RewardTag.BAGTOKNE => PoolId.BigToken,
        RewardTag.BAGCOIN => PoolId.BigCoin,
        RewardTag.POPCOIN => PoolId.PopCoin,
        RewardTag.SMALLBOMB => PoolId.SmallBomb,
        RewardTag.SPLITBALL => PoolId.BallSplit,
        RewardTag.THORNBALL => PoolId.BallThorn,
        RewardTag.BAGSUPER => PoolId.BagSuper,
        _ => PoolId.None,
    };
}
