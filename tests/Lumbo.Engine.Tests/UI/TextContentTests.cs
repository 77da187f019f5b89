/*
 * Checks that Text treats content given as characters just like a string, and that it avoids
 * needless layout and allocation. Label makes a text on a canvas of its own, and Drawn builds the
 * draw list and turns it into one comparable string. The measurer is shared by all Text objects,
 * so the constructor installs a counting one and Dispose puts the standard one back. Its call
 * count tells whether a layout was done again.
 */
using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Engine.Tests.UI;

/// <summary>Content set from characters: the same text as a string gives, laid out again only when it changes.</summary>
public sealed class TextContentTests : WorldTest, IDisposable
{
    private readonly DrawList list = new();
    private readonly CountingMeasurer measurer = new();

    public TextContentTests()
    {
        Text.Measurer = measurer;
    }

    /// <summary>
    /// The measurer is static and would otherwise carry over into the tests that run next.
    /// </summary>
    public void Dispose() => Text.Measurer = EstimatedTextMeasurer.Instance;

    private static Text Label()
    {
        var canvas = new GameObject("UICanvas");
        canvas.AddComponent<UICanvas>();
        var text = new GameObject("label", canvas).AddComponent<Text>();
        text.RectTransform.SetSize(400, 100);
        text.FontSize = 10;
        return text;
    }

    private string Drawn()
    {
        list.Build(World.Current.ActiveScene);
        var runs = new List<string>();
        for (var i = 0; i < list.Count; i++)
        {
            // Text, left edge and colour are enough to tell two layouts apart; a run placed
            // wrongly on its line shows in X.
            runs.Add(list[i].Text.ToString() + "@" + list[i].TopLeft.X + "," + list[i].Color);
        }

        return string.Join("|", runs);
    }

    [Theory]
    [InlineData("¥12.50")]
    [InlineData("3/5 <color=#E62E6B>贡献</color>!")]
    [InlineData("a<color=#FF0000>b<color=#00FF00>c</color>d</color>e")]
    [InlineData("<color=red>x</color>")]
    [InlineData("ab\ncd")]
    [InlineData("")]
    public void Characters_lay_out_and_read_back_as_the_same_string_would(string source)
    {
        var byString = Label();
        byString.Content = source;
        var expected = Drawn();
        // Both labels would be drawn into the same list, so the first is hidden before the second
        // is built.
        byString.GameObject.SetActive(false);

        var byChars = Label();
        // The longer text first fills the label, so characters left over from it would show up in
        // the comparison.
        byChars.Content = "something longer than the source, to be replaced";
        byChars.SetContent(source.AsSpan());
        Assert.Equal(expected, Drawn());
        Assert.Equal(source, byChars.Content);
        Assert.Equal(byString.PlainText, byChars.PlainText);
    }

    [Fact]
    public void Equal_content_changes_nothing_and_a_change_lays_out_again()
    {
        var text = Label();
        text.SetContent("¥1.00");
        // The first five characters are the text itself; the position and colour follow.
        Assert.Equal("¥1.00", Drawn()[..5]);
        var content = text.Content;
        Assert.Same(content, text.Content); // made once when read, then kept

        // Building after both calls matters, because a layout put off until drawing would
        // otherwise escape the count.
        var measured = measurer.Calls;
        text.SetContent(new[] { '¥', '1', '.', '0', '0' });
        text.Content = "¥1.00";
        Drawn();
        Assert.Equal(measured, measurer.Calls);
        // The string set just above is equal but does not replace the one already kept.
        Assert.Same(content, text.Content);

        // Longer, then shorter than the buffer holds: nothing of the longer text is left behind.
        text.SetContent("¥123456789.00");
        Assert.StartsWith("¥123456789.00@", Drawn());
        Assert.True(measurer.Calls > measured);
        text.SetContent("¥9");
        Assert.StartsWith("¥9@", Drawn());
        Assert.Equal("¥9", text.Content);
        Assert.Equal("¥9", text.PlainText);

        // A string set after characters replaces them, and characters after a string too.
        text.Content = "<color=#FF0000>x</color>y";
        Assert.Equal("xy", text.PlainText);
        text.SetContent("z");
        Assert.Equal("z", text.Content);
        Assert.StartsWith("z@", Drawn());
    }

    [Fact]
    public void Characters_that_change_every_frame_draw_without_allocating()
    {
        var money = Label();
        var marked = Label();
        var buffer = new char[64];
        var value = 100m;

        // One frame writes both labels into the same buffer. This works because SetContent is done
        // with the characters when it returns: the second text overwrites the first before the
        // list is built.
        void Frame()
        {
            value += 0.01m;
            buffer[0] = '¥';
            // n is the number of characters written, so the slice below is n + 1 long with the
            // sign in front.
            value.TryFormat(buffer.AsSpan(1), out var n, "0.00", CultureInfo.InvariantCulture);
            money.SetContent(buffer.AsSpan(0, n + 1));

            const string open = "<color=#FFD84A>+", close = "</color> 元";
            // The pieces are joined by hand because string concatenation would allocate. For
            // 100.01 they take 16 + 6 + 10 = 32 of the 64 characters.
            open.CopyTo(buffer);
            value.TryFormat(buffer.AsSpan(open.Length), out n, "0.00", CultureInfo.InvariantCulture);
            close.CopyTo(buffer.AsSpan(open.Length + n));
            marked.SetContent(buffer.AsSpan(0, open.Length + n + close.Length));
            list.Build(World.Current.ActiveScene);
        }

        // The first frames may allocate while buffers grow and code is compiled, so they run
        // before the count is taken.
        for (var i = 0; i < 20; i++)
        {
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 20 + 500 frames add 520 × 0.01 = 5.20 to the starting 100.
        Assert.Equal("+105.20 元", marked.PlainText);
        Assert.Equal("¥105.20", money.Content);
    }

    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls { get; private set; }

        public float Measure(ReadOnlySpan<char> text, float fontSize)
        {
            Calls++;
            // At font size 10 a character is 5 units wide, whatever it is.
            return text.Length * 0.5f * fontSize;
        }

        public float LineHeight(float fontSize) => fontSize;
    }
}
