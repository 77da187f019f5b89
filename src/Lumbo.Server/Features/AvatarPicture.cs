/*
 * Paints a player's default avatar and packs it as a PNG without an imaging library. Png calls
 * Paint for the pixels, each a blend of background and figure by how far shapes cover it, and
 * Encode for the file, which Chunk assembles with lengths and checksums. The id alone picks the
 * colours, so a player gets the same picture each time and none has to be stored.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lumbo.Server.Features;

/// <summary>
/// A player's default avatar, painted from the player's id: a round badge in one of a few colours with a
/// head-and-shoulders figure, as a PNG with transparent corners.
/// </summary>
public static class AvatarPicture
{
    /// <summary>
    /// The badge scales with this, but the figure in Paint sits at fixed pixel positions meant for
    /// 128, so the two must change together.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The id's remainder by the length picks the entry, so adding, removing or reordering colours
    /// changes existing players' avatars.
    /// </summary>
    private static readonly (byte R, byte G, byte B)[] Backgrounds =
    [
        (0xFF, 0x7A, 0x9C), (0x7B, 0x86, 0xFF), (0x3D, 0xC8, 0xB4), (0xFF, 0xA5, 0x3D), (0xB0, 0x6C, 0xFF), (0x5F, 0xB8, 0xFF),
    ];

    public static byte[] Png(long playerId)
    {
        var rgba = Paint(playerId);
        return Encode(rgba, Size, Size);
    }

    /// <summary>Straight-alpha RGBA rows from the top.</summary>
    public static byte[] Paint(long playerId)
    {
        // The unsigned cast keeps the index in range even for a negative id.
        var bg = Backgrounds[(int)((ulong)playerId % (ulong)Backgrounds.Length)];
        // The figure's tone moves a little with the id, so neighbouring players differ at a glance.
        var shade = (byte)(0xE8 + (int)((ulong)playerId / (ulong)Backgrounds.Length % 3) * 8);
        var pixels = new byte[Size * Size * 4];
        const float c = Size / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Samples the pixel's centre, which keeps the shapes symmetric about the middle.
                float px = x + 0.5f, py = y + 0.5f;
                var badge = Cover(c - 2 - Length(px - c, py - c));
                if (badge <= 0)
                {
                    // The new array is all zeros, so a skipped pixel is already fully transparent.
                    continue;
                }

                var head = Cover(22 - Length(px - c, py - 50));
                // Multiplying by the 36-pixel radius turns the ellipse's relative distance into
                // rough pixels, and the minus makes inside positive, as Cover expects.
                var shoulders = Cover(-Ellipse(px - c, py - 112, 44, 36) * 36);
                // The larger cover joins the two shapes; a sum could pass 1 where they overlap.
                var figure = Math.Max(head, shoulders);
                var i = ((y * Size) + x) * 4;
                pixels[i] = Mix(bg.R, shade, figure);
                pixels[i + 1] = Mix(bg.G, shade, figure);
                pixels[i + 2] = Mix(bg.B, (byte)Math.Min(255, shade + 10), figure);
                // Only alpha carries the badge's soft edge; the colours stay unscaled, as PNG
                // expects.
                pixels[i + 3] = (byte)MathF.Round(badge * 255);
            }
        }

        return pixels;
    }

    /// <summary>An uncompressed-filter, deflated RGBA PNG.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        // Closed before the bytes are read below, since disposing it writes the last block and the
        // checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each PNG row starts with its filter type; 0 means the bytes follow unchanged.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, RGBA. The three bytes left at zero mean
        // deflate, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, raw.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The checksum covers the type and the data but not the length. Update can be chained over
        // both because the starting value and final inversion are applied here.
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static float Length(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    // Roughly the distance outside the ellipse in units of its radii: negative inside.
    private static float Ellipse(float x, float y, float rx, float ry) => Length(x / rx, y / ry) - 1;

    // A signed distance (positive inside) to a one-pixel smooth edge.
    private static float Cover(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    /// <summary>
    /// The bytes widen to int, so a darker target gives a negative step; t must stay within 0 to 1
    /// for the result to fit a byte.
    /// </summary>
    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));

    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data)
            {
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return crc;
        }

        private static uint[] Build()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                {
                    // One bit of the reflected CRC-32 division; eight rounds settle a whole byte,
                    // letting Update take a byte per lookup.
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                t[n] = c;
            }

            return t;
        }
    }
}
