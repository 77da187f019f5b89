/*
 * Runs the game's start-up against a stub server and checks the login screen, the lost-connection
 * box and the return from the background. ClientScript decides the server's answers, ClientWorld
 * supplies the host, and Boot starts the game with both in place. Run then steps frames until a
 * condition holds, while the network answers arrive in real time. HomeProbe counts the message
 * that announces the home screen.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.App.Shell;

[Collection(ClientWorldCollection.Name)]
public sealed class ShellBootTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>Steps 60 fps frames until the condition holds; false after <paramref name="seconds"/> of real time.</summary>
    private static bool Run(Func<bool> condition, double seconds = 10)
    {
        // The limit is in real time because the server's answers do not follow the game's frame
        // clock.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            GameLoop.Step(Frame);
            // With nothing waiting for the main thread, a short sleep gives the server and network
            // threads time to work.
            if (World.Current.MainThread.PendingCount == 0)
            {
                Thread.Sleep(1);
            }
        }

        return true;
    }

    private static GameBootstrap Boot(ClientWorld world) =>
        GameBootstrap.Start(new GameBootstrapOptions
        {
            Settings = Lumbo.Game.Net.ConstantsTool.Settings,
            Host = world.Host,
            StartHost = world.Host.Start,
        });

    private static TipsController? ShownTips()
    {
        var m = UIPanelManager.Instance;
        // The panel is fetched only while shown, so null means that no box is on screen.
        return m.IsShown(UIPanelName.UI_PANEL_TIPS) ? m.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS) : null;
    }

    private static int Count(ClientStubServer stub, string path) => stub.Received.Count(r => r.Path == "/api/" + path);

    [Fact]
    public void The_boot_counts_30_30_40_then_fades_in_33_frames_and_shows_home()
    {
        var script = new ClientScript();
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        var boot = Boot(world);
        var login = boot.Login!;
        var home = new HomeProbe();
        home.Listen();
        var targets = new List<int> { 0 };
        var shown = new List<string>();

        Assert.Equal("0%", login.fillText!.Content);
        Assert.StartsWith("版本号：", login.version!.Content);
        // The condition also does the recording: it is called once before each frame and notes
        // each change of target and text.
        Assert.True(Run(() =>
        {
            if (targets[^1] != login.fillCount)
            {
                targets.Add(login.fillCount);
            }

            if (shown.Count == 0 || shown[^1] != login.fillText.Content)
            {
                shown.Add(login.fillText.Content);
            }

            return login.isFadeOut || home.Seen > 0;
        }));
        // The steps of 30, 30 and 40 add up to these targets.
        Assert.Equal(new[] { 0, 30, 60, 100 }, targets);
        Assert.Equal("100%", shown[^1]);
        // The counter climbs one percent per tick.
        Assert.Equal(Enumerable.Range(0, 101).Select(i => i + "%"), shown);

        var frames = 0;
        // The loop counts the frames of the fade and checks before each one that home has not been
        // announced yet. The limit of 100 keeps a fade that never ends from hanging the test.
        while (login.IsCanvasEnable())
        {
            Assert.Equal(0, home.Seen);
            GameLoop.Step(Frame);
            frames++;
            Assert.True(frames < 100);
        }

        Assert.Equal(33, frames);
        Assert.Equal(1, home.Seen);
        // The opacity is back at full once the screen is hidden.
        Assert.Equal(1f, login.cg!.Alpha);
        Assert.False(login.ballController!.IsPlaying);
        Assert.Contains(world.Host.CallsOf("reportRoleInfo"), a => (string?)a[0] == "load_finish");
        Assert.Contains(world.Host.CallsOf("SendUMAppEvent"), a => (string?)a[0] == "Game_start");
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void A_failed_login_step_opens_the_lost_connection_box_and_retry_logs_in_again()
    {
        var script = new ClientScript();
        var failConfigs = true;
        // The normal answer is kept before the route is replaced, so the new route can pass on to
        // it. Because the lambda reads failConfigs at each request, the test can repair the server
        // later.
        var ok = script.Routes["configs"];
        script.Routes["configs"] = r => failConfigs ? script.Refuse(1000, "down") : ok(r);
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        var boot = Boot(world);
        var login = boot.Login!;

        Assert.True(Run(() => ShownTips() != null));
        var box = ShownTips()!;
        Assert.Equal("网络异常", box.text!.Content);
        Assert.Equal("请检查您的网络，重新链接", box.desc!.Content);
        Assert.Equal("重试", box.btn_text!.Content);
        Assert.False(box.close!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(login.IsCanvasEnable());
        Assert.False(ClientWorld.Api.GetLoginSuccess());
        // Nothing but the retry leads on: the screen stays while time passes.
        Assert.False(Run(() => ShownTips() == null, seconds: 0.3));
        // A single check request shows that no second login was tried without the button.
        Assert.Equal(1, Count(stub, "upgrade/check"));

        failConfigs = false;
        GameLoop.Step(Frame);
        box.sure!.Click();
        // Time runs again only once the new login is applied, so the old board records nothing meanwhile.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(10, login.fillCount);
        Assert.True(login.ballController!.IsPlaying);
        Assert.True(Run(() => !login.IsCanvasEnable()));
        Assert.Equal(1f, Time.TimeScale);
        // The retry repeats the login from the upgrade check on, not just the step that failed.
        Assert.Equal(2, Count(stub, "upgrade/check"));
        Assert.Equal(100, login.fillCount);
        Assert.Null(ShownTips());
        Assert.True(ClientWorld.Api.GetLoginSuccess());
    }

    [Theory]
    [InlineData(29 * 60, false)]
    [InlineData(30 * 60, true)]
    public void Coming_back_after_half_an_hour_away_returns_to_the_lost_connection_box(int awaySeconds, bool lost)
    {
        var script = new ClientScript();
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        var boot = Boot(world);
        Assert.True(Run(() => !boot.Login!.IsCanvasEnable()));
        // The clock reads this variable, so adding to it makes half an hour pass at once.
        long now = 1_800_000_000;
        boot.Canvases.Clock = () => now;

        boot.Pause(true);
        Assert.False(CanvasController.is_active);
        Assert.Equal(now, boot.Canvases.app_leave_time);
        now += awaySeconds;
        boot.Pause(false);
        Assert.True(CanvasController.is_active);
        // The condition never holds, so this simply lets frames run for 0.2 seconds; the result is
        // of no interest.
        Run(() => false, seconds: 0.2);
        Assert.Equal(lost, ShownTips() != null);
        Assert.Equal(lost, boot.Login!.IsCanvasEnable());
        // After 29 minutes the stored time is still the moment of leaving. At exactly 30 minutes
        // the connection counts as lost, and the stored time has moved on to the return.
        Assert.Equal(lost ? now : now - awaySeconds, boot.Canvases.app_leave_time);
    }

    [Fact]
    public void The_interface_scales_by_width_only_on_screens_narrower_than_nine_by_sixteen()
    {
        // This test uses no ClientWorld, so it resets the world itself, before and after.
        World.Reset();
        var o = new GameObject("ui");
        var canvas = o.AddComponent<UICanvas>();
        var c = o.AddComponent<UICanvasController>();
        // 1000 / 2000 is 0.5, below 9 / 16 = 0.5625, so the width decides. 1080 / 1920 is exactly
        // 0.5625 and already counts as wide enough.
        c.Apply(1000, 2000);
        Assert.Equal(0f, canvas.MatchWidthOrHeight);
        c.Apply(1080, 1920);
        Assert.Equal(1f, canvas.MatchWidthOrHeight);
        World.Reset();
    }

    private sealed class HomeProbe
    {
        /// <summary>
        /// Before Listen is called there is no listener, and the count reads as zero.
        /// </summary>
        public int Seen => probe?.Count ?? 0;

        private HomeListener? probe;

        public void Listen()
        {
            // The listener lives on an object in the current world, so Listen has to come after
            // the world has been set up.
            probe = new GameObject("home probe").AddComponent<HomeListener>();
            NotificationExtansion.AddObserver(probe, [NotificationExtansion.MSGT_ShowHomeUI]);
        }
    }

    private sealed class HomeListener : Component, IMessageReceiver
    {
        public int Count;

        /// <summary>
        /// AddObserver names the message to receive, and this table ties that message to the
        /// counter.
        /// </summary>
        public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_ShowHomeUI, () => Count++);
    }
}
