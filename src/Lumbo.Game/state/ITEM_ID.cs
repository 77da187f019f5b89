namespace Lumbo.Game.State;

/// <summary>What a reward drawn from a reserve queue pays.</summary>
public enum ITEM_ID
{
    NONE = 0,
    COIN = 1,
    TOKEN = 2,
    BALL = 3,
    FRUIT = 4,
    COIN_BLOCK = 5,
    TOKEN_BLOCK = 6,
    BALL_FALL_INSTANT = 7,
    BALL_FALL_FOLLOW = 8,
    TOKEN_DOUBLE = 9,
    STONE_VOID_FILL = 10,
    SLOTS = 11,
    SLOTS_SLOW = 12,
    BALL_JUMP = 13,
    NONE_STONE = 14,
    STONE_BOMB = 15,
    POP_COIN = 16,
    ELASTIC_PLATE = 17,
}
