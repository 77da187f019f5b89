/*
 * Checks the two steps from text content to drawn text: colour markup split into runs, and runs
 * laid out in a rectangle. TextMarkupTests calls the parser directly and needs no world.
 * TextLayoutTests puts a label on a canvas, builds the draw list and compares the position of each
 * run. A measurer with a fixed width per character replaces the standard one during these tests,
 * so positions can be worked out by hand.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Engine.Tests.UI;

public sealed class TextMarkupTests
{
    /// <summary>
    /// Each case holds the source, the plain text and the runs as start+length, followed by the
    /// colour if the run has one. Starts count characters of the plain text: in "3/5 贡献+10" the
    /// coloured run starts at 4 and is 5 long. Six-digit colours come back with FF as alpha, and
    /// empty stretches give no run.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "plain", "plain", "0+5" },
        { "3/5 <color=#E62E6B>贡献+10</color>", "3/5 贡献+10", "0+4 4+5#E62E6BFF" },
        { "<color=#FF5E93>name</color>desc", "namedesc", "0+4#FF5E93FF 4+4" },
        { "a<color=#FF0000>b<color=#00FF00>c</color>d</color>e", "abcde", "0+1 1+1#FF0000FF 2+1#00FF00FF 3+1#FF0000FF 4+1" },
        { "<color=#FF000080>x</color>", "x", "0+1#FF000080" },
        { "a<color=#FF0000>b", "ab", "0+1 1+1#FF0000FF" }, // never closed: colours the rest
        { "<color=red>x</color>", "<color=red>x</color>", "0+20" }, // not a colour tag we read: kept as written
        { "<color=#12345>x", "<color=#12345>x", "0+15" },
        { "x</color>y", "x</color>y", "0+10" }, // nothing open
        { "<b>x</b>", "<b>x</b>", "0+8" },
        { "<color=#FFFFFF></color>", "", "" },
        { "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Colour_markup_becomes_runs_and_anything_else_stays_text(string source, string plain, string runs)
    {
        var list = new List<TextRun>();
        Assert.Equal(plain, TextMarkup.Parse(source, list));
        // A run without markup colour has a null Color and prints no suffix.
        Assert.Equal(runs, string.Join(" ", list.Select(r => r.Start + "+" + r.Length + (r.Color is { } c ? c.ToString() : ""))));
    }
}

public sealed class TextLayoutTests : WorldTest, IDisposable
{
    private readonly DrawList list = new();

    public TextLayoutTests()
    {
        Text.Measurer = new FixedMeasurer();
    }

    /// <summary>
    /// The static measurer is put back, since it would otherwise affect later tests.
    /// </summary>
    public void Dispose() => Text.Measurer = EstimatedTextMeasurer.Instance;

    private static Text Label(string content, float w, float h, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = new GameObject("UICanvas");
        canvas.AddComponent<UICanvas>();
        var text = new GameObject("label", canvas).AddComponent<Text>();
        text.RectTransform.SetSize(w, h);
        text.FontSize = 10;
        text.Alignment = alignment;
        text.Content = content;
        return text;
    }

    private List<(string Text, float X, float Y, Color Color)> Runs()
    {
        list.Build(World.Current.ActiveScene);
        var runs = new List<(string, float, float, Color)>();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The canvas holds only the label, so anything but text in the list is an error.
            Assert.Equal(DrawKind.Text, c.Kind);
            // Relative to the canvas centre, y up.
            runs.Add((c.Text.ToString(), c.TopLeft.X - 540, c.TopLeft.Y - 960, c.Color));
        }

        return runs;
    }

    [Fact]
    public void Coloured_runs_are_placed_one_after_another_on_their_line()
    {
        var text = Label("3/5 <color=#E62E6B>贡献</color>!", 200, 20, TextAnchor.MiddleCenter);
        // A half-transparent base colour lets the test tell a replaced colour from a kept opacity.
        text.Color = Color.White.WithAlpha(0.5f);

        var runs = Runs();
        // Seven characters of 5 units: 35 wide, centred in 200; one 10-unit line in the middle of 20.
        Assert.Equal([("3/5 ", -17.5f, 5f), ("贡献", 2.5f, 5f), ("!", 12.5f, 5f)], runs.Select(r => (r.Text, r.X, r.Y)));
        Assert.Equal(Color.White.WithAlpha(0.5f), runs[0].Color);
        // The markup colour replaces the element's, and the element's opacity still applies (fades).
        Assert.Equal(0.5f, runs[1].Color.A, 4);
        Assert.Equal(0xE6 / 255f, runs[1].Color.R, 4);
    }

    [Theory]
    [InlineData("aaaa bbbb cc", 30, new[] { "aaaa ", "bbbb ", "cc" })] // breaks after spaces, none lead a line
    [InlineData("请检查您的网络重新链接", 30, new[] { "请检查您的网", "络重新链接" })] // ideographs break anywhere
    [InlineData("请等待通过后再尝试提现。", 55, new[] { "请等待通过后再尝试提", "现。" })] // a closing mark never leads a line
    [InlineData("进度（0/15）", 35, new[] { "进度（0/1", "5）" })]
    [InlineData("ab\ncd", 100, new[] { "ab", "cd" })]
    [InlineData("abcdefgh", 12, new[] { "ab", "cd", "ef", "gh" })]
    public void Long_lines_wrap_at_the_rectangle_width(string content, float width, string[] lines)
    {
        // A width of 30 holds six characters and 55 holds eleven. In the "提现。" case eleven would
        // fit, but the mark would then begin the next line, so the character before it moves down
        // too.
        Label(content, width, 100);
        var runs = Runs();
        // Trailing spaces are ignored on both sides, so it does not matter whether a line keeps
        // the space it broke at.
        Assert.Equal(lines.Select(l => l.TrimEnd()), runs.Select(r => r.Text.TrimEnd()));
        // The rectangle is 100 high, so the first line has its top at 50 and each further one lies
        // 10 lower.
        Assert.Equal(Enumerable.Range(0, lines.Length).Select(i => 50f - (i * 10)), runs.Select(r => r.Y));
    }

    [Fact]
    public void Layout_follows_changes_of_size_alignment_and_font_metrics()
    {
        var text = Label("abcd", 100, 10, TextAnchor.UpperRight);
        Assert.Equal(30f, Runs()[0].X); // 100 wide from −50: right edge at 50, text 20 wide

        text.RectTransform.Width = 60;
        // The rectangle now spans -30 to 30, so the 20-unit text starts at 10.
        Assert.Equal(10f, Runs()[0].X);

        text.Alignment = TextAnchor.UpperLeft;
        Assert.Equal(-30f, Runs()[0].X);

        Assert.Equal(20f, text.PreferredWidth);
        // The new measurer doubles the width to 10 per character, and a width worked out with the
        // old one must not be returned.
        Text.Measurer = new FixedMeasurer(1f);
        Assert.Equal(40f, text.PreferredWidth);

        text.SizeToContent = true;
        text.Content = "ab\nabcdef";
        Runs();
        // The longest line has six characters of 10 units and there are two lines of 10. The list
        // is built first, so the layout has run by the time the size is read.
        Assert.Equal(new Vector2(60, 20), text.RectTransform.Size);
    }

    private sealed class FixedMeasurer(float em = 0.5f) : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize) => text.Length * em * fontSize;

        public float LineHeight(float fontSize) => fontSize;
    }
}
