using Lumbo.Desktop.Fonts;
using Lumbo.Desktop.Shell;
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
    private readonly Action<FontAtlas, GlyphTable, MipChain?> install;
    private readonly bool mipmaps;
    private readonly SortedSet<int> codepoints;
    private Task<(FontAtlas Atlas, MipChain? Mips)>? building;
    private int[] asked = [];

    /// <param name="install">Makes the built atlas, with its metrics and mipmaps, the drawing font (main thread; it owns the atlas from then on).</param>
    /// <param name="mipmaps">Makes the atlas's mipmap levels on the building thread too: made by the GPU, a software renderer would hold up a frame.</param>
    public FontSupply(FontChoice choice, int size, TextCache cache, Action<FontAtlas, GlyphTable, MipChain?> install, bool mipmaps = false)
    {
        this.choice = choice;
        this.size = size;
        this.cache = cache;
        this.install = install;
        this.mipmaps = mipmaps;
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
                var (atlas, mips) = done.Result;
                var table = GlyphTable.From(atlas);
                install(atlas, table, mips);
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
        bool levels = mipmaps;
        building = Task.Run(() =>
        {
            var atlas = FontAtlas.Build(choice, size, all);
            if (!levels)
            {
                return (atlas, (MipChain?)null);
            }

            var (pixels, channels) = atlas.Pixels();
            return (atlas, MipChain.Build(pixels, atlas.Image.Width, atlas.Image.Height, channels));
        });
    }
}
