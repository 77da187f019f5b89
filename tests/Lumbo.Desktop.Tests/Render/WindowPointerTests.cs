/*
 * Checks the path from a mouse in the window to touches, canvas points and button clicks. A test
 * sets up a window, which installs a pointer reading this class's fields, then changes the mouse
 * and steps the game loop so that the input is read. Screen size is in rendered pixels while the
 * mouse is in window units, and the pointer has to bridge the two.
 */
using System.Numerics;
using Lumbo.Desktop.Shell;
using Lumbo.Engine;
using Lumbo.Engine.UI;

namespace Lumbo.Desktop.Tests.Render;

public sealed class WindowPointerTests : RenderWorldTest
{
    /// <summary>
    /// The pointer's callbacks read these fields when called, so assigning a new value is enough to
    /// move the mouse for the next step.
    /// </summary>
    private MouseState mouse;
    private (Vector2 Window, Vector2 Render) sizes;

    /// <summary>
    /// Call before the first step. Density is rendered pixels per window unit: 540 x 960 at density
    /// 2 gives a 1080 x 1920 screen.
    /// </summary>
    private void Window(float width, float height, float density = 1)
    {
        sizes = (new Vector2(width, height), new Vector2(width * density, height * density));
        Screen.SetSize((int)(width * density), (int)(height * density));
        Input.Source = new WindowPointer(() => mouse, () => sizes);
    }

    /// <summary>
    /// Uses the current screen size, so Window must have run.
    /// </summary>
    private static Vector2 Canvas(Vector2 screen) => UICanvas.DefaultView(Screen.Width, Screen.Height).ScreenToCanvas(screen);

    [Theory]
    // A window wider than the canvas: bars on both sides, the canvas between x 270 and 810.
    [InlineData(1080, 960, 1, 270, 0, -540, 960)]
    [InlineData(1080, 960, 1, 540, 480, 0, 0)]
    [InlineData(1080, 960, 1, 810, 960, 540, -960)]
    // A tall window: bars above and below.
    [InlineData(540, 1200, 1, 270, 120, 0, 960)]
    // A high-density display draws twice the pixels the window reports.
    [InlineData(540, 960, 2, 135, 720, -270, -480)]
    public void Window_points_land_on_the_canvas_through_the_letterbox(float w, float h, float density, float x, float y, float cx, float cy)
    {
        // In the density case, (135, 720) becomes pixel (270, 1440) of 1080 x 1920. The centre is
        // (540, 960) and the scale 1, so with y turned up the canvas point is (-270, -480).
        Window(w, h, density);
        mouse = new MouseState(new Vector2(x, y), true, 0);
        GameLoop.Step(1.0 / 60);

        var at = Canvas(Input.GetTouch(0).Position);
        Assert.Equal(cx, at.X, 2);
        Assert.Equal(cy, at.Y, 2);
    }

    [Fact]
    public void The_mouse_is_touch_zero_with_its_phases()
    {
        Window(540, 960);
        var seen = new List<string>();
        void Frame(float x, float y, bool down)
        {
            mouse = new MouseState(new Vector2(x, y), down, 0);
            GameLoop.Step(1.0 / 60);
            seen.Add(Input.TouchCount == 0 ? "-" : Input.GetTouch(0).Phase.ToString());
        }

        // A press begins, holds, moves by 20 and ends. The release is still reported for one frame
        // as Ended, and the touch is gone in the next.
        Frame(100, 100, false);
        Frame(100, 100, true);
        Frame(100, 100, true);
        Frame(120, 100, true);
        Frame(120, 100, false);
        Frame(120, 100, false);

        Assert.Equal(["-", "Began", "Stationary", "Moved", "Ended", "-"], seen);
    }

    [Fact]
    public void A_click_on_a_button_reaches_it_and_a_click_on_the_bar_does_not()
    {
        Window(1080, 960);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("UICanvas");
        canvas.AddComponent<UICanvas>();
        // A button hugging the canvas's left edge, 200 units wide around y = 0.
        var o = new GameObject("btn", canvas) { LocalPosition = new Vector3(-440, 0, 0) };
        o.AddComponent<Image>().RectTransform.SetSize(200, 200);
        int clicks = 0;
        o.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        // Press and release need a frame each, at the same point.
        void Click(float x, float y)
        {
            mouse = new MouseState(new Vector2(x, y), true, 0);
            GameLoop.Step(1.0 / 60);
            mouse = mouse with { Down = false };
            GameLoop.Step(1.0 / 60);
        }

        // Just left of the canvas, in the bar, level with the button.
        Click(265, 480);
        Assert.Equal(0, clicks);
        Click(290, 480);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Wheel_notches_add_up_until_read()
    {
        var pointer = new WindowPointer(() => new MouseState(default, false, 1.5f), () => (new Vector2(540, 960), new Vector2(540, 960)));
        Span<PointerSample> buffer = stackalloc PointerSample[1];
        // Each read takes in 1.5 notches, so two make 3. ReadScroll hands over the sum and starts
        // again from zero.
        pointer.Read(buffer);
        pointer.Read(buffer);
        Assert.Equal(3f, pointer.ReadScroll());
        Assert.Equal(0f, pointer.ReadScroll());
    }
}
