using System.Buffers.Binary;
using System.Numerics;

namespace Lumbo.Engine.Rendering;

/// <summary>Turns a downloaded picture into a sprite; the platform's loader also makes its texture.</summary>
public interface ITextureLoader
{
    /// <summary>A sprite covering the whole picture with its pivot at the bottom-left, or null when the bytes are no picture.</summary>
    Sprite? Load(string name, ReadOnlySpan<byte> encoded);
}

/// <summary>The loader the game uses; without a window it reads only the picture's size.</summary>
public static class Textures
{
    public static ITextureLoader Loader { get; set; } = new HeadlessTextureLoader();
}

/// <summary>Reads the size from PNG and JPEG headers and makes a sprite without texture.</summary>
public sealed class HeadlessTextureLoader : ITextureLoader
{
    public Sprite? Load(string name, ReadOnlySpan<byte> encoded)
    {
        if (!TryReadSize(encoded, out var w, out var h))
        {
            return null;
        }

        return new Sprite(name, string.Empty, 0, new Rect(0, 0, w, h), Vector2.Zero);
    }

    /// <summary>The pixel size of a PNG or JPEG picture, from its header.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length >= 24 && data[..8].SequenceEqual(png) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
            return width > 0 && height > 0;
        }

        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8)
        {
            return false;
        }

        var i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF)
            {
                return false;
            }

            var marker = data[i + 1];
            if (marker == 0xFF)
            {
                i++; // fill byte
                continue;
            }

            var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 2, 2));
            // Start-of-frame markers carry the size; C4, C8 and CC share the range but are not frames.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (i + 9 > data.Length)
                {
                    return false;
                }

                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 7, 2));
                return width > 0 && height > 0;
            }

            if (length < 2)
            {
                return false;
            }

            i += 2 + length;
        }

        return false;
    }
}
