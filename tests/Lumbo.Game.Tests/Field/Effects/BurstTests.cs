/*
 * Checks the effects that change many board cells at once: the small bomb, the pop coin, the
 * change of all cells to money, added money blocks and the whole-board explosion. A test lays out
 * an EffectsField by cell index and block code, calls one effect on its canvas and steps the game
 * loop. It then compares three views of a cell: the tag in the data, the block object in the scene
 * and the change log entries, where 5 marks a killed cell and c one turned into money. Several
 * effects spread over time, so the frame steps are part of what is tested.
 */
using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Effects;

public sealed class BurstTests : SceneStaticsTest
{
    private const int Token5 = 5;
    private const int BagCoin5 = 70;
    private const int Bomb3 = 51;
    private const int PopCoin3 = 59;

    /// <summary>The first <paramref name="n"/> cells of the mask holding <see cref="RewardTag.NONE"/>, skipping some.</summary>
    private static List<int> NoneCells(int n, params int[] skip)
    {
        var list = new List<int>();
        foreach (var index in EffectsField.Playable)
        {
            // Follows the order of Playable and stops at n, so a longer list always begins with
            // the shorter one; too few matching cells give a shorter list.
            if (list.Count < n && EffectsField.Mask(index) == RewardTag.NONE && Array.IndexOf(skip, index) < 0)
            {
                list.Add(index);
            }
        }

        return list;
    }

    /// <summary>
    /// Counts the trails still in flight under the animation parent; destroyed ones are left out.
    /// </summary>
    private static int Trails(EffectsField f)
    {
        var count = 0;
        foreach (var child in f.Canvas.itemAnimationParent!.Children)
        {
            if (child.Name == "StarTrail" && !child.IsDestroyed)
            {
                count++;
            }
        }

        return count;
    }

    [Fact]
    public void A_small_bomb_kills_the_base_blocks_within_two_spacings_once_each_and_spares_specials()
    {
        // The bomb on row 3, column 3; a big money bag among its neighbours; money, an obstacle and chips around.
        using var f = new EffectsField(null, EffectsField.Fill(Token5, (27, Bomb3), (18, BagCoin5), (25, EffectsField.Coin), (26, EffectsField.Obstacle)));
        var bomb = f.Canvas.GetRewardWithIndex(27)!;

        f.Canvas.BoomSmallBomb(bomb.GameObject);

        // With eight cells to a row, 27 is row 3, column 3. The reach is 17 to 20, 25 to 29 and 33
        // to 36; the bag on 18 and the bomb itself on 27 drop out. Comparing the whole list also
        // catches a cell logged twice.
        int[] expected = [17, 19, 20, 25, 26, 28, 29, 33, 34, 35, 36];
        Assert.Equal(expected, f.CellsOf('5'));
        foreach (var index in expected)
        {
            Assert.Null(f.Canvas.GetRewardWithIndex(index));
            Assert.Equal(0, f.Code(index));
        }

        Assert.Equal(RewardTag.BAGCOIN, f.Tag(18));
        Assert.Equal(RewardTag.SMALLBOMB, f.Tag(27));
        // Cells 16 and 21 lie in the row above the bomb, just outside its reach on either side,
        // and must keep their chips.
        Assert.Equal(RewardTag.TOKEN, f.Tag(16));
        Assert.Equal(RewardTag.TOKEN, f.Tag(21));
    }

