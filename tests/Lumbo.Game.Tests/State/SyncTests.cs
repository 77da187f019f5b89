/*
 * Follows recorded changes from an open section to an acknowledged sync. NextSection closes the
 * open section into mLastChanges, the Join methods combine the pending ones, and SyncBody turns
 * the result into a request. SyncSuccess finds the section whose end index equals the answer's
 * last_change, adds what the server changed to the live record, and drops that section and older
 * ones. CoverGameInfo loads a record outright, but not while entries wait to be sent or answered.
 * Change numbers go on from the fixture's last_change of 100, one per entry.
 */
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.Net;
using Lumbo.Game.State;
using static Lumbo.Game.Tests.State.StateFixture;

namespace Lumbo.Game.Tests.State;

public class SyncTests
{
    /// <summary>
    /// Each call adds one entry, so the count sets where a section ends: 20 entries after 100 end
    /// it at 120.
    /// </summary>
    private static void Entries(StateMachine machine, int count)
    {
        for (var i = 0; i < count; i++)
        {
            machine.BallThroughSlots();
        }
    }

    [Fact]
    public void A_section_closes_only_with_entries_and_the_next_begins_at_its_end()
    {
        var machine = Build(new FakeStateEnvironment());
        Assert.False(machine.NextSection());

        // The section below ends at 102 with two ball entries, so this hit adds no entry of its
        // own.
        machine.HitAt(StateFixture.Scene(0));
        Entries(machine, 2);
        // The reference is kept because NextSection puts a new section into mStateChange.
        var open = machine.mStateChange;
        Assert.True(machine.NextSection());

        var closed = Assert.Single(machine.mLastChanges);
        Assert.Equal(("fcc", 100, 102), (closed.mCommand, closed.mBeginIndex, closed.mEndIndex));
        // One snapshot object serves as the end of the closed section and the begin of the next,
        // so no change can fall between them.
        Assert.Same(closed.mEndShot, machine.mStateChange.GetBeginShot());
        Assert.Same(open.mEndShot, closed.mEndShot);
        Assert.Equal(102, machine.mStateChange.mBeginIndex);
        Assert.False(machine.NextSection());
    }

