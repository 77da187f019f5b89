namespace Lumbo.Desktop.Art;

/// <summary>The ten sprite atlases, with the values and resource paths the game's sprite manager uses.</summary>
public enum ArtAtlas
{
    Com = 0,
    Home = 1,
    Spin = 2,
    Slots = 3,
    Skill = 4,
    Fruit = 5,
    Seven = 6,
    Effect = 7,
    Mission = 8,
    Rainbow = 9,
}

public static class ArtAtlases
{
    private static readonly (string Prefix, ArtAtlas Atlas)[] Prefixes =
    [
        ("com", ArtAtlas.Com), ("home", ArtAtlas.Home), ("skill", ArtAtlas.Skill), ("spin", ArtAtlas.Spin),
        ("slots", ArtAtlas.Slots), ("fruit", ArtAtlas.Fruit), ("seven", ArtAtlas.Seven), ("effect", ArtAtlas.Effect),
        ("rainbow", ArtAtlas.Rainbow), ("mission", ArtAtlas.Mission),
    ];

    public static string PathOf(ArtAtlas atlas) => "Atlas/" + atlas + "Atlas";

    /// <summary>The atlas a sprite name belongs to: its first matching prefix, the fruit atlas for the rest (fruit ids).</summary>
    public static ArtAtlas ForName(string name)
    {
        foreach (var (prefix, atlas) in Prefixes)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                return atlas;
            }
        }

        return ArtAtlas.Fruit;
    }
}

/// <summary>Where one sprite sits: its atlas and its pixel rectangle there.</summary>
public readonly record struct SpriteRect(ArtAtlas Atlas, int X, int Y, int Width, int Height);

/// <summary>One atlas picture as straight-alpha RGBA bytes, row by row from the top.</summary>
public sealed record AtlasImage(ArtAtlas Atlas, int Width, int Height, byte[] Rgba);

/// <summary>The painted atlases and the registry of sprite names.</summary>
public sealed class SpriteSheet(IReadOnlyDictionary<string, SpriteRect> sprites, IReadOnlyList<AtlasImage> atlases)
{
    public IReadOnlyDictionary<string, SpriteRect> Sprites { get; } = sprites;

    public IReadOnlyList<AtlasImage> Atlases { get; } = atlases;

    public bool TryGet(string name, out SpriteRect rect) => Sprites.TryGetValue(name, out rect);

    /// <summary>A sprite looked up in one atlas, as the game asks for it; false when that atlas has no such sprite.</summary>
    public bool TryGet(string name, ArtAtlas atlas, out SpriteRect rect) =>
        Sprites.TryGetValue(name, out rect) && rect.Atlas == atlas;

    public AtlasImage Image(ArtAtlas atlas) => Atlases.First(a => a.Atlas == atlas);
}
