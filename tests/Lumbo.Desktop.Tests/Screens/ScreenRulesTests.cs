/*
 * Builds small scenes of canvases, blocks and labels, draws a frame on the processor and compares
 * the faults listed by ScreenRules.Check with those the scene should have. The facts change one
 * thing at a time and call Check again, so the same scene shows a fault both present and absent.
 * An empty list means that every rule held, so a scene made for one rule must keep the others too.
 * Sizes are in canvas units, which come out at half as many window pixels.
 */
using System.Numerics;
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Tests.Render;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Tests.Screens;

/// <summary>The readability rules on small hand-built screens of plain colours, where each fault is plain to see.</summary>
public sealed class ScreenRulesTests : RenderWorldTest
{
    /// <summary>
    /// An empty sheet: blocks have no sprite, so their plain colour is what lies behind a word.
    /// </summary>
    private static readonly SpriteSheet NoArt = new(new Dictionary<string, SpriteRect>(), []);
    private static readonly Color Yellow = Color.FromBytes(0xFF, 0xC8, 0x3A);
    private static readonly Color Ink = Color.FromBytes(0x3A, 0x22, 0x66);

    /// <summary>
    /// Check draws at this same size; control areas and drawn pixels agree only while the two stay
    /// equal.
    /// </summary>
    public ScreenRulesTests() => Screen.SetSize(ScreenTour.Width, ScreenTour.Height);

    /// <summary>
    /// The name matters: a root called CanvasController.GameCanvas is the play field to the dim
    /// rule. Objects with no panel above them have this root as their layer.
    /// </summary>
    private static GameObject Canvas(string name = "UICanvas")
    {
        var root = new GameObject(name);
        root.AddComponent<UICanvas>();
        return root;
    }

    /// <summary>
    /// Siblings draw in order, so a block added after a word covers it and one added before lies
    /// behind it.
    /// </summary>
    private static Image Block(GameObject parent, string name, Color color, Vector2 at, Vector2 size)
    {
        var o = ShellContent.Node(name, parent, at, size);
        return o.AddComponent(new Image { Color = color });
    }

    private static Text Word(GameObject parent, string content, int size, Color color, Vector2 at)
    {
        var text = ShellContent.Label(parent, "word", content, size, color, at, new Vector2(400, 60));
        return text;
    }

    /// <summary>
    /// Rebuilds the draw list from the scene as it stands, so changes between two calls count. The
    /// overlap rule for controls runs too, by its default argument.
    /// </summary>
    private static List<string> Check()
    {
        var list = new DrawList();
        list.Build(World.Current.ActiveScene, ScreenTour.Width, ScreenTour.Height);
        return ScreenRules.Check("test", list, ScreenPixels.Draw(list, NoArt));
    }

    /// <summary>
    /// White on this yellow is about 1.5 : 1, under the 4.5 needed. White against the ink edge is
    /// about 13 : 1, but an edge counts only from 1.5 window pixels: 4 units give 2, 2 units give
    /// 1. Ink on yellow is about 8.5 : 1 and needs no edge.
    /// </summary>
    [Theory]
    [InlineData(0xFF, 0xFF, 0xFF, 0f, false)] // white on yellow
    [InlineData(0xFF, 0xFF, 0xFF, 4f, true)] // the same with a dark edge of two pixels
    [InlineData(0xFF, 0xFF, 0xFF, 2f, false)] // an edge of one pixel does not carry it
    [InlineData(0x3A, 0x22, 0x66, 0f, true)] // dark ink on yellow
    public void Light_words_on_a_light_ground_need_a_dark_edge_or_a_dark_fill(byte r, byte g, byte b, float edge, bool readable)
    {
        var canvas = Canvas();
        var button = Block(canvas, "button", Yellow, Vector2.Zero, new Vector2(400, 120));
        var text = Word(button.GameObject, "抽奖", 40, Color.FromBytes(r, g, b), Vector2.Zero);
        text.OutlineColor = Ink;
        text.OutlineWidth = edge;
        var found = Check();
        Assert.True(readable == (found.Count == 0), string.Join("\n", found));
    }

