/*
 * Runs the client against a scripted stub server and checks two behaviours from the requests it
 * receives and the panels the client opens. Each test fills a ClientScript with routes, starts the
 * stub and a ClientWorld on its address, and logs in before acting. The client works
 * asynchronously, so a test waits for a request to arrive and then for its routine to end before
 * it asserts.
 */
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.Features.SwitchedOff;

/// <summary>
/// The tests share static state such as ClientWorld.Api, and xUnit does not run tests of one
/// collection in parallel.
/// </summary>
[Collection(ClientWorldCollection.Name)]
public sealed class SwitchedOffTests
{
    /// <summary>
    /// Cuts the first five characters off the request path, so the rest compares with route names
    /// such as "user/ig".
    /// </summary>
    private static string PathOf(StubRequest r) => r.Path[5..];

    /// <summary>
    /// The order matters: the upgrade check goes out only once the host has set IGLOGIN, and the
    /// login counts as done when the boot fill reaches 100.
    /// </summary>
    private static void Login(ClientWorld world)
    {
        NativeUtilManager.Shared();
        world.Host.Start();
        ClientWorld.Until(() => NativeUtilManager.Shared().IGLOGIN != null);
        ClientWorld.Api.UpgradeCheck();
        ClientWorld.Until(() => world.Boot.FillCount == 100);
    }

    [Fact]
    public void A_claimable_piggy_bank_in_a_login_or_a_pass_day_answer_opens_nothing_and_sends_nothing()
    {
        var script = new ClientScript();
        JsonObject WithBox(string token)
        {
            var login = ClientScript.Login(token);
            login["money_box_info"] = new JsonObject { ["key"] = 3, ["claim"] = 1, ["money"] = "5.00" };
            return login;
        }

        script.Routes["user/ig"] = _ => script.Ok(WithBox("tok-1"));
        script.Routes["user/auto_login_passday"] = _ => script.Ok(WithBox("tok-1"));
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        Login(world);
        ClientWorld.Api.UserPassDayLogin();
        ClientWorld.Until(() => stub.Received.Any(r => PathOf(r) == "user/auto_login_passday"));
        // Idle routines mean the answers have been handled; without this wait the negative checks
        // below could pass too early.
        ClientWorld.Until(() => ClientWorld.Api.listAPIRequest.All(r => r.requestRoutine == null));

        Assert.DoesNotContain(world.Panels.Opened, n => n.StartsWith("panel_charge", StringComparison.Ordinal) || n == "panel_key_tip");
        Assert.DoesNotContain(stub.Received, r => PathOf(r).StartsWith("money_box/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ranking_table_is_fetched_again_after_a_failed_fetch_and_never_once_it_is_here()
    {
        var script = new ClientScript();
        var answers = 0;
        // Refuses fetches one and two and answers the third, so the test meets both the failing
        // and the loaded state.
        script.Routes["custom_rank/configs"] = _ => ++answers <= 2
            ? script.Refuse(1000, "服务器内部错误")
            : script.Ok(new JsonObject { ["invite"] = new JsonArray(), ["point"] = new JsonArray() });
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        int Fetches() => stub.Received.Count(r => PathOf(r) == "custom_rank/configs");
        void Settle() => ClientWorld.Until(() => ClientWorld.Api.listAPIRequest.All(r => r.requestRoutine == null));
        void ConfigAnswer()
        {
            // Counted before the call, so the wait ends on a new configs request and not on an
            // earlier one.
            var before = stub.Received.Count(r => PathOf(r) == "configs");
            ClientWorld.Api.GetConfigs();
            ClientWorld.Until(() => stub.Received.Count(r => PathOf(r) == "configs") > before);
            Settle();
        }

        Login(world);
        ClientWorld.Until(() => Fetches() == 1);
        Settle();
        Assert.Null(InviteRankApi.config_data);

        // A follow-up runs after a failed fetch too.
        var followUps = 0;
        InviteRankApi.UpdateInviteRankConfig(() => followUps++);
        ClientWorld.Until(() => followUps == 1);
        Assert.Null(InviteRankApi.config_data);

        // The table is still missing after two refusals, so this configs answer triggers fetch
        // three, which succeeds.
        ConfigAnswer();
        Assert.Equal(3, Fetches());
        Assert.NotNull(InviteRankApi.config_data);

        // With the table loaded, neither a configs answer nor a direct update fetches again, and
        // the follow-up passed here is not run, so both counts stay put.
        ConfigAnswer();
        InviteRankApi.UpdateInviteRankConfig(() => followUps++);
        Assert.Equal(3, Fetches());
        Assert.Equal(1, followUps);
    }
}
