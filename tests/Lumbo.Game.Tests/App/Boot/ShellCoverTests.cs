using System.Diagnostics;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.Net;

namespace Lumbo.Game.Tests.App.Shell;

/// <summary>The boot screen hides the play field whole: nothing of it draws in front, and none of its clocks runs.</summary>
[Collection(ClientWorldCollection.Name)]
public sealed class ShellCoverTests
{
    /// <summary>Renderers and sorting canvases of the field that would sort at or above the boot screen.</summary>
    private static List<string> AboveTheBootScreen(GameObject root)
    {
        var found = new List<string>();
        void Walk(GameObject o, string path)
        {
            foreach (var c in o.Components)
            {
                var order = c switch
                {
                    SpriteRenderer r => r.SortingOrder,
                    ParticleSystem { SortingOrder: { } sparks } => sparks,
                    UICanvas { OverrideSorting: true } canvas => canvas.SortingOrder,
                    _ => int.MinValue,
                };
                if (order >= ShellContent.LoginCanvasOrder)
                {
                    found.Add($"{path} ({c.GetType().Name} at {order})");
                }
            }

            for (var i = 0; i < o.ChildCount; i++)
            {
                Walk(o.GetChild(i), path + "/" + o.GetChild(i).Name);
            }
        }

        Walk(root, root.Name);
        return found;
    }

    [Fact]
    public void A_party_resumed_at_login_neither_shows_nor_counts_down_behind_the_boot_screen()
    {
        var script = new ClientScript();
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        DataManager.SetInt(PlayerData.KeyPartyTimeTimes, 30);
        var boot = GameBootstrap.Start(new GameBootstrapOptions
        {
            Settings = Lumbo.Game.Net.ConstantsTool.Settings,
            Host = world.Host,
            StartHost = world.Host.Start,
            BuildContent = canvases => FieldContent.Build(canvases.gameCanvas),
        });
        var login = boot.Login!;
        var ticks = PartyTicks.Listen(login);
        var played = false;
        var watch = Stopwatch.StartNew();
        while (login.IsCanvasEnable())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 20, "the boot never ended");
            GameLoop.Step(1.0 / 60);
            // The frame that hides the screen runs the clock after it, so only a tick taken while the screen
            // was up is a fault; the count is read where the screen stayed up the whole frame.
            Assert.Equal(0, ticks.BehindTheScreen);
            if (login.IsCanvasEnable())
            {
                Assert.Equal(30, PlayerManager.Shared().mPlayerData.mPartyTimeTimes);
            }

