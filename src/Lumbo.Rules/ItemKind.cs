namespace Lumbo.Rules;

/// <summary>Reward kinds as they travel in the configuration and the answers, and as queues and prizes pay them.</summary>
public enum ItemKind
{
    None = 0,
    Coin = 1,
    Token = 2,
    Ball = 3,
    Fruit = 4,
    CoinBlock = 5,
    TokenBlock = 6,
    BallFallInstant = 7,
    BallFallFollow = 8,
    TokenDouble = 9,
    StoneVoidFill = 10,
    Slots = 11,
    SlotsSlow = 12,
    BallJump = 13,
    NoneStone = 14,
    StoneBomb = 15,
    PopCoin = 16,
    ElasticPlate = 17,

    /// <summary>Cash paid straight to the player's WeChat wallet, not into the game's balance.</summary>
    WeChatCash = 100,
}
