/*
 * Drives the board's refill and checks where it stops, which blocks it may place, that an idle
 * pass allocates nothing and how a timed suspension ends. EffectsField leaves the refill off, so a
 * test can lay out its board before setting mRecoverBrickEnable or calling RecoverBrick itself.
 * Results are read from the tag counts on the canvas and from the '2' entries of the change log,
 * one for each block placed.
 */
using Lumbo.Engine;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Effects;

public sealed class RefillTests : SceneStaticsTest
{
    private const double Step = 0.02;

    /// <summary>
    /// Free cells carry one of two tags, NONE or NOOBSTACLE, so both counts are needed to get the
    /// total.
    /// </summary>
    private static int Free(EffectsField f) =>
        f.Canvas.GetItemCountWithTag(RewardTag.NONE) + f.Canvas.GetItemCountWithTag(RewardTag.NOOBSTACLE);

    private static int Fills(EffectsField f) => f.Entries().FindAll(e => e.Type == '2').Count;

    /// <summary>Physics steps until the refill has nothing left to do, bounded.</summary>
    private static void RefillToRest(EffectsField f)
    {
        // Nine free cells are the resting level; the bound of 200 steps ends the loop if the
        // refill stalls.
        for (var i = 0; i < 200 && Free(f) > 9; i++)
        {
            GameLoop.Step(Step);
        }

        // One step more, so that a refill running past nine would show in the caller's count.
        GameLoop.Step(Step);
    }

    [Fact]
    public void Ten_free_cells_get_one_block_in_the_next_step_and_then_the_refill_stops()
    {
        // Ten is one above the resting level, so exactly one block is due. The pairs with code 0
        // keep these cells out of Fill's blocks.
        int[] free = [2, 3, 4, 5, 10, 11, 12, 13, 14, 17];
        var others = Array.ConvertAll(free, i => (i, 0));
        using var f = new EffectsField(null, EffectsField.Fill(5, others));
        Assert.Equal(10, Free(f));
        f.Canvas.mRecoverBrickEnable = true;

        GameLoop.Step(Step);
        Assert.Equal(9, Free(f));
        Assert.Equal(1, Fills(f));

        for (var i = 0; i < 50; i++)
        {
            GameLoop.Step(Step);
        }

        Assert.Equal(9, Free(f));
        Assert.Equal(1, Fills(f));
    }

    [Theory]
    [InlineData(9, true, 10)]
    [InlineData(10, true, 10)]
    [InlineData(0, false, 0)]
    public void The_refill_never_places_an_eleventh_obstacle_nor_any_while_obstacles_are_forbidden(int start, bool allowed, int expected)
    {
        // Obstacles on the first cells that may hold one; everything else free.
        var cells = new List<(int, int)>();
        foreach (var index in EffectsField.Playable)
        {
            // Cells tagged NOOBSTACLE in the mask are passed over.
            if (cells.Count < start && EffectsField.Mask(index) == RewardTag.NONE)
            {
                cells.Add((index, EffectsField.Obstacle));
            }
        }

        using var f = new EffectsField(null, cells.ToArray());
        f.Canvas.SetRecoverObstacles(allowed);
        f.Canvas.mRecoverBrickEnable = true;
        RefillToRest(f);

        Assert.Equal(9, Free(f));
        Assert.Equal(expected, f.Canvas.GetItemCountWithTag(RewardTag.OBSTACLE));
        // Every cell the refill filled holds the block it reported.
        Assert.Equal(49 - 9 - start, Fills(f));
    }

    [Theory]
    [InlineData(0, "20", 50, false)]
    [InlineData(1, "20", 50, false)]
    [InlineData(1, "19.99", 50, true)]
    [InlineData(2, "500", 50, true)]
    [InlineData(3, "0", 0, false)]
    public void Money_blocks_come_only_while_the_daily_allowance_lasts_and_not_past_20_on_the_first_day(
        int loginDay, string balance, int allowance, bool expectMoney)
    {
        // The allowance goes in through the edit, as the state machine is built from that data.
        using var f = new EffectsField(info => info.daily_output = allowance);
        f.Player.mPlayerData.mLoginDay = loginDay;
        // An attribute cannot hold a decimal, hence the string; the invariant culture reads
        // "19.99" alike on every machine.
        f.Player.mPlayerData.mCoin = decimal.Parse(balance, System.Globalization.CultureInfo.InvariantCulture);
        f.Canvas.mRecoverBrickEnable = true;
        RefillToRest(f);

        Assert.Equal(9, Free(f));
        Assert.Equal(expectMoney, f.Canvas.GetItemCountWithTag(RewardTag.COIN) > 0);
        // Each money block takes one from the allowance: with 50 and 4 such blocks, 46 remain.
        Assert.Equal(allowance - f.Canvas.GetItemCountWithTag(RewardTag.COIN), f.Machine.GetDailyCoin());
    }

    [Fact]
    public void A_refill_step_on_a_board_at_rest_allocates_nothing()
    {
        using var f = new EffectsField(null, EffectsField.Fill(5));
        // A first call outside the measurement absorbs one-time allocations.
        f.Canvas.RecoverBrick();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            f.Canvas.RecoverBrick();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_suspended_refill_resumes_by_itself_and_a_second_suspension_extends_it()
    {
        using var f = new EffectsField(null);
        f.Canvas.mRecoverBrickEnable = true;
        var start = Time.GameTime;
        f.Canvas.SetRecoverBrickEnable(false, 1.4f);

        Assert.True(EffectsField.Until(() => Time.GameTime - start >= 1.0, 100));
        Assert.Equal(0, Fills(f));

        // A second bomb a second later keeps the board still until 1.4 s after it.
        f.Canvas.SetRecoverBrickEnable(false, 1.4f);
        // Without the extension the refill would be back at 1.4 s, so a still board at 2.35 s
        // proves the second call counted. It was made at about 1.0 s, which puts the end near 2.4
        // s.
        Assert.True(EffectsField.Until(() => Time.GameTime - start >= 2.35, 200));
        Assert.Equal(0, Fills(f));
        Assert.False(f.Canvas.mRecoverBrickEnable);

        Assert.True(EffectsField.Until(() => Fills(f) > 0, 20));
        Assert.True(f.Canvas.mRecoverBrickEnable);
        Assert.InRange(Time.GameTime - start, 2.38, 2.5);
    }
}
