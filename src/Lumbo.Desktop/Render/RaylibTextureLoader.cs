using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Raylib_cs;

namespace Lumbo.Desktop.Render;

/// <summary>Downloaded pictures decoded and uploaded as textures of their own. Main thread, window only.</summary>
public sealed unsafe class RaylibTextureLoader(RaylibBackend backend) : ITextureLoader
{
    // Past the atlases' ids.
    private int next = 1000;

    public Sprite? Load(string name, ReadOnlySpan<byte> encoded)
    {
        // Only the formats raylib is built to read, told by their first bytes.
        string? kind = encoded.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) ? ".png" : null;
        if (kind == null)
        {
            return null;
        }

        Image image;
        using (var type = new Shell.CachedText(kind))
        {
            fixed (byte* data = encoded)
            {
                image = Raylib.LoadImageFromMemory(type.Pointer, data, encoded.Length);
            }
        }

        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"render: a downloaded picture ({encoded.Length} bytes) could not be read");
            return null;
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        int id = next++;
        backend.AddTexture(id, texture);
        return new Sprite(name, string.Empty, id, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);
    }
}
