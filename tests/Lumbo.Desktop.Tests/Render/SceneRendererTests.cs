/*
 * Checks what the scene renderer sends to its backend, from real scene objects through the draw
 * list to window pixels. Each test builds a small canvas, draws it through the recording backend
 * and compares calls, corners, colours or text layouts; the allocation tests swap in a backend
 * that does nothing. World and text measurer are process-wide, so the class runs in the render
 * world collection and puts both back on disposal. The layout tests below check glyph choice and
 * widths by themselves, using the same small made-up font.
 */
using System.Numerics;
using Lumbo.Desktop.Render;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Rectangle = Raylib_cs.Rectangle;
using Color = Lumbo.Engine.Rendering.Color;

namespace Lumbo.Desktop.Tests.Render;

public sealed class SceneRendererTests : RenderWorldTest
{
    /// <summary>
    /// Texture 2, with a source running from x 10 to 40 and y 20 to 60. The tests on texture places
    /// rest on these edges.
    /// </summary>
    private static readonly Sprite Coin = new("home_block_coin", "Home", 2, new Rect(10, 20, 30, 40));

    private readonly DrawList list = new();
    private readonly RecordingBackend backend = new();
    /// <summary>
    /// Shared by every renderer made here with a cache, so layouts built through one are found by
    /// another.
    /// </summary>
    private readonly TextCache cache = new(Fonts.Small());
    private readonly SceneRenderer renderer;

    /// <summary>
    /// Built in the constructor because a field initialiser cannot read other instance fields.
    /// </summary>
    public SceneRendererTests() => renderer = new SceneRenderer(backend, cache);

    public override void Dispose()
    {
        // The measurer is static and some tests set it, so it must not outlive the test. The base
        // class then resets the world.
        Text.Measurer = null!;
        base.Dispose();
    }

    private static GameObject Canvas()
    {
        var o = new GameObject("UICanvas");
        o.AddComponent<UICanvas>();
        return o;
    }

    /// <summary>
    /// Position is the box's centre relative to the parent's, in canvas units with y up. Without a
    /// sprite the box is drawn with texture 0.
    /// </summary>
    private static Image Box(GameObject parent, float x, float y, float w, float h, Sprite? sprite = null)
    {
        var o = new GameObject("box", parent) { LocalPosition = new Vector3(x, y, 0) };
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RectTransform.SetSize(w, h);
        return image;
    }

    /// <summary>
    /// Runs one whole frame: the draw list is rebuilt from the scene and then rendered into the
    /// canvas's viewport. Clearing the recorder first means that index 0 and Single() in the tests
    /// refer to this frame only.
    /// </summary>
    private void Draw(int width = 540, int height = 960)
    {
        backend.Clear();
        list.Build(World.Current.ActiveScene, width, height);
        renderer.Render(list, UICanvas.DefaultView(width, height).Viewport);
    }

    [Fact]
    public void Quads_land_in_window_pixels_with_their_source_and_final_colour()
    {
        var canvas = Canvas();
        var group = new GameObject("group", canvas).AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var image = Box(group.GameObject, 100, 200, 200, 100, Coin);
        image.Color = new Color(1, 0.5f, 0, 1);
        image.Tint = new Color(1, 1, 1, 0.8f);
        // A solid box without a sprite draws untextured.
        Box(canvas, 0, 0, 10, 10);

        Draw();

        // The box spans x 0 to 200 and y 150 to 250 in canvas units. Halved, that is 0 to 100
        // right of the centre and 75 to 125 above it, so x 270 to 370 and y 355 to 405 in the
        // window.
        var (texture, corners, source, colour) = backend.Quads[0];
        Assert.Equal(2, texture);
        // Canvas scale 0.5 about the window centre (270, 480), y turned downwards.
        Assert.Equal([new(270, 355), new(270, 405), new(370, 405), new(370, 355)], corners);
        Assert.Equal(Coin.Source, source);
        // Colour, tint and group alpha multiply: alpha is 1 × 0.8 × 0.5 = 0.4, or 102 of 255, and
        // green 0.5 rounds to 128.
        Assert.Equal((255, 128, 0, 102), (colour.R, colour.G, colour.B, colour.A));
        Assert.Equal(0, backend.Quads[1].Texture);
    }