    [Fact]
    public void Pending_sections_join_into_one_request()
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env);
        machine.MultipleAds();
        // The clock moves between the sections, so the joined begin time shows that it comes from
        // the first one.
        env.ServerTime += 50;
        machine.NextSection();
        machine.BalloonCreate();
        machine.RecoverBall(1);
        machine.NextSection();

        var joined = machine.JoinStageChangeShot();

        Assert.Equal("l,oa,da,fa", joined.mCommand);
        Assert.Equal((100, 104, 1_700_000_000L), (joined.mBeginIndex, joined.mEndIndex, joined.mBeginTime));
        Assert.Same(machine.mLoginShot, joined.mBeginShot);
        Assert.Same(machine.mLastChanges[1].mEndShot, joined.mEndShot);
        // Ad marks of both sections are carried over: 101 from the first and 104 from the second.
        Assert.Equal(new[] { 101, 104 }, joined.mAds.Keys.Order());
    }

    [Fact]
    public void Nothing_pending_joins_into_a_shot_without_snapshots_and_no_body()
    {
        var machine = Build(new FakeStateEnvironment());

        var joined = machine.JoinStageChangeShot();

        // With no begin snapshot Build returns no body at all, so there is nothing to send.
        Assert.Null(joined.mBeginShot);
        Assert.Null(SyncBody.Build(joined, machine.JoinMoneyChangeShot(), machine.JoinChipsChangeShot()));
        Assert.Equal("{}", machine.JoinMoneyChangeShot().ToJsonString());
    }

    [Fact]
    public void Money_and_chips_objects_are_cumulative_per_section_and_round_halves_to_even()
    {
        var machine = Build(new FakeStateEnvironment());
        machine.SetCoinChange(0.125m);
        machine.SetTokenChange(0.25m, false);
        Entries(machine, 1);
        machine.NextSection();
        machine.SetCoinChange(0.25m);
        machine.SetTokenChange(0.1m, false);
        Entries(machine, 2);
        machine.NextSection();
        machine.SetCoinChange(-0.375m);
        Entries(machine, 1);
        machine.NextSection();

        // Keys are the sections' end indexes. Totals run on unrounded and are rounded when
        // written: 0.125 gives 0.12, then 0.375 gives 0.38, where adding to the rounded 0.12 would
        // have given 0.37.
        Assert.Equal("{\"101\":\"0.12\",\"103\":\"0.38\",\"104\":\"0\"}", machine.JoinMoneyChangeShot().ToJsonString());
        // Chips keep one decimal: 0.25 gives 0.2 and 0.35 gives 0.4. The third section changes no
        // chips, yet the running total is written under 104 too.
        Assert.Equal("{\"101\":\"0.2\",\"103\":\"0.4\",\"104\":\"0.4\"}", machine.JoinChipsChangeShot().ToJsonString());
        Assert.Equal(0m, machine.GetCoinNotSync());
        Assert.Equal(0.35m, machine.GetTokenNotSync());
    }

    [Fact]
    public void Unsynced_earnings_count_from_the_first_pending_section_or_the_open_one()
    {
        var machine = Build(new FakeStateEnvironment());
        machine.SetCoinChange(1.5m);
        Entries(machine, 20);
        machine.NextSection();
        machine.SetCoinChange(0.25m);
        Entries(machine, 15);
        machine.NextSection();
        machine.SetCoinChange(0.01m);
        Assert.Equal(1.76m, machine.GetCoinNotSync());

        // Acknowledging 120 drops the first section with its 1.5 and leaves 0.25 + 0.01, the
        // latter from the open section.
        machine.SyncSuccess(Info(i => i.last_change = "120"), 0);

        Assert.Equal(0.26m, machine.GetCoinNotSync());
        machine.SyncSuccess(Info(i => i.last_change = "135"), 0);
        Assert.Equal(0.01m, machine.GetCoinNotSync());
        Assert.Empty(machine.mLastChanges);
    }

    [Theory]
    // A balance that includes a pending section's end counts only what came after it; any other point, or none,
    // counts from the first pending section.
    [InlineData(120, 0.26)]
    [InlineData(135, 0.01)]
    [InlineData(100, 1.76)]
    [InlineData(127, 1.76)]
    [InlineData(null, 1.76)]
    public void Earnings_on_top_of_a_balance_start_at_the_change_it_includes(int? included, double expected)
    {
        var machine = Build(new FakeStateEnvironment());
        machine.SetCoinChange(1.5m);
        machine.SetTokenChange(30m, false);
        Entries(machine, 20);
        machine.NextSection();
        machine.SetCoinChange(0.25m);
        Entries(machine, 15);
        machine.NextSection();
        machine.SetCoinChange(0.01m);

        // The expected value is a double because attributes cannot hold decimals; the cast rounds
        // to 15 significant digits, so 0.26 compares exactly.
        Assert.Equal((decimal)expected, machine.GetCoinAfter(included));
        // The 30 chips were earned in the first section, so a balance taken at 120 or 135 already
        // includes them.
        Assert.Equal(included is 100 or 127 or null ? 30m : 0m, machine.GetTokenAfter(included));
    }

    /// <summary>
    /// The login queues hold 10 and 4 letters, so the limits are 5 and 2: four jar letters ask for
    /// a sync and five do not, and one skill letter does. In the third row both are short, but the
    /// check stops at the jar and logs one line.
    /// </summary>
    [Theory]
    [InlineData("abcd", "abab", ">>>>>罐子的队列, 即将用完，需要同步：4")]
    [InlineData("abcde", "abab", null)]
    [InlineData("abcd", "a", ">>>>>罐子的队列, 即将用完，需要同步：4")]
    [InlineData("abcde", "a", ">>>>>技能队列, 即将用完，需要同步：1")]
    public void A_queue_below_half_its_login_length_asks_for_a_sync(string jar, string skill, string? message)
    {
        var machine = Build(new FakeStateEnvironment());
        machine.mMachine.mJarReserve = jar;
        machine.mMachine.mSkillReserve = skill;
        using var cap = Log.Capture();

        Assert.Equal(message != null, machine.NeedSync());
        Assert.Equal(message == null ? Array.Empty<string>() : new[] { message }, cap.Lines.Select(l => l.Message));
    }

    /// <summary>
    /// Whatever lies past the sent length is new: "abcdefgh" after "abc" leaves "defgh", which
    /// joins the remaining "c". A server queue shorter than the sent one is logged and gives an
    /// empty queue. With a null in any place the present queue comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("c", "abc", "abcdefgh", "cdefgh", false)]
    [InlineData("", "", "xy", "xy", false)]
    [InlineData("ab", "ab", "ab", "ab", false)]
    [InlineData("ab", "abc", "ab", "", true)]
    [InlineData(null, "a", "a", null, false)]
    [InlineData("a", null, "a", null, false)]
    [InlineData("a", "a", null, null, false)]
    public void A_merged_queue_keeps_what_is_left_and_adds_what_the_server_appended(string? now, string? sent, string? server, string? result, bool error)
    {
        using var cap = Log.Capture();

        Assert.Equal(result, StateMachine.StringApplyAdd(now, sent, server));
        Assert.Equal(error, cap.Contains(">>>>>同步完成后的队列，比同步之前的队列还要短"));
    }

    /// <summary>
    /// The result is now + server - sent, held between 0 and int.MaxValue: 1 + 5 - 2 = 4, while 0 +
    /// 1 - 2 stops at 0. The last row would overflow an int and stays at the maximum.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 5, 4)]
    [InlineData(0, 2, 1, 0)]
    [InlineData(3, 3, 3, 3)]
    [InlineData(int.MaxValue, 0, 5, int.MaxValue)]
    public void A_merged_counter_adds_what_the_server_changed_and_never_goes_negative(int now, int sent, int server, int result)
    {
        Assert.Equal(result, StateMachine.IntApplyAdd(now, sent, server));
    }

    [Fact]
    public void Merged_fruits_add_the_server_change_per_fruit()
    {
        var now = new int[25];
        now[0] = 2;
        now[1] = 1;
        var sent = "1,2" + string.Concat(Enumerable.Repeat(",0", 23));
        var server = "1,0,4" + string.Concat(Enumerable.Repeat(",0", 22));

        // Fruit by fruit: 2 + 1 - 1 = 2, then 1 + 0 - 2 stops at 0, then 0 + 4 - 0 = 4.
        StateMachine.FruitApplyAdd(ref now, sent, server);

        Assert.Equal(new[] { 2, 0, 4, 0 }, now[..4]);
        var error = Assert.Throws<StateDataException>(() => StateMachine.FruitApplyAdd(ref now, sent, "1,2"));
        Assert.Equal(">>>>>水果数据有误:1,2", error.Message);
    }

    /// <summary>
    /// The first section ends at 120 with the login values and the second at 135 with the values
    /// changed below. An answer to the first therefore meets different live numbers, which is what
    /// tells a merge from an overwrite.
    /// </summary>
    private static (StateMachine Machine, FakeStateEnvironment Env) TwoPendingSections()
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env, i =>
        {
            i.daily_boom = 2;
            i.balloon_num = 2;
            i.fix_slots = "1";
            i.jar_reserve = "abc";
            i.users_fruit = "1" + string.Concat(Enumerable.Repeat(",0", 24));
        });
        Entries(machine, 20);
        machine.NextSection();

        // Play goes on while the first section is on its way.
        var m = machine.mMachine;
        m.mJarReserve = "c";
        m.mSmallBoomCount = 1;
        m.mBalloonCount = 0;
        m.mFixSlots = 0;
        // Money blocks placed meanwhile: a merge would give 44 + 7 - 50, the server's count replaces it.
        m.mDailyCoin = 44;
        machine.mFruit[0] = 2;
        Entries(machine, 15);
        machine.NextSection();
        return (machine, env);
    }

    /// <summary>
    /// Against the login values this answer appends "defgh", adds three booms, takes a balloon and
    /// adds a fixed spin and three of the second fruit. Its board and ball stamp differ from the
    /// machine's too, so a test can see whether they are taken over.
    /// </summary>
    private static GameInfoData Answer(string lastChange) => Info(i =>
    {
        i.last_change = lastChange;
        i.jar_reserve = "abcdefgh";
        i.daily_boom = 5;
        i.balloon_num = 1;
        i.fix_slots = "2";
        i.daily_output = 7;
        i.users_fruit = "1,3" + string.Concat(Enumerable.Repeat(",0", 23));
        i.desktop_stage = Board((0, 6));
        i.ball_lifestamp = "5";
        i.daily_task_info = new List<MissionData> { new() { task_id = 9 } };
        i.seven_days_task_info = new SevenDaysTaskInfo();
    });

    [Fact]
    public void An_answer_merges_into_the_advanced_record_and_acknowledges_its_section_and_older_ones()
    {
        var (machine, env) = TwoPendingSections();
        var stamp = machine.mMachine.mBallLifeStamp;
        var answer = Answer("120");

        machine.SyncSuccess(answer, 3);

        var m = machine.mMachine;
        Assert.Equal("cdefgh", m.mJarReserve);
        // Booms are 1 + 5 - 2 = 4, balloons 0 + 1 - 2 stop at 0, fixed spins are 0 + 2 - 1 = 1,
        // and the money blocks take the server's 7 as it is.
        Assert.Equal((4, 0, 1, 7), (m.mSmallBoomCount, m.mBalloonCount, m.mFixSlots, m.mDailyCoin));
        Assert.Equal(3, m.mTotalADCount);
        Assert.Equal(new[] { 2, 3, 0 }, machine.mFruit[..3]);
        // The section ending at 135 has no answer yet, so it stays for the next request.
        Assert.Equal(new[] { 135 }, machine.mLastChanges.Select(s => s.mEndIndex));
        Assert.Equal(new[] { string.Empty }, env.StoredCaches);
        // The ball stamp, the board and the jar stage keep their live values, whatever the answer
        // carries.
        Assert.Equal((stamp, 0), (m.mBallLifeStamp, machine.mDesktopStage[0]));
        Assert.Equal("abca", m.mJarStage);
        Assert.Same(answer.daily_task_info, env.DailyTasks);
        Assert.Same(answer.seven_days_task_info, env.SevenData);
        // Building the machine makes the first post and this answer the second.
        Assert.Equal(2, env.SyncCompletedPosts);
    }

    /// <summary>
    /// Login jar "abc" and 3 booms. The first section spends "a" and is sent; the second spends "b" and a boom
    /// and is closed before the first answer ("bcd", booms 5) comes back. The server's answer to the second
    /// is computed on top of the first: "cd" left, "ef" appended; booms 5 less the one spent.
    /// </summary>
    private static (StateMachine Machine, GameInfoData First, GameInfoData Second) OverlappingSections()
    {
        var machine = Build(new FakeStateEnvironment(), i => i.jar_reserve = "abc");
        // This stays the live record across NextSection, whose snapshots are separate: the edits
        // after the first close do not reach the "bc" held for 120.
        var m = machine.mMachine;
        m.mJarReserve = "bc";
        Entries(machine, 20);
        machine.NextSection();
        m.mJarReserve = "c";
        m.mSmallBoomCount = 2;
        machine.mFruit[0] = 1;
        Entries(machine, 15);
        machine.NextSection();
        var first = Info(i =>
        {
            i.last_change = "120";
            i.jar_reserve = "bcd";
            i.daily_boom = 5;
            i.fix_slots = "2";
            i.users_fruit = "0,4" + string.Concat(Enumerable.Repeat(",0", 23));
        });
        var second = Info(i =>
        {
            i.last_change = "135";
            i.jar_reserve = "cdef";
            i.daily_boom = 4;
            i.fix_slots = "2";
            i.users_fruit = "1,4" + string.Concat(Enumerable.Repeat(",0", 23));
        });
        return (machine, first, second);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Overlapping_answers_add_each_server_change_once_in_either_order(bool reordered)
    {
        // In order, the first answer adds "d" to the live "c" and to the pending section's
        // snapshot, so "cdef" against "cd" adds just "ef". Had the snapshot stayed at "c", "def"
        // would be added and the d would come twice. Reordered, the second answer clears both
        // sections and the first then matches none.
        var (machine, first, second) = OverlappingSections();

        if (reordered)
        {
            machine.SyncSuccess(second, 0);
            machine.SyncSuccess(first, 0);
        }
        else
        {
            machine.SyncSuccess(first, 0);
            // The section still pending goes out again on top of what the first answer added.
            var body = SyncBody.Build(machine.JoinStageChangeShot(), machine.JoinMoneyChangeShot(), machine.JoinChipsChangeShot())!;
            Assert.Equal(("cd", 2, 2), (body["jar_reserve"]!.GetValue<string>(),
                body["fix_slots_begin"]!.GetValue<int>(), body["fix_slots_end"]!.GetValue<int>()));
            machine.SyncSuccess(second, 0);
        }

        var m = machine.mMachine;
        Assert.Equal("cdef", m.mJarReserve);
        // Booms in order: 2 + 5 - 3 = 4, then 4 + 4 - 4 = 4. Reordered: 2 + 4 - 2 = 4 at once.
        Assert.Equal((4, 2), (m.mSmallBoomCount, m.mFixSlots));
        Assert.Equal(new[] { 1, 4, 0 }, machine.mFruit[..3]);
        Assert.Empty(machine.mLastChanges);
    }

    [Fact]
    public void An_answer_for_the_newest_section_acknowledges_all()
    {
        var (machine, _) = TwoPendingSections();

        var answer = Answer("135");
        // The section ending at 135 was closed with the jar at "c", so an answer built on it
        // starts with that letter and "xy" is what the server appended.
        answer.jar_reserve = "cxy";

        machine.SyncSuccess(answer, 0);

        Assert.Empty(machine.mLastChanges);
        Assert.Equal("cxy", machine.mMachine.mJarReserve);
    }

    /// <summary>
    /// Both rows leave the two sections pending and the stored cache alone; the null one is also
    /// logged. The seven-day data and the completion post still go out.
    /// </summary>
    [Theory]
    [InlineData("999", null)]
    [InlineData(null, ">>>>>同步返回的last_change有误:")]
    public void An_answer_matching_no_section_merges_nothing_but_still_refreshes(string? lastChange, string? error)
    {
        var (machine, env) = TwoPendingSections();
        using var cap = Log.Capture();

        machine.SyncSuccess(Answer("0").WithLastChange(lastChange), 0);

        Assert.Equal(2, machine.mLastChanges.Count);
        Assert.Equal("c", machine.mMachine.mJarReserve);
        Assert.Empty(env.StoredCaches);
        Assert.Equal(2, env.SyncCompletedPosts);
        Assert.Equal(1, env.SevenDataCalls);
        if (error != null)
        {
            Assert.True(cap.Contains(error));
        }
    }

    [Fact]
    public void A_missing_record_is_logged_and_changes_nothing()
    {
        var (machine, env) = TwoPendingSections();
        using var cap = Log.Capture();

        machine.SyncSuccess(null, 0);
        machine.CoverGameInfo(null, 0);

        // Each call logs one line, and the single completion post is the one from building the
        // machine.
        Assert.Equal(2, cap.Lines.Count);
        Assert.Equal(2, machine.mLastChanges.Count);
        Assert.Equal(1, env.SyncCompletedPosts);
        // Construction has no earlier state to fall back on, so it throws where the other two log.
        Assert.Throws<StateDataException>(() => new StateMachine(null, 0, env));
    }

    [Fact]
    public void An_answer_with_an_unreadable_fruit_list_merges_nothing()
    {
        var (machine, env) = TwoPendingSections();
        var answer = Answer("120");
        answer.users_fruit = "1,2";
        using var cap = Log.Capture();

        machine.SyncSuccess(answer, 0);

        Assert.True(cap.Contains(">>>>>水果数据有误:1,2"));
        Assert.Equal(2, machine.mLastChanges.Count);
        // The fruit list has to be readable before any field is merged, or the jar and booms would
        // change while the section stays pending and a later answer would add them again.
        Assert.Equal(("c", 1), (machine.mMachine.mJarReserve, machine.mMachine.mSmallBoomCount));
        Assert.Equal(2, env.SyncCompletedPosts);
    }

    /// <summary>
    /// Login gives one ad step. The answer 0 makes 1 + 0 - 1 = 0 and, with no free steps either,
    /// resets the multiplier; the answer 1 leaves one step and no reset.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    public void A_merge_that_leaves_no_multiplier_steps_resets_the_multiplier(int ad, int free, int resets)
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env, i => i.daily_ad_multiple = 1);
        Entries(machine, 1);
        machine.NextSection();

        machine.SyncSuccess(Info(i =>
        {
            i.last_change = "101";
            i.daily_ad_multiple = ad;
            i.daily_ad_multiple_free = free;
        }), 0);

        Assert.Equal(resets, env.ResetMultipleCalls);
    }

    [Fact]
    public void Covering_with_unsent_entries_asks_for_a_sync_and_changes_nothing()
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env);
        Entries(machine, 1);

        // Loading the record now would overwrite play the server has not been told about, so a
        // sync is requested in its place.
        machine.CoverGameInfo(Info(i => i.jar_reserve = "zz"), 5);

        Assert.Equal(1, env.SyncRequests);
        Assert.Equal("abcabcabca", machine.mMachine.mJarReserve);
    }

    [Fact]
    public void Covering_while_a_sent_section_waits_for_its_answer_asks_for_a_sync_and_changes_nothing()
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env);
        Entries(machine, 1);
        // The open section is empty from here on, but its entry waits in mLastChanges and blocks
        // the cover just the same.
        machine.NextSection();

        machine.CoverGameInfo(Info(i => i.jar_reserve = "zz"), 5);

        Assert.Equal(1, env.SyncRequests);
        Assert.Equal("abcabcabca", machine.mMachine.mJarReserve);
    }

    [Fact]
    public void Covering_without_entries_loads_the_record_but_not_the_board()
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env);
        // Money set without an entry does not count as something to send, so the cover goes ahead,
        // and the 0.5 is still reported as unsynced afterwards.
        machine.SetCoinChange(0.5m);

        machine.CoverGameInfo(Info(i =>
        {
            i.jar_reserve = "zz";
            i.desktop_stage = Board((0, 6));
            i.users_fruit = "4" + string.Concat(Enumerable.Repeat(",0", 24));
        }), 5);

        Assert.Equal(("zz", 5, 4), (machine.mMachine.mJarReserve, machine.mMachine.mTotalADCount, machine.mFruit[0]));
        // The record puts code 6 in this cell; the live board keeps its 0.
        Assert.Equal(0, machine.mDesktopStage[0]);
        Assert.Equal(0.5m, machine.GetCoinNotSync());
        Assert.Equal(2, env.SyncCompletedPosts);
    }

    [Fact]
    public void Covering_with_an_unreadable_record_logs_and_changes_nothing()
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env);
        using var cap = Log.Capture();

        machine.CoverGameInfo(Info(i =>
        {
            i.jar_reserve = "zz";
            i.users_fruit = "1";
        }), 5);

        // The bad list is logged and not thrown, and the jar keeps its login value. Unlike an
        // unreadable sync answer, this posts no completion.
        Assert.True(cap.Contains(">>>>>水果数据有误:1"));
        Assert.Equal("abcabcabca", machine.mMachine.mJarReserve);
        Assert.Equal(1, env.SyncCompletedPosts);
    }

    [Fact]
    public void The_body_is_stored_only_when_asked_and_becomes_request_parameters_in_order()
    {
        var env = new FakeStateEnvironment();
        var machine = Build(env);
        Entries(machine, 1);
        machine.NextSection();
        var joined = machine.JoinStageChangeShot();

        // The flag decides about storing alone; the body is built and returned either way, with
        // the same text.
        var kept = SyncBody.Cache(joined, machine.JoinMoneyChangeShot(), machine.JoinChipsChangeShot(), false, env);
        Assert.Empty(env.StoredCaches);
        var body = SyncBody.Cache(joined, machine.JoinMoneyChangeShot(), machine.JoinChipsChangeShot(), true, env)!;

        Assert.Equal(SyncBody.ToText(kept!), Assert.Single(env.StoredCaches));
        Assert.Equal(SyncBody.ToText(body), env.StoredCaches[0]);
        var parameters = SyncBody.ToParameters(body);
        // Parameters keep the body's order. Numbers turn into plain strings and the money object
        // into its JSON text.
        Assert.Equal(body.Select(m => m.Key), parameters.Select(p => p.Key));
        Assert.Equal("0", parameters.Single(p => p.Key == "fix_slots_begin").Value);
        Assert.Equal("{\"101\":\"0\"}", parameters.Single(p => p.Key == "money_change").Value);
        Assert.Equal("fc", parameters.Single(p => p.Key == "command").Value);
        // Without a joined shot there is no body, so the text stored earlier stays as it is even
        // though storing is asked for.
        Assert.Null(SyncBody.Cache(null, new JsonObject(), new JsonObject(), true, env));
        Assert.Single(env.StoredCaches);
    }
}

internal static class GameInfoDataTestExtensions
{
    /// <summary>
    /// Changes the given record and returns that same object, so the call fits inside an argument.
    /// A null goes in unchanged, which gives an answer without a last_change.
    /// </summary>
    public static GameInfoData WithLastChange(this GameInfoData data, string? lastChange)
    {
        data.last_change = lastChange;
        return data;
    }
}
