/*
 * Mirrors reward kinds of the rules' ItemKind, casting each value from the member it stands for,
 * so a number converted between the two enums keeps its meaning even when ItemKind is renumbered.
 * AdSkillLook uses these values as keys for its pictures.
 */
using Lumbo.Rules;

namespace Lumbo.Game.State;

/// <summary>What a reward drawn from a reserve queue pays: the rules' reward kinds.</summary>
public enum ITEM_ID
{
    NONE = (int)ItemKind.None,
    COIN = (int)ItemKind.Coin,
    TOKEN = (int)ItemKind.Token,
    BALL = (int)ItemKind.Ball,
    FRUIT = (int)ItemKind.Fruit,
    COIN_BLOCK = (int)ItemKind.CoinBlock,
    TOKEN_BLOCK = (int)ItemKind.TokenBlock,
    BALL_FALL_INSTANT = (int)ItemKind.BallFallInstant,
    BALL_FALL_FOLLOW = (int)ItemKind.BallFallFollow,
    TOKEN_DOUBLE = (int)ItemKind.TokenDouble,
    STONE_VOID_FILL = (int)ItemKind.StoneVoidFill,
    SLOTS = (int)ItemKind.Slots,
    SLOTS_SLOW = (int)ItemKind.SlotsSlow,
    BALL_JUMP = (int)ItemKind.BallJump,
    NONE_STONE = (int)ItemKind.NoneStone,
    STONE_BOMB = (int)ItemKind.StoneBomb,
    POP_COIN = (int)ItemKind.PopCoin,
    ELASTIC_PLATE = (int)ItemKind.ElasticPlate,
}
