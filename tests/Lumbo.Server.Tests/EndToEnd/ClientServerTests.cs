/*
 * Runs the real client against a running server and checks that play reaches the ledger exactly
 * once, whatever happens in between. Most tests share one pattern: note the starting money, count
 * the hits, disturb the sync by a stop, a relaunch or faults, then expect start plus hits times
 * the coin value. A lost change would leave the balance below that sum and a repeated one above
 * it. Calling Launch again stands for a restart of the game, with PlayerData's stored state
 * carrying over. The remaining tests cover login, new-user reports, the jar queue and the daily
 * refresh.
 */
using Lumbo.Game.App;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Server.Tests.EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class ClientServerTests
{
    [Fact]
    public async Task The_login_sequence_end_to_end_builds_the_board_and_shows_the_servers_balances()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();

        // The steps add up to 100, a full loading bar.
        Assert.Equal(new[] { 30, 30, 40 }, game.Boot.FillSteps);
        Assert.Equal(0, game.Boot.LostConnectCount);
        Assert.True(GameClient.Api.GetLoginSuccess());
        Assert.NotNull(GameClient.Player.mStateMachine);
        // Only the first three calls are fixed; what the field is asked to do after them is left
        // open.
        Assert.Equal(new[] { "Init", "InitPots", "StartAdSkillBar" }, game.Field.Calls.Take(3));
        var books = game.Books(game.PlayerId());
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());
        Assert.Equal(books.Chips, GameClient.Player.GetPlayerToken());
        Assert.NotNull(ConfigManager.Shared().ConfigAt("hit_configs"));
        Assert.Empty(game.Faults);
    }

    [Fact]
    public async Task Only_the_first_login_reports_a_new_user_to_the_host()
    {
        using var game = await GameClient.StartAsync();
        // Reads the recorded calls anew each time. The checks after a second launch can hold only
        // if Launch starts with a fresh record, since the first launch did report user_create.
        string[] Roles() => game.Host.CallsOf("reportRoleInfo").Select(c => (string)c[0]!).ToArray();
        game.Launch();
        Assert.Contains("user_create", Roles());

        // Again the same day: an existing player, on the first of its login days.
        game.Launch();
        Assert.DoesNotContain("user_create", Roles());
        Assert.Equal(1, GameClient.Player.GetPalyerLoginDay());

        // The same player the next day, still without money.
        game.Server.Clock.Advance(TimeSpan.FromDays(1));
        game.Launch();
        Assert.Contains("sdk_login_success", Roles());
        Assert.DoesNotContain("user_create", Roles());
        Assert.Empty(game.Faults);
    }

    [Fact]
    public async Task Play_synced_by_the_monitor_leaves_the_client_and_the_ledger_equal()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var id = game.PlayerId();
        var start = game.Books(id).Money;
        // Taken from the loaded configuration as an exact decimal, so hits * coin can be compared
        // with the books without rounding.
        var coin = GameStateEnvironment.ExactDecimal(ConfigManager.Shared().ConfigAt("hit_configs#coin"));

        // Continuous play for 40 s: the 30 s rule sends a sync; then a pause sends the rest.
        using var log = Lumbo.Engine.Log.Capture();
        var hits = 0;
        // Forty seconds of unbroken play exceed the 30 s rule but never give the 5 s rule a pause
        // to act on.
        for (var s = 0; s < 40; s++)
        {
            // Hit a money block and let the refill put a new one in its place, once a second.
            hits += game.HitAndRefill();

            game.Second();
        }

        Assert.True(log.Contains(">>>>>有改变，且与上次同步时间大于30s，开始同步"));
        // Eight quiet seconds are enough for the 5 s rule. Without them, the hits made after the
        // 30 s sync would still be missing from the server's books.
        for (var s = 0; s < 8; s++)
        {
            game.Second();
        }

        Assert.True(log.Contains(">>>>>有改变，且与上次同步时间大于5s，开始同步"));

        Assert.True(hits > 0);
        var books = game.Books(id);
        // The count comes from HitAndRefill's own results, so a second in which no block was hit
        // does not upset the sum.
        Assert.Equal(start + (hits * coin), books.Money);
        Assert.Equal(books.Money, books.LedgerMoney);
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());
        Assert.Equal(books.Chips, GameClient.Player.GetPlayerToken());
        // Nothing is left waiting on the board, and below, no sent body is still stored for a
        // resend.
        Assert.Equal(0m, game.Board.GetCoinNotSync());
        Assert.Equal(0, game.Boot.LostConnectCount);
        Assert.Equal(string.Empty, PlayerData.GetStateCache());
    }

    [Fact]
    public async Task A_client_stopped_before_its_answer_delivers_the_stored_body_at_the_next_start_once()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var id = game.PlayerId();
        var start = game.Books(id).Money;
        var coin = GameStateEnvironment.ExactDecimal(ConfigManager.Shared().ConfigAt("hit_configs#coin"));

        // The server is gone: the sync fails, the lost-connection screen stores the body, and the game dies.
        var hits = game.HitCoins(3);
        // Stopped before the sync is sent, so the body cannot have reached the books; the
        // unchanged money below confirms it. Storage can still be read while the server is down.
        await game.Server.Handle.StopAsync();
        GameClient.Player.SyncStateToServer(null);
        GameClient.Until(() => game.Boot.LostConnectCount > 0);
        Assert.NotEqual(string.Empty, PlayerData.GetStateCache());
        Assert.Equal(start, game.Books(id).Money);

        await game.Server.RestartAsync(stop: false);
        game.Launch();
        var books = game.Books(id);
        Assert.Equal(start + (hits * coin), books.Money);
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());
        Assert.Equal(string.Empty, PlayerData.GetStateCache());

        // Stopped again right after sending, so the answer is never read: the next start resends, applied once.
        var more = game.HitCoins(2);
        GameClient.Player.SyncStateToServer(null);
        // Read straight after sending, which shows that the body is stored at the send and does
        // not wait for a failure.
        var stored = PlayerData.GetStateCache();
        Assert.NotEqual(string.Empty, stored);
        // Waits on the server's books, not on the client. The change is then known to be applied
        // before the relaunch, so a resend that counted again would show.
        GameClient.Until(() => game.Books(id).Money == start + ((hits + more) * coin));
        game.Launch();
        books = game.Books(id);
        Assert.Equal(start + ((hits + more) * coin), books.Money);
        Assert.Equal(books.Money, books.LedgerMoney);
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());
    }

    [Fact]
    public async Task A_burst_of_balls_into_the_pots_at_the_fastest_honest_rate_never_empties_the_jar_queue()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        // One pot for each character of the jar stage. With four pots, balls 0 to 9 go to pots 1,
        // 2, 3, 4, 1, 2, 3, 4, 1, 2.
        var pots = game.Board.mMachine.mJarStage.Length;
        for (var s = 0; s < 20; s++)
        {
            // Ten balls a second land in the pots; the monitor looks once a second.
            for (var ball = 0; ball < 10; ball++)
            {
                // Checked before each cast. A new player's queue holds 60 entries, so at ten balls
                // a second it would last about six of the twenty seconds without refills from the
                // server.
                Assert.True(game.Board.mMachine.mJarReserve.Length > 0, $"the jar queue ran dry after {s} s");
                game.Board.PotSkillCast((ball % pots) + 1);
            }

            game.Second();
        }

        Assert.Equal(0, game.Boot.LostConnectCount);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public async Task A_client_killed_between_syncs_delivers_its_play_at_the_next_start_once()
    {
        using var game = await GameClient.StartAsync();
        game.Launch();
        var id = game.PlayerId();
        var start = game.Books(id).Money;
        var coin = GameStateEnvironment.ExactDecimal(ConfigManager.Shared().ConfigAt("hit_configs#coin"));

        // Two bursts of play with no sync between, each followed by half a second of frames; then the game dies.
        var hits = 0;
        for (var burst = 0; burst < 2; burst++)
        {
            hits += game.HitCoins(2);
            // Measures real time, not game time. Two half seconds stay well below the 5 s rule, so
            // no sync goes out between the bursts.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            GameClient.Until(() => watch.Elapsed.TotalSeconds >= 0.5);
        }

        // HitCoins may hit fewer blocks than asked, so the sums use its result; this line makes
        // sure that enough play took place to mean something.
        Assert.True(hits >= 3);
        // No body was stored and the server has seen nothing, so the play can reach the books only
        // through what the client kept elsewhere for its next login.
        Assert.Equal(string.Empty, PlayerData.GetStateCache());
        Assert.Equal(start, game.Books(id).Money);

        game.Launch();
        var books = game.Books(id);
        Assert.Equal(start + (hits * coin), books.Money);
        Assert.Equal(books.Money, books.LedgerMoney);
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());

        // Killed again at once: the play was acknowledged by the login, so the next start adds nothing.
        game.Launch();
        // Compares the whole snapshot, chips and ledger sums included, not the money alone.
        Assert.Equal(books, game.Books(id));
    }

    [Fact]
    public async Task Under_delays_drops_500s_and_garbled_answers_no_change_is_lost_or_applied_twice()
    {
        using var game = await GameClient.StartAsync(o => o.Faults = "delay=0.2:50,drop=0.1,error=0.1,garble=0.05");
        game.Launch();
        var relaunches = 0;
        // The first login may fail under the faults. After that failure the count of lost
        // connections is 1 and relaunches is 1 in the first pass, so a count above 1 means that
        // this retry failed too. Twenty tries bound the loop.
        while (!GameClient.Api.GetLoginSuccess() && relaunches++ < 20)
        {
            game.Boot.Retry();
            GameClient.Until(() => GameClient.Api.GetLoginSuccess() || game.Boot.LostConnectCount > relaunches);
            GameClient.Settle();
        }

        var id = game.PlayerId();
        var start = game.Books(id).Money;
        var coin = GameStateEnvironment.ExactDecimal(ConfigManager.Shared().ConfigAt("hit_configs#coin"));
        var hits = 0;
        var retries = 0;
        // A round spent on reconnecting makes no hit, so hits holds just what was really played
        // and may end below 30.
        for (var round = 0; round < 30; round++)
        {
            if (!GameClient.Api.GetLoginSuccess())
            {
                // The lost-connection screen is up: the player presses retry until a login gets through.
                retries++;
                game.Boot.Retry();
                GameClient.Until(() => GameClient.Api.GetLoginSuccess() || game.Boot.LostConnectCount > retries);
                GameClient.Settle();
                continue;
            }

            hits += game.HitCoins(1);
            GameClient.Player.SyncStateToServer(null);
            GameClient.Settle();
        }

        // Faults off: one more start settles whatever is still stored.
        await game.Server.RestartAsync(o => o.Faults = null);
        game.Launch();
        Assert.True(GameClient.Api.GetLoginSuccess());
        // Guards against an empty success: had no fault struck, the sums would prove nothing about
        // retries.
        Assert.True(game.Boot.LostConnectCount + retries > 0, "the faults were felt");
        var books = game.Books(id);
        Assert.Equal(start + (hits * coin), books.Money);
        Assert.Equal(books.Money, books.LedgerMoney);
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());
        Assert.Empty(game.Faults);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_daily_refresh_renews_the_login_or_falls_back_to_a_partner_login_when_the_token_expired(bool expired)
    {
        using var game = await GameClient.StartAsync(o => o.TokenLifetimeSeconds = expired ? 3600 : 30L * 86400);
        game.Launch();
        var refresh = Lumbo.Game.Net.JsonTool.ToLong(ConfigManager.Shared().ConfigAt("refresh#login")!.AsArray()[0], 0);
        // The refresh must be more than an hour away, so that a token living 3600 seconds has run
        // out by then while one living 30 days has not.
        Assert.True(refresh > game.Server.Clock.Seconds + 3600);
        var token = PlayerData.GetAuth();
        var board = GameClient.Player.mStateMachine;
        using var log = Lumbo.Engine.Log.Capture();
        // Counts only the requests logged since the capture began, which is after the launch, so
        // the first login is not among them.
        int PassDays() => log.Lines.Count(l => l.Message.StartsWith(">>>>>发出请求:", StringComparison.Ordinal) && l.Message.Contains("auto_login_passday"));

        // Just before the moment nothing happens; the first check after it renews the login, once.
        game.Server.Clock.Advance(TimeSpan.FromSeconds(refresh - game.Server.Clock.Seconds - 6));
        // The clock now stands six seconds before the refresh. Five calls of Second stay short of
        // it, and the fifteen that follow cross it and leave time for a repeated login to show.
        for (var s = 0; s < 5; s++)
        {
            game.Second();
        }

        Assert.Equal(0, PassDays());
        for (var s = 0; s < 15; s++)
        {
            game.Second();
        }

        Assert.Equal(1, PassDays());
        Assert.Equal(0, game.Boot.LostConnectCount);
        Assert.Equal(expired, log.Contains(">>>>>跨天登录失效, 直接转游客登录"));
        // The token and the board go together: a renewed login keeps both, while the fallback
        // login brings a new token and builds a new state machine.
        Assert.Equal(expired, token != PlayerData.GetAuth());
        Assert.Equal(expired, !ReferenceEquals(board, GameClient.Player.mStateMachine));
        var books = game.Books(game.PlayerId());
        Assert.Equal(books.Money, GameClient.Player.GetPlayerCoin());
        Assert.Empty(game.Faults);
    }
}
