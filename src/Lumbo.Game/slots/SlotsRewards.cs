using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Rules;

namespace Lumbo.Game.Slots;

/// <summary>What both slot machines share: the pictures of a reward, the losing pictures and the shown effects.</summary>
public static class SlotsRewards
{
    /// <summary>Where the floating word of a win appears on the play field.</summary>
    public static readonly Vector2 WordPosition = new(0, 464);

    public const int NoWin = 1;
    public const int FruitWin = 2;
    public const int OtherWin = 3;

    /// <summary>Balls dropped one by one by <see cref="ITEM_ID.BALL_FALL_FOLLOW"/>.</summary>
    public const int FollowBalls = 15;
    public const float FollowInterval = 0.67f;

    private static readonly decimal BoosterAmount = 0.49m;

    /// <summary>The symbol a reward's three reels show; 0 when its order has no winning picture.</summary>
    public static int SymbolOfOrder(int order) => order switch
    {
        2 => 3,
        3 => 7,
        4 => 12,
        5 => 9,
        9 => 10,
        10 => 5,
        11 => 6,
        12 => 1,
        13 => 8,
        14 => 13,
        _ => 0,
    };

    /// <summary>
    /// A losing picture: three symbols from a shuffle of all 13, as (a, b, c), (a, a, b) or (a, b, b) — never
    /// three equal ones.
    /// </summary>
    public static int[] GetUnHitResults(RandomSource random)
    {
        Span<int> symbols = stackalloc int[SlotsItemController.SymbolCount];
        for (var i = 0; i < symbols.Length; i++)
        {
            symbols[i] = i + 1;
        }

        for (var i = 0; i < symbols.Length; i++)
        {
            var j = random.Range(0, symbols.Length);
            (symbols[i], symbols[j]) = (symbols[j], symbols[i]);
        }

        int s0 = symbols[0], s1 = symbols[1], s2 = symbols[2];
        return random.Range(0, 3) switch
        {
            0 => [s0, s1, s2],
            1 => [s0, s0, s1],
            _ => [s0, s1, s1],
        };
    }

    /// <summary>
    /// Shows a paid reward (the state machine paid it already) and carries out what the play field does for it.
    /// Returns <see cref="NoWin"/>, <see cref="FruitWin"/> or <see cref="OtherWin"/>. Without a play field the
    /// visuals are skipped; what the player receives is still given.
    /// </summary>
    public static int Show(Skill? skill, int flyIndex, Component sender)
    {
        if (skill == null)
        {
            return NoWin;
        }

        var canvas = GameCanvasController.FindField();
        var amount = skill.rewardAmount;
        switch (skill.rewardType)
        {
            case ITEM_ID.COIN_BLOCK when Math.Round(amount, 2) == BoosterAmount:
                Word(canvas, "effect_booster");
                canvas?.ChangeAllToCoinBrick();
                return OtherWin;
            case ITEM_ID.COIN:
                // The banner shows what was won.
                canvas?.PlayGetCoinAnimation(amount);
                Word(canvas, "effect_bigwin");
                Fly(canvas, "home_img_coin", canvas?.GetHudCoinPos(), flyIndex);
                sender.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
                return OtherWin;
            case ITEM_ID.BALL:
                PlayerManager.Shared().mStateMachine?.AddBall(BallRules.SlotsBalls);
                Word(canvas, "effect_5balls");
                Fly(canvas, "home_ball_20", canvas?.GetHudBallPos(), flyIndex);
                sender.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
                return OtherWin;
            case ITEM_ID.FRUIT when skill.fruitLevel is 1 or 2 or 3:
                PlayerManager.Shared().AddFruit(skill.fruitID, 1);
                Word(canvas, "effect_luckyfruit");
                Fly(canvas, skill.fruitID.ToString(CultureInfo.InvariantCulture), canvas?.GetHudFruitPos(), flyIndex);
                sender.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
                return FruitWin;
            case ITEM_ID.COIN_BLOCK when amount < BoosterAmount:
                canvas?.AddCoinBrickToScene((int)((amount * 100m) + 0.1m));
                Word(canvas, "effect_coinblocks");
                return OtherWin;
            case ITEM_ID.BALL_FALL_INSTANT:
                Word(canvas, "effect_20balls");
                canvas?.StartMultiBall(20);
                return OtherWin;
            case ITEM_ID.BALL_FALL_FOLLOW:
                ContinuousStartBall(canvas);
                Word(canvas, "effect_extraballs");
                return OtherWin;
            case ITEM_ID.POP_COIN:
                canvas?.StartPopCoin(true, 3);
                Word(canvas, "effect_coinbubble");
                return OtherWin;
            default:
                return NoWin;
        }
    }

    /// <summary>15 balls from (500, 0), the first now and then one every 0.67 s; the play field owns the timer.</summary>
    public static void ContinuousStartBall(GameCanvasController? canvas)
    {
        if (canvas == null)
        {
            return;
        }

        var from = new Vector2(500, 0);
        canvas.CreateBall(from, -1);
        var left = FollowBalls - 1;
        ScheduledCall? call = null;
        call = canvas.InvokeRepeating(() =>
        {
            canvas.CreateBall(from, -1);
            if (--left <= 0)
            {
                call?.Cancel();
            }
        }, FollowInterval, FollowInterval);
    }

    private static void Word(GameCanvasController? canvas, string name) => canvas?.PlayFloatWordEffect(name, WordPosition, null);

    private static void Fly(GameCanvasController? canvas, string name, Vector3? to, int index)
    {
        if (canvas != null && to is { } target)
        {
            canvas.PlaySlotsRewardAnimation(name, target, index);
        }
    }
}
