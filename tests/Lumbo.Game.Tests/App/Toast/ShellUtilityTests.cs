/*
 * Checks the game's small shared helpers on a stepped clock: toasts, delayed actions, the button
 * guard and sprite lookup. The timed tests build a few scene objects, call a helper and advance
 * GameLoop by hand, so they choose how much time passes. Several pause the game first, which
 * separates helpers on unscaled time from those that stand still. The sprite registry is static,
 * so the sprite test puts back the one it found, even when an assertion fails.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.App.Shell;

public sealed class ShellUtilityTests : SceneStaticsTest
{
    private const double Frame = 1.0 / 60;

    private static Toast MakeToast()
    {
        var o = new GameObject("toast");
        o.SetActive(false);
        var bg = new GameObject("bg", o);
        var msg = new GameObject("msg", o);
        msg.AddComponent<Text>().Wrap = false;
        var toast = o.AddComponent(new Toast { backgroundTransform = RectTransform.Of(bg), messageTransform = RectTransform.Of(msg) });
        o.SetActive(true);
        return toast;
    }

    [Fact]
    public void Toasts_show_one_at_a_time_in_order_each_for_its_time_then_the_fade()
    {
        var toast = MakeToast();
        Time.TimeScale = 0f;
        GameTool.ShowTip("one", 1f);
        GameTool.ShowTip("two", 0.5f);
        GameTool.ShowTip("three", 1.5f);

        // Record when each message comes up, on unscaled time while the game is paused.
        var starts = new List<(string Msg, double At)>();
        var shownBefore = false;
        for (var i = 0; i < 60 * 5; i++)
        {
            // The clock and the toast are read before the step, so a toast raised before the loop
            // starts at 0. A start is noted when the toast returns from hidden or its text
            // changes.
            var now = Time.UnscaledTime;
            var showing = toast.isShowing;
            if (showing && (!shownBefore || starts[^1].Msg != toast.Message))
            {
                starts.Add((toast.Message, now));
            }

            shownBefore = showing;
            GameLoop.Step(Frame);
        }

        Assert.Equal(new[] { "one", "two", "three" }, starts.Select(s => s.Msg));
        Assert.Equal(0, starts[0].At, 3);
        // Each start is the previous one plus its showing time and about 0.2 seconds of fade: 1 +
        // 0.2 = 1.2, then 1.2 + 0.5 + 0.2 = 1.9. One decimal allows for the error of whole 1/60
        // second frames.
        Assert.Equal(1.2, starts[1].At, 1);
        Assert.Equal(1.9, starts[2].At, 1);
        Assert.False(toast.isShowing);
        Assert.All(toast.GameObject.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void The_toast_background_fits_its_message_the_frame_after()
    {
        var toast = MakeToast();
        GameTool.ShowTip("hello world", 1f);
        GameLoop.Step(Frame);
        // The background takes its size from the message a frame late, so a check after one step
        // would come too early.
        GameLoop.Step(Frame);
        var text = toast.messageTransform!.GameObject.GetComponent<Text>()!;
        Assert.Equal(new Vector2(text.PreferredWidth + 20, text.PreferredHeight + 40), toast.backgroundTransform!.Size);
    }

    [Fact]
    public void Delays_keep_to_their_clocks_while_the_game_is_paused()
    {
        var ran = new List<string>();
        var host = new GameObject("host").AddComponent<RoutineHost>();
        // All four delays last half a second, so only their clocks differ: one paused second lets
        // this one run, while the other three still have their whole wait left, which the 0.6
        // seconds after the restart cover.
        GameTool.DelayAction(() => ran.Add("unscaled"), 0.5f);
        GameTool.DelayNoUpdateAction(() => ran.Add("game"), 0.5f);
        host.StartRoutine(GameTool.DelayToInvoke(() => ran.Add("routine"), 0.5f));
        Lumbo.Game.App.Timer.Schedule(host.GameObject, 0.5f, () => ran.Add("timer"));
        var realTicks = 0;
        var timer = host.GameObject.AddComponent<RealTimer>();
        timer.InvokeRepeat(0.1f, () => realTicks++);

        GameTool.PauseGame();
        GameLoop.RunFor(1.0);
        Assert.Equal(new[] { "unscaled" }, ran);
        // The tenth tick falls right at the end of the second, where rounding of the summed frames
        // may leave it out.
        Assert.InRange(realTicks, 9, 10);

        GameTool.RestartGame();
        GameLoop.RunFor(0.6);
        Assert.Equal("unscaled", ran[0]);
        Assert.Equal(new[] { "game", "routine", "timer" }, ran.Skip(1).Order());
        timer.CancelRepeat();
        var stopped = realTicks;
        GameLoop.RunFor(0.5);
        Assert.Equal(stopped, realTicks);
    }

    [Fact]
    public void A_zero_delay_timer_runs_on_the_next_frame()
    {
        var host = new GameObject("host");
        var ran = 0;
        Lumbo.Game.App.Timer.Schedule(host, 0f, () => ran++);
        Assert.Equal(0, ran);
        // A frame of zero length is enough, because the timer waits for the next frame and not for
        // time to pass.
        GameLoop.Step(0);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_guarded_button_is_dead_for_its_delay_even_while_paused()
    {
        var button = new GameObject("btn").AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        GameTool.PauseGame();
        GameTool.PreventMultipleClicks(button, 1.2f);
        button.Click();
        // The clicks fall at 0, 1.0 and 1.3 seconds, so a guard of 1.2 swallows the first two and
        // lets the third count.
        GameLoop.RunFor(1.0);
        button.Click();
        GameLoop.RunFor(0.3);
        button.Click();
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("home_ball", AtlasName.Home)]
    [InlineData("skill_bomb", AtlasName.Skill)]
    [InlineData("com_btn_yellow", AtlasName.Com)]
    [InlineData("mission_spin", AtlasName.Mission)]
    [InlineData("rainbow_green_0", AtlasName.Rainbow)]
    [InlineData("101", AtlasName.Fruit)]
    [InlineData("", AtlasName.Fruit)]
    public void Sprite_names_map_to_their_atlas_by_prefix(string name, AtlasName atlas) =>
        Assert.Equal(atlas, SpriteManager.GetAtlasName(name));

    [Fact]
    public void Sprites_load_from_their_own_atlas_and_a_miss_leaves_the_element_alone()
    {
        var registry = new SpriteRegistry();
        registry.Add(Sprite.Sized("home_ball", 60, 64, "Home"));
        registry.Add(Sprite.Sized("home_chain", 300, 40, "Home"));
        var previous = SpriteRegistry.Current;
        SpriteRegistry.Current = registry;
        try
        {
            var image = new GameObject("img").AddComponent<Image>();
            SpriteManager.Shared().LoadImagePath(image, "home_ball", AtlasName.Home, true);
            Assert.Equal("home_ball", image.Sprite!.Name);
            Assert.Equal(new Vector2(60, 64), image.RectTransform.Size);

            using var log = Log.Capture();
            // The sprite exists, but under Home. Asking Com for it is a miss: the image keeps what
            // it had and the failure is logged.
            SpriteManager.Shared().LoadImagePath(image, "home_ball", AtlasName.Com, false);
            Assert.Equal("home_ball", image.Sprite!.Name);
            Assert.True(log.Contains(">>>>>加载图片失败 image:home_ball type:Com"));

            var renderer = new GameObject("r").AddComponent<SpriteRenderer>();
            // 42 is none of the atlases named here, yet the sprite is found, so an unknown value
            // does not miss the way a wrong known one does.
            SpriteManager.Shared().LoadSpriteRendererPath(renderer, "home_chain", (AtlasName)42);
            Assert.Equal("home_chain", renderer.Sprite!.Name);
            SpriteManager.Shared().LoadSpriteRendererPath(renderer, "nope", AtlasName.Home);
            Assert.True(log.Contains(">>>>>加载图片失败 renderer:nope type:Home"));
        }
        finally
        {
            SpriteRegistry.Current = previous;
        }
    }
}
