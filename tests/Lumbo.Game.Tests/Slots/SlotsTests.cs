/*
 * Plays whole spins of the ordinary slot machine on a SlotsFixture field and checks the reels, the
 * balances and the state it stops in. Each test fills the reward queues through the server record,
 * and a paid spin takes the first letter off its queue. From there the machine comes to rest,
 * waits with the offer of a video spin, or hands over to the super slots, and the tests step
 * frames to follow it. PlayerManager.Shared() holds the super time that decides when the ordinary
 * machine returns.
 */
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Player;
using Lumbo.Game.Slots;
using Lumbo.Game.Tests.App;
using static Lumbo.Game.Tests.State.StateFixture;

namespace Lumbo.Game.Tests.Slots;

public sealed class SlotsTests : SceneStaticsTest
{
    private const string AgainPanel = "panel_ad_slots_again_tip";

    // Slots table of the test configuration: a = nothing, b = level-1 fruit, c = level-2 fruit, d = 0.5 money, e = 10 balls.
    [Theory]
    [InlineData("d", 12, "0.5", 0, 0)]
    [InlineData("e", 9, "0", 5, 0)]
    [InlineData("b", 3, "0", 0, 3)]
    public void A_spin_shows_the_picture_of_the_queued_reward_and_pays_it_once(string letter, int symbol, string money, int balls, int fruitIndex)
    {
        var f = SlotsFixture.Create(i =>
        {
            // The spare "a" shows that one letter is taken per spin: "da" must leave "a". The
            // count goes from 3 to 4, well short of the tenth spin that opens the super slots.
            i.slots_common_reserve = letter + "a";
            i.fruit_1_reserve = "c";
            i.total_slots_common = 3;
        });
        var ballsBefore = f.Machine.GetBallCount();

        f.SpinOrdinary();

        Assert.Equal(new[] { symbol, symbol, symbol }, f.ShownOrdinary());
        var m = f.Machine.mMachine;
        Assert.Equal(("a", 4), (m.mSlotsCommonReserve, m.mTotalSlotCount));
        Assert.Equal(decimal.Parse(money, System.Globalization.CultureInfo.InvariantCulture), m.mCoinChange);
        // A ball reward always gives five, whatever amount it is configured with.
        Assert.Equal(balls, f.Machine.GetBallCount() - ballsBefore);
        // The row gives the fruit's number from one, while GetFruitAmount counts from zero, so
        // fruit 3 is read at index 2.
        if (fruitIndex > 0)
        {
            Assert.Equal(1, f.Machine.GetFruitAmount(fruitIndex - 1));
            Assert.Equal(103, f.Slots.curPickedFruits[0]);
        }

        Assert.StartsWith("fd", Command(f.Machine));
        SlotsFixture.StepUntil(() => f.Slots.IsEndedSlots(), "the machine rests");
        // The offer panel of a losing spin is open after 1.1 seconds, so 1.5 more seconds at rest
        // would reveal one opened by mistake.
        GameLoop.RunFor(1.5);
        Assert.DoesNotContain(AgainPanel, f.Panels.Opened);
    }

    [Theory]
    [InlineData("0", "e", 9, "d", "")]
    [InlineData("2", "e", 12, "", "e")]
    [InlineData("0", "a", 0, "d", "")]
    public void A_losing_spin_offers_one_video_spin_from_the_video_queue_or_the_ordinary_one_while_spins_are_fixed(
        string fixSlots, string adQueue, int symbol, string commonAfter, string adAfter)
    {
        var f = SlotsFixture.Create(i =>
        {
            // The first spin takes "a" and loses. The video spin then takes its letter from the
            // video queue when fix_slots is "0", giving "e" and symbol 9, or the remaining "d"
            // from the ordinary queue when it is "2", giving symbol 12 and leaving "e" in place.
            i.slots_common_reserve = "ad";
            i.slots_ad_reserve = adQueue;
            i.fix_slots = fixSlots;
        });

        f.SpinOrdinary();
        Assert.Equal(SlotsState.WaitAgain, f.Slots.GetSlotsState());
        AssertLosing(f.ShownOrdinary());
        GameLoop.RunFor(1.1);
        Assert.Equal(new[] { AgainPanel }, f.Panels.Opened);
        // While the offer stands, a ball through the gate starts nothing.
        Assert.False(f.Field.StartSlotsOrSuperSlots(false, false));

        f.SpinOrdinary(again: true);

        var shown = f.ShownOrdinary();
        if (symbol == 0)
        {
            AssertLosing(shown);
        }
        else
        {
            Assert.Equal(new[] { symbol, symbol, symbol }, shown);
        }

        var m = f.Machine.mMachine;
        // Two spins have run but the count is 1, so the pair counts as one spin of the day.
        Assert.Equal((commonAfter, adAfter, 1), (m.mSlotsCommonReserve, m.mSlotsAdReserve, m.mTotalSlotCount));
        Assert.Equal(SlotsState.Idle, f.Slots.GetSlotsState());
        GameLoop.RunFor(1.5);
        // The panel list still holds the first offer alone. In the third row the video spin loses
        // as well, and even then no second offer follows.
        Assert.Single(f.Panels.Opened);
    }

    [Fact]
    public void Declining_the_offer_returns_the_machine_to_rest_without_paying_anything()
    {
        var f = SlotsFixture.Create(i => i.slots_common_reserve = "ad");
        f.SpinOrdinary();

        // Closing the offer must clear mSkill at once, before another frame runs, while the return
        // to rest may take some frames. The "d" stays queued for the next spin.
        f.Slots.PostNotification(NotificationExtansion.MSGT_OnCloseSlots);

        Assert.Null(f.Slots.mSkill);
        SlotsFixture.StepUntil(() => f.Slots.IsEndedSlots(), "the machine rests");
        Assert.Equal(("d", 0m), (f.Machine.mMachine.mSlotsCommonReserve, f.Machine.mMachine.mCoinChange));
    }

