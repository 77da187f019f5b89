using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Grid;

/// <summary>Balls falling through the real field under physics, and what the blocks they touch book.</summary>
[Collection(SingletonCollection.Name)]
public sealed class BlockHitTests
{
    private const double Frame = 1.0 / 60;

    // Column 2 of the even rows lies at x = -198; row 1's cells stand 66 to either side, so a ball falls straight through.
    private const float Column2X = -198f;
    private const int TopCell = 2;     // row 0, column 2
    private const int MidCell = 18;    // row 2, column 2

    [Fact]
    public void A_dropped_ball_breaks_the_money_block_then_wears_the_chip_below_down_one_hit_per_fifth_of_a_second()
    {
        using var f = new GridField((TopCell, 6), (MidCell, 5));
        f.Canvas.Init();
        var ball = f.DropBall(Column2X, FieldContent.DropLineY);

        var hitTimes = new List<double>();
        var lastHp = 5f;
        for (var i = 0; i < 600 && ball.Position.Y > -700f; i++)
        {
            GameLoop.Step(Frame);
            var hp = f.Block(MidCell)?.GetHp() ?? 0f;
            if (hp < lastHp)
            {
                Assert.Equal(lastHp - 1, hp);
                hitTimes.Add(Time.GameTime);
                lastHp = hp;
                // Every accepted hit is booked at once, and only once.
                Assert.Equal(1 + hitTimes.Count, f.Records.Length);
            }
        }

        Assert.True(ball.Position.Y <= -700f, "the ball should fall through once the chip block is gone");
        Assert.Equal([f.Record('1', TopCell), .. Enumerable.Repeat(f.Record('1', MidCell), 5)], f.Records);
        Assert.Equal(5, hitTimes.Count);
        for (var i = 1; i < hitTimes.Count; i++)
        {
            Assert.True(hitTimes[i] - hitTimes[i - 1] >= 0.2 - 1e-6, $"hits {i} and {i + 1} came {hitTimes[i] - hitTimes[i - 1]:0.000} s apart");
        }

        Assert.Equal(0.01m, f.Machine.GetCoinNotSync());
        Assert.Equal(50m, f.Machine.GetTokenNotSync());
        Assert.Equal(RewardTag.NONE, f.Canvas.GetItemsData(TopCell));
        Assert.Equal(RewardTag.NONE, f.Canvas.GetItemsData(MidCell));
        Assert.Empty(f.Canvas.CacheReward);
    }

    [Theory]
    // cell code, hits until it goes, money booked, chips booked
    [InlineData(5, 5, "0", "50")]          // chip block
    [InlineData(70, 5, "0.25", "0")]       // big money bag
    [InlineData(56, 5, "0", "250")]        // big chip bag
    [InlineData(65, 5, "0", "0")]          // split ball
    [InlineData(59, 3, "0", "0")]          // pop coin
    [InlineData(51, 3, "0", "0")]          // small bomb
    [InlineData(71, 1, "0", "0")]          // super bag
    public void A_ball_resting_on_a_block_hits_it_until_it_is_gone(int code, int hits, string money, string chips)
    {
        using var f = new GridField((MidCell, code));
        f.Canvas.Init();
        f.DropBall(Column2X, 250f, bounciness: 0f);

        Assert.True(GameLoop.RunUntil(() => f.Canvas.GetItemsData(MidCell) == RewardTag.NONE, 400, Frame), "the block should be removed");
        Assert.Equal(hits, f.Records.Count(r => r == f.Record('1', MidCell)));
        Assert.Equal(decimal.Parse(money), f.Machine.GetCoinNotSync());
        Assert.Equal(decimal.Parse(chips), f.Machine.GetTokenNotSync());
        Assert.Equal(0, f.Machine.mDesktopStage[f.Machine.SceneIndexToServerIndex(MidCell)]);
        Assert.Equal(0, SpecialCount(f.Player.mPlayerData));
    }

    [Fact]
    public void A_kill_books_the_whole_block_once_and_never_touches_a_small_bomb()
    {
        using var f = new GridField((MidCell, 5), (27, 51));
        f.Canvas.Init();

        f.Block(MidCell)!.Kill();
        f.Block(27)!.Kill();

        Assert.Equal([f.Record('5', MidCell)], f.Records);
        Assert.Equal(50m, f.Machine.GetTokenNotSync());
        Assert.Null(f.Block(MidCell));
        Assert.Equal(RewardTag.SMALLBOMB, f.Canvas.GetItemsData(27));
        Assert.Equal(3f, f.Block(27)!.GetHp());
    }

