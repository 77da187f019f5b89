namespace Lumbo.Desktop.Shell;

/// <summary>
/// Every mipmap level of an image (RGBA, or grey and alpha for glyphs), largest first, each level the 2 × 2 average of the one above, down to
/// 1 × 1. Made on the CPU while the window opens: the GPU's own generation is slow on a software renderer and
/// would hold up the first drawn frame of the game.
/// </summary>
public sealed class MipChain
{
    private MipChain(byte[] data, int levels)
    {
        Data = data;
        Levels = levels;
    }

    /// <summary>The levels one after another, as the texture upload takes them.</summary>
    public byte[] Data { get; }

    public int Levels { get; }

    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>Levels made before (read back from the disk), checked against the image's size.</summary>
    public static MipChain FromLevels(byte[] data, int width, int height, int levels)
    {
        if (width <= 0 || height <= 0 || levels != LevelCount(width, height) || data.Length != TotalBytes(width, height, levels, 4))
        {
            throw new ArgumentException($"{data.Length} bytes in {levels} levels are not the mipmaps of a {width} × {height} image");
        }

        return new MipChain(data, levels);
    }

    private static long TotalBytes(int width, int height, int levels, int channels)
    {
        long total = 0;
        for (int k = 0; k < levels; k++)
        {
            total += (long)Math.Max(1, width >> k) * Math.Max(1, height >> k) * channels;
        }

        return total;
    }

    public static MipChain Build(byte[] rgba, int width, int height) => Build(rgba, width, height, 4);

    /// <param name="channels">Bytes per pixel, each averaged on its own.</param>
    public static MipChain Build(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        int n = channels;
        if (width <= 0 || height <= 0 || n <= 0 || pixels.Length != width * height * n)
        {
            throw new ArgumentException($"{pixels.Length} bytes are not a {width} × {height} image of {n} bytes a pixel");
        }

        int levels = LevelCount(width, height);
        var data = new byte[TotalBytes(width, height, levels, n)];
        pixels.CopyTo(data);
        int src = 0, w = width, h = height;
        for (int k = 1; k < levels; k++)
        {
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            int dst = src + w * h * n;
            // A side already 1 wide is not halved: its two samples are the same pixel.
            int dx = w > 1 ? 1 : 0, dy = h > 1 ? 1 : 0;
            for (int y = 0; y < nh; y++)
            {
                int row0 = src + (2 * y) * w * n, row1 = src + (2 * y + dy) * w * n;
                int o = dst + y * nw * n;
                for (int x = 0; x < nw; x++)
                {
                    int c0 = 2 * x * n, c1 = (2 * x + dx) * n;
                    for (int ch = 0; ch < n; ch++)
                    {
                        int sum = data[row0 + c0 + ch] + data[row0 + c1 + ch] + data[row1 + c0 + ch] + data[row1 + c1 + ch];
                        data[o + x * n + ch] = (byte)((sum + 2) >> 2);
                    }
                }
            }

            src = dst;
            w = nw;
            h = nh;
        }

        return new MipChain(data, levels);
    }
}
