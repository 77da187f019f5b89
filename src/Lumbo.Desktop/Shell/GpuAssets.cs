using Lumbo.Desktop.Art;
using Lumbo.Desktop.Fonts;
using Lumbo.Desktop.Render;
using Raylib_cs;

namespace Lumbo.Desktop.Shell;

/// <summary>Uploads the painted atlases and the glyph atlas as textures for the scene renderer. Window only.</summary>
public static unsafe class GpuAssets
{
    /// <param name="mips">Each atlas's mipmap levels, made beforehand, in the atlases' order; null to make them here.</param>
    public static RaylibBackend Upload(DesktopAssets assets, GlyphTable? glyphs, IReadOnlyList<MipChain>? mips = null)
    {
        var backend = new RaylibBackend(glyphs, glyphs != null && assets.TakeText() is { } text ? ToFont(text) : null);
        var atlases = assets.Sprites.Atlases;
        for (int i = 0; i < atlases.Count; i++)
        {
            var atlas = atlases[i];
            var chain = mips?[i];
            fixed (byte* data = chain?.Data ?? atlas.Rgba)
            {
                var image = new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = chain?.Levels ?? 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib.LoadTextureFromImage(image);
                // Mipmaps keep sprites smooth when the window is smaller than the reference canvas.
                if (chain == null)
                {
                    Raylib.GenTextureMipmaps(ref texture);
                }

                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                backend.AddTexture(DesktopSprites.TextureId(atlas.Atlas), texture);
            }
        }

        return backend;
    }

    /// <summary>Uploads a glyph atlas as a font (which then owns the glyph data).</summary>
    public static Font ToFont(FontAtlas atlas)
    {
        var f = atlas.ToFont();
        // Mipmaps keep small text smooth on a small window.
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }
}
