/*
 * Checks how the state machine changes a board cell, the ball stock, the multiplier and the login
 * queues, and what it writes to the change log. The tests build a machine over a fake environment,
 * make a few calls, then read the state back and join the log through Command. The log text is
 * exact: a cell is written as a letter, a to z for 0 to 25 and A to Z for 26 to 51. The entry
 * counter stands at 100 before the first call, so one recorded hit leaves it at 101. Row and
 * column calls reach the same board as scene indexes, with index = row × 8 + column.
 */
using Lumbo.Engine;
using Lumbo.Game.State;
using static Lumbo.Game.Tests.State.StateFixture;

namespace Lumbo.Game.Tests.State;

public class BoardOperationTests
{
    /// <summary>
    /// Row 6, column 7 gives 6 × 8 + 7 = 55. Walls use up scene indexes but have no cell, and seven
    /// of them come before this place, which leaves 48.
    /// </summary>
    private const int Cell = 48; // letter W, scene index 55

    /// <summary>
    /// Puts one code into Cell and turns the bought steps into daily_ad_multiple. Steps raise the
    /// factor only while timeLeft is above zero, so the default of 100 keeps the multiplier running
    /// and a test passes 0 to stop it.
    /// </summary>
    private static (StateMachine Machine, FakeStateEnvironment Env) OneCell(int code, int steps, int timeLeft = 100)
    {
        var env = FakeStateEnvironment.WithConfig();
        env.MultipleTimeLeft = timeLeft;
        var machine = Build(env, i =>
        {
            i.desktop_stage = Board((Cell, code));
            i.daily_ad_multiple = steps;
        });
        return (machine, env);
    }

    /// <summary>
    /// A hit lowers the code by one inside the range of its kind: 56 becomes 55, while the lowest
    /// code of a range (49, 52, 57, 61, 66) goes straight to 0 instead of sliding into the range
    /// below. The factor is one more than the steps, at most 5, so nine steps on code 3 pay 10 × 5
    /// = 50. It multiplies chip blocks, but money code 6 pays a plain 0.01 at ×2 although its
    /// record is 4W, and chip bag 52 pays 50 and records the plain 1W.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, "0", "10", "1W")]
    [InlineData(5, 2, 4, "0", "30", "kaW")]
    [InlineData(4, 3, 3, "0", "40", "kbW")]
    [InlineData(2, 4, 1, "0", "50", "kcW")]
    [InlineData(3, 9, 2, "0", "50", "kcW")]
    [InlineData(6, 1, 0, "0.01", "0", "4W")]
    [InlineData(7, 0, 0, "0", "2", "1W")]
    [InlineData(49, 0, 0, "0", "0", "1W")]
    [InlineData(51, 0, 50, "0", "0", "1W")]
    [InlineData(52, 3, 0, "0", "50", "1W")]
    [InlineData(56, 3, 55, "0", "50", "1W")]
    [InlineData(57, 0, 0, "0", "0", "1W")]
    [InlineData(59, 0, 58, "0", "0", "1W")]
    [InlineData(60, 0, 0, "0", "0", "1W")]
    [InlineData(61, 0, 0, "0", "0", "1W")]
    [InlineData(65, 0, 64, "0", "0", "1W")]
    [InlineData(66, 0, 0, "0.05", "0", "1W")]
    [InlineData(70, 1, 69, "0.05", "0", "4W")]
    [InlineData(71, 0, 0, "0", "0", "1W")]
    public void A_hit_pays_lowers_the_cell_and_records(int code, int steps, int next, string money, string chips, string record)
    {
        var (machine, env) = OneCell(code, steps);

        machine.HitAt(55);

        Assert.Equal(next, machine.mDesktopStage[Cell]);
        Assert.Equal(decimal.Parse(money), machine.mMachine.mCoinChange);
        Assert.Equal(decimal.Parse(chips), machine.mMachine.mTokenChange);
        // The booked amount adds both currencies; in each row at least one of them is 0, so the
        // sum is the payout itself.
        Assert.Equal(decimal.Parse(money) + decimal.Parse(chips), machine.LastHitBooked);
        Assert.Equal(record, Command(machine));
        Assert.Equal(101, machine.mStateChange.GetChangeIndex());
        // Assert.All passes on an empty list, so this line checks something only in rows that pay
        // chips.
        Assert.All(env.TokenChanges, change => Assert.True(change.Block));
    }

