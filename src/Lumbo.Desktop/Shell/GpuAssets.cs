using Lumbo.Desktop.Fonts;
using Raylib_cs;

namespace Lumbo.Desktop.Shell;

/// <summary>Makes a glyph atlas into the font texture the scene renderer draws text with. Window only.</summary>
public static class GpuAssets
{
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
