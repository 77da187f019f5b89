/*
 * Checks the blind box panels by walking the object trees they are built into. The constructor
 * puts a size-only sprite registry in a static, makes a canvas with a panel manager and registers
 * the panels' content; the tests then fetch panels by name from that manager. One test looks at
 * pictures and animation clips. The other loads the real font, fills the panels with wide values
 * and measures the texts. Sprite registry and text measurer are shared statics, so Dispose must
 * put both back after each test.
 */
using System.Text.Json.Nodes;
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Fonts;
using Lumbo.Desktop.Render;
using Lumbo.Desktop.Tests.Fonts;
using Lumbo.Desktop.Tests.Render;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.BlindBoxes;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Tests.Art;

/// <summary>The blind box's panels as built, over the painted art's sizes and the game's font.</summary>
public sealed class BlindBoxLookTests : RenderWorldTest
{
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the values from before the
    /// test replaces them.
    /// </summary>
    private readonly ISpriteRegistry savedSprites = SpriteRegistry.Current;
    private readonly ITextMeasurer savedMeasurer = Text.Measurer;

    public BlindBoxLookTests()
    {
        SpriteRegistry.Current = DesktopSprites.SizesOnly(ArtBook.ListAll(null));
        var ui = new GameObject("UICanvas");
        ui.AddComponent<UICanvas>();
        ui.AddComponent(new UIPanelManager { gameCanvas = ui });
        BlindBoxContent.Register();
    }

    public override void Dispose()
    {
        SpriteRegistry.Current = savedSprites;
        Text.Measurer = savedMeasurer;
        base.Dispose();
    }

    /// <summary>
    /// Walks depth first, an object's own components before its children's, and does not itself
    /// test whether an object is active. It is lazy, so the tree must not change while a caller
    /// loops over it.
    /// </summary>
    private static IEnumerable<T> All<T>(GameObject o)
        where T : Component
    {
        foreach (var c in o.Components.OfType<T>())
        {
            yield return c;
        }

        foreach (var child in o.Children)
        {
            foreach (var c in All<T>(child))
            {
                yield return c;
            }
        }
    }

    [Fact]
    public void Every_picture_of_the_panels_is_painted_and_every_box_has_its_three_animations()
    {
        foreach (var name in BlindBoxContent.Names)
        {
            var panel = UIPanelManager.Instance.GetUIPanel<UIPanelBase>(name)!;
            foreach (var image in All<Image>(panel.GameObject))
            {
                // A clear image only gives the list's viewport a surface for drags.
                Assert.True(image.Sprite != null || image.Color.A == 0, $"{image.GameObject.Path} has no picture");
            }
        }

        // The children are read by index below, so the boxes' parent may hold nothing but the
        // three boxes.
        var boxes = UIPanelManager.Instance.GetUIPanel<UIPanelBase>(UIPanelName.UI_PANEL_BLINDBOX)!.Find("img_bg/obj_boxs")!;
        Assert.Equal(3, boxes.ChildCount);
        for (var i = 0; i < 3; i++)
        {
            var skeleton = boxes.GetChild(i).GetComponent<SkeletonAnimation>()!;
            Assert.True(skeleton.UnscaledTime);
            foreach (var clip in new[] { "idle", "open_4", "open_3" })
            {
                Assert.NotNull(skeleton.FindAnimation(clip));
            }
        }
    }

    [FontFact(NeedsFont.NotoCjk)]
    public void The_longest_texts_the_panels_show_fit_their_boxes()
    {
        var fonts = FontChoice.Choose(new FontConfig(), Path.Combine(Path.GetTempPath(), "lumbo-art-fonts"))!;
        using var atlas = FontAtlas.Build(fonts, 64, GameCharset.Codepoints());
        // Only this test replaces the measurer; widths and heights below then come from the same
        // glyphs the atlas holds.
        Text.Measurer = GlyphTable.From(atlas);

        // The widest values a record can carry: a 32-bit pool, a long name, a big payout, a full history row.
        PlayerManager.Shared().blindBoxInfo = new BlindBox
        {
            next = 1, life = 99, pool = int.MaxValue,
            recent = new BlindBoxRecent { name = "玩家1234567", chips = 1_234_567, created_at = "2026-12-25 23:59:59" },
        };
        var manager = UIPanelManager.Instance;
        manager.ShowUI(UIPanelName.UI_PANEL_BLINDBOX, []);
        var history = manager.GetUIPanel<BlindBoxRewardPanel>(UIPanelName.UI_PANEL_BLINDBOX_REWRED)!;
        manager.GetUIPanel<UIPanelBase>(UIPanelName.UI_PANEL_BLINDBOX_RULE);
        history.GameObject.SetActive(true);
        var winner = new BlindBoxRecent { name = "玩家1234567", chips = 1_234_567, created_at = "2026-12-25 23:59:59" };
        // The data source is set before Rebuild, which needs it to make the history rows the loop
        // below should find.
        history.dataSource = [winner, winner];
        history.Rebuild();

        // Holds the code points the atlas was built from, so a rune found in it can be drawn.
        var missing = GameCharset.Codepoints().ToHashSet();
        foreach (var name in BlindBoxContent.Names)
        {
            var panel = manager.GetUIPanel<UIPanelBase>(name)!;
            foreach (var text in All<Text>(panel.GameObject))
            {
                var box = text.RectTransform.Size;
                var where = text.GameObject.Path + " \"" + text.PlainText + "\"";
                Assert.True(text.FontSize >= 28, where + " is too small to read");
                // One unit of slack absorbs rounding: a box 40 high accepts a text 41 high, not
                // 42.
                Assert.True(text.PreferredHeight <= box.Y + 1, where + $" is {text.PreferredHeight:0} tall in a box of {box.Y:0}");
                // Wrapped text breaks to its box's width, so a text too long shows up as height,
                // checked above.
                if (!text.Wrap)
                {
                    Assert.True(text.PreferredWidth <= box.X + 1, where + $" is {text.PreferredWidth:0} wide in a box of {box.X:0}");
                }

                foreach (var rune in text.PlainText.EnumerateRunes())
                {
                    // Code points under 128 pass without a lookup, which lets through control
                    // characters such as a line break (10).
                    Assert.True(rune.Value < 128 || missing.Contains(rune.Value), where + " draws a character the font atlas lacks: " + rune);
                }
            }
        }
    }
}
