/*
 * Drives the balls part of the play field with a scripted pointer and checks when a ball is
 * launched, what it costs and how it leaves play. Each test builds its own BallsFieldFixture, acts
 * through the pointer or the field, and runs frames so the input is handled. Results are read from
 * the balls in play, the machine's ball count and the change log, where a paid drop shows as a
 * record starting with 9. The regeneration tests steer the ball count through the life stamp and
 * the fake server time.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.Field;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Balls;

public sealed class BallLaunchTests : SceneStaticsTest
{
    [Fact]
    public void A_tap_on_the_board_spends_one_ball_and_drops_it_at_the_tap()
    {
        using var f = new BallsFieldFixture();
        var before = f.Machine.GetBallCount();
        // ScreenOf turns field point (0, -200) into pixel (540, 760).
        f.Pointer.Press(BallsFieldFixture.ScreenOf(new Vector2(0, -200))).Hold(5).Release();
        BallsFieldFixture.Frames(2);

        var ball = Assert.Single(f.Balls());
        Assert.Equal(before - 1, f.Machine.GetBallCount());
        Assert.Single(f.Records, r => r[0] == '9');
        Assert.Equal(0f, ball.GameObject.LocalPosition.X, 3);
        // The tap sets only the X position: the ball starts at the drop line, not at the tap's
        // height of -200, and may have fallen up to 20 units in the two frames.
        Assert.InRange(ball.GameObject.LocalPosition.Y, BallsFieldFixture.DropLineY - 20, BallsFieldFixture.DropLineY);

        // Holding the finger down drops nothing more.
        BallsFieldFixture.Frames(10);
        Assert.Single(f.Balls());
    }

    [Fact]
    public void A_tap_on_a_control_or_under_an_open_panel_drops_nothing()
    {
        using var f = new BallsFieldFixture();
        var control = new GameObject("btn_test", f.Root) { LocalPosition = new Vector3(0, -300, 0) };
        control.AddComponent<Image>().RectTransform.Size = new Vector2(200, 100);
        control.AddComponent<Button>();

        // The button is 200 by 100 around (0, -300), so (10, -310) lies inside it.
        f.Pointer.Tap(BallsFieldFixture.ScreenOf(new Vector2(10, -310)));
        BallsFieldFixture.Frames(3);
        // The second tap is well away from the button, so only the open panel can hold the ball
        // back.
        f.Panels.HasOpenPanel = true;
        f.Pointer.Tap(BallsFieldFixture.ScreenOf(new Vector2(300, 200)));
        BallsFieldFixture.Frames(3);

        Assert.Empty(f.Balls());
        Assert.DoesNotContain(f.Records, r => r[0] == '9');
    }

    [Fact]
    public void With_no_ball_left_a_tap_offers_more_and_spends_nothing()
    {
        // The stamp equals the fake server time, so no time has passed in which a ball could have
        // grown.
        using var f = new BallsFieldFixture(i => i.ball_lifestamp = "1700000000");
        Assert.Equal(0, f.Machine.GetBallCount());
        f.Pointer.Tap(BallsFieldFixture.ScreenOf(Vector2.Zero));
        BallsFieldFixture.Frames(3);

        Assert.Empty(f.Balls());
        Assert.Contains("panel_ad_tip", f.Panels.Opened);
        Assert.Empty(f.Records);
    }

    [Fact]
    public void The_first_tap_of_a_fresh_install_dismisses_the_guide_and_still_drops()
    {
        using var f = new BallsFieldFixture();
        // Returns true only while the guide is still due; the tap stores the flag under
        // BallGuideKey, which is why the same call returns false at the end.
        Assert.True(f.Field.ShowBallGuide());
        f.Pointer.Tap(BallsFieldFixture.ScreenOf(Vector2.Zero));
        BallsFieldFixture.Frames(2);

        Assert.False(f.Field.IsShowBallGuide());
        Assert.Equal(1, Lumbo.Game.Player.DataManager.GetInt(FieldBalls.BallGuideKey, 0));
        Assert.Single(f.Balls());
        Assert.False(f.Field.ShowBallGuide());
    }

    [Theory]
    [InlineData(125, "下一个球:02:05")]
    [InlineData(600, "下一个球:10:00")]
    [InlineData(0, "下一个球:00:00")]
    [InlineData(59, "下一个球:00:59")]
    [InlineData(6000, "下一个球:100:00")]
    public void The_next_ball_countdown_reads_minutes_and_seconds(int seconds, string text)
    {
        // The formatter writes into the caller's buffer and returns the length used, so only that
        // slice is compared. Minutes do not roll over into hours: 6000 seconds read 100:00.
        Span<char> into = stackalloc char[FieldBalls.NextBallTextMax];
        Assert.Equal(text, into[..FieldBalls.FormatNextBall(seconds, into)].ToString());
    }

    [Fact]
    public void Balls_regenerate_over_time_and_the_countdown_hides_at_the_cap()
    {
        // 16 balls and 125 s to the next one.
        using var f = new BallsFieldFixture(i => i.ball_lifestamp = (1_700_000_000 - (16 * 600) - 475).ToString());
        // One ball takes 600 s. The stamp lies 16 × 600 + 475 = 10,075 s back, which gives 16
        // balls and leaves 600 - 475 = 125 s, shown as 02:05.
        var timer = f.Root.Find("buttons/btn_ball/ball_timer_down")!;
        Assert.Equal(16, f.Machine.GetBallCount());
        f.Field.OnUpdateBallRecover();
        Assert.True(timer.ActiveSelf);
        Assert.Equal("下一个球:02:05", timer.GetComponent<Text>()!.Content);

        // Exactly the time left, so ball 17 is complete at this second.
        f.Env.ServerTime += 125;
        Assert.Equal(17, f.Machine.GetBallCount());

        // Another 12,000 s would bring 20 balls and a count of 37, but the cap holds it at 30 and
        // the timer has nothing left to count.
        f.Env.ServerTime += 600 * 20;
        f.Field.OnUpdateBallRecover();
        Assert.False(timer.ActiveSelf);
        Assert.Equal(30, f.Machine.GetBallCount());
    }

    [Fact]
    public void Multi_balls_spread_across_the_width_and_spend_nothing()
    {
        using var f = new BallsFieldFixture();
        f.Field.StartMultiBall(2);
        var xs = f.Balls().Select(b => b.GameObject.LocalPosition.X).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -450f, 450f }, xs);

        // The first batch must leave play, or it would be counted with the second. Balls() returns
        // a new list, so removing while looping over it is fine.
        foreach (var b in f.Balls())
        {
            b.RemoveBall();
        }

        f.Field.StartMultiBall(3);
        var three = f.Balls().Select(b => b.GameObject.LocalPosition.X).ToArray();
        // The first two positions are fixed for three balls; the third varies, so only its range
        // is checked.
        Assert.Equal(-450f, three[0]);
        Assert.Equal(150f, three[1]);
        Assert.InRange(three[2], -300f, 299f);
        Assert.Empty(f.Records);
    }

    [Fact]
    public void A_ball_reaching_the_floor_goes_back_to_its_pool()
    {
        using var f = new BallsFieldFixture();
        var ball = f.DropAt(new Vector2(-530, -900));
        // A pooled ball is switched off rather than destroyed, so the inactive object marks its
        // return; 120 frames is the limit for the fall.
        Assert.True(BallsFieldFixture.Until(() => !ball.GameObject.ActiveSelf, 120));
        Assert.Empty(f.Balls());
    }
}
