namespace Lumbo.Engine.Rendering;

/// <summary>An in-memory sprite registry; <see cref="Current"/> is the one the game looks sprites up in.</summary>
public sealed class SpriteRegistry : ISpriteRegistry
{
    private readonly Dictionary<(string Atlas, string Name), Sprite> byAtlas = new();
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    /// <summary>The registry of the running game; empty until the platform fills or replaces it.</summary>
    public static ISpriteRegistry Current { get; set; } = new SpriteRegistry();

    public int Count => byAtlas.Count;

    public IEnumerable<Sprite> Sprites => byAtlas.Values;

    /// <summary>Adds or replaces the sprite of its atlas and name.</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        byAtlas[(sprite.Atlas, sprite.Name)] = sprite;
        byName.TryAdd(sprite.Name, sprite);
    }

    public Sprite? Find(string atlas, string name) => byAtlas.GetValueOrDefault((atlas, name));

    public Sprite? Find(string name) => byName.GetValueOrDefault(name);
}
