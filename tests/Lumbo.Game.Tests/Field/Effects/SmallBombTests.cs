/*
 * Follows a small bomb from its third hit to the end of its blast, and the case where it goes back
 * to the pool before it blasts. The bomb sits on a board otherwise full of token blocks, so its
 * neighbour is sure to be occupied. LightFuse brings it to zero hit points, RunFor moves time in
 * frames of a sixtieth of a second, and the idle count of the MiniBomb pool shows whether the
 * blast is on loan.
 */
using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Effects;

public sealed class SmallBombTests : SceneStaticsTest
{
    private const int Token5 = 5;
    private const int Bomb3 = 51;
    private const int BombCell = 27;
    private const int Neighbour = 26;
    private const double Frame = 1.0 / 60;

    private static void RunFor(double seconds)
    {
        // The small tolerance stops rounding in the sum from adding a frame: 0.25 s is 15 frames.
        for (var t = 0.0; t < seconds - 1e-9; t += Frame)
        {
            GameLoop.Step(Frame);
        }
    }

    // Three hits a quarter second apart: the last lights the fuse.
    private static SmallBombController LightFuse(EffectsField f)
    {
        var bomb = (SmallBombController)f.Canvas.GetRewardWithIndex(BombCell)!;
        for (var i = 0; i < 3; i++)
        {
            bomb.OnCollisionEnter2D(default);
            // No wait follows the last hit, so the caller's time starts when the fuse is lit.
            if (i < 2)
            {
                RunFor(0.25);
            }
        }

        Assert.Equal(0f, bomb.GetHp());
        return bomb;
    }

    [Fact]
    public void A_lit_bomb_blasts_its_neighbours_after_half_a_second_and_leaves_the_board_with_its_blast_after_1_4()
    {
        using var f = new EffectsField(null, EffectsField.Fill(Token5, (BombCell, Bomb3)));
        var blasts = PoolManager.Shared().IdleCount(PoolId.MiniBomb);
        LightFuse(f);
        Assert.Equal(blasts - 1, PoolManager.Shared().IdleCount(PoolId.MiniBomb));

        // Samples at 0.45 s and 0.55 s enclose the blast at half a second.
        RunFor(0.45);
        Assert.NotNull(f.Canvas.GetRewardWithIndex(Neighbour));
        RunFor(0.1);
        Assert.Null(f.Canvas.GetRewardWithIndex(Neighbour));
        Assert.Contains(Neighbour, f.CellsOf('5'));

        // This brings the total to 1.30 s, with the bomb still on its cell; the next 0.1 s reaches
        // 1.40 s.
        RunFor(0.75);
        Assert.Equal(RewardTag.SMALLBOMB, f.Tag(BombCell));
        RunFor(0.1);
        Assert.Equal(RewardTag.NONE, f.Tag(BombCell));
        Assert.Equal(blasts, PoolManager.Shared().IdleCount(PoolId.MiniBomb));
    }

    [Fact]
    public void A_bomb_taken_off_mid_blast_does_nothing_more_and_its_blast_goes_back_when_the_bomb_is_lent_again()
    {
        using var f = new EffectsField(null, EffectsField.Fill(Token5, (BombCell, Bomb3)));
        var blasts = PoolManager.Shared().IdleCount(PoolId.MiniBomb);
        var bomb = LightFuse(f);
        // The bomb goes back right after the third hit, before its half second is over.
        PoolExtension.SetPool(PoolId.SmallBomb, bomb.GameObject);

        RunFor(2);
        Assert.NotNull(f.Canvas.GetRewardWithIndex(Neighbour));
        Assert.DoesNotContain(Neighbour, f.CellsOf('5'));

        // The pool lends its idle objects in order: take until this bomb comes back.
        GameObject? again;
        do
        {
            // A null ends the loop as well, so an exhausted pool fails the check below instead of
            // looping forever.
            again = PoolExtension.GetPool(PoolId.SmallBomb, true);
        }
        while (again != null && again != bomb.GameObject);

        Assert.Same(bomb.GameObject, again);
        Assert.Equal(blasts, PoolManager.Shared().IdleCount(PoolId.MiniBomb));
    }
}
