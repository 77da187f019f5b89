/*
 * Supplies the canvas, boxes, buttons and scripted mouse that the interface tests share. A test
 * builds its tree, calls Mouse to connect the pointer, queues actions with positions from ScreenOf
 * and calls RunPending to play them.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Engine.Tests.UI;

/// <summary>Builds interface trees on the 1080 × 1920 default screen, where canvas (x, y) is screen (540 + x, 960 + y).</summary>
internal static class UiFixture
{
    public static Vector2 ScreenOf(float x, float y) => new(540 + x, 960 + y);

    public static GameObject Canvas(string name = "UICanvas", int order = 0)
    {
        var o = new GameObject(name);
        o.AddComponent<UICanvas>().SortingOrder = order;
        return o;
    }

    public static Image Box(string name, GameObject parent, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        // The position is the box's centre relative to its parent, so a default box reaches 50
        // units to each side.
        var o = new GameObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        var image = o.AddComponent<Image>();
        image.RectTransform.SetSize(w, h);
        return image;
    }

    public static Button ButtonAt(string name, GameObject parent, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var image = Box(name, parent, x, y, w, h);
        return image.GameObject.AddComponent<Button>();
    }

    public static ScriptedPointer Mouse(out EventSystem events)
    {
        var mouse = new ScriptedPointer();
        // This replaces the input source for the whole process, so only one scripted mouse is in
        // effect at a time.
        Input.Source = mouse;
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
        return mouse;
    }

    public static void RunPending(ScriptedPointer mouse)
    {
        // Each step is expected to take input from the queue, which is what ends the loop.
        while (mouse.Pending > 0)
        {
            GameLoop.Step(1.0 / 60.0);
        }

        // One more frame runs after the queue is empty, and also when nothing was queued at all.
        GameLoop.Step(1.0 / 60.0);
    }
}
