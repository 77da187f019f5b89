/*
 * Checks which interface elements lie under a screen point and in what order they are reported.
 * HitsAt casts at a canvas position and gives the names of the hit objects, topmost first. The
 * tests vary sibling order, canvas order, rotation, masks, groups and switches on a small tree.
 * The last test asks the event system the same kind of question through a scripted mouse.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using static Lumbo.Engine.Tests.UI.UiFixture;

namespace Lumbo.Engine.Tests.UI;

public sealed class RaycastTests : WorldTest
{
    /// <summary>
    /// One list serves each cast, so the expected names hold only if a cast leaves nothing of the
    /// one before.
    /// </summary>
    private readonly List<RaycastResult> hits = new();

    private string[] HitsAt(float x, float y)
    {
        UIRaycaster.RaycastAll(World.Current.ActiveScene, ScreenOf(x, y), hits);
        return hits.Select(h => h.GameObject.Name).ToArray();
    }

    [Fact]
    public void Hits_come_topmost_first_across_siblings_children_and_canvas_orders()
    {
        var ui = Canvas("UICanvas", order: 10);
        var game = Canvas("GameCanvas");
        Box("board", game, 0, 0, 1080, 1920);
        var panel = Box("panel", ui, 0, 0, 600, 600);
        // The button covers x 50 to 150 and the later sibling 250 to 350, while the panel reaches
        // 300. So x = 100 meets the button and the panel, and x = 290 the sibling and the panel.
        Box("btn", panel.GameObject, 100, 0);
        Box("later_sibling", ui, 300, 0, 100, 100);

        // The game canvas comes after in the scene but sorts below the interface canvas.
        Assert.Equal(["btn", "panel", "board"], HitsAt(100, 0));
        Assert.Equal(["later_sibling", "panel", "board"], HitsAt(290, 0));
        Assert.Equal(["board"], HitsAt(0, 700));

        // The button moves along with its parent, while at x = 290 the panel now comes before its
        // sibling.
        panel.GameObject.SetAsLastSibling();
        Assert.Equal(["panel", "later_sibling", "board"], HitsAt(290, 0));
        Assert.Equal(["btn", "panel", "board"], HitsAt(100, 0));
    }

    [Fact]
    public void Turned_and_scaled_elements_are_hit_by_their_own_rectangle()
    {
        var ui = Canvas();
        var bar = Box("bar", ui, 0, 0, 200, 20);
        bar.GameObject.LocalRotation = 90;
        // The scale acts along the bar's own length before the turn, so it covers y -200 to 200
        // and x -10 to 10.
        bar.GameObject.LocalScale = new Vector3(2, 1, 1);

        Assert.Equal(["bar"], HitsAt(0, 190));   // 200 long × 2, standing upright
        // This point would be hit if the turn were ignored, because the scaled bar would then
        // reach x = 200.
        Assert.Empty(HitsAt(150, 0));
        Assert.Equal(["bar"], HitsAt(-9, 0));
    }

    [Theory]
    [InlineData("clipped")]
    [InlineData("group_lets_through")]
    [InlineData("inactive")]
    [InlineData("graphic_disabled")]
    [InlineData("not_a_target")]
    [InlineData("canvas_disabled")]
    [InlineData("canvas_without_raycasts")]
    [InlineData("zero_size")]
    public void Elements_that_cannot_be_touched_are_not_hit(string why)
    {
        var ui = Canvas();
        var viewport = new GameObject("viewport", ui);
        RectTransform.Of(viewport).SetSize(100, 100);
        // The target is larger than its viewport, which clips nothing until a RectMask is added.
        // Without the switch below, the point (0, 0) would hit it.
        var target = Box("target", viewport, 0, 0, 400, 400);
        var at = new Vector2(0, 0);
        switch (why)
        {
            case "clipped":
                viewport.AddComponent<RectMask>();
                at = new Vector2(150, 0); // inside the element, outside the mask
                break;
            case "group_lets_through":
                viewport.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "inactive":
                // Switching off the parent must take the target out too.
                viewport.SetActive(false);
                break;
            case "graphic_disabled":
                target.Enabled = false;
                break;
            case "not_a_target":
                target.RaycastTarget = false;
                break;
            case "canvas_disabled":
                ui.GetComponent<UICanvas>()!.Enabled = false;
                break;
            case "canvas_without_raycasts":
                ui.GetComponent<UICanvas>()!.Raycasts = false;
                break;
            case "zero_size":
                // The tested point lies exactly on the line that the zero-width rectangle shrinks
                // to, and even that must not count.
                target.RectTransform.SetSize(0, 400);
                break;
        }

        Assert.Empty(HitsAt(at.X, at.Y));
    }

    [Fact]
    public void A_point_inside_the_mask_hits_and_non_interactive_groups_still_block()
    {
        var ui = Canvas();
        var viewport = new GameObject("viewport", ui);
        RectTransform.Of(viewport).SetSize(100, 100);
        viewport.AddComponent<RectMask>();
        // Interactable = false stops clicks but not hits; letting the pointer through is what
        // BlocksRaycasts = false does.
        viewport.AddComponent<CanvasGroup>().Interactable = false;
        Box("target", viewport, 0, 0, 400, 400);
        new GameObject("label", ui).AddComponent<Text>().Content = "over the target";

        // Labels are not targets unless asked, so they do not swallow taps.
        Assert.Equal(["target"], HitsAt(40, 0));
    }

    [Fact]
    public void The_event_system_answers_whether_the_pointer_is_over_the_interface()
    {
        var ui = Canvas();
        Box("btn_coin", ui, 300, 800);
        var mouse = Mouse(out var events);
        Assert.Same(events, EventSystem.Current);

        mouse.MoveTo(ScreenOf(300, 800));
        // The event system learns of the queued move only when a frame runs.
        GameLoop.Step(Frame);
        Assert.True(events.IsPointerOverUI());
        mouse.MoveTo(ScreenOf(0, 0));
        GameLoop.Step(Frame);
        Assert.False(events.IsPointerOverUI());

        // With the only event system disabled, there is no current one.
        events.Enabled = false;
        Assert.Null(EventSystem.Current);
    }
}
