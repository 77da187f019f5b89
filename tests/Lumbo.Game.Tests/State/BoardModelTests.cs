/*
 * Checks how a server record becomes a StateMachine and how SnapShot turns it back into a record.
 * Build loads the record after the test's callback has edited it, so each test changes just the
 * fields it is about. A board is a text of 49 characters, each holding a cell code plus 48. The
 * scene grid has 7 rows of 8 positions, more than there are cells, so a position must be mapped to
 * a cell and some are walls without one.
 */
using Lumbo.Engine;
using Lumbo.Game.State;
using static Lumbo.Game.Tests.State.StateFixture;

namespace Lumbo.Game.Tests.State;

public class BoardModelTests
{
    [Theory]
    [InlineData('0', 0, 0)]
    [InlineData('1', 2, 1)]
    [InlineData('3', 2, 3)]
    [InlineData('5', 2, 5)]
    [InlineData('6', 1, 1)]
    [InlineData('7', 3, 1)]
    [InlineData('Z', 3, 1)]
    [InlineData('`', 3, 1)]
    [InlineData('a', 7, 1)]
    [InlineData('c', 7, 3)]
    [InlineData('d', 4, 1)]
    [InlineData('h', 4, 5)]
    [InlineData('i', 6, 1)]
    [InlineData('k', 6, 3)]
    [InlineData('l', 9, 1)]
    [InlineData('m', 8, 1)]
    [InlineData('q', 8, 5)]
    [InlineData('r', 5, 1)]
    [InlineData('v', 5, 5)]
    [InlineData('w', 10, 1)]
    [InlineData('x', 3, 1)]
    [InlineData('+', 3, 1)]
    public void Cell_characters_read_as_kind_and_hit_points(char c, int type, int hp)
    {
        // The code goes into cell 48, which is read back at row 6, column 7. Within a run of
        // letters the hit points count up from its first: 'd' is code 52 with 1 point, so 'h',
        // code 56, has 5. Characters outside the known runs, such as 'x' and '+', read as kind 3
        // with 1 point.
        var machine = Build(new FakeStateEnvironment(), i => i.desktop_stage = Board((48, c - 48)));

        var point = machine.GetGamePointAt(6, 7);

        Assert.NotNull(point);
        Assert.Equal((type, hp), (point.Value.type, point.Value.hp));
    }

    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(5, 7, null)]
    [InlineData(5, 0, null)]
    [InlineData(0, 1, 0)]
    [InlineData(2, 0, 13)]
    [InlineData(6, 7, 48)]
    [InlineData(7, 0, null)]
    [InlineData(-1, 3, null)]
    public void Positions_map_to_server_cells_and_walls_have_no_point(int row, int column, int? cell)
    {
        // Only the expected cell holds money, so a money point shows that cell was the one read.
        var machine = Build(new FakeStateEnvironment());
        // An empty cell still yields a point, of kind 0, so on this cleared board a null result
        // can come only from the position: a wall, or a row outside 0 to 6.
        machine.mDesktopStage.AsSpan().Fill(0);
        if (cell != null)
        {
            machine.mDesktopStage[cell.Value] = 6;
        }

        var point = machine.GetGamePointAt(row, column);

        Assert.Equal(cell != null, point != null);
        if (cell != null)
        {
            Assert.Equal(1, point!.Value.type);
        }
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(15, 12)]
    [InlineData(20, 17)]
    [InlineData(55, 48)]
    public void Scene_index_maps_through_the_position_table(int scene, int cell)
    {
        // The scene index fits row times 8 plus column: 20 is row 2, column 4, and that row starts
        // at cell 13, which gives 17. Index 0 is a wall and gives -1.
        Assert.Equal(cell, Build(new FakeStateEnvironment()).SceneIndexToServerIndex(scene));
    }

    [Theory]
    [InlineData(56)]
    [InlineData(-3)]
    public void Scene_index_off_the_grid_logs_and_maps_to_cell_zero(int scene)
    {
        var machine = Build(new FakeStateEnvironment());
        using var cap = Log.Capture();

        // Indexes 0 to 55 are on the grid. Outside it the result is 0, not the -1 of a wall, and 0
        // is also a real cell, so the log entry is what tells the cases apart.
        Assert.Equal(0, machine.SceneIndexToServerIndex(scene));
        Assert.True(cap.Contains(">>>>>获取SceneIndexToServerIndex" + scene + ","));
    }

    [Fact]
    public void Order_letters_cover_a_to_z_then_A_to_Z()
    {
        Assert.Equal('a', StateMachine.IndexToChar(0));
        Assert.Equal('z', StateMachine.IndexToChar(25));
        Assert.Equal('A', StateMachine.IndexToChar(26));
        Assert.Equal('Z', StateMachine.IndexToChar(51));
        for (var i = 0; i < 52; i++)
        {
            Assert.Equal(i, StateMachine.CharToIndex(StateMachine.IndexToChar(i)));
        }

        // 'W' is 26 + 22 = 48, the last cell of the board, so the letters 'a' to 'W' are enough to
        // name all 49 cells.
        Assert.Equal(48, StateMachine.CharToIndex('W'));
    }

    [Theory]
    [InlineData('0')]
    [InlineData('?')]
    [InlineData('é')]
    public void A_letter_outside_the_alphabet_logs_and_returns_its_code(char c)
    {
        using var cap = Log.Capture();

        // The character's own code comes back instead of an exception: '0' gives 48, for example.
        // The log entry marks it as no real index.
        Assert.Equal(c, StateMachine.CharToIndex(c));
        Assert.True(cap.Contains("CharToIndex error:" + c));
    }

    [Fact]
    public void A_fresh_snapshot_gives_back_the_server_record()
    {
        // The characters run from code 48 to 96, so each cell holds its own index as its value and
        // a shifted or swapped cell would show in the snapshot.
        const string board = "0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`";
        var env = new FakeStateEnvironment();
        var machine = Build(env, i =>
        {
            i.desktop_stage = board[..49];
            i.users_fruit = "1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25";
            i.last_change = "321";
            i.ball_lifestamp = "1699999999";
            i.ball_extra = "4";
            i.fix_slots = "2";
        }, adTimes: 9);

        var shot = machine.SnapShot();

        Assert.Equal(board[..49], shot.mDesktopStage);
        Assert.Equal("1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25", shot.mFruits);
        Assert.Equal(321, shot.mChangeIndex);
        Assert.Equal(1699999999L, shot.mBallLifeStamp);
        // The 9 comes from the adTimes argument. The daily coin of 50 and the jar texts below are
        // not edited here, so they come from the record that Build starts with.
        Assert.Equal((4, 2, 9, 50), (shot.mBallExtra, shot.mFixSlots, shot.mTotalADCount, shot.mDailyCoin));
        Assert.Equal(("abcabcabca", "abca", "0000"), (shot.mJarReserve, shot.mJarStage, shot.mJarFruitStage));
        Assert.Equal((0m, 0m), (shot.mCoinChange, shot.mTokenChange));
        // The board text in mMachine stays empty after loading; the snapshot is where the board
        // appears as text.
        Assert.Equal(string.Empty, machine.mMachine.mDesktopStage);
        Assert.Equal(321, machine.mStateChange.mBeginIndex);
        // A successful load posts its completion once; the failed loads further down must post
        // none.
        Assert.Equal(1, env.SyncCompletedPosts);
    }

    [Fact]
    public void A_snapshot_takes_the_change_counter_of_the_open_section()
    {
        var machine = Build(new FakeStateEnvironment());
        // Each call moves the change counter by one, from 100 to 102. The login snapshot keeps its
        // 100, so it must not share the counter of the open section.
        machine.BallThroughSlots();
        machine.BallThroughSlots();

        Assert.Equal(102, machine.SnapShot().mChangeIndex);
        Assert.Equal(100, machine.mLoginShot.mChangeIndex);
    }

    [Theory]
    [InlineData("1", 1, 0)]
    [InlineData("", 0, 0)]
    public void A_short_board_leaves_the_other_cells_empty(string board, int firstCode, int lastCode)
    {
        var machine = Build(new FakeStateEnvironment(), i => i.desktop_stage = board);

        Assert.Equal((firstCode, lastCode), (machine.mDesktopStage[0], machine.mDesktopStage[48]));
        // The snapshot writes the full board again, whatever length was loaded.
        Assert.Equal(49, machine.SnapShot().mDesktopStage.Length);
    }

    [Fact]
    public void Only_the_first_49_characters_of_a_long_board_are_read()
    {
        // The two extra characters stand for money cells, so reading past the 49th would change
        // the board.
        var machine = Build(new FakeStateEnvironment(), i => i.desktop_stage = EmptyBoard + "66");

        Assert.Equal(EmptyBoard, machine.SnapShot().mDesktopStage);
    }

    [Theory]
    [InlineData("1,2,3")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,x")]
    public void A_bad_fruit_list_fails_the_load_with_its_text(string? fruits)
    {
        var env = new FakeStateEnvironment();

        // The list must hold exactly 25 numbers. The rows cover too few, none, a null, one too
        // many and a last entry that is no number, and the message repeats the text with null
        // shown as empty.
        var error = Assert.Throws<StateDataException>(() => Build(env, i => i.users_fruit = fruits));

        Assert.Equal(">>>>>水果数据有误:" + (fruits ?? string.Empty), error.Message);
        // The load must fail before it posts completion or sets the daily tasks, so nothing half
        // loaded is announced.
        Assert.Equal(0, env.SyncCompletedPosts);
        Assert.Null(env.DailyTasks);
    }

    [Fact]
    public void A_bad_number_text_fails_the_load()
    {
        // The text must be a number as a whole; "12a" is not cut down to 12.
        Assert.Throws<StateDataException>(() => Build(new FakeStateEnvironment(), i => i.last_change = "12a"));
    }

    [Fact]
    public void Absent_texts_load_as_empty_and_absent_numbers_as_zero()
    {
        var machine = Build(new FakeStateEnvironment(), i =>
        {
            // Null is accepted for these fields and read as empty or zero, unlike malformed number
            // text or a null fruit list, which both stop the load.
            i.jar_reserve = null;
            i.jar_stage = null;
            i.last_change = null;
            i.ball_extra = null;
            i.fix_slots = null;
        });

        Assert.Equal((string.Empty, string.Empty), (machine.mMachine.mJarReserve, machine.mMachine.mJarStage));
        Assert.Equal((0, 0, 0), (machine.mMachine.mChangeIndex, machine.mMachine.mBallExtra, machine.mMachine.mFixSlots));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    public void Building_without_multiplier_steps_resets_the_multiplier(int ad, int free, int resets)
    {
        var env = new FakeStateEnvironment();
        Build(env, i =>
        {
            i.daily_ad_multiple = ad;
            i.daily_ad_multiple_free = free;
        });

        // The reset needs both counters at zero; one step left in either of them prevents it.
        Assert.Equal(resets, env.ResetMultipleCalls);
    }

    [Fact]
    public void Fruit_counts_are_read_by_index_and_counted()
    {
        var machine = Build(new FakeStateEnvironment(), i => i.users_fruit = "3,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,7");

        Assert.Equal(3, machine.GetFruitAmount(0));
        Assert.Equal(7, machine.GetFruitAmount(24));
        // The 25 fruits have indexes 0 to 24, and an index outside them reads as 0 instead of
        // throwing.
        Assert.Equal(0, machine.GetFruitAmount(25));
        Assert.Equal(0, machine.GetFruitAmount(-1));
        // This counts the kinds of fruit held, not the pieces: amounts of 3, 2 and 7 give 3, not
        // 12.
        Assert.Equal(3, machine.GetFruitsCount());
    }

    [Fact]
    public void Counter_getters_read_their_server_keys()
    {
        var machine = Build(new FakeStateEnvironment(), i =>
        {
            i.daily_output = 1;
            i.daily_boom = 2;
            i.daily_big_dollar = 3;
            i.daily_big_coin = 4;
            i.daily_split_ball = 5;
            i.opportunity_special_red_bag = 6;
            i.opportunity_float_red_bag = 7;
            i.opportunity_popup_red_bag = 8;
            i.opportunity_fix_red_bag = 9;
            i.daily_ad_multiple = 10;
            i.daily_ad_multiple_free = 11;
            i.opportunity_ecpm_span = 12;
            i.opportunity_ecpm_span_free = 13;
            i.ecpm_span_rate = 14;
            i.opportunity_ad_ball = 15;
            i.balloon_num = 16;
            i.opportunity_ecpm_fruit = 17;
        }, adTimes: 18);

        // Each source has a different value, so a getter that reads the wrong key breaks the
        // sequence at its own place. A new getter must be listed in the same order as its value.
        Assert.Equal(
            new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18 },
            new[]
            {
                machine.GetDailyCoin(), machine.GetTodaySmallBoomCount(), machine.GetTodayBagCoinCount(),
                machine.GetTodayBagTokenCount(), machine.GetSplitBallCount(), machine.GetTodayBagSpuerCount(),
                machine.GetTodayBagFloatCount(), machine.GetTodayBagDialogCount(), machine.GetRedBagCount(),
                machine.GetMultipleCount(), machine.GetMultipleFreeCount(), machine.GetSpinSurplusAdCount(),
                machine.GetSpinFreeCount(), machine.GetSpinExtCount(), machine.GetAdBallCount(),
                machine.GetBalloonCount(), machine.GetFruitRewardCount(), machine.GetTotalAdCount(),
            });
    }
}
