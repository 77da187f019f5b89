/*
 * Runs the client's login against a local stub server and checks the requests that arrive, the
 * player state they lead to and the screens shown on failure. A ClientScript supplies the answers,
 * and a test replaces single routes in it to steer one step. The usual path is upgrade check,
 * partner login, then configuration and message list, with the boot progress filling on the way.
 * ClientWorld.Until waits for a condition, because answers arrive asynchronously. Most state, such
 * as the API, PlayerData and PlayerManager, is reached through statics, so a ClientWorld must
 * exist before a test touches it.
 */
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Tests.Net;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the static client
/// state shared by these tests relies on.
/// </summary>
[Collection(ClientWorldCollection.Name)]
public sealed class ClientLoginTests
{
    /// <summary>
    /// Cuts the five characters of "/api/", so "/api/user/ig" becomes "user/ig", the form used as a
    /// route key.
    /// </summary>
    private static string PathOf(StubRequest r) => r.Path[5..];

    private static JsonObject Body(StubRequest r) => JsonNode.Parse(r.Body)!.AsObject();

    /// <summary>
    /// Brings a world to a finished boot. The upgrade check may start only after IGLOGIN is set,
    /// and the method returns when the fill reaches 100, the sum of the steps 30, 30 and 40.
    /// </summary>
    private static void LoginFromHostStart(ClientWorld world)
    {
        NativeUtilManager.Shared();
        world.Host.Start();
        // The boot screen waits for the partner login, then starts the sequence.
        ClientWorld.Until(() => NativeUtilManager.Shared().IGLOGIN != null);
        ClientWorld.Api.UpgradeCheck();
        ClientWorld.Until(() => world.Boot.FillCount == 100);
    }

    [Fact]
    public void The_login_sequence_builds_the_player_and_the_board_and_fills_the_boot_progress()
    {
        var script = new ClientScript();
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        var probe = MessageProbe.Listen();
        LoginFromHostStart(world);
        // The full progress bar is not taken as proof that the message list request has reached
        // the stub, so that is awaited separately.
        ClientWorld.Until(() => stub.Received.Any(r => PathOf(r) == "message/list"));

        Assert.Equal(new[] { 30, 30, 40 }, world.Boot.FillSteps);
        // The configuration and the advertising-id report leave together after the login answer.
        Assert.Equal(new[] { "upgrade/check", "user/ig" }, stub.Received.Take(2).Select(PathOf));
        Assert.Contains(stub.Received, r => PathOf(r) == "configs");
        var player = PlayerManager.Shared();
        Assert.NotNull(player.mStateMachine);
        // The scripted balance holds the strings "1.50" and "2000" and the user id the number 7;
        // the player gives them back as decimals and as the string "7".
        Assert.Equal(1.50m, player.GetPlayerCoin());
        Assert.Equal(2000m, player.GetPlayerToken());
        Assert.Equal("7", player.GetUserID());
        Assert.Equal("tok-1", PlayerData.GetAuth());
        Assert.Equal(1, probe.Count(NotificationExtansion.MSGT_OnLoginCompleted));
        Assert.Equal(new[] { "Init", "InitPots", "StartAdSkillBar" }, world.Field.Calls.Take(3));

        // The partner login goes without a token and carries the login parameters after the common ones.
        var login = stub.Received.Single(r => PathOf(r) == "user/ig");
        Assert.False(login.Headers.ContainsKey("authorization"));
        // JsonObject keeps its members in the order they were read, so this compares the order of
        // the sent body as well as its names.
        Assert.Equal(new[] { "udid", "bundle_id", "version", "timestamp", "request_id", "timezone", "language", "device_info", "source", "appId", "ticket", "platform", "signature" },
            Body(login).Select(p => p.Key));
        Assert.Equal("scripted-ticket", Body(login)["ticket"]!.GetValue<string>());
        Assert.Equal("ocean", Body(login)["source"]!.GetValue<string>());
        Assert.Equal("tok-1", stub.Received.Single(r => PathOf(r) == "configs").Headers["authorization"]);
        Assert.Contains(world.Host.CallsOf("reportRoleInfo"), a => (string?)a[0] == "sdk_login_success" && (string?)a[1] == "open-7");
        Assert.Empty(world.Faults);
    }

