namespace Lumbo.Desktop.Art;

/// <summary>
/// The list of every sprite the game draws: a name, a size in canvas units and the code that paints it.
/// Painting runs the pictures in parallel and packs each atlas with a shelf packer.
/// </summary>
public sealed class ArtBook
{
    private const int Gap = 4;
    private const int MaxWidth = 2048;

    private readonly List<Entry> entries = [];
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    public ArtBook(IGlyphSource? glyphs) => Glyphs = glyphs;

    /// <summary>Glyphs for lettering in pictures; null draws the pictures without their text.</summary>
    public IGlyphSource? Glyphs { get; }

    public IEnumerable<string> Names => entries.Select(e => e.Name);

    /// <summary>Each listed sprite's atlas and size, known without painting.</summary>
    public IEnumerable<(string Name, ArtAtlas Atlas, int Width, int Height)> Sizes =>
        entries.Select(e => (e.Name, e.Atlas, e.Width, e.Height));

    /// <summary>The code that paints each sprite.</summary>
    internal IEnumerable<Delegate> Painters => entries.Select(e => (Delegate)e.Draw);

    public void Add(string name, int width, int height, Action<Canvas> paint)
    {
        if (!names.Add(name))
        {
            throw new ArgumentException($"sprite '{name}' is listed twice", nameof(name));
        }

        entries.Add(new Entry(name, ArtAtlases.ForName(name), width, height, paint));
    }

    /// <summary>Every sprite of the game, painted and packed.</summary>
    public static SpriteSheet PaintAll(IGlyphSource? glyphs) => ListAll(glyphs).Paint();

    /// <summary>Every sprite of the game, listed but not painted.</summary>
    public static ArtBook ListAll(IGlyphSource? glyphs)
    {
        var book = new ArtBook(glyphs);
        ComArt.Register(book);
        HomeArt.Register(book);
        BoardArt.Register(book);
        SkillArt.Register(book);
        SlotsArt.Register(book);
        SpinArt.Register(book);
        FruitArt.Register(book);
        EffectArt.Register(book);
        TaskArt.Register(book);
        MissionArt.Register(book);
        HudArt.Register(book);
        RainbowArt.Register(book);
        FruitPanelArt.Register(book);
        BagArt.Register(book);
        BlindBoxArt.Register(book);
        CashArt.Register(book);
        return book;
    }

    public SpriteSheet Paint()
    {
        var canvases = new Canvas[entries.Count];
        // Largest pictures first, handed out one at a time, so no thread is left with a run of big ones at the end.
        var order = Enumerable.Range(0, entries.Count).OrderByDescending(i => entries[i].Width * entries[i].Height).ToArray();
        var partitions = System.Collections.Concurrent.Partitioner.Create(order, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(partitions, i =>
        {
            var e = entries[i];
            var c = new Canvas(e.Width, e.Height);
            e.Draw(c);
            canvases[i] = c;
        });

        var sprites = new Dictionary<string, SpriteRect>(StringComparer.Ordinal);
        var atlases = new List<AtlasImage>();
        foreach (ArtAtlas atlas in Enum.GetValues<ArtAtlas>())
        {
            var members = Enumerable.Range(0, entries.Count).Where(i => entries[i].Atlas == atlas)
                .OrderByDescending(i => entries[i].Height).ThenBy(i => entries[i].Name, StringComparer.Ordinal).ToList();
            var places = Pack(members.Select(i => (entries[i].Width, entries[i].Height)).ToList(), out int w, out int h);
            var bytes = new byte[w * h * 4];
            for (int k = 0; k < members.Count; k++)
            {
                var e = entries[members[k]];
                var (x, y) = places[k];
                canvases[members[k]].CopyTo(bytes, w, x, y);
                sprites[e.Name] = new SpriteRect(atlas, x, y, e.Width, e.Height);
            }

            atlases.Add(new AtlasImage(atlas, w, h, bytes));
        }

        var lettering = Enumerable.Range(0, entries.Count).Where(i => canvases[i].Marks.Count > 0)
            .ToDictionary(i => entries[i].Name, i => (IReadOnlyList<LetteringMark>)canvases[i].Marks.ToArray(), StringComparer.Ordinal);
        return new SpriteSheet(sprites, atlases, lettering);
    }

    /// <summary>
    /// Shelf packing of boxes already sorted by height. Tries each power-of-two width that holds the widest box and
    /// keeps the one with the smallest atlas (height rounded up to a power of two).
    /// </summary>
    internal static List<(int X, int Y)> Pack(List<(int W, int H)> boxes, out int width, out int height)
    {
        int widest = boxes.Count == 0 ? 1 : boxes.Max(b => b.W) + 2 * Gap;
        if (widest > MaxWidth)
        {
            throw new ArgumentException($"a sprite {widest - 2 * Gap} wide does not fit an atlas of {MaxWidth}");
        }

        List<(int, int)>? best = null;
        width = height = 0;
        for (int w = 64; w <= MaxWidth; w *= 2)
        {
            if (w < widest)
            {
                continue;
            }

            var places = Shelves(boxes, w, out int used);
            int h = 64;
            while (h < used)
            {
                h *= 2;
            }

            if (best == null || (long)w * h < (long)width * height)
            {
                best = places;
                width = w;
                height = h;
            }
        }

        return best!;
    }

    private static List<(int X, int Y)> Shelves(List<(int W, int H)> boxes, int width, out int used)
    {
        var places = new List<(int, int)>(boxes.Count);
        int x = Gap, y = Gap, shelf = 0;
        foreach (var (w, h) in boxes)
        {
            if (x + w + Gap > width)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }

            places.Add((x, y));
            x += w + Gap;
            shelf = Math.Max(shelf, h);
        }

        used = y + shelf + Gap;
        return places;
    }

    private sealed record Entry(string Name, ArtAtlas Atlas, int Width, int Height, Action<Canvas> Draw);
}
