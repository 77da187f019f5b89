/*
 * Pins down the text and numbering that StateChange produces. Each call adds an entry and raises
 * the counter; entries of the same type join the open record, and a new type or EndWithShot moves
 * that record to the finished ones. SnapShot joins only finished records with commas, so a test
 * has to close the section before it can read its last entries. Entries backed by a video also
 * store the current ad under their entry number.
 */
using Lumbo.Game.State;

namespace Lumbo.Game.Tests.State;

public class ChangeLogTests
{
    /// <summary>
    /// The section starts at 40, so the first entry is number 41 and expected counters read as 40
    /// plus the entries.
    /// </summary>
    private static StateChange Open(FakeStateEnvironment? env = null) =>
        new(new StateMachineShot { mChangeIndex = 40 }, env ?? new FakeStateEnvironment());

    /// <summary>
    /// Ending comes first because the snapshot leaves out the record that is still open.
    /// </summary>
    private static string Close(StateChange log)
    {
        log.EndWithShot(new StateMachineShot());
        return log.SnapShot().mCommand;
    }

    /// <summary>
    /// Each row holds a name, the calls, the expected text and the number of entries counted.
    /// Factors without a tag, such as 1, 6 and 2.5, write nothing and use no number. CostBall takes
    /// the balls left: 30 or more is written as 0, below that the letter stands for one ball more,
    /// so 10 gives l and 0 gives b. AddBallNormal letters start at a for 1, so 30 gives D.
    /// </summary>
    public static TheoryData<string, Action<StateChange>, string, int> Entries => new()
    {
        { "hits then a kill", l => { l.HitAt(0); l.HitAt(1); l.HitAt(2); l.KillAt(0); }, "1abc,5a", 4 },
        { "multiplied hits", l => { l.HitAtMultiple(0, 2m); l.HitAtMultiple(1, 3m); l.HitAtMultiple(2, 4m); l.HitAtMultiple(3, 5m); }, "4a,kabbccd", 4 },
        { "multiplied kills", l => { l.KillAtMultiple(0, 2m); l.KillAtMultiple(1, 3m); l.KillAtMultiple(2, 4m); l.KillAtMultiple(48, 5m); }, "6a,kdbecfW", 4 },
        { "other multipliers write nothing", l => { l.HitAtMultiple(0, 1m); l.HitAtMultiple(0, 6m); l.KillAtMultiple(0, 2.5m); l.HitAt(0); }, "1a", 1 },
        { "fills carry the code as one character", l => { l.FillAt(48, 5); l.FillAt(47, 71); l.FillAtPartyTime(0, 6); }, "2W5Vw,pa6", 3 },
        { "pot casts", l => { l.PotSkillCast(2, 'c'); l.PotSkillCast(4, 'a'); l.PotRegisterFruit(3); }, "32c4a,a3", 3 },
        { "spent balls", l => { l.CostBall(40); l.CostBall(30); l.CostBall(10); l.CostBall(0); }, "900lb", 4 },
        { "ball gifts above the cap never merge", l => { l.AddBallExtra(3); l.AddBallExtra(2); l.AddBallNormal(1); l.AddBallNormal(30); }, "e3,e2,daD", 4 },
        { "slots and skills share one record", l => { l.BallThroughSlots(); l.CastSlots(); l.CastSlotsSuper(); l.SkillEnd(); l.SkillIgnored(); }, "fcdigh", 5 },
        { "board conversions", l => { l.AllToToken(1); l.AllToToken(2); l.AllToCoin(3); }, "bbc,cd", 3 },
        { "multiplier steps, video fruits and balloons never merge", l => { l.Multiplicity(); l.AdsMultiplicity(); l.AddFruitByAd("12"); l.AddFruitByAd("3"); l.BalloonCreate(); l.BalloonCollision(); }, "la,l,j12,j3,oa,ob", 6 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entries_merge_into_records_of_their_type(string name, Action<StateChange> write, string command, int entries)
    {
        _ = name;
        var log = Open();

        write(log);

        Assert.Equal(command, Close(log));
        Assert.Equal(40 + entries, log.GetChangeIndex());
        Assert.Equal(entries > 0, log.HasChange());
    }

    [Fact]
    public void Video_entries_keep_the_ad_details_under_their_entry_number()
    {
        var env = new FakeStateEnvironment();
        var log = Open(env);

        // The plain hit takes number 41 and stores no ad, so the keys begin at 42.
        log.HitAt(0);
        log.AdsMultiplicity();
        env.CurrentAd = new AdDetails(null, "网络", double.NaN, "x", 1.5m);
        log.RecoverBall();
        env.CurrentAd = new AdDetails("b", "n", 0.0000001, "e", 0m);
        // RecoverBall and AddAd use up one number between them, since SkillBegin follows with 44.
        // Entry 43 ends with the details that are current here, not with the earlier ones.
        log.AddAd();
        log.SkillBegin();
        log.CastSlotsWithAd();
        log.CastSlotsSuperWithAd();
        log.AddFruitByAd("7");

        Assert.Equal(new[] { 42, 43, 44, 45, 46, 47 }, log.mAds.Keys.Order());
        // The small number has to come out in plain digits, without an exponent.
        Assert.Equal(new[] { "b", "n", "0.0000001", "e", "0" }, log.mAds[43]);
        // The map is filled with 43 before 42, so the text shows that the entries are sorted by
        // number.
        Assert.Equal(
            "{\"42\":[\"ad1\",\"net\",\"12.5\",\"x1\",\"0.25\"],\"43\":[\"b\",\"n\",\"0.0000001\",\"e\",\"0\"]}",
            SyncBody.ToText(new StateChangeShot { mAds = new() { [43] = log.mAds[43], [42] = log.mAds[42] } }.GetAdInfo()));
    }

    [Fact]
    public void An_ad_without_a_name_or_a_finite_ecpm_is_written_as_empty_and_zero()
    {
        var env = new FakeStateEnvironment { CurrentAd = new AdDetails(null, "网络", double.PositiveInfinity, null, 1.5m) };
        var log = Open(env);

        log.AdsMultiplicity();

        // JSON has no form for infinity, so such a value becomes 0, and missing texts become empty
        // ones.
        Assert.Equal(new[] { string.Empty, "网络", "0", string.Empty, "1.5" }, log.mAds[41]);
    }

    [Fact]
    public void Closing_keeps_the_open_record_once_and_later_entries_start_a_new_record()
    {
        var log = Open();
        log.HitAt(0);
        log.HitAt(1);

        log.EndWithShot(new StateMachineShot());
        // A second close finds no open record and must not add 1ab again. The next hit has the
        // same type as that record, yet it starts 1c, because a closed record is not extended.
        log.EndWithShot(new StateMachineShot());
        log.HitAt(2);
        log.EndWithShot(new StateMachineShot());

        var shot = log.SnapShot();
        Assert.Equal("1ab,1c", shot.mCommand);
        Assert.Equal(new[] { "1ab", "1c" }, log.changes);
        Assert.Equal((40, 43), (shot.mBeginIndex, shot.mEndIndex));
        // The snapshot shares this dictionary and does not copy it, so later ad entries of the
        // section show up in the snapshot too.
        Assert.Same(log.mAds, shot.mAds);
    }

    [Fact]
    public void The_open_record_is_not_a_finished_one_until_the_section_closes()
    {
        var log = Open();
        log.HitAt(0);
        log.KillAt(1);
        log.KillAt(2);

        // The kill ended the hit record, so that one is finished, while 5bc can still grow and is
        // missing from the snapshot's text.
        Assert.Equal(new[] { "1a" }, log.changes);
        Assert.Equal("5bc", log.CurrentRecord);
        Assert.Equal("1a", log.SnapShot().mCommand);
    }

    [Fact]
    public void A_section_opens_at_the_snapshot_counter_and_the_server_time()
    {
        var env = new FakeStateEnvironment { ServerTime = 1234 };
        var begin = new StateMachineShot { mChangeIndex = 7 };

        var log = new StateChange(begin, env);

        // The type '?' stands for no record yet; it matches no entry type, so the first entry
        // opens a record.
        Assert.Equal((7, 7, 1234L, '?'), (log.mBeginIndex, log.GetChangeIndex(), log.mBeginTime, log.currentChangeType));
        Assert.Same(begin, log.GetBeginShot());
        Assert.False(log.HasChange());
    }
}
