/*
 * Spins the super slots, where one spin takes two letters off its queue and shows the first on
 * reels one to three and the second on four to six. ShowingSuper brings the machine up with time
 * on its clock, and the tests then compare reels, payment, queue and final state. A pair with at
 * least one reward is a win and ends idle; otherwise the extra spin is offered and can be played
 * from the same queue.
 */
using Lumbo.Engine;
using Lumbo.Game.Player;
using Lumbo.Game.Slots;
using Lumbo.Game.Tests.App;
using static Lumbo.Game.Tests.State.StateFixture;

namespace Lumbo.Game.Tests.Slots;

public sealed class SuperSlotsTests : SceneStaticsTest
{
    /// <summary>
    /// The super machine has to be the one showing, since SpinSuper starts whichever machine the
    /// field shows and then expects the super one to turn. The fruit queue "c" makes a fruit reward
    /// pay fruit 3.
    /// </summary>
    private static SlotsFixture ShowingSuper(string superQueue)
    {
        var f = SlotsFixture.Create(i =>
        {
            i.super_slots_reserve = superQueue;
            i.fruit_1_reserve = "c";
        });
        PlayerManager.Shared().mPlayerData.mSuperSlotsTimes = 60;
        f.Field.ChangeSlots(2, false, false);
        GameLoop.RunFrames(2);
        return f;
    }

    [Fact]
    public void The_super_time_left_reads_in_seconds_and_shows_nothing_once_it_ran_out()
    {
        var f = ShowingSuper("dea");
        var times = f.Super.GameObject.Find("times")?.GetComponent<Lumbo.Engine.UI.Text>();
        Assert.NotNull(times);
        var data = PlayerManager.Shared().mPlayerData;
        // The cases fix the format: 120 is not split into minutes, 9 gets no leading zero, and 0
        // gives an empty text rather than "0s".
        foreach (var (left, shown) in new[] { (45, "45s"), (9, "9s"), (120, "120s"), (0, "") })
        {
            data.mSuperSlotsTimes = left;
            f.Super.UpdateSuperSlotsTimes();
            Assert.Equal(shown, times.Content);
        }
    }

    [Fact]
    public void A_super_spin_shows_and_pays_both_rewards_of_its_pair()
    {
        var f = ShowingSuper("dea");
        var ballsBefore = f.Machine.GetBallCount();

        f.SpinSuper();

        // From "dea" the pair is "d" and "e": symbol 12 with 0.5 money, then symbol 9 with five
        // balls. The third letter stays queued.
        Assert.Equal(new[] { 12, 12, 12, 9, 9, 9 }, f.ShownSuper());
        var m = f.Machine.mMachine;
        Assert.Equal(("a", 0.5m, 5), (m.mSuperSlotsReserve, m.mCoinChange, f.Machine.GetBallCount() - ballsBefore));
        Assert.StartsWith("fi", Command(f.Machine));
        Assert.Equal(SlotsState.Idle, f.Super.GetSlotsState());
        // Super spins do not count as ordinary spins of the day.
        Assert.Equal(0, m.mTotalSlotCount);
    }

    [Fact]
    public void A_fruit_and_nothing_is_a_win_with_the_fruit_on_the_first_three_reels()
    {
        var f = ShowingSuper("ba");

        f.SpinSuper();

        var shown = f.ShownSuper();
        // The "b" half pays the fruit while the "a" half must still look like a loss. One winning
        // half is enough for the machine to go idle without offering another spin.
        Assert.Equal(new[] { 3, 3, 3 }, shown[..3]);
        SlotsTests.AssertLosing(shown[3..]);
        Assert.Equal(103, f.Super.curPickedFruits[0]);
        Assert.Equal(1, f.Machine.GetFruitAmount(2));
        Assert.Equal(SlotsState.Idle, f.Super.GetSlotsState());
        GameLoop.RunFor(1.5);
        Assert.Empty(f.Panels.Opened);
    }

    [Fact]
    public void Without_a_pair_the_reels_show_two_losing_pictures_nothing_is_paid_and_the_extra_spin_is_offered()
    {
        // A single letter is no pair, so it is not used up and the "d" is still queued after the
        // spin.
        var f = ShowingSuper("d");

        f.SpinSuper();

        SlotsTests.AssertLosing(f.ShownSuper());
        Assert.Equal(("d", 0m), (f.Machine.mMachine.mSuperSlotsReserve, f.Machine.mMachine.mCoinChange));
        Assert.Equal(SlotsState.WaitAgain, f.Super.GetSlotsState());
        GameLoop.RunFor(1.1);
        Assert.Equal(new[] { "panel_ad_slots_again_tip" }, f.Panels.Opened);
    }

    [Fact]
    public void The_extra_super_spin_pays_from_the_super_queue_with_the_video_record()
    {
        // The first spin uses "aa" and loses. The extra spin uses "de" and empties the queue, so
        // it draws on the same queue as the first.
        var f = ShowingSuper("aade");
        f.SpinSuper();
        Assert.Equal(SlotsState.WaitAgain, f.Super.GetSlotsState());

        f.SpinSuper(again: true);

        Assert.Equal(new[] { 12, 12, 12, 9, 9, 9 }, f.ShownSuper());
        Assert.Equal((string.Empty, 0.5m), (f.Machine.mMachine.mSuperSlotsReserve, f.Machine.mMachine.mCoinChange));
        // The video spin is sent to the server at once: its section is closed and on its way.
        Assert.Contains(f.Machine.mLastChanges, shot => shot.mCommand.Contains("fij", StringComparison.Ordinal) && shot.mAds.Count == 1);
        Assert.Equal(SlotsState.Idle, f.Super.GetSlotsState());
    }
}