    [Fact]
    public void Turned_and_mirrored_sprites_keep_their_corners()
    {
        var canvas = Canvas();
        var image = Box(canvas, 0, 0, 200, 100, Coin);
        image.GameObject.LocalRotation = 90;
        image.GameObject.LocalScale = new Vector3(-1, 1, 1);

        Draw();

        // Scale applies before rotation. The top-left corner (-100, 50) mirrors to (100, 50),
        // turns by 90 degrees to (-50, 100) and halves to (-25, 50), which is (245, 430) in a
        // window whose y runs down from the centre (270, 480).
        var c = backend.Quads[0].Corners;
        // The top-left of the picture ends up at the bottom-left of the window's box, then mirrored to the right.
        Assert.Equal(new Vector2(245, 430), Round(c[0]));
        Assert.Equal(new Vector2(295, 430), Round(c[1]));
        Assert.Equal(new Vector2(295, 530), Round(c[2]));
        Assert.Equal(new Vector2(245, 530), Round(c[3]));
    }

    [Fact]
    public void Clip_follows_masks_inside_the_letterbox_and_is_sent_only_when_it_changes()
    {
        // Three runs of boxes in drawing order: one before the mask, three inside it, one after. A
        // clip is expected at the start of each run and nowhere else.
        var canvas = Canvas();
        Box(canvas, 0, 0, 100, 100, Coin);
        var mask = new GameObject("mask", canvas) { LocalPosition = new Vector3(0, 400, 0) };
        mask.AddComponent<RectMask>();
        RectTransform.Of(mask).SetSize(400, 200);
        Box(mask, 0, 0, 100, 100, Coin);
        Box(mask, 100, 50, 100, 100, Coin);
        // Mostly outside the mask: still drawn, cut by the scissor.
        Box(mask, 0, 140, 100, 100, Coin);
        Box(canvas, 0, -400, 100, 100, Coin);

        // A wide window: the canvas sits between bars at x 270 … 810.
        Draw(1080, 960);

        // The mask covers x -200 to 200 and y 300 to 500 on the canvas. At scale 0.5 about (540,
        // 480) that gives x 440 to 640 and y 230 to 330, hence 200x100. Leaving the mask must
        // bring the full canvas clip back.
        Assert.Equal(
        [
            "grey off", "clip 270,0 540x960", "quad 2",
            "clip 440,230 200x100", "quad 2", "quad 2", "quad 2",
            "clip 270,0 540x960", "quad 2",
        ], backend.Calls);
    }

    [Fact]
    public void Grey_is_switched_around_grey_pictures_only()
    {
        var canvas = Canvas();
        Box(canvas, 0, 0, 10, 10, Coin);
        Box(canvas, 0, 0, 10, 10, Coin).Grey = true;
        Box(canvas, 0, 0, 10, 10, Coin).Grey = true;
        Box(canvas, 0, 0, 10, 10, Coin);

        Draw();

        // The leading "grey off" sets a known state at the start of the frame. The two grey boxes
        // are neighbours, so they share one switch on and one switch off.
        Assert.Equal(["grey off", "clip 0,0 540x960", "quad 2", "grey on", "quad 2", "quad 2", "grey off", "quad 2"], backend.Calls);
    }

    [Fact]
    public void Fills_draw_part_of_the_picture()
    {
        var canvas = Canvas();
        var bar = Box(canvas, 0, 0, 200, 100, Coin);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        var clock = Box(canvas, 0, 0, 200, 200, Coin);
        clock.Type = ImageType.Filled;
        clock.FillMethod = FillMethod.Radial360;
        clock.FillAmount = 0.5f;

        Draw();

        // A quarter of the bar's 100 window pixels is 25, and the source shrinks by the same
        // share, 30 × 0.25 = 7.5, so the picture is cut and not squeezed.
        var (_, corners, source, _) = backend.Quads[0];
        Assert.Equal(25f, corners[2].X - corners[0].X, 3);
        Assert.Equal(new Rect(10, 20, 7.5f, 40), source);

        // Half a turn from the bottom: the triangles cover the left half, y turned downwards, texture places kept.
        var corners2 = backend.TriangleSets.Single();
        Assert.True(corners2.Length % 3 == 0 && corners2.Length >= 6);
        // The full box would span x 220 to 320 and y 430 to 530, so the left half ends at x 270.
        // The hundredth of slack absorbs float error.
        Assert.All(corners2, v => Assert.InRange(v.Position.X, 219.99f, 270.01f));
        Assert.All(corners2, v => Assert.InRange(v.Position.Y, 429.99f, 530.01f));
        // Two corners pin the texture mapping: the box's top-left keeps the source's top-left (10,
        // 20), and its bottom middle gets half the source width and the full height, (10 + 15, 20
        // + 40).
        Assert.Contains(corners2, v => Round(v.Position) == new Vector2(220, 430) && Round(v.Uv) == new Vector2(10, 20));
        Assert.Contains(corners2, v => Round(v.Position) == new Vector2(270, 530) && Round(v.Uv) == new Vector2(25, 60));
    }

