namespace Lumbo.Engine.Rendering;

/// <summary>Sprites by atlas and name. The platform fills the registry when it has made its atlases.</summary>
public interface ISpriteRegistry
{
    /// <summary>The sprite of that name in that atlas, or null.</summary>
    Sprite? Find(string atlas, string name);

    /// <summary>The sprite of that name in any atlas (the first registered), or null.</summary>
    Sprite? Find(string name);
}