    /// <summary>
    /// A kill pays for all units left: code 5 with two steps gives 5 × 10 × 3 = 150, and 54 is the
    /// third code of the bag range, so 3 × 50 = 150 without the factor. Obstacle 7 pays 2 chips
    /// when hit but nothing when killed. In the records, hits use ka, kb and kc for ×3, ×4 and ×5
    /// and kills use kd, ke and kf, while ×2 has the short tags 4 and 6.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "0", "10", "5W")]
    [InlineData(5, 2, "0", "150", "kdW")]
    [InlineData(3, 3, "0", "120", "keW")]
    [InlineData(6, 1, "0.01", "0", "6W")]
    [InlineData(7, 0, "0", "0", "5W")]
    [InlineData(50, 0, "0", "0", "5W")]
    [InlineData(54, 3, "0", "150", "5W")]
    [InlineData(58, 0, "0", "0", "5W")]
    [InlineData(60, 0, "0", "0", "5W")]
    [InlineData(63, 0, "0", "0", "5W")]
    [InlineData(68, 4, "0.15", "0", "kfW")]
    [InlineData(71, 0, "0", "0", "5W")]
    public void A_kill_pays_the_whole_cell_empties_it_and_records(int code, int steps, string money, string chips, string record)
    {
        var (machine, _) = OneCell(code, steps);

        machine.KillAt(55);

        Assert.Equal(0, machine.mDesktopStage[Cell]);
        Assert.Equal(decimal.Parse(money), machine.mMachine.mCoinChange);
        Assert.Equal(decimal.Parse(chips), machine.mMachine.mTokenChange);
        Assert.Equal(decimal.Parse(money) + decimal.Parse(chips), machine.LastHitBooked);
        Assert.Equal(record, Command(machine));
    }

    [Fact]
    public void A_hit_that_books_nothing_leaves_no_amount_of_the_hit_before()
    {
        var (machine, _) = OneCell(5, 0);
        machine.HitAt(55);
        Assert.Equal(10m, machine.LastHitBooked);

        // This scene index leads to another cell with nothing to pay. The booked amount has to
        // drop to 0 here, or a reader would take the 10 of the first hit for this one.
        machine.HitAt(54);
        Assert.Equal(0m, machine.LastHitBooked);
    }

    [Fact]
    public void Without_multiplier_time_the_bought_steps_do_not_count()
    {
        // Two steps would give 30 chips and the tag ka; with no time left the factor is 1, which
        // shows in both the amount and the plain tag.
        var (machine, _) = OneCell(5, steps: 2, timeLeft: 0);

        machine.HitAt(55);

        Assert.Equal(10m, machine.mMachine.mTokenChange);
        Assert.Equal("1W", Command(machine));
    }