    [Fact]
    public void Text_runs_are_laid_out_once_and_dropped_when_no_longer_drawn()
    {
        // Set before the label exists; Dispose clears it again.
        Text.Measurer = Fonts.Small();
        var canvas = Canvas();
        var o = new GameObject("label", canvas);
        var label = o.AddComponent<Text>();
        label.RectTransform.SetSize(400, 100);
        label.FontSize = 40;
        label.Content = "AB";
        label.GameObject.LocalRotation = 30;

        Draw();
        var first = backend.Texts.Single();
        Assert.Equal("AB", first.Layout.Text);
        // Font size 40 at canvas scale 0.5 is 20 pixels. The angle changes sign because the
        // window's y runs down.
        Assert.Equal(20f, first.Size, 3);
        Assert.Equal(-30f, first.Rotation, 3);
        Assert.Equal((255, 255, 255, 255), (first.Color.R, first.Color.G, first.Color.B, first.Color.A));

        for (int i = 0; i < 10; i++)
        {
            Draw();
            // Same instance, not just equal text: repeated frames must reuse the cached layout.
            Assert.Same(first.Layout, backend.Texts.Single().Layout);
        }

        Assert.Equal(1, cache.Builds);

        label.Content = "BA";
        // Draws the new text for more than KeepFrames frames, with 60 to spare, so that the layout
        // of "AB" has gone unused long enough to be dropped. Builds then counts both texts while
        // Count holds only the current one.
        for (int i = 0; i <= TextCache.KeepFrames + 60; i++)
        {
            Draw();
        }

        Assert.Equal("BA", backend.Texts.Single().Layout.Text);
        Assert.Equal(2, cache.Builds);
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void Without_a_font_texts_are_skipped()
    {
        // A null cache stands for having no font. The box is there to show that skipping the text
        // does not stop the rest of the frame.
        var bare = new SceneRenderer(backend, null);
        var canvas = Canvas();
        new GameObject("label", canvas).AddComponent<Text>().Content = "¥1.00";
        Box(canvas, 0, 0, 10, 10, Coin);
        list.Build(World.Current.ActiveScene, 540, 960);

        bare.Render(list, new Rect(0, 0, 540, 960));

        Assert.DoesNotContain(backend.Calls, c => c.StartsWith("text", StringComparison.Ordinal));
        Assert.Contains("quad 2", backend.Calls);
    }

    [Fact]
    public void A_steady_screen_draws_without_allocating()
    {
        Text.Measurer = Fonts.Small();
        var canvas = Canvas();
        var mask = new GameObject("mask", canvas);
        mask.AddComponent<RectMask>();
        RectTransform.Of(mask).SetSize(400, 400);
        Box(mask, 0, 0, 100, 100, Coin).Grey = true;
        var clock = Box(canvas, 0, 0, 200, 200, Coin);
        clock.Type = ImageType.Filled;
        clock.FillAmount = 0.3f;
        var label = new GameObject("label", canvas).AddComponent<Text>();
        label.Content = "<color=#FFD84A>A</color>B 元";
        // Warms up the shared cache and the lists, so that first-time growth happens before
        // anything is measured.
        for (int i = 0; i < 200; i++)
        {
            Draw();
        }

        // The list is built once, outside the measured loop: this test covers Render alone. The
        // single render before the first reading lets the new renderer do its own first-time work.
        list.Build(World.Current.ActiveScene, 540, 960);
        var viewport = UICanvas.DefaultView(540, 960).Viewport;
        var counting = new SceneRenderer(new NullBackend(), cache);
        counting.Render(list, viewport);
        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            counting.Render(list, viewport);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_counter_that_changes_every_frame_renders_without_allocating_once_layouts_are_reused()
    {
        Text.Measurer = Fonts.Small();
        var label = new GameObject("label", Canvas()).AddComponent<Text>();
        label.RectTransform.SetSize(400, 100);
        var viewport = UICanvas.DefaultView(540, 960).Viewport;
        var counting = new SceneRenderer(new NullBackend(), cache);
        var buffer = new char[16];
        var value = 1000;

        // One complete frame, including the text change and the list build, which the
        // steady-screen test leaves out. Formatting into a reused buffer and passing a span keeps
        // the test itself from creating strings.
        void Frame()
        {
            // Never the same text twice: every frame needs a layout of its own.
            value++;
            value.TryFormat(buffer, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
            label.SetContent(buffer.AsSpan(0, n));
            list.Build(World.Current.ActiveScene, 540, 960);
            counting.Render(list, viewport);
        }

        // Runs well past KeepFrames, so that layouts of old numbers are already being dropped and
        // reused when measuring starts.
        for (int i = 0; i < 3 * TextCache.KeepFrames; i++)
        {
            Frame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each frame brings a new text, so without removal the count would reach one per frame
        // drawn. The upper limit proves that old layouts go.
        Assert.InRange(cache.Count, 1, TextCache.KeepFrames + 60);

        // The layout drawn is the current text's, found by its characters.
        Draw();
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), backend.Texts.Single().Layout.Text);
    }

    /// <summary>
    /// Allocates nothing, unlike the recorder with its strings and arrays, so a measured byte comes
    /// from the code under test.
    /// </summary>
    private sealed class NullBackend : IRenderBackend
    {
        public void SetClip(PixelRect clip)
        {
        }

        public void SetGrey(bool grey)
        {
        }

        public void Quad(int texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Rect source, Raylib_cs.Color color)
        {
        }

        public void Triangles(int texture, ReadOnlySpan<DrawVertex> corners, Raylib_cs.Color color)
        {
        }

        public void Text(TextLayout layout, Vector2 topLeft, float pixelSize, float rotation, Raylib_cs.Color color, Raylib_cs.Color outline, float outlineWidth)
        {
        }
    }

    /// <summary>
    /// Two decimals hide the float error of a rotation, so corners can be compared exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}

/// <summary>
/// Uses only glyph tables and layouts, so it needs neither a world nor the shared collection.
/// </summary>
public class TextLayoutTests
{
    [Fact]
    public void Layout_and_measure_agree_and_lacking_glyphs_fall_back()
    {
        var font = Fonts.Small();
        var layout = new TextLayout();
        // '元' is present, 'Z' is not and becomes '?', the space only advances, and an astral character (no glyph) too.
        layout.Build("A元 Z\U0001F600", font);

        Assert.Equal([font.IndexOf('A'), font.IndexOf('元'), font.IndexOf('?'), font.IndexOf('?')], layout.Glyphs.ToArray());
        // Advances of 10, 20 and 5 put the first '?' at 35, and its own 8 puts the second at 43,
        // ending at 51. The space has no entry, and the surrogate pair counts as one character.
        Assert.Equal([0f, 10f, 35f, 43f], layout.Pen.ToArray());
        Assert.Equal(51f, layout.Width);
        // Width is in base-size units, so at size 40 it doubles: 51 × 40 / 20 = 102.
        Assert.Equal(layout.Width * 40 / font.BaseSize, font.Measure("A元 Z\U0001F600", 40), 3);
    }

    [Fact]
    public void Without_a_fallback_glyph_unknown_characters_take_no_room()
    {
        var font = new GlyphTable(20, 4, [new GlyphMetric('A', 10, 0, 0, default)]);
        // Only the two 'A's count, 10 each; 'Z' has no glyph and there is no '?' to take its
        // place.
        Assert.Equal(20f, font.Measure("AZA", 20), 3);
        Assert.Equal(-1, font.IndexOf('Z'));
    }
}

/// <summary>
/// The layout tests rest on these advances (A 10, B 12, ? 8, space 5, 元 20) and on 'Z' being
/// absent, so changing the table changes their expected numbers.
/// </summary>
internal static class Fonts
{
    /// <summary>A made-up font at base size 20.</summary>
    public static GlyphTable Small() => new(20, 4,
    [
        new GlyphMetric('A', 10, 0, 2, new Rectangle(0, 0, 10, 16)),
        new GlyphMetric('B', 12, 1, 2, new Rectangle(12, 0, 10, 16)),
        new GlyphMetric('?', 8, 0, 2, new Rectangle(24, 0, 8, 16)),
        new GlyphMetric(' ', 5, 0, 0, new Rectangle(34, 0, 1, 1)),
        new GlyphMetric('元', 20, 0, 0, new Rectangle(36, 0, 20, 20)),
    ]);
}