    [Fact]
    public void A_skill_spin_asked_for_while_the_reels_turn_starts_a_second_after_the_machine_is_idle()
    {
        var f = SlotsFixture.Create(i => i.slots_common_reserve = "dd");
        Assert.True(f.Field.StartSlotsOrSuperSlots(false, false));
        // While the reels turn a plain request is refused, but one with the last argument set is
        // accepted and kept in mTimes until the machine is free.
        Assert.False(f.Field.StartSlotsOrSuperSlots(false, false));
        Assert.True(f.Field.StartSlotsOrSuperSlots(false, true));
        Assert.Equal(1, f.Slots.mTimes);

        SlotsFixture.StepUntil(() => f.Slots.GetSlotsState() == SlotsState.WaitTimes, "the queued spin waits");
        var waitStart = Time.GameTime;
        SlotsFixture.StepUntil(() => f.Slots.GetSlotsState() == SlotsState.Slots, "the queued spin starts");

        // The range allows for whole frames on both sides of the one-second wait.
        Assert.InRange(Time.GameTime - waitStart, 0.95, 1.1);
        Assert.Equal(0, f.Slots.mTimes);
    }

    [Fact]
    public void The_tenth_spin_of_the_day_opens_the_super_slots_until_the_super_time_runs_out()
    {
        var f = SlotsFixture.Create(i =>
        {
            i.slots_common_reserve = "dd";
            // Nine spins are already counted, so this one becomes the tenth.
            i.total_slots_common = 9;
        });
        var player = PlayerManager.Shared();

        f.SpinOrdinary();

        SlotsFixture.StepUntil(() => f.Slots.GetSlotsState() == SlotsState.WaitChange, "the hand-over starts");
        Assert.True(f.Field.GetIsShowSuperSlots());
        Assert.Equal(60, player.GetSpuerSlotsTime());
        SlotsFixture.StepUntil(
            () => f.Super.GameObject.ActiveSelf && !f.Slots.GameObject.ActiveSelf && f.Slots.IsEndedSlots(),
            "the super slots show");
        // The player's clock counts the super time down meanwhile.
        Assert.Equal(player.GetSpuerSlotsTime() + "s", f.Super.times!.Content);

        // One StartStopWatchTimer call takes a second off: 46 becomes 45 and the machine stays,
        // while 1 becomes 0, which empties the text and brings the fruit slots back.
        player.mPlayerData.mSuperSlotsTimes = 46;
        player.StartStopWatchTimer();
        Assert.Equal("45s", f.Super.times.Content);
        Assert.True(f.Super.GameObject.ActiveSelf);

        player.mPlayerData.mSuperSlotsTimes = 1;
        player.StartStopWatchTimer();
        Assert.Equal(string.Empty, f.Super.times.Content);
        SlotsFixture.StepUntil(
            () => f.Slots.GameObject.ActiveSelf && !f.Super.GameObject.ActiveSelf && f.Super.IsEndedSlots(),
            "the fruit slots are back");
        Assert.False(f.Field.GetIsShowSuperSlots());

        // The eleventh spin is an ordinary one again and opens nothing.
        f.SpinOrdinary();
        // Three seconds give a hand-over time to show itself if the eleventh spin had wrongly
        // started one.
        GameLoop.RunFor(3);
        Assert.Equal((11, false), (f.Machine.mMachine.mTotalSlotCount, f.Super.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_spin_that_could_not_be_paid_does_not_count_toward_the_super_slots()
    {
        var f = SlotsFixture.Create(i =>
        {
            // With nothing queued the reels still turn and show a losing picture. The count
            // already stands at 10, the value that opens the super slots after a paid spin, so a
            // check of the count alone would fail this test.
            i.slots_common_reserve = string.Empty;
            i.total_slots_common = 10;
        });

        f.SpinOrdinary();

        AssertLosing(f.ShownOrdinary());
        Assert.False(f.Slots.mSuperSlots);
        Assert.Equal(10, f.Machine.mMachine.mTotalSlotCount);
    }

    [Fact]
    public void Losing_pictures_never_show_three_equal_symbols()
    {
        // A fixed seed makes the 3000 draws the same on each run, so a failure can be repeated.
        var random = new RandomSource(5);
        var shapes = new HashSet<string>();
        for (var n = 0; n < 3000; n++)
        {
            var p = SlotsRewards.GetUnHitResults(random);
            AssertLosing(p);
            // The label "abc" also covers a picture whose outer symbols match: 4,4,7 is "aab",
            // 4,7,7 is "abb", and both 4,7,4 and 4,7,9 are "abc".
            shapes.Add(p[0] == p[1] ? "aab" : p[1] == p[2] ? "abb" : "abc");
        }

        Assert.Equal(3, shapes.Count);
    }

    /// <summary>
    /// Reads the picture in groups of three, so it serves the three ordinary reels and the six
    /// super reels alike. Each symbol must lie in 1 to 13, and 12,12,9 passes where 12,12,12 fails.
    /// An incomplete last group is not looked at.
    /// </summary>
    internal static void AssertLosing(int[] picture)
    {
        for (var k = 0; k + 2 < picture.Length; k += 3)
        {
            Assert.All(picture.AsSpan(k, 3).ToArray(), s => Assert.InRange(s, 1, 13));
            Assert.False(picture[k] == picture[k + 1] && picture[k + 1] == picture[k + 2], "three equal: " + string.Join(",", picture));
        }
    }
}