    [Theory]
    // cell code, killed or hit once, the tip shown; multiplier time runs with two bought steps (chips ×3)
    [InlineData(5, false, "+30")]     // chip block: one hit, multiplied
    [InlineData(5, true, "+150")]     // chip block: all five hits, multiplied
    [InlineData(6, false, "+0.01")]   // money block
    [InlineData(56, false, "+50")]    // big chip bag: never multiplied
    [InlineData(68, true, "+0.15")]   // big money bag at three hits
    [InlineData(-1, false, null)]     // the state machine holds nothing there: nothing booked, no tip
    public void The_tip_of_a_hit_shows_what_the_state_machine_booked(int code, bool kill, string? tip)
    {
        using var f = new GridField(i => i.daily_ad_multiple = 2, (MidCell, code < 0 ? 5 : code));
        f.Env.MultipleTimeLeft = 100;
        f.Canvas.Init();
        if (code < 0)
        {
            f.Machine.mDesktopStage[f.Machine.SceneIndexToServerIndex(MidCell)] = 0;
        }

        var block = f.Block(MidCell)!;
        if (kill)
        {
            block.Kill();
        }
        else
        {
            block.OnCollisionEnter2D(default);
        }

        var shown = f.Canvas.GetAnchor(MidCell)!.Children
            .Select(c => c.GetComponent<MoneyTipController>()?.Amount?.Content).OfType<string>().ToArray();
        Assert.Equal(tip == null ? Array.Empty<string>() : [tip], shown);
    }

    [Theory]
    [InlineData(BallType.Normal, false)]
    [InlineData(BallType.Thorn, true)]
    public void Only_a_thorn_ball_breaks_a_stone(BallType type, bool breaks)
    {
        using var f = new GridField((MidCell, 7));
        f.Canvas.Init();
        var ball = f.DropBall(Column2X + 10f, 250f);
        ball.AddComponent(new BallController { ballType = type });

        GameLoop.RunFor(1.0, Frame);

        Assert.Equal(breaks, f.Canvas.GetItemsData(MidCell) == RewardTag.NONE);
        Assert.Equal(breaks ? [f.Record('1', MidCell)] : [], f.Records);
        Assert.Equal(breaks ? 2m : 0m, f.Machine.GetTokenNotSync());
    }

    [Fact]
    public void A_ball_that_breaks_a_thorn_ball_becomes_one_and_breaks_the_stone_below()
    {
        using var f = new GridField((TopCell, 60), (MidCell, 7));
        f.Canvas.Init();
        var ball = f.DropBall(Column2X + 6f, FieldContent.DropLineY);
        var controller = ball.AddComponent(new BallController());

        Assert.True(GameLoop.RunUntil(() => f.Canvas.GetItemsData(MidCell) == RewardTag.NONE, 300, Frame), "the stone should break");
        Assert.Equal(BallType.Thorn, controller.ballType);
        Assert.Equal([f.Record('1', TopCell), f.Record('1', MidCell)], f.Records);
        Assert.Equal(0, f.Player.mPlayerData.mThornBallCount);
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(30f)]
    public void Balls_of_fifty_to_sixty_units_find_their_way_through_a_board_full_of_stones(float radius)
    {
        var mask = new GameCanvasController();
        var cells = Enumerable.Range(0, 56).Where(i => mask.GetOriginalItemIndexValue(i) != RewardTag.WALL).Select(i => (i, 7)).ToArray();
        using var f = new GridField(cells);
        f.Canvas.Init();
        var stuck = new List<float>();
        // Across the whole width, never exactly over a stone's centre, where a ball would only balance.
        for (var x = -530f; x <= 530f; x += 37f)
        {
            var ball = f.DropBall(x, FieldContent.DropLineY, bounciness: 0.45f);
            ball.GetComponent<CircleCollider2D>()!.Radius = radius;
            if (!GameLoop.RunUntil(() => ball.Position.Y < -640f, 1200, Frame))
            {
                stuck.Add(x);
            }

            ball.Destroy();
        }

        Assert.Empty(stuck);
        // Stones take no hits from ordinary balls.
        Assert.DoesNotContain(f.Records, r => r[0] is '1' or '5');
    }

    private static int SpecialCount(PlayerData d) =>
        d.mBagTokenCount + d.mBagCoinCount + d.mPopCoinCount + d.mSmallBombCount + d.mSplitBallCount + d.mThornBallCount + d.mBagSuperCount;
}