    /// <summary>
    /// Codes 8 and 48 are the two ends of the gap between 7 and 49, 72 is one past the last code,
    /// and 0 is the empty cell. None of them belongs to a kind, so both calls return with a warning
    /// before they touch cell, chips or counter.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(48)]
    [InlineData(72)]
    public void A_cell_of_no_kind_is_warned_and_nothing_changes(int code)
    {
        var (machine, env) = OneCell(code, 0);
        using var cap = Log.Capture();

        machine.HitAt(55);
        machine.KillAt(55);

        // The warning names the cell number 48, not the scene index 55 that was passed in.
        Assert.True(cap.Contains(">>>>>异常碰撞index:48 hp:" + code));
        Assert.True(cap.Contains(">>>>>异常Kill index:48 hp:" + code));
        Assert.Equal(code, machine.mDesktopStage[Cell]);
        Assert.False(machine.mStateChange.HasChange());
        Assert.Empty(env.TokenChanges);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Hits_are_dropped_while_a_login_queue_is_dry_and_the_server_layer_is_logged_out(bool loggedIn, bool recorded)
    {
        var (machine, env) = OneCell(5, 0);
        env.IsLoggedIn = loggedIn;
        // An emptied jar queue counts as a lost connection. That alone does not stop play: with
        // the server layer logged in, the hit takes the cell from 5 to 4 and the kill empties it.
        machine.mMachine.mJarReserve = string.Empty;

        machine.HitAt(55);
        machine.KillAt(55);

        Assert.Equal(recorded, machine.mStateChange.HasChange());
        Assert.Equal(recorded ? 0 : 5, machine.mDesktopStage[Cell]);
    }

    /// <summary>
    /// The code follows the cell as one character, '0' plus the code: 5 stays 5, and 71 becomes w
    /// because 48 + 71 = 119.
    /// </summary>
    [Theory]
    [InlineData(2, "2W5", 5)]
    [InlineData(10, "2Ww", 71)]
    [InlineData(3, "2W7", 7)]
    public void A_fill_writes_the_fresh_code_of_the_kind(int type, string record, int code)
    {
        var (machine, _) = OneCell(0, 0);

        machine.FillAt(6, 7, type);

        Assert.Equal(code, machine.mDesktopStage[Cell]);
        Assert.Equal(record, Command(machine));
    }

    /// <summary>
    /// Types 1, 5, 4, 7 and 8 each take one from a counter of their own. Type 9 has none among
    /// these, so its row shows the starting values 50, 2, 2, 3 and 2.
    /// </summary>
    [Theory]
    [InlineData(1, 49, 2, 2, 3, 2)]
    [InlineData(5, 50, 1, 2, 3, 2)]
    [InlineData(4, 50, 2, 1, 3, 2)]
    [InlineData(7, 50, 2, 2, 2, 2)]
    [InlineData(8, 50, 2, 2, 3, 1)]
    [InlineData(9, 50, 2, 2, 3, 2)]
    public void A_fill_spends_the_daily_allowance_of_its_kind(int type, int coins, int dollarBags, int tokenBags, int bombs, int splits)
    {
        var (machine, _) = OneCell(0, 0);

        machine.FillAt(6, 7, type);

        var m = machine.mMachine;
        Assert.Equal((coins, dollarBags, tokenBags, bombs, splits),
            (m.mDailyCoin, m.mBagDollarCount, m.mBagTokenCount, m.mSmallBoomCount, m.mSplitBallCount));
    }

    /// <summary>
    /// Neighbouring entries of one type share a record, and a change of type opens the next.
    /// CustomTo with kind 1 therefore joins the c record that AllToCoin opened. With kind 6 it
    /// leaves 59 in the cell and writes the tag b, as AllToToken does, but the earlier b record is
    /// not reopened.
    /// </summary>
    [Fact]
    public void Conversions_and_party_fills_record_their_own_types()
    {
        var (machine, _) = OneCell(0, 0);

        machine.FillAtPartyTime(6, 7, 1);
        machine.FillAtPartyTime(0, 1, 2);
        machine.AllToToken(6, 7);
        machine.AllToCoin(0, 1);
        machine.CustomTo(0, 2, 1);
        machine.CustomTo(0, 3, 6);
        machine.FillAt(0, 1, 2);
        machine.FillAt(0, 2, 1);

        Assert.Equal("pW6a5,bW,cab,bc,2a5b6", Command(machine));
        Assert.Equal(new[] { 5, 6, 59, 0 }, machine.mDesktopStage[0..4]);
        Assert.Equal(5, machine.mDesktopStage[Cell]);
        Assert.Equal(50 - 3, machine.mMachine.mDailyCoin);
        // Eight calls count as eight entries although they fit in five records: merging shortens
        // the text, not the numbering.
        Assert.Equal(108, machine.mStateChange.GetChangeIndex());
    }

    /// <summary>
    /// Row 0 column 0, row 5 column 7 and row 5 column 0 are walls. Row 6 column 7 is a real cell,
    /// so there it is the kinds 11 and -1 that are refused.
    /// </summary>
    [Fact]
    public void Placing_on_a_wall_or_with_an_unknown_kind_does_nothing()
    {
        var (machine, _) = OneCell(0, 0);

        machine.FillAt(0, 0, 1);
        machine.FillAt(6, 7, 11);
        machine.FillAt(6, 7, -1);
        machine.CustomTo(5, 7, 1);
        machine.AllToCoin(5, 0);

        Assert.False(machine.mStateChange.HasChange());
    }

    /// <summary>
    /// One ball grows per 600 seconds, whole balls only, up to 30: 17999 seconds give 29. With
    /// extra balls in hand the ordinary part counts as full, so 2 extra at age 0 make 32. A
    /// negative age is a stamp ahead of the server time; at 599 seconds ahead the count is 0 and
    /// the stamp stays.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 599, 0)]
    [InlineData(0, 600, 1)]
    [InlineData(0, 17999, 29)]
    [InlineData(0, 18000, 30)]
    [InlineData(0, 36000, 30)]
    [InlineData(2, 0, 32)]
    [InlineData(0, -599, 0)]
    public void Ball_count_comes_from_the_stamp_up_to_the_cap_plus_extra_balls(int extra, int age, int count)
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env, i =>
        {
            i.ball_extra = extra.ToString();
            i.ball_lifestamp = (env.ServerTime - age).ToString();
        });

