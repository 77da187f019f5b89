/*
 * Feeds pointer samples into the input system and checks the touches and mouse state that come out
 * of each frame. A source is assigned first, either a scripted mouse or a set of fingers given by
 * hand, and each loop step then reads it once and derives phases and movement from the previous
 * frame. Most expectations are strings built by one helper that steps a frame and prints its
 * touches.
 */
using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Engine.Tests.Pointers;

public sealed class InputTests : WorldTest
{
    /// <summary>
    /// Runs one frame and prints each touch as id:phase@x,y+dx,dy, joined by spaces. A frame
    /// without touches gives an empty string.
    /// </summary>
    private static string Frame0()
    {
        GameLoop.Step(Frame);
        var touches = Enumerable.Range(0, Input.TouchCount).Select(i => Input.GetTouch(i));
        return string.Join(" ", touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}+{t.DeltaPosition.X},{t.DeltaPosition.Y}"));
    }

    [Fact]
    public void A_mouse_press_is_touch_0_through_its_phases_and_ends_once()
    {
        var mouse = new ScriptedPointer();
        Input.Source = mouse;
        // The script is consumed one action per frame, so these five calls supply the next five
        // frames.
        mouse.MoveTo(new Vector2(5, 5)).Press(new Vector2(10, 20)).Hold(1).MoveTo(new Vector2(13, 24)).Release();

        Assert.Equal("", Frame0()); // hovering is no touch
        Assert.Equal(new Vector2(5, 5), Input.MousePosition);
        Assert.Equal("0:Began@10,20+0,0", Frame0());
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButton(1));
        Assert.Equal("0:Stationary@10,20+0,0", Frame0());
        Assert.False(Input.GetMouseButtonDown(0));
        // The movement is the difference from the previous frame: (13, 24) - (10, 20) = (3, 4).
        Assert.Equal("0:Moved@13,24+3,4", Frame0());
        Assert.Equal("0:Ended@13,24+0,0", Frame0());
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        // The ended phase lasts a single frame; after it the touch is gone.
        Assert.Equal("", Frame0());
    }

    [Fact]
    public void Every_reader_in_a_frame_sees_the_same_touches()
    {
        var mouse = new ScriptedPointer();
        Input.Source = mouse;
        mouse.Tap(new Vector2(1, 1));
        var seen = new List<TouchPhase>();
        var go = new GameObject("reader");
        for (var i = 0; i < 3; i++)
        {
            go.AddComponent<Reader>().Seen = seen;
        }

        GameLoop.RunFrames(3);
        // Entries come in groups by frame: three readers see the press, the same three see the
        // release, and the third frame has no touch to record.
        Assert.Equal([TouchPhase.Began, TouchPhase.Began, TouchPhase.Began, TouchPhase.Ended, TouchPhase.Ended, TouchPhase.Ended], seen);
    }

    [Fact]
    public void Fingers_keep_their_ids_and_a_lifted_finger_ends_where_it_was()
    {
        var screen = new Fingers();
        Input.Source = screen;
        screen.Now = [new PointerSample(3, new Vector2(1, 1), true), new PointerSample(7, new Vector2(50, 50), true)];
        Assert.Equal("3:Began@1,1+0,0 7:Began@50,50+0,0", Frame0());
        Assert.Equal(new Vector2(1, 1), Input.MousePosition);

        screen.Now = [new PointerSample(7, new Vector2(52, 50), true)];
        // Finger 3 is missing from the samples, so it ends at its last known position with no
        // movement and is listed after the fingers still down.
        Assert.Equal("7:Moved@52,50+2,0 3:Ended@1,1+0,0", Frame0());
        // The mouse position follows the first touch in the list, which is now finger 7.
        Assert.Equal(new Vector2(52, 50), Input.MousePosition);
    }

    [Fact]
    public void A_world_reset_forgets_the_source()
    {
        Input.Source = new ScriptedPointer().Press(Vector2.One);
        World.Reset();
        Assert.Null(Input.Source);
        Assert.Equal(0, Input.TouchCount);
    }

    private sealed class Reader : Component
    {
        public List<TouchPhase> Seen { get; set; } = new();

        protected override void Update()
        {
            if (Input.TouchCount > 0)
            {
                Seen.Add(Input.GetTouch(0).Phase);
            }
        }
    }

    private sealed class Fingers : IPointerSource
    {
        public PointerSample[] Now { get; set; } = [];

        /// <summary>
        /// Reports the same samples again until Now is replaced. The copy throws if the buffer is
        /// shorter than the array.
        /// </summary>
        public int Read(Span<PointerSample> buffer)
        {
            Now.CopyTo(buffer);
            return Now.Length;
        }
    }
}
