/*
 * Checks when an opaque image lets the renderer skip what lies under it. Each test puts a small
 * image, a backdrop and another small image on a canvas, builds a DrawList from it and asks
 * OpaqueCover.FirstShown for the first command that still matters: 1 when the backdrop hides the
 * image below, 0 when everything has to be drawn. The atlas is made in code, so its opacity is
 * known texel by texel.
 */
using System.Numerics;
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Render;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Color = Lumbo.Engine.Rendering.Color;

namespace Lumbo.Desktop.Tests.Render;

public sealed class OpaqueCoverTests : RenderWorldTest
{
    // A 54 × 96 backdrop at (4, 4) in a 64 × 104 atlas, transparent around it: at 54 × 96 window pixels the
    // reference canvas shows it one texel to a pixel.
    private const int Width = 54, Height = 96;
    private static readonly Sprite Backdrop = new("bg", "Home", 2, new Rect(4, 4, Width, Height));
    private static readonly Sprite Small = new("coin", "Com", 1, new Rect(0, 0, 4, 4));

    /// <summary>
    /// With holeX set, that column gets alpha 254, barely short of opaque. The default of -1
    /// matches no column.
    /// </summary>
    private static AtlasImage Atlas(int holeX = -1)
    {
        var rgba = new byte[64 * 104 * 4];
        for (int y = 4; y < 4 + Height; y++)
        {
            for (int x = 4; x < 4 + Width; x++)
            {
                // Sets only the fourth byte of each texel, its alpha. The border keeps alpha 0.
                rgba[((y * 64) + x) * 4 + 3] = x == holeX ? (byte)254 : (byte)255;
            }
        }

        return new AtlasImage(ArtAtlas.Home, 64, 104, rgba);
    }

    /// <summary>
    /// Each row after the first breaks one condition and so expects 0. Even a half turn, which
    /// covers the same area, is refused.
    /// </summary>
    public static TheoryData<string, int, int, float, float, float, int> Cases => new()
    {
        // case, window width, height, backdrop alpha, turn, canvas fraction covered, first command shown
        { "one texel to a pixel hides what is under it", Width, Height, 1f, 0f, 1f, 1 },
        { "magnified, the edge pixels blend in the transparent border", Width * 2, Height * 2, 1f, 0f, 1f, 0 },
        { "shrunk, smaller levels are sampled", Width / 2, Height / 2, 1f, 0f, 1f, 0 },
        { "see-through colour", Width, Height, 0.5f, 0f, 1f, 0 },
        { "turned", Width, Height, 1f, 180f, 1f, 0 },
        { "short of the canvas", Width, Height, 1f, 0f, 0.9f, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_opaque_backdrop_sampled_at_full_size_hides_what_is_under_it(string name, int width, int height, float alpha, float turn, float covered, int expected)
    {
        Build(alpha, turn, covered);
        var list = new DrawList();
        list.Build(World.Current.ActiveScene, width, height);
        // Only the backdrop's texture has an image to inspect; for others the lookup gives null.
        var cover = new OpaqueCover(id => id == Backdrop.Texture ? Atlas() : null);
        Assert.True(expected == cover.FirstShown(list, UICanvas.DefaultView(width, height).Viewport), name);
    }

    [Fact]
    public void One_texel_short_of_opaque_is_not_a_cover()
    {
        Build(1f, 0f, 1f);
        var list = new DrawList();
        list.Build(World.Current.ActiveScene, Width, Height);
        // The hole is at 4 + 54 - 1 = 57, the backdrop's last column, so a check that skipped the
        // edge would miss it.
        var cover = new OpaqueCover(id => id == Backdrop.Texture ? Atlas(holeX: 4 + Width - 1) : null);
        Assert.Equal(0, cover.FirstShown(list, UICanvas.DefaultView(Width, Height).Viewport));
    }

    private static void Build(float alpha, float turn, float covered)
    {
        var canvas = new GameObject("UICanvas");
        canvas.AddComponent<UICanvas>();
        // Siblings are drawn in the order they are made, so this box lies under the backdrop and
        // the last one above it.
        Box(canvas, 100, 100, Small);
        // A factor of 1 fills the reference canvas exactly; 0.9 leaves a margin where the box
        // below could show.
        var bg = Box(canvas, UICanvas.ReferenceWidthDefault * covered, UICanvas.ReferenceHeightDefault * covered, Backdrop);
        bg.Color = new Color(1, 1, 1, alpha);
        bg.GameObject.LocalRotation = turn;
        Box(canvas, 100, 100, Small);
    }

    private static Image Box(GameObject parent, float w, float h, Sprite sprite)
    {
        var o = new GameObject("box", parent) { LocalPosition = Vector3.Zero };
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RectTransform.SetSize(w, h);
        return image;
    }
}