    /// <summary>
    /// Kinds 0 and 3 go on to the login. Kind 2 stops and shows the update box, kind 1 stops
    /// without that box, and an answer lacking the member leads to the lost-connection screen.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(1, false)]
    [InlineData(null, false)]
    public void The_upgrade_answer_decides_whether_the_login_goes_on(int? upgrade, bool logsIn)
    {
        var script = new ClientScript();
        script.Routes["upgrade/check"] = _ => script.Ok(upgrade == null
            ? new JsonObject { ["version"] = 11 }
            : new JsonObject { ["upgrade"] = upgrade, ["url"] = "https://store.example/lumbo" });
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        ClientWorld.Api.UpgradeCheck();
        // Either sign ends the wait: a fill step shows that the answer was accepted, a lost
        // connection that it was not.
        ClientWorld.Until(() => world.Boot.FillSteps.Count > 0 || world.Boot.LostConnectCount > 0);
        // An answer without the upgrade kind cannot start the login: the player gets the retry, not a boot that waits.
        Assert.Equal(upgrade == null, world.Boot.LostConnectCount > 0);
        if (logsIn)
        {
            ClientWorld.Until(() => ClientWorld.Api.GetLoginSuccess());
        }
        else
        {
            // An absence cannot be awaited, so twenty frames are run to give a wrongly started
            // login the chance to go out.
            GameLoop.RunFrames(20, 0);
            Assert.DoesNotContain(stub.Received, r => PathOf(r) == "user/ig");
        }

        // Without a matching box SingleOrDefault yields a default value whose Title reads as null,
        // so the next check covers the cases with and without a box.
        var box = world.Panels.Boxes.SingleOrDefault(b => b.Title == "更新啦");
        Assert.Equal(upgrade == 2, box.Title != null);
        if (upgrade == 2)
        {
            Assert.Equal("去更新", box.Button);
            box.OnConfirm!();
            Assert.Equal(new[] { "https://store.example/lumbo" }, world.Panels.Urls);
        }
    }

    [Fact]
    public void A_refused_pass_day_login_falls_back_to_a_partner_login_applied_as_a_first_login()
    {
        var script = new ClientScript();
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        LoginFromHostStart(world);
        // Kept to prove by reference that the fallback login builds a new board instead of reusing
        // this one.
        var firstBoard = PlayerManager.Shared().mStateMachine;
        script.Routes["user/auto_login_passday"] = _ => script.Refuse(1100, "登录已失效");
        script.Routes["user/ig"] = _ => script.Ok(ClientScript.Login("tok-2", money: "3.00"));
        // The first login has already asked for the configuration, so only a count above this one
        // shows that the second login went on to that step.
        var configsBefore = stub.Received.Count(r => PathOf(r) == "configs");

        ClientWorld.Api.UserPassDayLogin();
        ClientWorld.Until(() => PlayerData.GetAuth() == "tok-2" && stub.Received.Count(r => PathOf(r) == "configs") > configsBefore);

        Assert.NotSame(firstBoard, PlayerManager.Shared().mStateMachine);
        Assert.Equal(3.00m, PlayerManager.Shared().GetPlayerCoin());
        // The pass-day attempt still carried the token of the first login; tok-2 came only from
        // the partner login that followed the refusal.
        Assert.Equal("tok-1", stub.Received.Single(r => PathOf(r) == "user/auto_login_passday").Headers["authorization"]);
        Assert.Equal(0, world.Boot.LostConnectCount);
    }

    [Fact]
    public void A_refresh_moment_brings_one_pass_day_login_at_the_first_check_at_or_after_it()
    {
        var script = new ClientScript();
        var now = script.ServerTime;
        // Twenty seconds lies beyond the early checks below, which set the device clock to now +
        // 0, 5 and 10.
        var moment = now + 20;
        script.Routes["configs"] = _ => script.Ok(script.Config(moment));
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        var device = now;
        ClientWorld.Api.DeviceClock = () => device;
        LoginFromHostStart(world);
        int PassDays() => stub.Received.Count(r => PathOf(r) == "user/auto_login_passday");

        // The checks run every 5 s of game time; the server clock follows the device clock.
        for (var t = 0; t < 15; t += 5)
        {
            device = now + t;
            GameLoop.RunFor(5.0);
            // Waits until no request is pending before the clock moves on, so that an answer to
            // one check does not land in the next.
            ClientWorld.Until(() => ClientWorld.Api.listAPIRequest.Count == 0);
        }

        Assert.Equal(0, PassDays());
        // Scripted answers carry ServerTime and the client takes its clock from them, so the
        // server's time is moved to the moment together with the device's.
        script.ServerTime = moment;
        device = moment;
        GameLoop.RunFor(5.0);
        ClientWorld.Until(() => PassDays() == 1 && stub.Received.Any(r => PathOf(r) == "cash/status"));
        for (var t = 1; t <= 3; t++)
        {
            // Three more checks at 5, 10 and 15 seconds after the moment must leave the count at
            // one.
            device = moment + (5 * t);
            GameLoop.RunFor(5.0);
            ClientWorld.Until(() => ClientWorld.Api.listAPIRequest.Count == 0);
        }

        Assert.Equal(1, PassDays());
        Assert.Equal(moment, ClientWorld.Api.refreshTimes["login"]);
        Assert.True(ClientWorld.Api.refreshTimes.ContainsKey("other"));
    }

