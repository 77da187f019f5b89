/*
 * Checks how a scene's images, texts and sprite renderers become a flat, ordered list of draw
 * commands in screen coordinates. The tests build a tree with Canvas and Box, call Build directly
 * or through Drawn, then inspect the commands and their vertices. One DrawList serves a whole test
 * and each Build replaces its contents, so entries have to be read after the build they belong to.
 * Many expected positions use (540, 960), the centre of a 1080×1920 screen, as the canvas origin.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Engine.Tests.Rendering;

public sealed class DrawListTests : WorldTest
{
    private readonly DrawList list = new();

    /// <summary>
    /// The sprite takes the object's name so that Drawn can report it, and it measures 10×10
    /// whatever the element's size. On the default 100×100 element, one source pixel therefore
    /// covers 10 canvas units.
    /// </summary>
    private static Image Box(string name, GameObject parent, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var o = new GameObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite.Sized(name, 10, 10);
        image.RectTransform.SetSize(w, h);
        return image;
    }

    private static GameObject Canvas(string name = "UICanvas", int order = 0)
    {
        var o = new GameObject(name);
        o.AddComponent<UICanvas>().SortingOrder = order;
        return o;
    }

    /// <summary>
    /// Rebuilds the list before naming its entries, so indexing `list` after a call sees that same
    /// build. An entry without a sprite is named by its text, or "?" when it has none.
    /// </summary>
    private string[] Drawn()
    {
        list.Build(World.Current.ActiveScene);
        var names = new string[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            names[i] = list[i].Sprite?.Name ?? (list[i].Text.IsEmpty ? "?" : list[i].Text.ToString());
        }

        return names;
    }

    [Fact]
    public void Order_follows_the_tree_then_sorting_orders_of_canvases_and_renderers()
    {
        // This canvas is created first but has the higher order, so "panel" coming after the game
        // canvas's images shows that sorting order outranks root order.
        var ui = Canvas("UICanvas", order: 10);
        var game = Canvas("GameCanvas");
        Box("panel", ui);
        var a = Box("a", game);
        Box("a_child", a.GameObject);
        Box("b", game);
        var tip = new GameObject("tip", game);
        tip.AddComponent<UICanvas>().SortingOrder = 18; // a money tip's own canvas
        Box("tip_bg", tip);
        var sky = new GameObject("sky", game).AddComponent<SpriteRenderer>();
        sky.Sprite = Sprite.Sized("sky", 100, 100);
        sky.SortingOrder = -1;

        // Scene roots in order, parents before children; then sorting orders stably.
        Assert.Equal(["sky", "a", "a_child", "b", "panel", "tip_bg"], Drawn());

        // The siblings are now b, tip, sky, a. Sky (-1) and tip (18) still sort away from order 0,
        // so the visible change is that a and its child follow b.
        a.GameObject.SetAsLastSibling();
        Assert.Equal(["sky", "b", "a", "a_child", "panel", "tip_bg"], Drawn());

        sky.SortingOrder = 25;
        Assert.Equal(["b", "a", "a_child", "panel", "tip_bg", "sky"], Drawn());

        // Without the override a nested canvas draws at its parent canvas's order.
        tip.GetComponent<UICanvas>()!.OverrideSorting = false;
        // tip_bg falls back to order 0 and takes its place in the tree, after b and before the
        // moved a. Sky keeps 25 and ends last.
        Assert.Equal(["b", "tip_bg", "a", "a_child", "panel", "sky"], Drawn());
    }

    [Fact]
    public void Hidden_parts_are_left_out_and_canvas_groups_multiply_opacity()
    {
        var ui = Canvas();
        var login = Canvas("LoginCanvas");
        Box("loading", login);
        var panel = new GameObject("panel", ui);
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = new GameObject("inner", panel).AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var card = Box("card", inner.GameObject);
        card.Color = new Color(1, 0, 0, 0.8f);
        var off = Box("off", ui);
        off.GameObject.SetActive(false);
        var disabled = Box("disabled", ui);
        disabled.Enabled = false;

        login.GetComponent<UICanvas>()!.Enabled = false;
        Assert.Equal(["card"], Drawn());
        // The card's own 0.8 is multiplied by both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, list[0].Color.A, 4);

        group.Alpha = 0;
        // At zero opacity the card is dropped from the list altogether, not kept as a transparent
        // entry.
        Assert.Empty(Drawn());
    }

    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, and the leftover space is split between
    /// two bars. For 1280×1024 it is 1024 / 1920 = 0.5333, the canvas takes 576 pixels of width,
    /// and (1280 - 576) / 2 = 352. For 1080×2340 the bars are (2340 - 1920) / 2 = 210.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]       // the reference size itself
    [InlineData(540, 960, 0.5f, 0f, 0f)]       // the default window
    [InlineData(1280, 1024, 0.5333333f, 352f, 0f)] // wide: bars left and right
    [InlineData(1080, 2340, 1f, 0f, 210f)]     // tall phone: bars above and below
    public void Canvas_maps_to_the_screen_letterboxed(int w, int h, float scale, float barX, float barY)
    {
        Screen.SetSize(w, h);
        var canvas = Canvas().GetComponent<UICanvas>()!;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.True(Vector2.Distance(new Vector2(1080, 1920), canvas.Size) < 1e-2f);
        var view = canvas.View;
        Assert.Equal(barX, view.Viewport.X, 2);
        Assert.Equal(barY, view.Viewport.Y, 2);

        // The centre of the screen is the canvas origin; the viewport's corners are the canvas's corners.
        Assert.Equal(Vector2.Zero, canvas.ScreenToCanvas(new Vector2(w / 2f, h / 2f)));
        var corner = canvas.ScreenToCanvas(new Vector2(barX, barY));
        Assert.Equal(-540f, corner.X, 2);
        Assert.Equal(-960f, corner.Y, 2);
        var p = new Vector2(123, -456);
        // A round trip through both conversions has to return the same point, which ties the two
        // directions together without fixing either formula.
        var back = canvas.ScreenToCanvas(canvas.CanvasToScreen(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);

        // The draw list places an element where the conversion says.
        Box("dot", canvas.GameObject, 540, 960, 2, 2);
        list.Build(World.Current.ActiveScene);
        var c = list[0].Center;
        // (540, 960) is the canvas corner opposite the one tested above, so its screen position is
        // the full size less one bar on each axis.
        Assert.Equal(w - barX, c.X, 1);
        Assert.Equal(h - barY, c.Y, 1);
    }

    [Fact]
    public void Without_letterboxing_the_canvas_fills_the_screen_and_matches_width_or_height()
    {
        Screen.SetSize(1080, 2340);
        var canvas = Canvas().GetComponent<UICanvas>()!;
        canvas.Letterbox = false;
        canvas.MatchWidthOrHeight = 1;
        // Matching height gives 2340 / 1920 = 1.21875, and the canvas becomes 1080 / 1.21875,
        // about 886 units wide. Matching width gives 1080 / 1080 = 1, and the extra height shows
        // up as canvas height instead.
        Assert.Equal(2340f / 1920f, canvas.ScaleFactor, 4);
        Assert.Equal(1080 / (2340f / 1920f), canvas.Width, 1);

        canvas.MatchWidthOrHeight = 0;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        Assert.Equal(2340f, canvas.Height, 1);
        // Layouts read the canvas's rectangle; it follows the view from frame to frame.
        GameLoop.Step(Frame);
        Assert.Equal(canvas.Size, canvas.GameObject.GetComponent<RectTransform>()!.Size);
    }

    [Fact]
    public void Masks_clip_and_cull_and_turned_objects_keep_their_corners()
    {
        var ui = Canvas();
        var viewport = new GameObject("viewport", ui);
        RectTransform.Of(viewport).SetSize(200, 200);
        viewport.AddComponent<RectMask>();
        Box("inside", viewport, 0, 50);
        // This element spans y = 350 to 450 while the mask ends at 100, so it is culled. "inside"
        // spans 0 to 100 and stays.
        Box("outside", viewport, 0, 400);
        var turned = Box("turned", ui, 300, 0, 100, 50);
        turned.GameObject.LocalRotation = 90;

        Assert.Equal(["inside", "turned"], Drawn());
        Assert.True(list[0].HasClip);
        // The clip is in screen coordinates: a 200×200 area centred on (540, 960) starts at (440,
        // 860).
        Assert.Equal(new Rect(440, 860, 200, 200), list[0].Clip);
        Assert.False(list[1].HasClip);
        // 100 × 50 turned a quarter: the top-left corner of the picture is now at the top-right of the box.
        Assert.Equal(90f, list[1].Rotation, 3);
        // Size stays that of the unturned picture; the turn is carried by Rotation alone, so
        // swapping the sides here would apply it twice.
        Assert.Equal(new Vector2(100, 50), list[1].Size);
        // The turn is about the centre, at x = 540 + 300 = 840. The picture's top-left offset
        // (-50, 25) turns by 90 degrees into (-25, -50).
        Assert.True(Vector2.Distance(new Vector2(840 - 25, 960 - 50), list[1].TopLeft) < 1e-3f);
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A quarter of
    /// the 100-unit bar is 25 units and 2.5 source pixels. Source rows count downwards, so a 0.4
    /// fill from the bottom reads rows 6 to 10.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -50f, -50f, 25f, 100f, 0f, 0f, 2.5f, 10f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25f, -50f, 25f, 100f, 7.5f, 0f, 2.5f, 10f)]
    [InlineData(FillMethod.Vertical, 0, 0.4f, -50f, -50f, 100f, 40f, 0f, 6f, 10f, 4f)] // the bottom of the picture is at the end of its rows
    [InlineData(FillMethod.Vertical, 1, 0.4f, -50f, 10f, 100f, 40f, 0f, 0f, 10f, 4f)]
    public void Linear_fills_crop_the_quad_and_its_source_together(FillMethod method, int origin, float amount, float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var image = Box("bar", Canvas());
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        list.Build(World.Current.ActiveScene);
        var c = list[0];
        Assert.Equal(DrawKind.Quad, c.Kind);
        Assert.Equal(new Rect(sx, sy, sw, sh), c.Source);
        // The expected x and y are offsets from the element's centre, which lies at (540, 960) on
        // screen.
        Assert.True(Vector2.Distance(new Vector2(540 + x, 960 + y), c.BottomLeft) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(540 + x + w, 960 + y + h), c.TopRight) < 1e-3f);
    }

    [Theory]
    [InlineData(0, true, 0.25f, -1, -1)]   // from the bottom, clockwise on screen: the bottom-left quarter
    [InlineData(0, false, 0.25f, 1, -1)]   // counter-clockwise: the bottom-right quarter
    [InlineData(2, true, 0.25f, 1, 1)]     // from the top, clockwise: the top-right quarter
    [InlineData(1, true, 0.125f, 1, -1)]   // from the right, clockwise: the octant below the right edge
    [InlineData(0, true, 0.875f, 0, 0)]    // most of the ring
    [InlineData(3, false, 0.5f, 0, -1)]    // from the left, counter-clockwise: the lower half
    [InlineData(0, false, 0.86f, 0, 0)]    // the offer ring: its end is where the pot rides
    public void Radial_fills_cover_their_share_of_the_rectangle_on_the_right_side(int origin, bool clockwise, float amount, int signX, int signY)
    {
        // Unequal sides make a sweep angle measured on screen differ from one measured in the unit
        // square, so the checks below can tell the two apart.
        var image = Box("ring", Canvas(), 0, 0, 200, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        list.Build(World.Current.ActiveScene);
        var c = list[0];
        Assert.Equal(DrawKind.Triangles, c.Kind);
        var v = list.Vertices.Slice(c.VertexStart, c.VertexCount);
        var area = 0f;
        var centroid = Vector2.Zero;
        // The vertices form a plain triangle list, three per triangle with no sharing.
        for (var i = 0; i < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var d = v[i + 2].Position;
            // Half the absolute cross product of two edges is the triangle's area, whichever way
            // it winds.
            var t = MathF.Abs(((b.X - a.X) * (d.Y - a.Y)) - ((d.X - a.X) * (b.Y - a.Y))) / 2;
            area += t;
            // Each triangle's centroid is weighted by its area; dividing by the total area further
            // down yields the centroid of the whole fill.
            centroid += (a + b + d) / 3 * t;
        }

        // The share is by angle in the unit square: whole octants cover equal areas even when stretched.
        if (amount * 8 == MathF.Round(amount * 8))
        {
            // A quarter covers 0.25 × 200 × 100 = 5000. An amount of 0.86 ends inside an octant,
            // where area no longer grows in step with angle, so it is not checked here.
            Assert.Equal(amount * 200 * 100, area, 0);
        }

        // The last edge point lies at the sweep's end angle.
        var end = v[^1].Position - new Vector2(540, 960);
        // Dividing by the half sizes, 100 and 50, undoes the stretch and gives the angle in the
        // square.
        var angle = MathF.Atan2(end.Y / 50, end.X / 100) * 180 / MathF.PI;
        // Origins 0 to 3 start at the bottom (270°), right (0°), top (90°) and left (180°). A
        // clockwise sweep subtracts: from the top, a quarter ends at 90 - 90 = 0.
        var expected = (origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f }) + (amount * 360 * (clockwise ? -1 : 1));
        // Wraps the difference into -180 to 180, so whole turns cancel out. From the bottom, a
        // counter-clockwise quarter is expected at 360 while Atan2 gives 0; the difference of -360
        // wraps to 0.
        Assert.Equal(0f, ((angle - expected) % 360 + 540) % 360 - 180, 2);
        centroid = (centroid / area) - new Vector2(540, 960);
        // A sign of 0 in the data means that axis is not checked.
        if (signX != 0)
        {
            Assert.Equal(signX, Math.Sign(centroid.X));
        }

        if (signY != 0)
        {
            Assert.Equal(signY, Math.Sign(centroid.Y));
        }

        // Texture positions follow the picture: a screen corner at the rectangle's top-left reads the source's (0, 0).
        foreach (var p in v)
        {
            // The rectangle's left edge is 540 - 100 = 440 and its bottom edge 960 - 50 = 910. The
            // vertical fraction is inverted because source rows run downwards while screen y runs
            // upwards.
            var u = (p.Position.X - 440) / 200 * 10;
            var w = (1 - ((p.Position.Y - 910) / 100)) * 10;
            Assert.True(MathF.Abs(u - p.Uv.X) < 1e-3f && MathF.Abs(w - p.Uv.Y) < 1e-3f);
        }
    }

    [Fact]
    public void Native_size_and_sprite_renderer_size_come_from_the_sprite()
    {
        var image = Box("icon", Canvas());
        image.Sprite = Sprite.Sized("icon", 64, 32);
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectTransform.Size);

        // A word effect at scale 100 shows its picture at its pixel size in canvas units.
        var word = new GameObject("word") { LocalScale = new Vector3(100, 100, 100), LocalPosition = new Vector3(0, 100, 0) };
        var r = word.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Sized("effect_bigwin", 300, 120);
        r.FlipX = true;
        // With the image hidden, the sprite renderer is the first entry in the list.
        image.GameObject.SetActive(false);
        list.Build(World.Current.ActiveScene);
        // A scale of 100 giving 300×120 means that a sprite pixel is 1/100 of a unit at scale 1.
        Assert.True(Vector2.Distance(new Vector2(300, 120), list[0].Size) < 1e-3f);
        Assert.Equal(new Vector2(540, 1060), list[0].Center);
        // Flipping shows as a negative source width, while the size on screen stays positive.
        Assert.Equal(-300, list[0].Source.Width);
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_stretch_the_rest()
    {
        var image = Box("com_btn_purple", Canvas(), 0, 0, 300, 100);
        image.Sprite = new Sprite("com_btn_purple", "Com", 1, new Rect(100, 200, 30, 30), border: new SpriteBorder(10, 10, 10, 10));
        image.Type = ImageType.Sliced;

        list.Build(World.Current.ActiveScene);
        // The nine pieces run row by row from the bottom, left to right: 0 is the bottom-left
        // corner, 4 the middle and 8 the top-right corner.
        Assert.Equal(9, list.Count);
        var bottomLeft = list[0];
        Assert.Equal(new Vector2(10, 10), bottomLeft.Size);
        // The source spans rows 200 to 230, so the lowest 10-pixel border starts at 220.
        Assert.Equal(new Rect(100, 220, 10, 10), bottomLeft.Source); // the picture's bottom rows
        var middle = list[4];
        // The borders keep 10 units on each side, leaving 300 - 20 by 100 - 20 for the middle.
        Assert.Equal(new Vector2(280, 80), middle.Size);
        Assert.Equal(new Rect(110, 210, 10, 10), middle.Source);
        Assert.Equal(new Rect(120, 200, 10, 10), list[8].Source);

        // Smaller than its borders: they shrink in proportion and the middle vanishes.
        image.RectTransform.SetSize(10, 10);
        image.FillCenter = false;
        list.Build(World.Current.ActiveScene);
        // Two borders need 20 units and there are 10, so each shrinks to 5. The edges between them
        // have no length left, and just the four corners are drawn.
        Assert.Equal(4, list.Count);
        Assert.Equal(new Vector2(5, 5), list[0].Size);
    }

    [Fact]
    public void A_negative_width_draws_nothing_instead_of_a_mirror()
    {
        // Progress bars compute widths such as 0 ÷ 5 × 462 − 10.
        Box("bar", Canvas(), 0, 0, -10, 18);
        Assert.Empty(Drawn());
    }

    [Fact]
    public void Building_a_steady_scene_allocates_nothing()
    {
        var ui = Canvas();
        var viewport = new GameObject("viewport", ui);
        RectTransform.Of(viewport).SetSize(600, 600);
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<CanvasGroup>().Alpha = 0.9f;
        for (var i = 0; i < 300; i++)
        {
            // Ten columns by thirty rows. The last two rows, at y = 310 and 330, lie above the
            // mask's edge at 300, so culling is part of the measured work.
            var b = Box("b" + i, viewport, (i % 10) * 50 - 250, (i / 10) * 20 - 250, 40, 16);
            if (i % 3 == 0)
            {
                b.Type = ImageType.Filled;
                b.FillAmount = 0.6f;
            }

            var label = new GameObject("t", b.GameObject).AddComponent<Text>();
            // Plain and colour-tagged labels alternate, so the markup path is held to the same
            // limit as simple text.
            label.Content = i % 2 == 0 ? "¥" + i + ".00" : "<color=#E62E6B>贡献+" + i + "</color> 还差";
            label.RectTransform.SetSize(40, 16);
            label.FontSize = 12;
        }

        var sr = new GameObject("sky").AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Sized("sky", 100, 100);

        // Lets buffers grow and first-use work finish before measuring; without it, one-time
        // allocations would count against the steady state.
        for (var i = 0; i < 5; i++)
        {
            list.Build(World.Current.ActiveScene);
        }

        // The counter belongs to the current thread, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            list.Build(World.Current.ActiveScene);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass: an empty list would allocate nothing too.
        Assert.True(list.Count > 600);
    }
}
