using System.Numerics;
using Lumbo.Desktop.Art;
using Raylib_cs;

namespace Lumbo.Desktop.Shell;

/// <summary>The atlases and the glyph atlas uploaded as textures, with the drawing helpers. Window only.</summary>
public sealed unsafe class GpuAssets : IDisposable
{
    private readonly Dictionary<ArtAtlas, Texture2D> textures = new();
    private readonly SpriteSheet sheet;
    private Font font;
    private readonly bool hasFont;

    public GpuAssets(DesktopAssets assets)
    {
        sheet = assets.Sprites;
        foreach (var atlas in sheet.Atlases)
        {
            fixed (byte* data = atlas.Rgba)
            {
                var image = new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib.LoadTextureFromImage(image);
                // Mipmaps keep sprites smooth when the window is smaller than the reference canvas.
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                textures[atlas.Atlas] = texture;
            }
        }

        if (assets.TakeText() is { } text)
        {
            font = text.ToFont();
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            hasFont = true;
        }
    }

    /// <summary>Draws a sprite centred on a canvas point, scaled and rotated; false when the name is unknown.</summary>
    public bool Sprite(Letterbox box, string name, Vector2 centre, float scale = 1f, float rotation = 0f, float alpha = 1f)
    {
        if (!sheet.TryGet(name, out var r))
        {
            return false;
        }

        return SpriteSized(box, name, centre, r.Width * scale, r.Height * scale, rotation, alpha);
    }

    /// <summary>Draws a sprite stretched to <paramref name="width"/> × <paramref name="height"/> canvas units.</summary>
    public bool SpriteSized(Letterbox box, string name, Vector2 centre, float width, float height, float rotation = 0f, float alpha = 1f)
    {
        if (!sheet.TryGet(name, out var r))
        {
            return false;
        }

        var at = box.ToWindow(centre);
        var dest = new Rectangle(at.X, at.Y, width * box.Scale, height * box.Scale);
        var tint = new Color(255, 255, 255, (int)(Math.Clamp(alpha, 0, 1) * 255));
        Raylib.DrawTexturePro(textures[r.Atlas], new Rectangle(r.X, r.Y, r.Width, r.Height), dest, new Vector2(dest.Width / 2, dest.Height / 2), rotation, tint);
        return true;
    }

    /// <summary>Draws text centred on a canvas point, <paramref name="size"/> canvas units tall, with an optional outline.</summary>
    public void Text(Letterbox box, CachedText text, Vector2 centre, float size, Color colour, Color? outline = null, float outlineWidth = 0)
    {
        if (!hasFont)
        {
            return;
        }

        float px = size * box.Scale;
        var measure = Raylib.MeasureTextEx(font, text.Pointer, px, 0);
        var at = box.ToWindow(centre) - measure / 2;
        if (outline is { } o && outlineWidth > 0)
        {
            float w = outlineWidth * box.Scale;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                Raylib.DrawTextEx(font, text.Pointer, at + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), px, 0, o);
            }
        }

        Raylib.DrawTextEx(font, text.Pointer, at, px, 0, colour);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        textures.Clear();
        if (hasFont)
        {
            Raylib.UnloadFont(font);
        }
    }
}
