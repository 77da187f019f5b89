/*
 * Runs the real client, from login to sync answer, against a local stub server. Session wires up
 * the stub, the client world and a device clock the test controls; Ledger plays the server's books
 * and answers each sync. A test plays with Hit or CostBall, moves time on with Second, waits for
 * the expected state, then compares the money on both sides. Game time and device time must move
 * together, because the sync rules count seconds. The tests share static managers and so run in
 * one collection.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.State;
using Lumbo.Game.Tests.Net;
using Lumbo.Game.Tests.State;

namespace Lumbo.Game.Tests.Player;

/// <summary>The sync driver against a scripted server that keeps a small ledger and acknowledges what it is sent.</summary>
[Collection(ClientWorldCollection.Name)]
public sealed class ManagerSyncTests
{
    private const long Start = 1_700_000_000;

    // Coins on the first ten cells; each hit pays 0.01.
    private static readonly string CoinBoard = StateFixture.Board(Enumerable.Range(0, 10).Select(c => (c, 6)).ToArray());

    /// <summary>
    /// Holds the server's money and the index of the last change it has applied. It starts at 100,
    /// so the first change a test makes is number 101.
    /// </summary>
    private sealed class Ledger
    {
        public decimal Money = 1.50m;
        public int Applied = 100;
        public readonly List<JsonObject> Bodies = new();
        /// <summary>
        /// Open by default. A test resets it to keep a sync in flight and sets it to let the answer
        /// go.
        /// </summary>
        public ManualResetEventSlim Gate = new(true);
        public bool Refuse;

        public StubReply Sync(ClientScript script, StubRequest request)
        {
            // The wait ends after five seconds even if the gate stays closed, so a test that never
            // opens it cannot hold the server thread for good.
            Gate.Wait(5000);
            var body = JsonNode.Parse(request.Body)!.AsObject();
            // Requests are handled on server threads, and List is not made for concurrent writers.
            lock (Bodies)
            {
                Bodies.Add(body);
            }

            // A refusal comes after the body is recorded but before the money or the index moves,
            // so the ledger stays as if nothing had been sent.
            if (Refuse)
            {
                return script.Refuse(2003, "拒绝");
            }

            var end = int.Parse(body["change_end"]!.GetValue<string>(), CultureInfo.InvariantCulture);
            var money = JsonNode.Parse(body["money_change"]!.GetValue<string>())!.AsObject();
            // A body whose end is already applied adds nothing, so the same changes sent twice are
            // paid once.
            if (end > Applied)
            {
                // Money is cumulative from the first section sent; credit what lies beyond the applied index.
                var total = decimal.Parse(money[end.ToString(CultureInfo.InvariantCulture)]!.GetValue<string>(), CultureInfo.InvariantCulture);
                // With Applied at 101 and sums of 0.01 at 101 and 0.03 at 103, only 0.02 is
                // credited. When the applied index has no entry, the whole total is new and
                // nothing is subtracted.
                var done = money[Applied.ToString(CultureInfo.InvariantCulture)] is { } before
                    ? decimal.Parse(before.GetValue<string>(), CultureInfo.InvariantCulture) : 0m;
                Money += total - done;
                Applied = end;
            }

            var info = StateFixture.Info(i =>
            {
                i.desktop_stage = CoinBoard;
                i.last_change = Applied.ToString(CultureInfo.InvariantCulture);
                // The extra letters let a test see that the client took over the jar reserve from
                // the answer and did not keep its own.
                i.jar_reserve = body["jar_reserve"]!.GetValue<string>() + "ab";
                i.users_fruit = body["users_fruit"]!.GetValue<string>();
            });
            return script.Ok(new JsonObject
            {
                ["game_info"] = JsonSerializer.SerializeToNode(info, JsonReading.Options),
                ["balance"] = new JsonObject { ["money"] = Money.ToString(CultureInfo.InvariantCulture), ["chips"] = "2000" },
                ["daily_video_times"] = 0,
            });
        }
    }

    /// <summary>
    /// Starts with the login already answered, so a test can play at once. The constructor must set
    /// the routes before the world is created, and the device clock before the first request goes
    /// out.
    /// </summary>
    private sealed class Session : IDisposable
    {
        public readonly ClientScript Script = new() { ServerTime = Start };
        public readonly Ledger Ledger = new();
        public readonly ClientStubServer Stub;
        public readonly ClientWorld World;
        /// <summary>
        /// Changed by the test thread and read by the server's threads, hence the Interlocked
        /// calls.
        /// </summary>
        public long Device = Start;

        public Session(SettingsStore? store = null)
        {
            Script.Routes["user/ig"] = _ =>
            {
                var login = ClientScript.Login("tok-1");
                login["game_info"] = JsonSerializer.SerializeToNode(StateFixture.Info(i => i.desktop_stage = CoinBoard), JsonReading.Options);
                return Script.Ok(login);
            };
            Script.Routes["sync/sync"] = r => Ledger.Sync(Script, r);
            Stub = new ClientStubServer(r =>
            {
                // Server time is set to device time before each answer, so the client finds no
                // offset between the two clocks.
                Script.ServerTime = Interlocked.Read(ref Device);
                return Script.Answer(r);
            });
            World = new ClientWorld(Stub.BaseUrl, store: store);
            ClientWorld.Api.DeviceClock = () => Interlocked.Read(ref Device);
            ClientWorld.Api.UpgradeCheck();
            // A FillCount of 100 marks the end of the start sequence; before that the board may
            // not exist yet.
            ClientWorld.Until(() => World.Boot.FillCount == 100);
        }

        public StateMachine Board => PlayerManager.Shared().mStateMachine!;

        /// <summary>
        /// Counts requests on arrival, so a sync held at the gate is already included.
        /// </summary>
        public int Syncs => Stub.Received.Count(r => r.Path == "/api/sync/sync");

        /// <summary>One second of game time and of the device clock; answers arrive in zero-length frames.</summary>
        public void Second()
        {
            // Every answer must be read before the device clock moves: an answer read a second late would shift
            // the server clock the client derives from it, and with it the monitor's ticks.
            ClientWorld.Until(() => ClientWorld.Api.listAPIRequest.Count == 0);
            // The clock moves before the step, so whatever runs in this frame sees the new second.
            // The second wait then collects the answers to requests the frame sent.
            Interlocked.Add(ref Device, 1);
            GameLoop.Step(1.0);
            ClientWorld.Until(() => ClientWorld.Api.listAPIRequest.Count == 0);
        }

        public void Hit(int cell) => Board.HitAt(StateFixture.Scene(cell));

        public void Dispose()
        {
            // The client goes first, so that it is not left calling a server that has stopped.
            World.Dispose();
            Stub.Dispose();
        }
    }

    [Fact]
    public void A_pause_of_more_than_5_seconds_sends_the_log_and_the_answer_settles_the_balance()
    {
        using var s = new Session();
        s.Second();
        s.Hit(0);
        s.Hit(1);
        // Two hits at 0.01 on top of the 1.50 from login show at once, before the server knows of
        // them.
        Assert.Equal(1.52m, PlayerManager.Shared().GetPlayerCoin());
        for (var i = 0; i < 5; i++)
        {
            s.Second();
        }

        // Five seconds is not yet more than 5, so nothing may have gone out.
        Assert.Equal(0, s.Syncs);
        s.Second();
        s.Second();
        // An arrived request is not enough: syncRquest turns null only once the answer is dealt
        // with, and the balance is settled by then.
        ClientWorld.Until(() => s.Syncs == 1 && PlayerManager.Shared().syncRquest == null);

        Assert.Equal(1.52m, s.Ledger.Money);
        // Still 1.52 and not 1.54: when the server's balance includes the two hits, the client
        // must stop adding them as pending.
        Assert.Equal(1.52m, PlayerManager.Shared().GetPlayerCoin());
        Assert.Equal(0m, s.Board.GetCoinNotSync());
        Assert.Empty(s.Board.mLastChanges);
        Assert.Equal(string.Empty, PlayerData.GetStateCache());
        Assert.EndsWith("ab", s.Board.mMachine.mJarReserve);
    }

    [Fact]
    public void Continuous_play_syncs_on_the_first_tick_more_than_30_seconds_after_the_last_sync()
    {
        using var s = new Session();
        var sentAt = new List<long>();
        for (var i = 0; i < 40 && sentAt.Count == 0; i++)
        {
            // A ball spent in each second keeps the pause rule from firing, so only the 30-second
            // rule can cause the sync.
            s.Board.CostBall();
            s.Second();
            if (s.Syncs > 0)
            {
                sentAt.Add(s.Device - Start);
            }
        }

        var first = Assert.Single(sentAt);
        // The limit must be exceeded, so 31 is the earliest second; the upper bound leaves two
        // more for the tick that notices it.
        Assert.InRange(first, 31, 33);
    }

    [Fact]
    public void A_half_used_queue_syncs_at_the_next_tick()
    {
        using var s = new Session();
        s.Second();
        s.Board.mMachine.mJarReserve = "abcd"; // 10 letters at login
        // Four letters of ten is less than half. The sync then comes within two seconds, long
        // before the pause or the 30-second rule could cause it.
        s.Board.CostBall();
        s.Second();
        s.Second();
        Assert.Equal(1, s.Syncs);
    }

    [Fact]
    public void A_sync_asked_for_while_one_is_in_flight_stores_everything_and_goes_out_after_the_answer()
    {
        using var s = new Session();
        // With the gate closed the first sync stays unanswered while the next hits and the second
        // request are made.
        s.Ledger.Gate.Reset();
        s.Hit(0);
        PlayerManager.Shared().SyncStateToServer(null);
        ClientWorld.Until(() => s.Syncs == 1);
        s.Hit(1);
        s.Hit(2);
        PlayerManager.Shared().SyncStateToServer(null);
        // Only one sync may be in flight, so the second request sets this flag and waits for the
        // answer.
        Assert.True(PlayerManager.Shared().waitSync);
        var stored = JsonNode.Parse(PlayerData.GetStateCache())!.AsObject();
        // The stored body runs from the unanswered change 101 to the newest, 103, so a process
        // that dies now loses none of the three hits.
        Assert.Equal("101", stored["change_begin"]!.GetValue<string>());
        Assert.Equal("103", stored["change_end"]!.GetValue<string>());

        s.Ledger.Gate.Set();
        ClientWorld.Until(() => s.Syncs == 2 && PlayerManager.Shared().syncRquest == null);
        // Three hits at 0.01 make 1.53. A hit counted in both bodies would push the ledger above
        // that.
        Assert.Equal(1.53m, s.Ledger.Money);
        Assert.Equal(1.53m, PlayerManager.Shared().GetPlayerCoin());
        Assert.Equal(0m, s.Board.GetCoinNotSync());
        Assert.Equal(string.Empty, PlayerData.GetStateCache());
    }

    [Fact]
    public void A_refused_sync_opens_the_lost_connection_screen_and_keeps_the_changes()
    {
        using var s = new Session();
        s.Ledger.Refuse = true;
        s.Hit(0);
        PlayerManager.Shared().SyncStateToServer(null);
        ClientWorld.Until(() => s.World.Boot.LostConnectCount == 1);
        // The change stays in the list and its 0.01 stays pending, so it can still be sent later.
        Assert.Single(s.Board.mLastChanges);
        Assert.Equal(0.01m, s.Board.GetCoinNotSync());
        Assert.NotEqual(string.Empty, PlayerData.GetStateCache());

        // Returning to the foreground must not drop a body the server never accepted.
        PlayerManager.Shared().ClearStateCacheIfSettled();
        Assert.NotEqual(string.Empty, PlayerData.GetStateCache());
    }

    [Fact]
    public void A_stored_body_survives_a_restart_and_goes_out_with_the_next_login()
    {
        // The folder is made here and not by the session, because both sessions must open the same
        // store.
        var folder = Path.Combine(Path.GetTempPath(), "lumbo-client-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string stored;
            // The inner block ends the first session before the second opens the file.
            using (var s = new Session(SettingsStore.Open(folder)))
            {
                s.Ledger.Gate.Reset();
                s.Hit(0);
                PlayerManager.Shared().SyncStateToServer(null);
                // Waiting for the request to arrive makes sure the body was really sent, so the
                // text read next is that of a sync in flight.
                ClientWorld.Until(() => s.Stub.Received.Count(r => r.Path == "/api/sync/sync") == 1);
                stored = PlayerData.GetStateCache();
                Assert.NotEqual(string.Empty, stored);
                // The process dies here: the world goes away with the answer still on its way.
            }

            using var again = new Session(SettingsStore.Open(folder));
            var login = again.Stub.Received.Single(r => r.Path == "/api/user/ig");
            // The login carries the stored text unchanged as sync_data. After the answer the cache
            // is emptied, so the next start does not send it again.
            Assert.Equal(stored, JsonNode.Parse(login.Body)!["sync_data"]!.GetValue<string>());
            Assert.Equal(string.Empty, PlayerData.GetStateCache());
        }
        finally
        {
            // A file still held open can stop the deletion; leftovers in the temp folder must not
            // fail the test.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