    /// <summary>
    /// Groups join until there are at least ten candidates. In the first case 3 free and 4
    /// obstacles make only 7, so 41 chip cells join for 48; in the second, 12 free cells are enough
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 48)]
    [InlineData(12, 4, 12)]
    public void A_pop_coin_turns_up_to_ten_cells_into_money_free_cells_first_then_obstacles_then_chips(int free, int obstacles, int candidates)
    {
        const int pop = 44;
        var freeCells = NoneCells(free, pop);
        // Asks for free + obstacles cells and keeps the tail, so the stones never overlap the free
        // cells.
        var stones = NoneCells(free + obstacles, pop).GetRange(free, obstacles);
        var others = new List<(int, int)> { (pop, PopCoin3) };
        freeCells.ForEach(i => others.Add((i, 0)));
        stones.ForEach(i => others.Add((i, EffectsField.Obstacle)));
        using var f = new EffectsField(null, EffectsField.Fill(Token5, others.ToArray()));
        // Capturing has to start before the burst, because the candidate count is read from the
        // log line it writes.
        using var cap = Log.Capture();

        var trailsIdle = PoolManager.Shared().IdleCount(PoolId.PopTrail);
        f.Canvas.BoomPopCoin(f.Canvas.GetAnchor(pop)!);

        Assert.True(cap.Contains(">>>>>当前可变美金位置数量: " + candidates));
        Assert.Equal(10, Trails(f));
        // The cells turn as the trails arrive, so the wait covers both: ten entries and no trail
        // left.
        Assert.True(EffectsField.Until(() => f.CellsOf('c').Count == 10 && Trails(f) == 0, 300));
        // The trails went home to their pool rather than being thrown away.
        Assert.True(PoolManager.Shared().IdleCount(PoolId.PopTrail) >= Math.Max(trailsIdle, 10));
        // Extra frames give a surplus eleventh cell or a repeated entry the chance to show up.
        GameLoop.RunFrames(30);

        var turned = f.CellsOf('c');
        Assert.Equal(10, turned.Count);
        Assert.Equal(10, new HashSet<int>(turned).Count);
        foreach (var index in turned)
        {
            Assert.Equal(RewardTag.COIN, f.Canvas.GetRewardWithIndex(index)?.reward_tag);
            Assert.Equal(EffectsField.Coin, f.Code(index));
        }

        if (free < 10)
        {
            // The first argument is the larger set: all 7 free and stone cells must be among the
            // ten turned, and chips supply the other 3.
            Assert.Subset(new HashSet<int>(turned), new HashSet<int>(freeCells.Concat(stones)));
        }
        else
        {
            // Here the turned cells must all come from the 12 free ones, so every obstacle
            // survives.
            Assert.Superset(new HashSet<int>(turned), new HashSet<int>(freeCells));
            Assert.All(stones, s => Assert.Equal(RewardTag.OBSTACLE, f.Tag(s)));
        }
    }

    [Fact]
    public void A_special_block_landing_on_a_pop_coin_target_keeps_its_cell_and_the_server_hears_nothing_of_it()
    {
        const int pop = 44;
        // The only free cell, and free cells are chosen first, so it is sure to be one of the ten
        // targets.
        var target = NoneCells(1, pop)[0];
        using var f = new EffectsField(null, EffectsField.Fill(Token5, (pop, PopCoin3), (target, 0)));

        f.Canvas.BoomPopCoin(f.Canvas.GetAnchor(pop)!);
        // Placed after the targets are chosen but before the trail lands, so the arrival finds the
        // cell taken and skips it: 10 - 1 = 9 entries.
        f.Canvas.CreateBagCoin(target, 5, false, default, false, true);
        Assert.True(EffectsField.Until(() => f.CellsOf('c').Count == 9, 300));
        GameLoop.RunFrames(60);

        Assert.Equal(9, f.CellsOf('c').Count);
        Assert.DoesNotContain(target, f.CellsOf('c'));
        Assert.Equal(RewardTag.BAGCOIN, f.Tag(target));
        Assert.Equal(BagCoin5, f.Code(target));
    }

    [Fact]
    public void All_to_money_marks_every_cell_at_once_and_turns_one_cell_every_20_ms_in_board_order()
    {
        using var f = new EffectsField(null, (2, EffectsField.Coin), (3, EffectsField.Coin), (12, 56), (20, EffectsField.Obstacle), (21, 3));
        var expected = new List<int>();
        foreach (var index in EffectsField.Playable)
        {
            // Cells 2 and 3 hold money already and 12 holds a special block, so none of them is
            // due to turn.
            if (index is not (2 or 3 or 12))
            {
                expected.Add(index);
            }
        }

        f.Canvas.ChangeAllToCoinBrick();

        // The tags change within the call, while the log entries follow cell by cell; that gap is
        // why the log is still empty here.
        Assert.All(expected, i => Assert.Equal(RewardTag.COIN, f.Tag(i)));
        Assert.Equal(RewardTag.BAGTOKNE, f.Tag(12));
        Assert.Empty(f.CellsOf('c'));

        // Frames halfway between two cells: after 0.01 + 0.02 k seconds exactly k + 1 cells have turned.
        GameLoop.Step(0.01);
        // Three passes beyond the last cell show that the cascade stops by itself.
        for (var k = 0; k < expected.Count + 3; k++)
        {
            Assert.Equal(Math.Min(k + 1, expected.Count), f.CellsOf('c').Count);
            GameLoop.Step(0.02);
        }

        Assert.Equal(expected, f.CellsOf('c'));
        Assert.All(expected, i => Assert.Equal(RewardTag.COIN, f.Canvas.GetRewardWithIndex(i)?.reward_tag));
        Assert.Equal(RewardTag.BAGTOKNE, f.Canvas.GetRewardWithIndex(12)?.reward_tag);
    }

    [Fact]
    public void Building_the_board_again_cancels_the_cascade_and_the_explosion_the_old_board_still_had_waiting()
    {
        using var f = new EffectsField(null);
        f.Canvas.ChangeAllToCoinBrick();
        f.Canvas.BombAllItems();
        // Long enough for a few cells at 20 ms each, but short of the explosion's half second, so
        // both effects are still pending.
        GameLoop.Step(0.05);
        var turned = f.CellsOf('c').Count;
        Assert.True(turned > 0, "some cells should have turned before the new board");

        // The areas schedule on the field itself, so the new login's layout stops them all.
        f.Canvas.Init();
        // One second would cover the explosion and many more cells if either were still scheduled.
        GameLoop.RunFor(1.0, 1.0 / 60);

        Assert.Equal(turned, f.CellsOf('c').Count);
        Assert.Empty(f.CellsOf('5'));
    }

    [Fact]
    public void Added_money_blocks_fill_free_cells_first_then_replace_the_weakest_chip_blocks()
    {
        // Free cells 2 and 3 take two of the five blocks. The other three go to the lowest chip
        // codes, 1 on cell 30, 2 on 43 and 3 on 10, so code decides and not position; code 4 on
        // cell 50 stays.
        using var f = new EffectsField(null, EffectsField.Fill(Token5, (2, 0), (3, 0), (30, 1), (43, 2), (10, 3), (50, 4)));

        f.Canvas.AddCoinBrickToScene(5);

        Assert.Equal([2, 3, 30, 43, 10], f.CellsOf('c'));
        Assert.All(new[] { 2, 3, 30, 43, 10 }, i => Assert.Equal(RewardTag.COIN, f.Canvas.GetRewardWithIndex(i)?.reward_tag));
        Assert.Equal(RewardTag.TOKEN, f.Tag(50));
        Assert.Equal(4, f.Code(50));
    }

    [Fact]
    public void The_whole_board_explosion_kills_every_base_block_half_a_second_later_and_pauses_the_refill()
    {
        using var f = new EffectsField(null, EffectsField.Fill(Token5, (18, BagCoin5), (25, EffectsField.Coin), (26, EffectsField.Obstacle)));
        // The refill has to be on, or its pause and restart could not be seen.
        f.Canvas.mRecoverBrickEnable = true;
        // All times below count from just before the call, not from the explosion.
        var start = Time.GameTime;

        f.Canvas.BombAllItems();
        Assert.True(EffectsField.Until(() => Time.GameTime - start >= 0.45, 60));
        Assert.Empty(f.CellsOf('5'));

        // The wait ends on the first frame with a kill, so finding 48 entries right after it shows
        // that all blocks go in the same frame.
        Assert.True(EffectsField.Until(() => f.CellsOf('5').Count > 0, 10));
        Assert.Equal(48, f.CellsOf('5').Count);
        Assert.Equal(RewardTag.BAGCOIN, f.Tag(18));
        Assert.NotNull(f.Root.Find("big_boom"));

        // The refill waits until 1.4 s after the explosion, then fills again.
        Assert.True(EffectsField.Until(() => Time.GameTime - start >= 1.35, 60));
        Assert.DoesNotContain(f.Entries(), e => e.Type == '2');
        Assert.True(EffectsField.Until(() => f.Entries().Exists(e => e.Type == '2'), 10));
        GameLoop.RunFrames(20);
        // TryFind is used because the object is expected to be gone by now.
        Assert.Null(f.Root.TryFind("big_boom"));
    }
}
