namespace Lumbo.Desktop.Render;

/// <summary>
/// Laid-out text runs by content. A run not drawn for <see cref="KeepFrames"/> frames is dropped and its
/// layout reused for the next new text, so a steady screen lays out nothing and a changing counter does not grow
/// the cache. Runs are found by their characters and keyed by the layout's own copy of them, so a new text makes
/// no string either. Characters the font lacks are collected in <see cref="Missing"/> for a font with them.
/// </summary>
public sealed class TextCache
{
    public const int KeepFrames = 120;

    private readonly HashSet<Entry> entries = new(ByChars.Instance);
    private readonly HashSet<Entry>.AlternateLookup<ReadOnlySpan<char>> byChars;
    private readonly Stack<Entry> spare = new();
    private readonly List<Entry> stale = [];
    private GlyphTable font;
    private long frame;

    public TextCache(GlyphTable font)
    {
        this.font = font;
        byChars = entries.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public GlyphTable Font => font;

    public int Count => entries.Count;

    /// <summary>Characters drawn since the last font change that the font does not have.</summary>
    public HashSet<int> Missing { get; } = [];

    /// <summary>Drops every layout: they point into the old font's glyphs.</summary>
    public void ChangeFont(GlyphTable newFont)
    {
        font = newFont;
        foreach (var e in entries)
        {
            spare.Push(e);
        }

        entries.Clear();
        Missing.RemoveWhere(newFont.Has);
    }

    /// <summary>Layouts built since start: a measure of cache misses.</summary>
    public long Builds { get; private set; }

    public TextLayout Get(string text) => Get(text.AsSpan());

    public TextLayout Get(ReadOnlySpan<char> text)
    {
        if (byChars.TryGetValue(text, out var e))
        {
            e.LastFrame = frame;
            return e.Layout;
        }

        // Out of the set while its key changes.
        e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Layout.Build(text, font, Missing);
        e.LastFrame = frame;
        Builds++;
        entries.Add(e);
        return e.Layout;
    }

    /// <summary>Ends a frame; once a second drops the runs not drawn lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }

        foreach (var e in entries)
        {
            if (frame - e.LastFrame > KeepFrames)
            {
                stale.Add(e);
            }
        }

        foreach (var e in stale)
        {
            entries.Remove(e);
            spare.Push(e);
        }

        stale.Clear();
    }

    private sealed class Entry
    {
        public TextLayout Layout { get; } = new();

        public long LastFrame { get; set; }
    }

    private sealed class ByChars : IEqualityComparer<Entry>, IAlternateEqualityComparer<ReadOnlySpan<char>, Entry>
    {
        public static readonly ByChars Instance = new();

        public bool Equals(Entry? x, Entry? y) =>
            ReferenceEquals(x, y) || (x != null && y != null && x.Layout.Chars.SequenceEqual(y.Layout.Chars));

        public int GetHashCode(Entry obj) => string.GetHashCode(obj.Layout.Chars);

        public bool Equals(ReadOnlySpan<char> alternate, Entry other) => alternate.SequenceEqual(other.Layout.Chars);

        public int GetHashCode(ReadOnlySpan<char> alternate) => string.GetHashCode(alternate);

        // Entries are only added whole, never made from characters through the lookup.
        public Entry Create(ReadOnlySpan<char> alternate) => throw new NotSupportedException();
    }
}
