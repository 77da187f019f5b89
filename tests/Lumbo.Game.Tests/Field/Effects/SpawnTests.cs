/*
 * Places special blocks through the canvas's start methods and checks the rows they land on, the
 * change log and the daily counters. Start and DayCount map a reward tag to its start method and
 * its counter, so one theory serves several kinds. The last test takes the longer path, where
 * spending chips through ChangeToken runs a countdown down and places a small bomb.
 */
using Lumbo.Game.Player;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Effects;

public sealed class SpawnTests : SceneStaticsTest
{
    /// <summary>
    /// Cell code of a split ball block, used to fill rows with specials.
    /// </summary>
    private const int SplitBall5 = 65;

    private static void Start(EffectsField f, int tag)
    {
        var c = f.Canvas;
        switch (tag)
        {
            case RewardTag.SMALLBOMB: c.StartSmallBomb(3); break;
            case RewardTag.BAGCOIN: c.StartBagCoin(5); break;
            case RewardTag.BAGTOKNE: c.StartBagToken(5); break;
            case RewardTag.SPLITBALL: c.StartSplitBall(5); break;
            case RewardTag.THORNBALL: c.StartThornBall(1); break;
            case RewardTag.BAGSUPER: c.StartBagSuper(1); break;
            case RewardTag.POPCOIN: c.StartPopCoin(false, 3); break;
        }
    }

    /// <summary>
    /// Kinds without a counter here give -1 before and after, which matches their expected use of
    /// 0.
    /// </summary>
    private static int DayCount(EffectsField f, int tag) => tag switch
    {
        RewardTag.SMALLBOMB => f.Machine.GetTodaySmallBoomCount(),
        RewardTag.BAGCOIN => f.Machine.GetTodayBagCoinCount(),
        RewardTag.BAGTOKNE => f.Machine.GetTodayBagTokenCount(),
        RewardTag.SPLITBALL => f.Machine.GetSplitBallCount(),
        _ => -1,
    };

    /// <summary>
    /// The columns are tag, first row, last row and the amount taken from the day's count. Rows
    /// count from 0.
    /// </summary>
    [Theory]
    [InlineData(RewardTag.SMALLBOMB, 1, 5, 1)]
    [InlineData(RewardTag.BAGCOIN, 2, 6, 1)]
    [InlineData(RewardTag.BAGTOKNE, 2, 6, 1)]
    [InlineData(RewardTag.SPLITBALL, 0, 2, 1)]
    [InlineData(RewardTag.THORNBALL, 0, 1, 0)]
    [InlineData(RewardTag.BAGSUPER, 0, 6, 0)]
    [InlineData(RewardTag.POPCOIN, 0, 6, 0)]
    public void A_special_lands_on_a_row_of_its_kind_is_reported_and_uses_up_the_day(int tag, int firstRow, int lastRow, int used)
    {
        using var f = new EffectsField(null);
        var before = DayCount(f, tag);

        Start(f, tag);

        var placed = f.Canvas.GetIndexListWithTag([tag]);
        var index = Assert.Single(placed);
        // A row has eight cells, so the scene index divided by 8 is the row: cell 27 lies in row
        // 3.
        Assert.InRange(index / 8, firstRow, lastRow);
        Assert.Equal(tag, f.Canvas.GetRewardWithIndex(index)?.reward_tag);
        // Exactly one '2' entry, naming the cell where the block was found, keeps the log in step
        // with the board.
        Assert.Equal([index], f.CellsOf('2'));
        Assert.Equal(before - used, DayCount(f, tag));
    }

    [Theory]
    [InlineData(RewardTag.BAGCOIN, 2, 6)]
    [InlineData(RewardTag.THORNBALL, 0, 1)]
    [InlineData(RewardTag.SPLITBALL, 0, 2)]
    public void A_special_has_no_place_when_every_cell_of_its_rows_holds_a_special(int tag, int firstRow, int lastRow)
    {
        var cells = new List<(int, int)>();
        foreach (var index in EffectsField.Playable)
        {
            // Rows outside the range stay empty, so a special placed in the wrong row would show
            // up.
            if (index / 8 >= firstRow && index / 8 <= lastRow)
            {
                cells.Add((index, SplitBall5));
            }
        }

        using var f = new EffectsField(null, cells.ToArray());
        var count = f.Canvas.GetItemCountWithTag(RewardTag.SPLITBALL);

        Start(f, tag);

        Assert.Empty(f.Entries());
        // When the special is itself a split ball, the fillers carry the same tag, so the count
        // must stay as it was instead of being 0.
        Assert.Equal(tag == RewardTag.SPLITBALL ? count : 0, f.Canvas.GetItemCountWithTag(tag));
        Assert.Equal(count, f.Canvas.GetItemCountWithTag(RewardTag.SPLITBALL));
    }

    [Fact]
    public void The_chip_countdown_places_a_small_bomb_only_while_the_day_allows_one_and_none_is_on_the_board()
    {
        using var f = new EffectsField(info => info.daily_boom = 1);
        var data = f.Player.mPlayerData;
        data.mBombTokenNumbers = 40;

        // 40 - 39 leaves 1, so the countdown has not run out and no bomb comes.
        f.Player.ChangeToken(39m, true);
        Assert.Equal(0, f.Canvas.GetItemCountWithTag(RewardTag.SMALLBOMB));
        Assert.Equal(1, data.mBombTokenNumbers);

        // The last chip brings the countdown to 0: the bomb is placed, the day's count drops from
        // 1 to 0 and the countdown restarts at 10000.
        f.Player.ChangeToken(1m, true);
        var bomb = Assert.Single(f.Canvas.GetIndexListWithTag([RewardTag.SMALLBOMB]));
        Assert.Equal(0, f.Machine.GetTodaySmallBoomCount());
        Assert.Equal(1, data.mSmallBombCount);
        Assert.Equal(10000, data.mBombTokenNumbers);

        // The day's bomb is spent: once it is gone, the countdown runs out again without a new one.
        Assert.True(f.Canvas.DestroyReward(bomb));
        data.mBombTokenNumbers = 1;
        // Five chips overshoot the remaining 1, yet the countdown restarts at the full 10000; the
        // excess is not carried over.
        f.Player.ChangeToken(5m, true);
        Assert.Equal(0, f.Canvas.GetItemCountWithTag(RewardTag.SMALLBOMB));
        Assert.Equal(10000, data.mBombTokenNumbers);
        // The single entry is the first bomb's, so the second run placed nothing.
        Assert.Single(f.CellsOf('2'));
    }
}
