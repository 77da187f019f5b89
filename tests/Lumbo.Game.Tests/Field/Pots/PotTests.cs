/*
 * Drops balls into the bottom pots and the moving pot and checks what is booked, paid and shown.
 * Balls start above a pot and fall under the fixture's physics, so each outcome is awaited with
 * Until. A bottom pot takes the ball out of play, while the moving pot lets it go on. The jar
 * queue is a string in the machine state, and a cast skill uses up its first character.
 */
using System.Numerics;
using Lumbo.Game.Field;
using Lumbo.Game.State;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.Balls;

namespace Lumbo.Game.Tests.Field.Pots;

public sealed class PotTests : SceneStaticsTest
{
    [Fact]
    public void A_ball_in_a_bottom_pot_casts_its_skill_and_advances_the_jar_queue()
    {
        using var f = new BallsFieldFixture();
        f.Field.InitPots();
        var skills = PotSkillController.Instance!;
        // Pots count from 1 here but BottomPotX counts from 0, so this is the pot the ball is
        // dropped into.
        var first = skills.GetPotSkillWithIndex(1)!;
        Assert.Equal(ITEM_ID.COIN, first.rewardType);
        // Kept before the drop, since the catch replaces the string with its remainder.
        var queue = f.Machine.mMachine.mJarReserve;

        var ball = f.DropAt(new Vector2(PotsContent.BottomPotX[0], PotsContent.PotMouthY + 60));
        Assert.True(BallsFieldFixture.Until(() => !ball.GameObject.ActiveSelf, 120));

        Assert.Single(f.Records, r => r[0] == '3');
        Assert.Equal(queue[1..], f.Machine.mMachine.mJarReserve);
        Assert.Equal(0.3m, f.Machine.GetCoinNotSync());
        // The pot now shows the next skill of the queue.
        Assert.NotSame(first, skills.GetPotSkillWithIndex(1));
    }

    [Fact]
    public void Pots_ignore_balls_while_a_queue_has_run_dry()
    {
        using var f = new BallsFieldFixture();
        f.Field.InitPots();
        // Emptied after InitPots, so the pots already show skills and just the queue is missing.
        f.Machine.mMachine.mJarReserve = string.Empty;
        var ball = f.DropAt(new Vector2(PotsContent.BottomPotX[2], PotsContent.PotMouthY + 60));
        Assert.True(BallsFieldFixture.Until(() => !ball.GameObject.ActiveSelf, 200));

        // The ball still leaves play, yet no record starting with '3' is booked for it.
        Assert.DoesNotContain(f.Records, r => r[0] == '3');
    }

    [Fact]
    public void The_moving_pot_counts_a_ball_through_the_slots_and_lets_it_fall_on()
    {
        using var f = new BallsFieldFixture();
        var pot = f.Root.Find("pots/pot_move")!;
        var ball = f.DropAt(new Vector2(pot.LocalPosition.X + 6, PotsContent.MovePotY + 70));
        Assert.True(BallsFieldFixture.Until(() => f.Records.Contains("fc"), 60));
        // Being counted must not end the ball, unlike a catch in a bottom pot.
        Assert.True(ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_moving_pot_sweeps_between_its_ends_at_its_speed()
    {
        using var f = new BallsFieldFixture();
        var pot = f.Root.Find("pots/pot_move")!;
        var move = pot.GetComponent<MovePotController>()!;
        var start = pot.LocalPosition.X;
        BallsFieldFixture.Frames(60);
        // 60 frames make one second, so the distance covered equals the speed.
        Assert.Equal(start + (move.speed * 1f), pot.LocalPosition.X, 1);

        f.Field.SetMovePotSpeed(150);
        Assert.True(BallsFieldFixture.Until(() => move.mReverse, 2000));
        // The turn happens exactly at the end of the path, so a fast pot must not overshoot it.
        Assert.Equal(PotsContent.MovePotHalfPath, pot.LocalPosition.X, 3);
    }
}