    [Fact]
    public void Words_under_fourteen_pixels_are_too_small_unless_marked_as_ornament()
    {
        var canvas = Canvas();
        var text = Word(canvas, "免费", 22, Color.White, Vector2.Zero);
        Assert.Contains(Check(), l => l.Contains("'免费' is 11 px high", StringComparison.Ordinal));
        // 28 units come to exactly 14 px, and the limit itself passes.
        text.FontSize = 28;
        Assert.Empty(Check());
        text.FontSize = 22;
        // Ornament leaves the text check before any rule is applied, so 11 px passes again.
        text.Decorative = true;
        Assert.Empty(Check());
    }

    [Fact]
    public void A_word_hidden_by_a_picture_of_its_own_screen_is_a_fault_and_one_drawn_behind_it_is_not()
    {
        var field = Canvas(CanvasController.GameCanvas);
        Word(field, "抽奖", 40, Color.White, Vector2.Zero);
        var cup = Block(field, "cup", Ink, Vector2.Zero, new Vector2(100, 100));
        Assert.Contains(Check(), l => l.Contains("is hidden", StringComparison.Ordinal) && l.Contains("GameCanvas/cup", StringComparison.Ordinal));

        // Drawn before the word, the cup passes behind it.
        cup.GameObject.SetAsFirstSibling();
        Assert.Empty(Check());
    }

    [Fact]
    public void Nothing_of_the_field_may_draw_over_a_dialogs_dim()
    {
        var field = Canvas(CanvasController.GameCanvas);
        var tree = Block(field, "bottom_tree", Color.FromBytes(0x40, 0xC0, 0x40), new Vector2(0, -800), new Vector2(1080, 240));
        var ui = Canvas();
        ui.GetComponent<UICanvas>()!.SortingOrder = ShellContent.UICanvasOrder;
        var dialog = ShellContent.DialogRoot("panel_test", ui);
        // A full-screen quad counts as a dim only if its parent has a panel component, which this
        // one supplies.
        dialog.AddComponent<TipsController>();
        dialog.SetActive(true);
        Assert.Empty(Check());

        // The nested canvas sorts the tree after the dim, but its root is still GameCanvas, and
        // the rule goes by the root.
        var front = new GameObject("front", field);
        front.AddComponent(new UICanvas { SortingOrder = 45 });
        tree.GameObject.SetParent(front);
        Assert.Contains(Check(), l => l.Contains("bottom_tree draws over the dim of UICanvas/panel_test/mask", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_controls_of_a_screen_may_not_overlap_and_one_under_a_dialog_takes_no_tap()
    {
        var field = Canvas(CanvasController.GameCanvas);
        var spin = Block(field, "btn_spin", Yellow, Vector2.Zero, new Vector2(200, 100));
        spin.GameObject.AddComponent<Button>();
        // Two widths of 200 set 150 apart overlap by 50 units. Both centres stay uncovered, which
        // matters because a button is compared only if a tap on its centre reaches it.
        var more = Block(field, "btn_more", Ink, new Vector2(150, 0), new Vector2(200, 100));
        more.GameObject.AddComponent<Button>();
        Assert.Contains(Check(), l => l.Contains("the controls GameCanvas/btn_spin and GameCanvas/btn_more overlap", StringComparison.Ordinal));

        // Set 200 apart, the edges only touch, which is less than the one square pixel that
        // counts.
        more.GameObject.LocalPosition = new Vector3(200, 0, 0);
        Assert.Empty(Check());

        // A dialog over both: only its own controls count.
        more.GameObject.LocalPosition = new Vector3(150, 0, 0);
        var ui = Canvas();
        ui.GetComponent<UICanvas>()!.SortingOrder = ShellContent.UICanvasOrder;
        var dialog = ShellContent.DialogRoot("panel_test", ui);
        dialog.AddComponent<TipsController>();
        dialog.SetActive(true);
        Assert.Empty(Check());
    }

    [Fact]
    public void A_text_that_wraps_out_of_its_box_does_not_fit()
    {
        var canvas = Canvas();
        var tip = ShellContent.Label(canvas, "tip", "欢乐时刻，即将到来（0/15）", 28, Color.White, Vector2.Zero, new Vector2(200, 40));
        Assert.Contains(Check(), l => l.Contains("does not fit its box", StringComparison.Ordinal));
        // Only the box grows: at 28 units the words already meet the height limit, so the fit was
        // the one fault.
        tip.RectTransform.Size = new Vector2(420, 40);
        Assert.Empty(Check());
    }
}
