/*
 * Drives the field's party time, balloon and spring play through a BallsFieldFixture, which hands
 * out the field, player data, machine and booked records and steps frames at 60 to the second.
 * Each test makes its own fixture, sets player data directly, triggers the field and then either
 * steps a fixed number of frames or waits with Until under a frame limit. The limit matters
 * because physics and animation settle over several frames, so a test that checked at once would
 * see the old state.
 */
using System.Numerics;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.Balls;

namespace Lumbo.Game.Tests.Field.Party;

public sealed class PartyTimeTests : SceneStaticsTest
{
    [Fact]
    public void A_full_gauge_starts_party_time_and_the_rows_slide_as_conveyors()
    {
        using var f = new BallsFieldFixture();
        var data = f.Player.mPlayerData;
        // The gauge is written straight into the player data, so the field learns of it from the
        // notification that follows.
        data.mPartyTimeBall = 60;
        f.Field.PostNotification(NotificationExtansion.MSGT_UpdatePartyTimePress);
        BallsFieldFixture.Frames(60);
        // The start is delayed: after 60 frames nothing has begun, and by frame 140 the party is
        // running with its full 120 seconds.
        Assert.Equal(0, data.mPartyTimeTimes);

        BallsFieldFixture.Frames(80);
        Assert.Equal(120, data.mPartyTimeTimes);
        Assert.Equal("120s", f.Field.party_countdown_no_rank?.Content);
        Assert.Equal(1, data.mPartyTotalTimes);
        Assert.Equal(0, data.mPartyTimeBall);
        Assert.True(f.Field.rewardMoved);
        Assert.True(f.Field.party_time!.ActiveSelf);
        Assert.Equal(25f, TriangleWallController.GetMaxEngine());

        // Even rows run right, odd rows left, at 160 units a second.
        var even = f.Field.items[0, 3]!.LocalPosition.X;
        var odd = f.Field.items[1, 3]!.LocalPosition.X;
        BallsFieldFixture.Frames(30);
        // 30 frames are half a second, so 160 units a second gives a shift of 80, compared to one
        // decimal.
        Assert.Equal(even + 80f, f.Field.items[0, 3]!.LocalPosition.X, 1);
        Assert.Equal(odd - 80f, f.Field.items[1, 3]!.LocalPosition.X, 1);
    }

    [Fact]
    public void After_the_party_the_rows_come_home_one_by_one_and_snap_back_to_the_grid()
    {
        using var f = new BallsFieldFixture();
        f.Player.mPlayerData.mPartyTimeTimes = 3;
        f.Field.StartPartyTime(false);
        BallsFieldFixture.Frames(100);
        // Shows the row really left its grid place, or the homecoming below would prove nothing.
        Assert.NotEqual(f.Field.GetVector2WithXY(2, 2).X, f.Field.items[2, 2]!.LocalPosition.X);

        f.Player.mPlayerData.mPartyTimeTimes = 0;
        f.Field.StopPartyTime();
        Assert.False(f.Field.party_time!.ActiveSelf);
        // The rows need time to return, so the wait allows up to 20 seconds of frames.
        Assert.True(BallsFieldFixture.Until(() => !f.Field.rewardMoved, 60 * 20));

        Assert.Equal(7, f.Field.party_time_stop_line.Count);
        for (var row = 0; row < 7; row++)
        {
            for (var col = 0; col < 8; col++)
            {
                var home = f.Field.GetVector2WithXY(row, col);
                // Compared without tolerance: a row must land exactly on the grid, or small errors
                // would add up over several parties.
                Assert.Equal(new Vector3(home, 0), f.Field.items[row, col]!.LocalPosition);
            }
        }
    }

    /// <summary>
    /// A wall holds 15, filled in order: 20 gives wall 1 its 15, wall 2 the remaining 5 (a third)
    /// and wall 3 nothing.
    /// </summary>
    [Theory]
    // energy, wall, press, fill
    [InlineData(20, 1, 15, 1f)]
    [InlineData(20, 2, 5, 1f / 3)]
    [InlineData(20, 3, 0, 0f)]
    [InlineData(0, 1, 0, 0f)]
    public void Each_wall_shows_its_share_of_the_gauge(long energy, int wall, int press, float fill)
    {
        using var f = new BallsFieldFixture();
        f.Player.mPlayerData.mPartyTimeBall = energy;
        var w = f.Root.Find("walls/trigger_wall" + wall)!.GetComponent<TriangleWallController>()!;
        w.UpdatePartyTimePress();
        Assert.Equal(press, w.press);
        Assert.Equal(fill, w.img2!.FillAmount, 4);
    }

    [Fact]
    public void A_popped_balloon_is_booked_and_sends_its_energy_to_the_walls()
    {
        using var f = new BallsFieldFixture();
        f.Field.StartBalloon();
        Assert.Equal("oa", f.Records[^1]);
        f.Field.OnUpdateBallRecover();
        var balloon = Assert.Single(f.Field.balloons, b => b.ActiveSelf);

        // Within a second of appearing the balloon cannot be popped; then a ball pops it.
        BallsFieldFixture.Frames(65);
        f.Player.mPlayerData.mPartyTimeBall = 45;
        // Dropped 60 above the balloon's present place, so the ball falls onto it.
        var ball = f.DropAt(new Vector2(balloon.LocalPosition.X, balloon.LocalPosition.Y + 60));
        Assert.True(BallsFieldFixture.Until(() => !balloon.ActiveSelf, 60));

        Assert.Equal("ob", f.Records[^1]);
        Assert.Equal(0, f.Machine.GetBalloonCount());
        // 45 straddles walls 1 and 2: two trails of 10 each.
        Assert.True(BallsFieldFixture.Until(() => f.Player.mPlayerData.mPartyTimeBall == 65, 120));
        Assert.True(ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_spring_wears_down_with_hits_and_stays_gone()
    {
        using var f = new BallsFieldFixture();
        // Falls back to the named spring when the field lists no baffles.
        var spring = f.Field.baffles.Count > 0 ? f.Field.baffles[0] : f.Root.Find("springs/spring_1")!;
        var s = spring.GetComponent<SpringController>()!;
        s.ResetSpring(1);
        var ball = f.DropAt(new Vector2(spring.LocalPosition.X, spring.LocalPosition.Y + 80));
        Assert.True(BallsFieldFixture.Until(() => s.hp == 0, 60));
        BallsFieldFixture.Frames(30);

        Assert.False(s.isAnimation);
        Assert.Equal(0, f.Player.GetSpringHp(1));
        Assert.False(spring.GetComponent<Lumbo.Engine.Collider2D>()!.Enabled);
        // Setting the springs up again must respect the stored 0, so the collider stays off.
        f.Field.InitSpring();
        Assert.False(spring.GetComponent<Lumbo.Engine.Collider2D>()!.Enabled);
        Assert.True(ball.GameObject.ActiveSelf);
    }
}
