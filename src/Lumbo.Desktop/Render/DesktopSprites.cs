using Lumbo.Desktop.Art;
using Lumbo.Engine.Rendering;

namespace Lumbo.Desktop.Render;

/// <summary>Fills the engine's sprite registry from the generated atlases.</summary>
public static class DesktopSprites
{
    /// <summary>
    /// The art is drawn at canvas size, so one pixel is one unit wherever a sprite is drawn at its own size.
    /// </summary>
    public const float PixelsPerUnit = 1f;

    /// <summary>The texture id the engine's sprites of an atlas carry (0 means no texture).</summary>
    public static int TextureId(ArtAtlas atlas) => (int)atlas + 1;

    /// <summary>The registry name of an atlas: its key ("Home", "Com" …), as the game's sprite manager asks for it.</summary>
    public static string AtlasName(ArtAtlas atlas) => atlas.ToString();

    /// <summary>Every painted sprite with its atlas texture id and place (window runs).</summary>
    public static SpriteRegistry From(SpriteSheet sheet)
    {
        var registry = new SpriteRegistry();
        foreach (var (name, r) in sheet.Sprites.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            registry.Add(new Sprite(name, AtlasName(r.Atlas), TextureId(r.Atlas), new Rect(r.X, r.Y, r.Width, r.Height),
                pixelsPerUnit: PixelsPerUnit));
        }

        return registry;
    }

    /// <summary>Every listed sprite with its size and no texture, without painting anything (headless runs).</summary>
    public static SpriteRegistry SizesOnly(ArtBook book)
    {
        var registry = new SpriteRegistry();
        foreach (var (name, atlas, width, height) in book.Sizes)
        {
            registry.Add(new Sprite(name, AtlasName(atlas), 0, new Rect(0, 0, width, height), pixelsPerUnit: PixelsPerUnit));
        }

        return registry;
    }
}
