using Lumbo.Game.App;

namespace Lumbo.Desktop.Art;

/// <summary>Atlas helpers for the painter; the atlases and their naming rule are the game's own.</summary>
public static class ArtAtlases
{
    public static string PathOf(ArtAtlas atlas) => SpriteManager.AtlasPath(atlas);

    /// <summary>The atlas a sprite name belongs to, by the same rule the game's sprite manager looks it up with.</summary>
    public static ArtAtlas ForName(string name) => SpriteManager.GetAtlasName(name);
}

/// <summary>Where one sprite sits: its atlas and its pixel rectangle there.</summary>
public readonly record struct SpriteRect(ArtAtlas Atlas, int X, int Y, int Width, int Height);

/// <summary>One atlas picture as straight-alpha RGBA bytes, row by row from the top.</summary>
public sealed class AtlasImage
{
    private byte[]? rgba;

    public AtlasImage(ArtAtlas atlas, int width, int height, byte[] rgba)
        : this(atlas, width, height, (ReadOnlyMemory<byte>)rgba) => this.rgba = rgba;

    /// <summary>The picture as the start of a larger buffer (an atlas read back with its mipmap levels after it).</summary>
    public AtlasImage(ArtAtlas atlas, int width, int height, ReadOnlyMemory<byte> pixels)
    {
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"{pixels.Length} bytes are not a {width} × {height} RGBA picture", nameof(pixels));
        }

        Atlas = atlas;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public ArtAtlas Atlas { get; }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlyMemory<byte> Pixels { get; }

    /// <summary>The pixels as an array of their own: copied out of a larger buffer on first use only (exports, checks).</summary>
    public byte[] Rgba => rgba ??= Pixels.ToArray();
}

/// <summary>The painted atlases and the registry of sprite names.</summary>
public sealed class SpriteSheet(IReadOnlyDictionary<string, SpriteRect> sprites, IReadOnlyList<AtlasImage> atlases,
    IReadOnlyDictionary<string, IReadOnlyList<LetteringMark>>? lettering = null)
{
    public IReadOnlyDictionary<string, SpriteRect> Sprites { get; } = sprites;

    /// <summary>The words each picture carries, by sprite name (pictures without words are left out).</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<LetteringMark>> Lettering { get; } =
        lettering ?? new Dictionary<string, IReadOnlyList<LetteringMark>>();

    public IReadOnlyList<AtlasImage> Atlases { get; } = atlases;

    public bool TryGet(string name, out SpriteRect rect) => Sprites.TryGetValue(name, out rect);

    /// <summary>A sprite looked up in one atlas, as the game asks for it; false when that atlas has no such sprite.</summary>
    public bool TryGet(string name, ArtAtlas atlas, out SpriteRect rect) =>
        Sprites.TryGetValue(name, out rect) && rect.Atlas == atlas;

    public AtlasImage Image(ArtAtlas atlas) => Atlases.First(a => a.Atlas == atlas);
}
