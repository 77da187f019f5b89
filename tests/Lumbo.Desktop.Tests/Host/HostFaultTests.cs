/*
 * Gives a DesktopHost a fault plan and checks that a planned fault changes the answer the game
 * receives. HostFaultPlan.Parse turns text such as "video-load=0.2" and a seed into a repeatable
 * series of faults, and the host consults the plan when a call comes in. As with normal answers,
 * the callback is read after one GameLoop step. The plan is also tested alone, for repeatability,
 * for its shares and for the text it refuses.
 */
using Lumbo.Desktop.Host;
using Lumbo.Desktop.Tests.Render;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Tests.Host;

public sealed class HostFaultTests : RenderWorldTest
{
    private sealed class Recorder : Component, IMessageReceiver
    {
        /// <summary>
        /// Holds success names beside the failure names, so a success sent in addition to a fault
        /// would be seen too.
        /// </summary>
        public static readonly string[] Names =
        [
            "OnIGInitSuccess", "OnIGInitFailure", "OnIGLoginSuccess", "OnIGLoginFailure", "OnRewardAdClose",
            "OnRewardAdLoadFailure", "OnRewardAdPlayFailure", "OnAuthWithdrawSuccess", "OnAuthWithdrawFailure",
        ];

        public List<(string Name, string Msg)> Seen { get; } = new();

        public void RegisterMessages(MessageTable messages)
        {
            foreach (var name in Names)
            {
                messages.On<string>(name, msg => Seen.Add((name, msg)));
            }
        }
    }

    private readonly IDisposable store = DataManager.UseStore(SettingsStore.InMemory());
    private readonly string dir = Directory.CreateTempSubdirectory("lumbo-host-faults-").FullName;
    private readonly Recorder seen;
    private readonly List<DesktopHost> hosts = new();

    // Made after the base has set up the test's world.
    public HostFaultTests() => seen = new GameObject(SingletonBase<NativeUtilManager>.GlobalName).AddComponent<Recorder>();

    public override void Dispose()
    {
        // Each fault is logged by the host's event writer, which must be done with the folder before it goes.
        hosts.ForEach(h => h.Dispose());
        store.Dispose();
        Directory.Delete(dir, recursive: true);
        base.Dispose();
    }

    private DesktopHost Host(string faults)
    {
        // The plan is set before the host is started or called, so even the first initialisation
        // can fail. Videos have length 0 and need no waiting.
        var host = new DesktopHost(dir, 0, new FakeLauncher()) { BindOnServer = false, Faults = HostFaultPlan.Parse(faults, 7) };
        hosts.Add(host);
        return host;
    }

    /// <summary>
    /// A share of 1 makes the fault certain, whatever the seed. Two rows are not failure callbacks:
    /// login-text reports success with text that is not JSON, and video-early is a normal close
    /// with "0". The last row shows that a video fault leaves the authorisation alone and that a
    /// share of 0 does not strike.
    /// </summary>
    [Theory]
    // plan, the call, the callback answered, its text
    [InlineData("init=1", "start", "OnIGInitFailure", "")]
    [InlineData("init=1", "ReInit", "OnIGInitFailure", "")]
    [InlineData("login=1", "LoginIG", "OnIGLoginFailure", "")]
    [InlineData("login-text=1", "LoginIG", "OnIGLoginSuccess", "<html>502</html>")]
    [InlineData("video-load=1", "ShowRewardAd", "OnRewardAdLoadFailure", "")]
    [InlineData("video-play=1", "ShowRewardAd", "OnRewardAdPlayFailure", "")]
    [InlineData("video-early=1", "ShowRewardAd", "OnRewardAdClose", "0")]
    [InlineData("auth-102=1", "AuthWithdraw", "OnAuthWithdrawFailure", "102")]
    [InlineData("auth-105=1", "AuthWithdraw", "OnAuthWithdrawFailure", "105")]
    [InlineData("video-load=1,auth-102=0", "AuthWithdraw", null, null)]
    public void Each_fault_answers_its_callback_in_place_of_success(string plan, string call, string? callback, string? msg)
    {
        var host = Host(plan);
        if (call == "start")
        {
            host.Start();
        }
        else
        {
            // AuthWithdraw takes a number as its amount, the other calls a string.
            host.CallStatic(call, call == "AuthWithdraw" ? 30 : "1001");
        }

        GameLoop.Step(0);
        if (callback == null)
        {
            // No fault for this call: the authorisation asks the player.
            Assert.Empty(seen.Seen);
            Assert.True(host.Overlay.IsShowing);
            return;
        }

        // Exactly one callback may arrive: a fault replaces the success and is not followed by it.
        Assert.Equal((callback, msg), Assert.Single(seen.Seen));
        Assert.False(host.Overlay.IsShowing);
    }

    [Fact]
    public void The_same_seed_fails_the_same_calls_and_the_shares_hold_roughly()
    {
        static HostFault[] Run(ulong seed)
        {
            var plan = HostFaultPlan.Parse("video-load=0.2,video-play=0.1,video-early=0.1", seed)!;
            // Each draw moves the random series on, so the array fixes the results once for all
            // the comparisons below.
            return Enumerable.Range(0, 4000).Select(_ => plan.NextVideo()).ToArray();
        }

        var a = Run(3);
        Assert.Equal(a, Run(3));
        Assert.NotEqual(a, Run(4));
        // Of 4000 draws about 800 should be load faults. With shares of 0.2, 0.1 and 0.1, the
        // remaining 0.6 are videos without a fault. The seed is fixed, so these ranges cannot fail
        // by chance.
        Assert.InRange(a.Count(f => f == HostFault.VideoLoad) / 4000.0, 0.17, 0.23);
        Assert.InRange(a.Count(f => f == HostFault.None) / 4000.0, 0.56, 0.64);
    }

    /// <summary>
    /// In order: shares for one call that add up to 1.2, an authorisation code that is not
    /// supported, a share above 1, and a name without a share.
    /// </summary>
    [Theory]
    [InlineData("video-load=0.6,video-early=0.6")]
    [InlineData("auth-103=0.5")]
    [InlineData("init=2")]
    [InlineData("login")]
    public void Bad_plans_are_refused(string text) => Assert.Throws<FormatException>(() => HostFaultPlan.Parse(text, 1));
}