            if (!played && GameTool.GetGameCanvasController() is { } field)
            {
                // A word and a tip playing over the resumed party.
                played = true;
                field.PlayFloatWordEffect("effect_bigwin", Vector2.Zero, null);
                field.PlayMoneyTip(Vector2.Zero, 0.01m, null, RewardTag.COIN, 0.3f, 18, Color.Clear, false);
                Assert.Empty(AboveTheBootScreen(field.GameObject));
            }
        }

        Assert.True(played, "the field was never built behind the boot screen");
        // Once the home screen shows, the party runs on.
        var clock = Stopwatch.StartNew();
        while (PlayerManager.Shared().mPlayerData.mPartyTimeTimes == 30 && clock.Elapsed.TotalSeconds < 10)
        {
            GameLoop.Step(1.0 / 60);
        }

        Assert.Equal(29, PlayerManager.Shared().mPlayerData.mPartyTimeTimes);
        Assert.Equal(0, ticks.BehindTheScreen);
    }

    /// <summary>Counts the party clock's ticks taken while the boot screen was up, at the moment of each.</summary>
    private sealed class PartyTicks : Component, IMessageReceiver
    {
        private LoginManager? login;

        public int BehindTheScreen { get; private set; }

        public static PartyTicks Listen(LoginManager login)
        {
            var probe = new GameObject("party ticks").AddComponent<PartyTicks>();
            probe.login = login;
            NotificationExtansion.AddObserver(probe, [NotificationExtansion.MSGT_UpdatePartyTimes]);
            return probe;
        }

        public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_UpdatePartyTimes, () =>
        {
            if (login!.IsCanvasEnable())
            {
                BehindTheScreen++;
            }
        });
    }

    [Fact]
    public void Retry_shows_the_loading_overlay_until_the_login_fails_again_and_the_box_returns()
    {
        var script = new ClientScript();
        script.Routes["configs"] = _ => script.Refuse(1000, "down");
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        var boot = GameBootstrap.Start(new GameBootstrapOptions
        {
            Settings = Lumbo.Game.Net.ConstantsTool.Settings,
            Host = world.Host,
            StartHost = world.Host.Start,
        });
        var panels = UIPanelManager.Instance;
        bool BoxShown() => panels.IsShown(UIPanelName.UI_PANEL_TIPS);
        Assert.True(Step(BoxShown, 10));
        var box = panels.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS)!;
        Assert.Equal("重试", box.btn_text!.Content);

        box.sure!.Click();
        var clickedAt = Time.UnscaledTime;
        GameLoop.Step(1.0 / 60);
        var shownAfterClick = BoxShown();
        // Under way: the overlay shows and the box stays away however fast the server refuses.
        Assert.False(shownAfterClick);
        Assert.False(Step(BoxShown, LoginManager.RetryShownSeconds * 0.8, () => Assert.True(panels.IsShown(UIPanelName.UI_PANEL_LOADING))));
        Assert.True(Step(BoxShown, 10));
        Assert.True(Time.UnscaledTime - clickedAt >= LoginManager.RetryShownSeconds - 0.05);
        Assert.False(panels.IsShown(UIPanelName.UI_PANEL_LOADING));
        Assert.Equal(2, stub.Received.Count(r => r.Path == "/api/configs"));
        Assert.NotNull(boot.Login);
    }

    [Fact]
    public void From_the_lost_connection_the_old_board_stands_still_until_the_new_login_replaces_it()
    {
        var script = new ClientScript();
        script.Routes["configs"] = _ => script.Refuse(1000, "down");
        using var stub = new ClientStubServer(script.Answer);
        using var world = new ClientWorld(stub.BaseUrl);
        var boot = GameBootstrap.Start(new GameBootstrapOptions
        {
            Settings = Lumbo.Game.Net.ConstantsTool.Settings,
            Host = world.Host,
            StartHost = world.Host.Start,
            BuildContent = canvases => FieldContent.Build(canvases.gameCanvas),
        });
        var panels = UIPanelManager.Instance;
        Assert.True(Step(() => panels.IsShown(UIPanelName.UI_PANEL_TIPS), 10));
        var old = PlayerManager.Shared().mStateMachine!;
        var stored = old.mStateChange.GetChangeIndex();
        script.Routes["configs"] = _ => script.Ok(script.Config());

        // Closing the box and the retry both try to resume; the old board's changes past the stored body would be
        // dropped with it, so it must not move at all until the new one is in place.
        panels.GetUIPanel<TipsController>(UIPanelName.UI_PANEL_TIPS)!.sure!.Click();
        var login = boot.Login!;
        Assert.True(Step(() => !login.IsCanvasEnable(), 20, () =>
        {
            if (ReferenceEquals(PlayerManager.Shared().mStateMachine, old))
            {
                Assert.Equal(0f, Time.TimeScale);
            }
        }));
        Assert.NotSame(old, PlayerManager.Shared().mStateMachine);
        Assert.Equal(stored, old.mStateChange.GetChangeIndex());
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>Steps frames until the condition holds (true) or the game seconds run out (false).</summary>
    private static bool Step(Func<bool> condition, double seconds, Action? everyFrame = null)
    {
        var until = Time.UnscaledTime + seconds;
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (Time.UnscaledTime > until || watch.Elapsed.TotalSeconds > 30)
            {
                return false;
            }

            everyFrame?.Invoke();
            Thread.Sleep(5);
            GameLoop.Step(1.0 / 60);
        }

        return true;
    }
}
