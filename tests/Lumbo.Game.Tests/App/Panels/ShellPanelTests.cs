/*
 * Checks how UIPanelManager opens, closes and counts panels, and how open panels pause the game
 * through Time.TimeScale. Panel builds a panel on an inactive object, and Manager gathers such
 * panels under an inactive canvas which it activates last, so the manager starts with its list
 * complete. The tests then call ShowUI and HideUI, step GameLoop where a slide or a delay matters,
 * and read stop_num, show_num and the time scale. Further tests cover panels built from
 * PanelRegistry, the message box and the delayed loading overlay.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.App.Shell;

public sealed class ShellPanelTests : SceneStaticsTest
{
    /// <summary>
    /// Records each opening and its arguments, so a test can tell an ignored ShowUI from one that
    /// opened the panel again.
    /// </summary>
    private sealed class CountingPanel : UIPanelBase
    {
        public int Opened;
        public object[]? Last;

        public override void OnOpenUI(object[] objs)
        {
            Opened++;
            Last = objs;
        }
    }

    private static UIPanelManager Manager(params UIPanelBase[] panels)
    {
        var canvas = new GameObject("UICanvas");
        // The canvas stays inactive until gameCanvas and mPanels are filled; activating it earlier
        // would start the manager without its panels.
        canvas.SetActive(false);
        var manager = canvas.AddComponent<UIPanelManager>();
        manager.gameCanvas = canvas;
        foreach (var p in panels)
        {
            p.GameObject.SetParent(canvas);
            manager.mPanels.Add(p);
        }

        canvas.SetActive(true);
        return manager;
    }

    private static T Panel<T>(string name, Action<T>? setup = null)
        where T : UIPanelBase, new()
    {
        var o = new GameObject(name);
        o.SetActive(false);
        var p = new T();
        // Runs before the panel is attached, so settings such as stop_game and ani are in place
        // from the start.
        setup?.Invoke(p);
        o.AddComponent(p);
        return p;
    }

    [Fact]
    public void Stopping_panels_pause_the_game_until_the_last_one_closes()
    {
        var a = Panel<CountingPanel>("a");
        var b = Panel<CountingPanel>("b");
        var free = Panel<CountingPanel>("free", p => p.stop_game = false);
        var m = Manager(a, b, free);

        Assert.NotNull(m.ShowUI("free", []));
        Assert.Equal(1f, Time.TimeScale);
        m.ShowUI("a", []);
        m.ShowUI("b", []);
        Assert.Equal(0f, Time.TimeScale);
        m.HideUI("a");
        // Both a and b stop the game, so closing one still leaves the other holding the time scale
        // at 0.
        Assert.Equal(0f, Time.TimeScale);
        m.HideUI("b");
        Assert.Equal(1f, Time.TimeScale);
        // The panel "free" is still open, which gives one shown panel and none that stops the
        // game.
        Assert.Equal((0, 1), (m.stop_num, m.show_num));
    }

    [Fact]
    public void Repeated_and_unknown_calls_change_nothing()
    {
        var a = Panel<CountingPanel>("a");
        var m = Manager(a);
        var shown = m.ShowUI("a", ["x"]);
        Assert.Same(a.GameObject, shown);
        // Showing an open panel returns null and does not reach OnOpenUI, so Last keeps "x" and
        // the counts stay at 1.
        Assert.Null(m.ShowUI("a", ["y"]));
        Assert.Equal(1, a.Opened);
        Assert.Equal(new object[] { "x" }, a.Last);
        Assert.Equal((1, 1), (m.stop_num, m.show_num));

        Assert.Null(m.ShowUI("nope", []));
        m.HideUI("nope");
        Assert.Null(m.GetUIPanel<CountingPanel>("nope"));
        m.HideUI("a");
        // The second hide must not lower the counts again, or they would fall below zero and upset
        // the pause.
        m.HideUI("a");
        Assert.Equal((0, 0), (m.stop_num, m.show_num));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_second_panel_of_the_same_name_is_neither_registered_nor_hidden()
    {
        var first = Panel<CountingPanel>("dup");
        var second = Panel<CountingPanel>("dup");
        // Panel leaves its object inactive, so it is switched on here; finding it still on
        // afterwards shows that the manager did not touch the duplicate.
        second.GameObject.SetActive(true);
        var m = Manager(first, second);
        Assert.Same(first, m.GetUIPanel<CountingPanel>("dup"));
        Assert.True(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_ad_frame_is_not_a_dialog_and_survives_close_all()
    {
        // Only the frame's panel matters here, not the pictures it frames the field with.
        World.Current.AllowMissingPaths();
        var adapter = Panel<AdapterController>(UIPanelName.UI_PANEL_ADAPTER);
        var a = Panel<CountingPanel>("a");
        var m = Manager(adapter, a);
        // Panel built this object inactive, so it was the manager's start that switched it on,
        // without counting it as an open dialog.
        Assert.True(adapter.GameObject.ActiveSelf);
        Assert.False(m.IsShowUI());

        m.ShowUI("a", []);
        Assert.True(m.IsShowUI());
        m.CloseAllUI();
        Assert.False(m.IsShowUI());
        Assert.True(adapter.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_push_panel_slides_on_unscaled_time_and_counts_drop_at_once()
    {
        var push = Panel<CountingPanel>("push", p => p.ani = UIAnimation.PUSH);
        var m = Manager(push);
        m.ShowUI("push", []);
        // The slide starts one reference width to the right and ends at zero. The panel itself has
        // set the time scale to 0, so a slide on scaled time would never arrive.
        Assert.Equal(new Vector3(UICanvas.ReferenceWidthDefault, 0, 0), push.GameObject.LocalPosition);
        Assert.Equal(0f, Time.TimeScale);
        GameLoop.RunFor(0.3);
        Assert.Equal(Vector3.Zero, push.GameObject.LocalPosition);

        m.HideUI("push");
        // The counts drop when the hide is asked for, while the object stays active until its
        // slide has ended.
        Assert.Equal((0, 0), (m.stop_num, m.show_num));
        Assert.True(push.GameObject.ActiveSelf);
        Assert.False(m.IsShown("push"));
        // A second hide while it slides out must not count it twice.
        m.HideUI("push");
        Assert.Equal((0, 0), (m.stop_num, m.show_num));
        GameLoop.RunFor(0.3);
        Assert.False(push.GameObject.ActiveSelf);
        Assert.Equal(UICanvas.ReferenceWidthDefault, push.GameObject.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void Showing_a_push_panel_again_while_it_slides_out_keeps_it_shown()
    {
        var push = Panel<CountingPanel>("push", p => p.ani = UIAnimation.PUSH);
        var m = Manager(push);
        m.ShowUI("push", []);
        GameLoop.RunFor(0.3);
        m.HideUI("push");
        // Stops partway through the slide out. The 0.5 seconds after the new ShowUI outlast that
        // slide, so if it were still in force it would have switched the panel off by then.
        GameLoop.RunFor(0.1);
        Assert.NotNull(m.ShowUI("push", []));
        GameLoop.RunFor(0.5);
        Assert.True(push.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, push.GameObject.LocalPosition);
        Assert.Equal((1, 1), (m.stop_num, m.show_num));
        // The panel was already counted as hidden, so showing it again is a new opening and calls
        // OnOpenUI a second time.
        Assert.Equal(2, push.Opened);
    }

    [Fact]
    public void Panels_from_the_registry_are_built_once_on_first_use_and_wake_on_show()
    {
        var built = 0;
        const string name = "registry_test_panel";
        PanelRegistry.Register(name, parent =>
        {
            built++;
            var root = PanelRegistry.NewRoot(name, parent);
            new GameObject("btn_close", root).AddComponent<OnTriggerEvent>();
            // A deeper trigger with the same name: GetTrigger has to give the one that
            // Find("btn_close") gives from the panel's root.
            new GameObject("btn_close", new GameObject("inner", root)).AddComponent<OnTriggerEvent>();
            return root.AddComponent<CountingPanel>();
        });
        try
        {
            var m = Manager();
            var panel = m.GetUIPanel<CountingPanel>(name)!;
            Assert.Same(panel, m.GetUIPanel<CountingPanel>(name));
            Assert.Equal(1, built);
            Assert.False(panel.GameObject.ActiveSelf);
            // The panel has been built but not yet shown, so it has not woken and knows no
            // triggers.
            Assert.Null(panel.GetTrigger("btn_close"));

            m.ShowUI(name, []);
            GameLoop.Step(0);
            Assert.Same(panel.GameObject.Find("btn_close")!.GetComponent<OnTriggerEvent>(), panel.GetTrigger("btn_close"));
            Assert.Null(panel.GetTrigger("btn_back"));
            Assert.Equal(1, built);
        }
        finally
        {
            // Runs even when an assertion fails, so the test's name does not stay in the registry.
            PanelRegistry.Unregister(name);
        }
    }

    [Fact]
    public void The_message_box_reports_confirm_and_close_and_may_stay_open()
    {
        var tips = Panel<TipsController>(UIPanelName.UI_PANEL_TIPS);
        var close = new GameObject("btn_close", tips.GameObject);
        tips.close = close;
        var m = Manager(tips);
        var results = new List<int>();

        // With auto_close false, confirming reports its result but leaves the box open; only the
        // close click hides it.
        TipsController.ShowContent("t", "d", "ok", false, results.Add, auto_close: false);
        Assert.False(close.ActiveSelf);
        tips.OnSureClick();
        Assert.True(m.IsShown(UIPanelName.UI_PANEL_TIPS));
        tips.OnCloseClick();
        Assert.False(m.IsShown(UIPanelName.UI_PANEL_TIPS));

        TipsController.ShowContent("t", "d", "ok", true, results.Add, auto_close: true);
        Assert.True(close.ActiveSelf);
        tips.OnSureClick();
        Assert.False(m.IsShown(UIPanelName.UI_PANEL_TIPS));
        // The callback gets 1 for confirm and 0 for close: confirm and close on the first box,
        // then confirm on the second, which closes by itself.
        Assert.Equal(new[] { 1, 0, 1 }, results);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(0.1, false)]
    [InlineData(0.4, true)]
    public void The_loading_overlay_appears_only_after_a_quarter_second(double hideAfter, bool seen)
    {
        var loading = Panel<LoadDataController>(UIPanelName.UI_PANEL_LOADING);
        var m = Manager(loading);
        // With game time stopped, the overlay can appear only if its delay runs on unscaled time.
        Time.TimeScale = 0f;
        var everShown = false;
        m.ShowLoadUI();
        // A repeated request must not need a second hide: the single HideLoadUI below has to be
        // enough.
        m.ShowLoadUI();
        // Steps of a sixtieth of a second: 0.1 gives about 6, which ends before the quarter
        // second, and 0.4 gives about 24, which passes it.
        for (var t = 0.0; t < hideAfter; t += 1.0 / 60)
        {
            GameLoop.Step(1.0 / 60);
            everShown |= m.IsShown(UIPanelName.UI_PANEL_LOADING);
        }

        m.HideLoadUI();
        // Longer than the delay, so a wait that HideLoadUI had failed to cancel would show the
        // overlay by now.
        GameLoop.RunFor(0.5);
        Assert.Equal(seen, everShown);
        Assert.False(m.IsShown(UIPanelName.UI_PANEL_LOADING));
    }

    [Fact]
    public void Closing_every_panel_also_stops_a_loading_overlay_still_waiting_to_appear()
    {
        var loading = Panel<LoadDataController>(UIPanelName.UI_PANEL_LOADING);
        var m = Manager(loading);
        m.ShowLoadUI();
        // One step lets the wait begin but leaves it far short of the quarter second, so the
        // overlay is pending when everything is closed.
        GameLoop.Step(1.0 / 60);
        m.CloseAllUI();
        GameLoop.RunFor(0.5);
        Assert.False(m.IsShown(UIPanelName.UI_PANEL_LOADING));
    }
}
