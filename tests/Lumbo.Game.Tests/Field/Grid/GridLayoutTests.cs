/*
 * Checks how the canvas controller maps scene indexes to cells and positions, lists cells by tag,
 * shuffles lists and picks a cell for a special block. Each controller comes from Grid, which
 * seeds its random source, and no world or Init is needed because these methods work on the tag
 * arrays alone. Tests arrange a board with SetItemsDataWithIndex and then ask
 * GetCanRewardListIndex for a cell, where −1 means none. mItemsArray holds the current tags and
 * mOriginalItemsArray the fixed mask, and the choice of a cell can depend on both.
 */
using Lumbo.Game.Field;
using Lumbo.Game.Player;

namespace Lumbo.Game.Tests.Field.Grid;

/// <summary>The grid's arithmetic and its candidate searches, on a controller that is not in a scene.</summary>
public sealed class GridLayoutTests
{
    /// <summary>
    /// Each call returns a fresh board that still equals its mask, so nothing carries over between
    /// seeds or tests.
    /// </summary>
    private static GameCanvasController Grid(int seed = 3)
    {
        var grid = new GameCanvasController();
        grid.mRandom.Reseed(seed);
        return grid;
    }

    [Theory]
    [InlineData(0, 0, -462, 453)]
    [InlineData(0, 7, 462, 453)]
    [InlineData(1, 0, -528, 282)]
    [InlineData(1, 7, 396, 282)]
    [InlineData(4, 3, -66, -231)]
    [InlineData(6, 0, -462, -573)]
    public void Odd_rows_sit_half_a_column_left_of_even_rows(int row, int column, float x, float y)
    {
        // Columns are 132 apart and rows 171: row 4, column 3 gives x = −462 + 3 × 132 = −66 and y
        // = 453 − 4 × 171 = −231. An odd row starts 66 further left, at −528.
        var p = Grid().GetVector2WithXY(row, column);
        Assert.Equal(x, p.X);
        Assert.Equal(y, p.Y);
    }

    [Fact]
    public void Scene_index_and_cell_convert_both_ways()
    {
        var grid = Grid();
        for (var index = 0; index < 56; index++)
        {
            var pos = grid.ConvertIndexToPos(index);
            Assert.Equal(index, grid.GetIndexWithXY(pos.x, pos.y));
        }

        // The round trip would pass with any consistent numbering, so this pins the order down: 3
        // × 8 + 5 = 29.
        Assert.Equal(29, grid.GetIndexWithXY(3, 5));
    }

    [Fact]
    public void Cells_with_tags_are_listed_row_by_row_and_the_reused_list_is_refilled()
    {
        var grid = Grid();
        // The cells are set out of order, so the sorted result has to come from scanning the
        // board.
        grid.SetItemsDataWithIndex(50, RewardTag.COIN);
        grid.SetItemsDataWithIndex(3, RewardTag.TOKEN);
        grid.SetItemsDataWithIndex(20, RewardTag.COIN);

        Assert.Equal([3, 20, 50], grid.GetIndexListWithTag([RewardTag.COIN, RewardTag.TOKEN]));

        // The old entries must vanish, and the caller's list object must be filled in place and
        // not swapped for a new one.
        var reused = new List<int> { 99, 98 };
        var same = reused;
        grid.GetIndexListWithTag(ref reused, [RewardTag.COIN]);
        Assert.Same(same, reused);
        Assert.Equal([20, 50], reused);
        // The mask's walls: rows 0, 1, 3, 5 at their edges.
        Assert.Equal([0, 7, 8, 24, 40, 41, 47], grid.GetIndexListWithTag([RewardTag.WALL]));
        Assert.Equal(7, grid.GetItemCountWithTag(RewardTag.WALL));
    }

    [Fact]
    public void Reset_puts_back_one_cell_or_the_whole_mask()
    {
        var grid = Grid();
        grid.SetItemsDataWithIndex(9, RewardTag.OBSTACLE);
        grid.SetItemsDataWithIndex(10, RewardTag.OBSTACLE);
        grid.ResetItemsData(9);
        // Cell 9 goes back to its mask value, NOOBSTACLE, and not to NONE. Index −1 resets the
        // whole board.
        Assert.Equal(RewardTag.NOOBSTACLE, grid.GetItemsData(9));
        Assert.Equal(RewardTag.OBSTACLE, grid.GetItemsData(10));
        grid.ResetItemsData(-1);
        Assert.Equal(grid.mOriginalItemsArray, grid.mItemsArray);
    }

    [Fact]
    public void A_random_sort_keeps_the_elements_puts_the_first_last_and_repeats_with_its_seed()
    {
        var input = new List<int> { 1, 2, 3, 4, 5, 6, 7, 8 };
        var a = Grid(seed: 5).RandomSortList(input);
        var b = Grid(seed: 5).RandomSortList(input);

        Assert.Equal(a, b);
        // The first element always ends up last, so only the other seven change places with the
        // seed.
        Assert.Equal(1, a[^1]);
        Assert.Equal(input, a.Order());
        // The sort works on a copy, so the caller's list keeps its order.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], input);
        // Two seeds may give the same order by chance, so more than 10 different orders out of 20
        // are enough.
        var orders = Enumerable.Range(0, 20).Select(s => string.Join(",", Grid(seed: s).RandomSortList(input))).Distinct().Count();
        Assert.True(orders > 10, "the order should depend on the seed");
    }

