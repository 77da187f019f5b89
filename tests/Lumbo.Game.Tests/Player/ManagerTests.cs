/*
 * Tests the rules PlayerManager applies to chips, balls, timers, logins and balances without a
 * running server. Each test creates a ClientWorld, whose field and host record the calls made to
 * them, then drives the shared PlayerManager directly and reads its data or those recorded calls.
 * The tests share that static player, so they belong to one collection and set the fields they
 * depend on.
 */
using Lumbo.Engine;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Game.Tests.Net;
using Lumbo.Game.Tests.State;

namespace Lumbo.Game.Tests.Player;

[Collection(ClientWorldCollection.Name)]
public sealed class ManagerTests
{
    /// <summary>
    /// Puts a fresh board on the shared player, so it has to be called after the test's ClientWorld
    /// is created.
    /// </summary>
    private static PlayerManager WithBoard(Action<GameInfoData>? edit = null)
    {
        var player = PlayerManager.Shared();
        player.mStateMachine = StateFixture.Build(new FakeStateEnvironment(), edit);
        return player;
    }

    /// <summary>
    /// 1000 − 1500 falls below zero, so the counter returns to 10000 whether or not a bomb is
    /// placed; placing one needs bombs left today and none on the board. 1000 − 999.9 leaves 1, so
    /// a fraction does not set it off. Negative chips, a payment, leave 1000 as it is.
    /// </summary>
    [Theory]
    // start, chips, bombs today, bomb on board, expected counter, bomb placed
    [InlineData(1000, 1500, 3, 0, 10000, true)]
    [InlineData(1000, 1500, 3, 1, 10000, false)]
    [InlineData(1000, 1500, 0, 0, 10000, false)]
    [InlineData(1000, 999.9, 3, 0, 1, false)]
    [InlineData(1000, -5, 3, 0, 1000, false)]
    public void Chips_count_down_to_the_next_small_bomb(int start, double chips, int bombsToday, int onBoard, int expected, bool placed)
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var player = WithBoard(i => i.daily_boom = bombsToday);
        player.mPlayerData.mBombTokenNumbers = start;
        player.mPlayerData.mSmallBombCount = onBoard;
        player.ChangeToken((decimal)chips, true);
        Assert.Equal(expected, player.mPlayerData.mBombTokenNumbers);
        Assert.Equal(placed, world.Field.Calls.Contains("StartSmallBomb(3)"));
    }

    [Fact]
    public void Spent_balls_send_milestones_every_30_up_to_300_and_offer_split_balls_and_balloons()
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var player = WithBoard();
        // The run goes one step past the last milestone, to 330, to show that nothing is sent
        // beyond 300.
        for (var i = 0; i < 330; i++)
        {
            // Clearing before each ball leaves only that ball's calls to compare.
            world.Field.Calls.Clear();
            player.BallConsumption();
            var n = i + 1;
            if (n == 60)
            {
                Assert.Equal(new[] { "StartSplitBall(5)", "StartBalloon" }, world.Field.Calls);
            }
            else if (n == 90)
            {
                Assert.Equal(new[] { "StartBalloon" }, world.Field.Calls);
            }
        }

        var milestones = world.Host.CallsOf("SendUMAppEvent").Select(a => (string)a[0]!).Where(e => e.StartsWith("Ball_consume_")).ToList();
        Assert.Equal(Enumerable.Range(1, 10).Select(k => "Ball_consume_" + (k * 30)), milestones);
        // The plain event goes out for each ball, with no limit at 300.
        Assert.Equal(330, world.Host.CallsOf("SendUMAppEvent").Count(a => (string)a[0]! == "Ball_consume"));
    }

    [Theory]
    [InlineData("95", false)]
    [InlineData("89.99", true)]
    public void The_big_money_bag_is_offered_only_below_90_yuan(string money, bool offered)
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var player = WithBoard();
        player.SetBalance(new BalanceData { money = money, chips = "0" });
        // A value of -1 makes the bag due, so a single timer tick decides and only the money makes
        // the difference.
        player.mRefresh_time_coin_bag = -1;
        player.StartStopWatchTimer();
        Assert.Equal(offered, world.Field.Calls.Contains("StartBagCoin(5)"));
    }

    [Fact]
    public void The_login_answer_sets_the_profile_and_unknown_attribution_changes_nothing()
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var player = PlayerManager.Shared();
        player.mPlayerData.mLoginDay = 1;
        player.mPlayerData.mMissionAdsTimes = 4;
        // Day 2 differs from the stored day 1, so the daily count of 4 ads restarts at 0. The
        // value 2 for is_organic is neither yes nor no and leaves ServerOrganic null.
        var login = new LoginResponce
        {
            user_id = 42, login_days = 2, is_organic = 2, game_info = StateFixture.Info(),
            balance = new BalanceData { money = "0.10", chips = "5" },
            new_user_cash = new List<NewUserCash> { new() { id = 3, times = 2 } },
        };
        Assert.True(player.SetLoginData(login, string.Empty));
        Assert.Equal("42", player.GetUserID());
        Assert.Equal("US", player.GetCountry());
        Assert.Equal(0, player.mPlayerData.mMissionAdsTimes);
        Assert.Null(player.ServerOrganic);
        Assert.Equal(2, player.GetUserCashTimes("3"));
        // An id missing from the list gives -1, which keeps it apart from an entry with 0 times.
        Assert.Equal(-1, player.GetUserCashTimes("4"));
        Assert.Equal("游客", player.GetUserName());
    }

    [Fact]
    public void A_balance_that_cannot_be_read_keeps_the_last_one()
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var player = PlayerManager.Shared();
        player.SetBalance(new BalanceData { money = "2.25", chips = "10" });
        // Money and chips are read separately: "abc" leaves the money at 2.25 while the chips
        // still move to 11. A null balance changes neither.
        player.SetBalance(new BalanceData { money = "abc", chips = "11" });
        player.SetBalance(null);
        Assert.Equal(2.25m, player.mPlayerData.mCoin);
        Assert.Equal(11m, player.mPlayerData.mToken);
    }

    [Fact]
    public void A_balance_that_includes_a_section_still_pending_is_not_topped_up_with_it_again()
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var player = WithBoard();
        player.SetLoginData(new LoginResponce { game_info = StateFixture.Info(), balance = new BalanceData { money = "1.50", chips = "0", version = 1, last_change = 100 } }, "");
        var machine = player.mStateMachine!;
        machine.SetCoinChange(0.02m);
        machine.BallThroughSlots();
        // Closes the section holding 0.02, so the 0.01 below falls into the next one. The player
        // then sees 1.50 + 0.02 + 0.01 = 1.53.
        machine.NextSection();
        var sent = machine.mLastChanges[0].mEndIndex;
        machine.SetCoinChange(0.01m);
        Assert.Equal(1.53m, player.GetPlayerCoin());

        // A reward answer made after the server applied that section, which arrived before the section's own answer.
        player.SetBalance(new BalanceData { money = "1.62", chips = "0", version = 3, last_change = sent });
        // 1.62 already holds the 0.02, since last_change equals that section's end. Only the open
        // 0.01 is added, giving 1.63; adding both would give 1.65.
        Assert.Equal(1.63m, player.GetPlayerCoin());

        // The section's answer, made before the reward, merges its section and leaves the newer balance.
        machine.SyncSuccess(StateFixture.Info(i => i.last_change = sent.ToString(System.Globalization.CultureInfo.InvariantCulture)), 0);
        // Version 2 is older than the version 3 already taken, so its money is ignored. Accepting
        // it would drop the reward and show 1.53.
        player.SetBalance(new BalanceData { money = "1.52", chips = "0", version = 2, last_change = sent });
        Assert.Empty(machine.mLastChanges);
        Assert.Equal(1.63m, player.GetPlayerCoin());
    }

    [Fact]
    public void Party_time_drops_a_ball_each_second_and_stops_at_zero()
    {
        using var world = new ClientWorld("http://127.0.0.1:9/api/");
        var player = WithBoard();
        player.mPlayerData.mPartyTimeTimes = 2;
        // Two seconds of party time give two balls; the third tick finds none left and ends the
        // party.
        player.StartStopWatchTimer();
        player.StartStopWatchTimer();
        player.StartStopWatchTimer();
        Assert.Equal(new[] { "StartGameRandom", "StartGameRandom", "StopPartyTime" }, world.Field.Calls.Where(c => c is "StartGameRandom" or "StopPartyTime"));
        // Reading with a default of -1 shows that the 0 was really stored and is not merely a
        // missing key.
        Assert.Equal(0, DataManager.GetInt("mPartyTimeTimes", -1));
    }
}
