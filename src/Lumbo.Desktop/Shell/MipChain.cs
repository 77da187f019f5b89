namespace Lumbo.Desktop.Shell;

/// <summary>
/// Every mipmap level of an RGBA image, largest first, each level the 2 × 2 average of the one above, down to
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

    public static MipChain Build(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not a {width} × {height} RGBA image");
        }

        int levels = LevelCount(width, height);
        long total = 0;
        for (int k = 0; k < levels; k++)
        {
            total += (long)Math.Max(1, width >> k) * Math.Max(1, height >> k) * 4;
        }

        var data = new byte[total];
        Buffer.BlockCopy(rgba, 0, data, 0, rgba.Length);
        int src = 0, w = width, h = height;
        for (int k = 1; k < levels; k++)
        {
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            int dst = src + w * h * 4;
            // A side already 1 wide is not halved: its two samples are the same pixel.
            int dx = w > 1 ? 1 : 0, dy = h > 1 ? 1 : 0;
            for (int y = 0; y < nh; y++)
            {
                int row0 = src + (2 * y) * w * 4, row1 = src + (2 * y + dy) * w * 4;
                int o = dst + y * nw * 4;
                for (int x = 0; x < nw; x++)
                {
                    int c0 = 2 * x * 4, c1 = (2 * x + dx) * 4;
                    for (int ch = 0; ch < 4; ch++)
                    {
                        int sum = data[row0 + c0 + ch] + data[row0 + c1 + ch] + data[row1 + c0 + ch] + data[row1 + c1 + ch];
                        data[o + x * 4 + ch] = (byte)((sum + 2) >> 2);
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
