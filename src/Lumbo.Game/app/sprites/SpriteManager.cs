using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

namespace Lumbo.Game.App;

/// <summary>
/// Sprites by name from the ten atlases. The platform fills the engine's sprite registry; each sprite's atlas is
/// the atlas's enum name ("Com", "Home" …). A missing sprite is logged and leaves the element as it was.
/// </summary>
public sealed class SpriteManager : SingletonBase<SpriteManager>
{
    private static readonly (string Prefix, AtlasName Atlas)[] Prefixes =
    [
        ("com", AtlasName.Com), ("home", AtlasName.Home), ("skill", AtlasName.Skill), ("spin", AtlasName.Spin),
        ("slots", AtlasName.Slots), ("fruit", AtlasName.Fruit), ("seven", AtlasName.Seven), ("effect", AtlasName.Effect),
        ("rainbow", AtlasName.Rainbow), ("mission", AtlasName.Mission),
    ];

    private static readonly string[] AtlasKeys = Enum.GetNames<AtlasName>();

    /// <summary>The resource path of an atlas, "Atlas/ComAtlas".</summary>
    public static string AtlasPath(AtlasName atlas) => "Atlas/" + AtlasKey(atlas) + "Atlas";

    /// <summary>The atlas of a name: the first matching prefix; names without one (fruit ids) are fruits.</summary>
    public static AtlasName GetAtlasName(string name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            foreach (var (prefix, atlas) in Prefixes)
            {
                if (name.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return atlas;
                }
            }
        }

        return AtlasName.Fruit;
    }

    /// <summary>The sprite of that name in that atlas, or null.</summary>
    public Sprite? SpriteImagePath(string name, AtlasName atlas) =>
        string.IsNullOrEmpty(name) ? null : SpriteRegistry.Current.Find(AtlasKey(Known(atlas)), name);

    public void LoadImagePath(Image? image, string name, AtlasName atlas, bool bNativeSize)
    {
        if (image == null)
        {
            return;
        }

        var sprite = SpriteImagePath(name, atlas);
        if (sprite == null)
        {
            // Built only when it is written: misses come once per ball launch where art is absent.
            if (Debuger.IsOn)
            {
                Debuger.Log(">>>>>加载图片失败 image:" + name + " type:" + AtlasKey(Known(atlas)));
            }

            return;
        }

        image.Sprite = sprite;
        if (bNativeSize)
        {
            image.SetNativeSize();
        }
    }

    public void LoadSpriteRendererPath(SpriteRenderer? renderer, string name, AtlasName atlas)
    {
        if (renderer == null)
        {
            return;
        }

        var sprite = SpriteImagePath(name, atlas);
        if (sprite == null)
        {
            if (Debuger.IsOn)
            {
                Debuger.Log(">>>>>加载图片失败 renderer:" + name + " type:" + AtlasKey(Known(atlas)));
            }

            return;
        }

        renderer.Sprite = sprite;
    }

    internal static string AtlasKey(AtlasName atlas) => AtlasKeys[(int)Known(atlas)];

    // A value outside the table reads the home atlas.
    private static AtlasName Known(AtlasName atlas) => atlas is >= AtlasName.Com and <= AtlasName.Rainbow ? atlas : AtlasName.Home;
}