    [Fact]
    public void A_small_bomb_only_ever_lands_on_an_inner_cell()
    {
        // The pick is random, so many seeds are tried, each on an untouched board.
        for (var seed = 0; seed < 300; seed++)
        {
            var grid = Grid(seed);
            var index = grid.GetCanRewardListIndex(RewardTag.SMALLBOMB, false);
            var pos = grid.ConvertIndexToPos(index);
            Assert.InRange(pos.x, 1, 5);
            Assert.InRange(pos.y, 1, 6);
            // A small bomb also avoids cells whose mask says NOOBSTACLE, even when they are free
            // and inside the edges.
            Assert.Equal(RewardTag.NONE, grid.GetOriginalItemIndexValue(index));
        }
    }

    [Theory]
    [InlineData(RewardTag.BAGCOIN, 2, 6)]
    [InlineData(RewardTag.BAGTOKNE, 2, 6)]
    [InlineData(RewardTag.SPLITBALL, 0, 2)]
    [InlineData(RewardTag.THORNBALL, 0, 1)]
    [InlineData(RewardTag.POPCOIN, 0, 6)]
    [InlineData(RewardTag.BAGSUPER, 0, 6)]
    public void Each_special_kind_keeps_to_its_rows(int kind, int firstRow, int lastRow)
    {
        var rows = new HashSet<int>();
        for (var seed = 0; seed < 300; seed++)
        {
            // Integer division by the eight columns gives the row: index 29 lies in row 3.
            rows.Add(Grid(seed).GetCanRewardListIndex(kind, false) / 8);
        }

        // Comparing whole sets checks both directions: no row outside the range is picked, and
        // each row inside it turns up at least once. For 2 to 6 the expected rows are 2, 3, 4, 5
        // and 6.
        Assert.Equal(Enumerable.Range(firstRow, lastRow - firstRow + 1), rows.Order());
    }

    [Fact]
    public void A_special_prefers_a_free_cell_then_a_stone_then_a_chip_then_money()
    {
        var grid = Grid();
        // Thorn balls may go to rows 0 and 1 only: fill those cells one kind at a time.
        var cells = new List<int>();
        grid.GetIndexListWithTag(ref cells, [RewardTag.NONE, RewardTag.NOOBSTACLE]);
        // Indexes below 16 are rows 0 and 1, and walls are already left out by the tag filter.
        var top = cells.Where(i => i < 16).ToList();
        foreach (var i in top)
        {
            grid.SetItemsDataWithIndex(i, RewardTag.COIN);
        }

        // Each step adds a single cell of a better kind while the worse ones remain, so the
        // expected cell is the only one of its kind and the seed does not matter.
        grid.SetItemsDataWithIndex(top[0], RewardTag.TOKEN);
        Assert.Equal(top[0], grid.GetCanRewardListIndex(RewardTag.THORNBALL, false));
        grid.SetItemsDataWithIndex(top[1], RewardTag.OBSTACLE);
        Assert.Equal(top[1], grid.GetCanRewardListIndex(RewardTag.THORNBALL, false));
        grid.SetItemsDataWithIndex(top[2], RewardTag.NOOBSTACLE);
        Assert.Equal(top[2], grid.GetCanRewardListIndex(RewardTag.THORNBALL, false));

        // With only specials left in its rows there is nothing a thorn ball may replace, so the
        // search gives −1.
        foreach (var i in top)
        {
            grid.SetItemsDataWithIndex(i, RewardTag.SPLITBALL);
        }

        Assert.Equal(-1, grid.GetCanRewardListIndex(RewardTag.THORNBALL, false));
    }

    [Fact]
    public void Outside_party_time_inner_specials_and_blocks_on_no_obstacle_cells_leave_no_cell_for_a_small_bomb()
    {
        var grid = Grid();
        for (var row = 1; row <= 5; row++)
        {
            for (var column = 1; column <= 6; column++)
            {
                // Chip blocks on the −2 cells: the cells' tags no longer say −2, their mask still does.
                var mask = grid.mOriginalItemsArray[row, column];
                if (mask != RewardTag.WALL)
                {
                    // The special blocks a cell by its current tag. A chip block alone could be
                    // replaced, so on the other cells only the mask keeps the bomb out.
                    grid.SetItemsDataWithIndex(grid.GetIndexWithXY(row, column), mask == RewardTag.NONE ? RewardTag.BAGCOIN : RewardTag.TOKEN);
                }
            }
        }

        Assert.Equal(-1, grid.GetCanRewardListIndex(RewardTag.SMALLBOMB, false));
        Assert.Equal(-1, grid.GetCanRewardListIndex(42, false));
        // Party time ignores the kind's rows and takes any occupied cell but a super bag.
        var party = grid.GetCanRewardListIndex(RewardTag.SMALLBOMB, true);
        Assert.NotEqual(RewardTag.WALL, grid.GetItemsData(party));
    }

    [Fact]
    public void In_party_time_walls_and_super_bags_are_never_chosen()
    {
        var grid = Grid();
        var cells = new List<int>();
        grid.GetIndexListWithTag(ref cells, [RewardTag.NONE, RewardTag.NOOBSTACLE]);
        foreach (var i in cells)
        {
            grid.SetItemsDataWithIndex(i, RewardTag.BAGSUPER);
        }

        // Super bags fill all cells but the walls, so −1 shows that neither is accepted.
        Assert.Equal(-1, grid.GetCanRewardListIndex(RewardTag.BAGCOIN, true));
        // This is now the only cell that can be chosen, whatever the seed. Party time lets a
        // special replace another special, which the normal search refuses.
        grid.SetItemsDataWithIndex(cells[5], RewardTag.SMALLBOMB);
        Assert.Equal(cells[5], grid.GetCanRewardListIndex(RewardTag.BAGCOIN, true));
    }
}
