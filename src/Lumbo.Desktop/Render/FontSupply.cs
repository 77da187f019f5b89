using Lumbo.Desktop.Fonts;
using Lumbo.Engine;
using Lumbo.Engine.UI;

namespace Lumbo.Desktop.Render;

/// <summary>
/// Keeps the glyph atlas holding every character the game draws. The atlas starts with the game's known
/// characters; a text with others (a server message, say) shows them as '?' for a moment while a new atlas with
/// them is built on another thread, then the font is swapped between frames and every text laid out again.
/// </summary>
public sealed class FontSupply
{
    private readonly FontChoice choice;
    private readonly int size;
    private readonly TextCache cache;
    private readonly Action<FontAtlas, GlyphTable> install;
    private readonly SortedSet<int> codepoints;
    private Task<FontAtlas>? building;
    private int[] asked = [];

    /// <param name="install">Makes the built atlas, with its metrics, the drawing font (main thread; it owns the atlas from then on).</param>
    public FontSupply(FontChoice choice, int size, TextCache cache, Action<FontAtlas, GlyphTable> install)
    {
        this.choice = choice;
        this.size = size;
        this.cache = cache;
        this.install = install;
        codepoints = [.. cache.Font.Codepoints];
    }

    public bool Building => building != null;

    /// <summary>Between frames: installs a finished atlas, or starts one when texts asked for new characters.</summary>
    public void Update()
    {
        if (building is { IsCompleted: true } done)
        {
            building = null;
            if (done.IsCompletedSuccessfully)
            {
                var atlas = done.Result;
                var table = GlyphTable.From(atlas);
                install(atlas, table);
                cache.ChangeFont(table);
                Text.Measurer = table;
                Log.Info($"render: glyph atlas rebuilt with {atlas.Count} characters, adding {string.Concat(asked.Select(char.ConvertFromUtf32))}");
            }
            else
            {
                Log.Error($"render: the glyph atlas could not be rebuilt: {done.Exception?.GetBaseException().Message}");
            }
        }

        if (building != null || cache.Missing.Count == 0)
        {
            return;
        }

        // Characters no font has would ask again every frame; ask for each once.
        asked = cache.Missing.Where(codepoints.Add).ToArray();
        cache.Missing.Clear();
        if (asked.Length == 0)
        {
            return;
        }

        int[] all = [.. codepoints];
        building = Task.Run(() => FontAtlas.Build(choice, size, all));
    }
}
