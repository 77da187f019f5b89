namespace Lumbo.Desktop.Render;

/// <summary>
/// Laid-out text runs by content. A run not drawn for <see cref="KeepFrames"/> frames is dropped and its
/// layout reused for the next new text, so a steady screen lays out nothing and a changing counter does not grow
/// the cache. Characters the font lacks are collected in <see cref="Missing"/> for a font with them.
/// </summary>
public sealed class TextCache
{
    public const int KeepFrames = 120;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Stack<TextLayout> spare = new();
    private readonly List<string> stale = [];
    private GlyphTable font;
    private long frame;

    public TextCache(GlyphTable font) => this.font = font;

    public GlyphTable Font => font;

    public int Count => entries.Count;

    /// <summary>Characters drawn since the last font change that the font does not have.</summary>
    public HashSet<int> Missing { get; } = [];

    /// <summary>Drops every layout: they point into the old font's glyphs.</summary>
    public void ChangeFont(GlyphTable newFont)
    {
        font = newFont;
        foreach (var e in entries.Values)
        {
            spare.Push(e.Layout);
        }

        entries.Clear();
        Missing.RemoveWhere(newFont.Has);
    }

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
        layout.Build(text, font, Missing);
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