    [Fact]
    public void The_server_clock_follows_answers_and_stands_still_while_the_app_is_away()
    {
        var script = new ClientScript();
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        // Far from the server's 1,700,000,000, so a reading taken from the device clock alone
        // would stand out.
        long device = 5_000;
        var api = ClientWorld.Api;
        api.DeviceClock = () => device;
        var done = 0;
        script.Routes["x"] = _ => StubReply.Json("""{"code":0,"data":{}}""");
        // Set by hand because no login runs here, and a request sent with true as its second
        // argument is refused without it.
        api.bIsLoginSuccess = true;
        api.CreateRequest("x", "get").AddSuccessedHandler(_ => done++).Send(10, true);
        ClientWorld.Until(() => done == 1);
        Assert.Equal(0, api.GetServerTime()); // an answer without "time" reads as 0 at that moment

        api.SetServerTime(1_700_000_000);
        api.AppLeave();
        // Ten minutes pass on the device after AppLeave, yet the server time must not move. The
        // next answer with a time sets the clock going again, so seven further seconds do count.
        device += 600;
        Assert.Equal(1_700_000_000, api.GetServerTime());
        api.CreateRequest("upgrade/check", "get").AddSuccessedHandler(_ => done++).Send(10, true);
        ClientWorld.Until(() => done == 2);
        Assert.Equal(script.ServerTime, api.GetServerTime());
        device += 7;
        Assert.Equal(script.ServerTime + 7, api.GetServerTime());
    }

    /// <summary>
    /// A refusal is an envelope with code 1500; an unreadable answer has code 0 but the array [1,2]
    /// as data. For message/list, whose normal data is itself an array, only the refusal is tried.
    /// </summary>
    [Theory]
    [InlineData("upgrade/check", "refuse")]
    [InlineData("upgrade/check", "unreadable")]
    [InlineData("user/ig", "refuse")]
    [InlineData("user/ig", "unreadable")]
    [InlineData("configs", "refuse")]
    [InlineData("configs", "unreadable")]
    [InlineData("message/list", "refuse")]
    public void Failures_of_the_login_steps_open_the_lost_connection_screen(string path, string how)
    {
        var script = new ClientScript();
        // The array is built anew for each request, since a JsonNode can have only one parent and
        // the envelope becomes that parent.
        script.Routes[path] = _ => how == "refuse" ? script.Refuse(1500, "服务器内部错误") : script.Ok(new JsonArray(1, 2));
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        ClientWorld.Api.UpgradeCheck();
        ClientWorld.Until(() => world.Boot.LostConnectCount > 0);
        Assert.Equal(1, world.Boot.LostConnectCount);
        if (path == "configs")
        {
            // No board is played without a configuration.
            Assert.DoesNotContain("Init", world.Field.Calls);
        }

        Assert.Empty(world.Faults);
    }

    [Fact]
    public void A_login_delivers_the_stored_body_and_clears_only_that_body()
    {
        var script = new ClientScript();
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        PlayerData.SetStateCache("""{"command":"1a"}""");
        // Holds the login answer back so that the request can be inspected in flight. The wait in
        // the route ends after five seconds at the latest, so a failed test does not block the
        // stub for good.
        var release = new ManualResetEventSlim();
        script.Routes["user/ig"] = _ =>
        {
            release.Wait(5000);
            return script.Ok(ClientScript.Login("tok-1"));
        };

        ClientWorld.Api.Login();
        ClientWorld.Until(() => stub.Received.Any(r => PathOf(r) == "user/ig"));
        // The stored body travels as one JSON string in sync_data, not as a nested object.
        Assert.Equal("""{"command":"1a"}""", Body(stub.Received.Single(r => PathOf(r) == "user/ig"))["sync_data"]!.GetValue<string>());
        release.Set();
        ClientWorld.Until(() => ClientWorld.Api.GetLoginSuccess());
        Assert.Equal(string.Empty, PlayerData.GetStateCache());

        // A body stored while the login was on its way is newer than what the login delivered: it stays.
        var second = new ManualResetEventSlim();
        script.Routes["user/ig"] = _ =>
        {
            second.Wait(5000);
            return script.Ok(ClientScript.Login("tok-1"));
        };
        ClientWorld.Api.Login();
        ClientWorld.Until(() => stub.Received.Count(r => PathOf(r) == "user/ig") == 2);
        PlayerData.SetStateCache("""{"command":"2b"}""");
        second.Set();
        ClientWorld.Until(() => ClientWorld.Api.GetLoginSuccess());
        Assert.Equal("""{"command":"2b"}""", PlayerData.GetStateCache());
    }
}