        Assert.Equal(count, machine.GetBallCount());
        Assert.Equal(env.ServerTime - age, machine.mMachine.mBallLifeStamp);
    }

    /// <summary>
    /// At 600 seconds ahead the tolerance ends and the stamp is reset, one second beyond the case
    /// that is still left alone.
    /// </summary>
    [Fact]
    public void A_stamp_far_in_the_future_restarts_from_now()
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env, i => i.ball_lifestamp = (env.ServerTime + 600).ToString());

        Assert.Equal(0, machine.GetBallCount());
        Assert.Equal(env.ServerTime, machine.mMachine.mBallLifeStamp);
    }

    /// <summary>
    /// The wait is 600 minus the seconds already spent on the current ball: 650 is 50 into the
    /// second one, so 550 remain. A stamp 300 seconds ahead adds to the wait, and at the cap
    /// nothing grows, which is reported as -1.
    /// </summary>
    [Theory]
    [InlineData(0, 600)]
    [InlineData(650, 550)]
    [InlineData(-300, 900)]
    [InlineData(18000, -1)]
    public void Next_ball_time_counts_down_to_the_next_regenerated_ball(int age, int seconds)
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env, i => i.ball_lifestamp = (env.ServerTime - age).ToString());

        Assert.Equal(seconds, machine.GetNextBallTime());
    }

    /// <summary>
    /// An extra ball goes first, is written as 0 and leaves the stamp alone. Otherwise the stamp
    /// moves 600 seconds forward, and the letter gives the balls held before: 11 is l, 30 is E. An
    /// age above 18000 is cut to 18000 first, so 36000 ends at 17400; without the cut the count
    /// would still be 30 after paying.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "90", 1, 0)]
    [InlineData(0, 36000, "9E", 0, 17400)]
    [InlineData(0, 6600, "9l", 0, 6000)]
    [InlineData(0, 18000, "9E", 0, 17400)]
    public void Spending_a_ball_takes_an_extra_one_first_then_moves_the_stamp(int extra, int age, string record, int extraAfter, int ageAfter)
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env, i =>
        {
            i.ball_extra = extra.ToString();
            i.ball_lifestamp = (env.ServerTime - age).ToString();
        });

        machine.CostBall();

        Assert.Equal(record, Command(machine));
        Assert.Equal(extraAfter, machine.mMachine.mBallExtra);
        Assert.Equal(env.ServerTime - ageAfter, machine.mMachine.mBallLifeStamp);
        Assert.Equal(1, env.BallConsumptionCalls);
    }

    /// <summary>
    /// With 28 balls a gift of 5 splits: two fill the cap and are written as a letter with a for 1
    /// (db), and three go on top as a plain number (e3).
    /// </summary>
    [Theory]
    [InlineData(28, 5, "db,e3", 3, 30)]
    [InlineData(10, 20, "dt", 0, 30)]
    [InlineData(30, 3, "e3", 3, 30)]
    [InlineData(0, 1, "da", 0, 1)]
    public void Gifts_fill_the_cap_and_the_rest_goes_above_it(int balls, int amount, string record, int extra, int count)
    {
        var env = new FakeStateEnvironment();
        // The 10 seconds place the stamp inside a growing ball, so the test also shows that a gift
        // keeps that progress.
        var machine = Build(env, i => i.ball_lifestamp = (env.ServerTime - balls * 600 - 10).ToString());
        var stamp = machine.mMachine.mBallLifeStamp;

        machine.AddBall(amount);

        Assert.Equal(record, Command(machine));
        Assert.Equal(extra, machine.mMachine.mBallExtra);
        Assert.Equal(count + extra, machine.GetBallCount());
        // Ordinary balls are given by moving the stamp back 600 seconds each, and only for the
        // part below the cap: 28 plus 5 moves it by 1200.
        Assert.Equal(stamp - Math.Min(amount, Math.Max(0, 30 - balls)) * 600L, machine.mMachine.mBallLifeStamp);
    }

    /// <summary>
    /// The one extra ball at the start makes the stock full, so no d entry appears. Extra gifts are
    /// written as numbers of open length; joined, e3 and e2 would read as a gift of 32.
    /// </summary>
    [Fact]
    public void Extra_ball_gifts_never_share_a_record_and_a_gift_of_nothing_records_nothing()
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env, i => i.ball_extra = "1");

        machine.AddBall(3);
        machine.AddBall(2);
        machine.AddBall(0);

        Assert.Equal("e3,e2", Command(machine));
        Assert.Equal(6, machine.mMachine.mBallExtra);
    }

    [Fact]
    public void Video_refills_multiplier_steps_balloons_and_the_slots_gate_record_their_entries()
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env, i => i.ball_lifestamp = env.ServerTime.ToString());

        machine.RecoverBall(3);
        machine.MultipleAds();
        machine.MultipleFree();
        machine.MultipleFree();
        machine.BalloonCreate();
        machine.BalloonCollision();
        machine.BallThroughSlots();

        Assert.Equal("dc,fa,l,la,la,oa,ob,fc", Command(machine));
        // Entry 101 is the ball gift itself, so the ad details sit under 102 (fa) and 103 (l). The
        // free steps leave none.
        Assert.Equal(new[] { 102, 103 }, machine.mStateChange.mAds.Keys.Order());
        Assert.Equal(new[] { "ad1", "net", "12.5", "x1", "0.25" }, machine.mStateChange.mAds[103]);
        var m = machine.mMachine;
        Assert.Equal((4, 2, 2, 0), (m.mADBallCount, m.mMultipleAdCount, m.mMultipleFreeCount, m.mBalloonCount));
    }

    /// <summary>
    /// The factor is one more than the steps, held at 5, and falls to 1 when the time is out. With
    /// ui set the time is not looked at, so three steps at 0 seconds still give 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 1)]
    [InlineData(0, 10, true, 1)]
    [InlineData(1, 10, false, 2)]
    [InlineData(2, 10, false, 3)]
    [InlineData(3, 10, false, 4)]
    [InlineData(4, 10, false, 5)]
    [InlineData(7, 10, false, 5)]
    [InlineData(3, 0, false, 1)]
    [InlineData(3, 0, true, 4)]
    public void The_multiplier_follows_the_steps_while_its_time_runs(int steps, int timeLeft, bool ui, int multiple)
    {
        var env = new FakeStateEnvironment { MultipleTimeLeft = timeLeft };
        var machine = Build(env, i =>
        {
            i.daily_ad_multiple = steps;
            // Free steps raise the factor as well, so they are zeroed to make the row's steps the
            // whole amount.
            i.daily_ad_multiple_free = 0;
        });

        Assert.Equal(multiple, machine.GetSkillMultiple(ui));
    }

    /// <summary>
    /// The level-one fruit queue is already dry with one letter left and passes with two, while the
    /// jar queue passes with one. A null message means the connection counts as alive and nothing
    /// is logged.
    /// </summary>
    [Theory]
    [InlineData("jar", "", ">>>>>罐子的队列, 不够了，让用户重登")]
    [InlineData("skill", "", ">>>>>技能队列, 不够了，让用户重登")]
    [InlineData("super", "", ">>>>>超级幸运抽奖奖励队列, 不够了，让用户重登")]
    [InlineData("fruit1", "a", ">>>>>老虎机一级水果队列, 不够了，让用户重登")]
    [InlineData("fruit2", "", ">>>>>老虎机二级水果队列, 不够了，让用户重登")]
    [InlineData("fruit1", "ab", null)]
    [InlineData("jar", "a", null)]
    public void A_login_queue_that_ran_dry_means_the_connection_is_lost(string queue, string left, string? message)
    {
        var machine = Build(new FakeStateEnvironment());
        var m = machine.mMachine;
        switch (queue)
        {
            case "jar": m.mJarReserve = left; break;
            case "skill": m.mSkillReserve = left; break;
            case "super": m.mSuperSlotsReserve = left; break;
            case "fruit1": m.mFruit1Reserve = left; break;
            case "fruit2": m.mFruit2Reserve = left; break;
        }

        using var cap = Log.Capture();

        Assert.Equal(message != null, machine.CheckNetworkLostConnect());
        Assert.Equal(message == null ? 0 : 1, cap.Lines.Count);
        if (message != null)
        {
            Assert.Equal(message, cap.Lines[0].Message);
        }
    }

    /// <summary>
    /// Only a queue that held something at login can run dry later. The two that arrived empty are
    /// ignored, while the second fruit queue trips the check with a single letter left.
    /// </summary>
    [Fact]
    public void A_queue_empty_since_login_is_not_a_lost_connection()
    {
        var machine = Build(new FakeStateEnvironment(), i =>
        {
            i.fruit_1_reserve = string.Empty;
            i.skill_reserve = string.Empty;
        });

        Assert.False(machine.CheckNetworkLostConnect());

        machine.mMachine.mFruit2Reserve = "a";
        Assert.True(machine.CheckNetworkLostConnect());
    }

    /// <summary>
    /// An index equal to the length is out of range, just like a negative one. The text then comes
    /// back unchanged and the error is logged, not thrown.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "xbc", false)]
    [InlineData("abc", 2, "abx", false)]
    [InlineData("abc", 3, "abc", true)]
    [InlineData("", 0, "", true)]
    [InlineData("abc", -1, "abc", true)]
    public void StringSetChar_replaces_inside_the_string_only(string s, int index, string result, bool error)
    {
        using var cap = Log.Capture();

        Assert.Equal(result, StateMachine.StringSetChar(s, index, 'x'));
        Assert.Equal(error, cap.Contains(">>>>>修改字符串的某个位置的字符时，越界了"));
    }

    /// <summary>
    /// Deleting the only character gives an empty text without an error; an index outside the text
    /// logs one and returns the text whole.
    /// </summary>
    [Theory]
    [InlineData("a", 0, "", false)]
    [InlineData("abc", 1, "ac", false)]
    [InlineData("a", 1, "a", true)]
    [InlineData("", 0, "", true)]
    [InlineData("abc", -1, "abc", true)]
    public void StringDeleteChar_removes_inside_the_string_only(string s, int index, string result, bool error)
    {
        using var cap = Log.Capture();

        Assert.Equal(result, StateMachine.StringDeleteChar(s, index));
        Assert.Equal(error, cap.Contains(">>>>>删除字符串某个位置的字符时，越界了"));
    }
}
