namespace Lumbo.Desktop.Render;

/// <summary>
/// Laid-out text runs by content. A run not drawn for <see cref="KeepFrames"/> frames is dropped and its
/// layout reused for the next new text, so a steady screen lays out nothing and a changing counter does not grow
/// the cache.
/// </summary>
public sealed class TextCache
{
    public const int KeepFrames = 120;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Stack<TextLayout> spare = new();
    private readonly List<string> stale = [];
    private readonly GlyphTable font;
    private long frame;

    public TextCache(GlyphTable font) => this.font = font;

    public int Count => entries.Count;

    /// <summary>Layouts built since start: a measure of cache misses.</summary>
    public long Builds { get; private set; }

    public TextLayout Get(string text)
    {
        if (entries.TryGetValue(text, out var e))
        {
            e.LastFrame = frame;
            return e.Layout;
        }

        var layout = spare.Count > 0 ? spare.Pop() : new TextLayout();
        layout.Build(text, font);
        Builds++;
        entries[text] = new Entry(layout) { LastFrame = frame };
        return layout;
    }

    /// <summary>Ends a frame; once a second drops the runs not drawn lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }

        foreach (var (text, e) in entries)
        {
            if (frame - e.LastFrame > KeepFrames)
            {
                stale.Add(text);
            }
        }

        foreach (var text in stale)
        {
            spare.Push(entries[text].Layout);
            entries.Remove(text);
        }

        stale.Clear();
    }

    private sealed class Entry(TextLayout layout)
    {
        public TextLayout Layout { get; } = layout;

        public long LastFrame { get; set; }
    }
}
