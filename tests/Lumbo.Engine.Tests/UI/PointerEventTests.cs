/*
 * Checks how pointer input becomes presses, clicks, tints and drag events on interface elements.
 * Each test builds a small canvas, queues moves on a scripted mouse and then steps the game loop,
 * since the queued input takes effect only as frames run. Listeners write to a counter or a
 * journal, which shows how often and in what order the events came.
 */
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using static Lumbo.Engine.Tests.UI.UiFixture;

namespace Lumbo.Engine.Tests.UI;

public sealed class PointerEventTests : WorldTest
{
    [Fact]
    public void A_tap_clicks_the_button_once_even_while_the_game_is_paused()
    {
        var ui = Canvas();
        var button = ButtonAt("btn_close", ui, 200, 300);
        var journal = new List<string>();
        button.OnClick.AddListener(() => journal.Add("first"));
        button.OnClick.AddListener(() => journal.Add("second"));
        var mouse = Mouse(out _);
        new GameObject("EventSystem (2)").AddComponent<EventSystem>(); // one more must not click twice
        Time.TimeScale = 0;

        // The hold keeps the button down over the next two frames, so the pressed state can be
        // seen before a release is queued.
        mouse.Press(ScreenOf(210, 290)).Hold(2);
        GameLoop.RunFrames(2);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);
        Assert.Empty(journal); // clicks come on release

        mouse.Hold(1).Release();
        RunPending(mouse);
        Assert.Equal(["first", "second"], journal);
        Assert.False(button.IsPressed);
        // Still under the mouse: highlighted until it leaves.
        Assert.Equal(button.HighlightedColor, button.TargetGraphic.Tint);
        // The button spans x 150 to 250, so this point is well off it and the highlight must go.
        mouse.MoveTo(ScreenOf(-300, 0));
        RunPending(mouse);
        Assert.Equal(Color.White, button.TargetGraphic.Tint);
    }

    [Theory]
    [InlineData("released_elsewhere")]
    [InlineData("not_interactable")]
    [InlineData("group_not_interactable")]
    [InlineData("covered")]
    [InlineData("hidden_while_held")]
    public void No_click_without_a_full_press_and_release_on_an_interactable_button(string why)
    {
        // The set-up is the same for each case and would give one click; the switch then spoils a
        // single condition.
        var ui = Canvas();
        var button = ButtonAt("btn", ui);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var mouse = Mouse(out _);
        var at = ScreenOf(0, 0);
        switch (why)
        {
            case "released_elsewhere":
                // The press lands on the button, but the release at (400, 400) is outside its
                // 50-unit half size.
                mouse.Press(at).MoveTo(ScreenOf(400, 400)).Release();
                break;
            case "not_interactable":
                button.Interactable = false;
                mouse.Tap(at);
                break;
            case "group_not_interactable":
                // The group sits on the canvas, so the button must take the setting from an
                // ancestor.
                ui.AddComponent<CanvasGroup>().Interactable = false;
                mouse.Tap(at);
                break;
            case "covered":
                Box("cover", ui, 0, 0, 300, 300); // drawn later, so on top
                mouse.Tap(at);
                break;
            case "hidden_while_held":
                mouse.Press(at).Hold(1);
                // The press has to be processed before the button is hidden; otherwise the case
                // would only test a press on a hidden button.
                RunPending(mouse);
                button.GameObject.SetActive(false);
                mouse.Release();
                break;
        }

        RunPending(mouse);
        Assert.Equal(0, clicks);
        // This matters most for the hidden button, which must not stay pressed although it was
        // switched off between press and release.
        Assert.False(button.IsPressed);
        // These prefixes pick the two cases in which the button itself is disabled; in the others
        // its tint is not checked.
        if (why.StartsWith("not_", StringComparison.Ordinal) || why.StartsWith("group", StringComparison.Ordinal))
        {
            Assert.Equal(button.DisabledColor, button.TargetGraphic!.Tint);
        }
    }

    [Fact]
    public void A_click_on_a_child_graphic_reaches_the_button_above_it()
    {
        var ui = Canvas();
        var button = ButtonAt("btn_ball", ui, 0, 0, 200, 200);
        // The icon is the topmost graphic at (10, 10) and has no button of its own, so the click
        // has to travel up to its parent.
        Box("icon", button.GameObject, 0, 0, 50, 50);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var mouse = Mouse(out _);

        mouse.Tap(ScreenOf(10, 10));
        RunPending(mouse);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Trigger_lists_run_for_their_events_in_order_and_survive_changes_and_faults()
    {
        var ui = Canvas();
        var trigger = Box("btn_back", ui, 0, 0, 400, 400).GameObject.AddComponent<OnTriggerEvent>();
        var journal = new List<string>();
        trigger.onBeginDrag.AddListener(() => journal.Add("begin"));
        trigger.onDrag.AddListener(() => journal.Add("drag"));
        trigger.onEndDrag.AddListener(() => journal.Add("end"));
        trigger.onPointerUp.AddListener(() => journal.Add("up"));
        // The variable is assigned first because the lambda refers to itself in order to remove
        // itself.
        ClickListener once = null!;
        once = () =>
        {
            journal.Add("click-once");
            trigger.onPointerClick.RemoveListener(once);
        };
        trigger.onPointerClick.AddListener(once);
        // The listener after this one must still run, and the exception must end up in the log
        // instead of stopping the frame.
        trigger.onPointerClick.AddListener(() => throw new InvalidOperationException("boom"));
        trigger.onPointerClick.AddListener(() => journal.Add("click"));
        var mouse = Mouse(out _);

        using var log = Log.Capture();
        // The move to 5 gives no event, the move to 20 gives both "begin" and the first "drag",
        // and the move to 40 gives the second "drag".
        mouse.Press(ScreenOf(0, 0)).MoveTo(ScreenOf(5, 0)).MoveTo(ScreenOf(20, 0)).MoveTo(ScreenOf(40, 0)).Release();
        RunPending(mouse);
        // 5 px is under the drag threshold; a drag released over the element still clicks it.
        Assert.Equal(["begin", "drag", "drag", "up", "click-once", "click", "end"], journal);
        Assert.Contains(log.Lines, l => l.Message.Contains("boom", StringComparison.Ordinal));

        journal.Clear();
        mouse.Tap(ScreenOf(0, 0));
        RunPending(mouse);
        // The self-removing listener is gone, and a tap without movement raises no drag events.
        Assert.Equal(["up", "click"], journal);
    }
}
