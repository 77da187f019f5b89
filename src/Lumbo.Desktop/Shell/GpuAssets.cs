using Lumbo.Desktop.Art;
using Lumbo.Desktop.Fonts;
using Lumbo.Desktop.Render;
using Raylib_cs;

namespace Lumbo.Desktop.Shell;

/// <summary>Makes the glyph atlas and the painted atlases into textures for the scene renderer. Window only.</summary>
public static class GpuAssets
{
    /// <summary>The backend with the glyph atlas as its font; the art's atlases are made into textures as frames need them.</summary>
    /// <param name="mips">Each atlas's mipmap levels, made beforehand, in the atlases' order; null to make them on the GPU.</param>
    /// <param name="textMips">The glyph atlas's mipmap levels, made beforehand; null to make them on the GPU.</param>
    public static (RaylibBackend Backend, AtlasUploads Atlases) Upload(DesktopAssets assets, GlyphTable? glyphs, IReadOnlyList<MipChain>? mips = null, MipChain? textMips = null)
    {
        var backend = new RaylibBackend(glyphs, glyphs != null && assets.TakeText() is { } text ? ToFont(text, textMips) : null);
        return (backend, new AtlasUploads(backend, assets.Sprites.Atlases, mips));
    }

    /// <summary>Uploads a glyph atlas as a font (which then owns the glyph data).</summary>
    public static Font ToFont(FontAtlas atlas, MipChain? mips = null)
    {
        var f = atlas.ToFont(mips?.Data, mips?.Levels ?? 1);
        // Mipmaps keep small text smooth on a small window; the GPU's own are slow on a software renderer.
        if (mips == null)
        {
            Raylib.GenTextureMipmaps(ref f.Texture);
        }

        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }
}
