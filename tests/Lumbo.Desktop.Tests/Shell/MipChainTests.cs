using Lumbo.Desktop.Shell;

namespace Lumbo.Desktop.Tests.Shell;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(2048, 2048, 12)]
    [InlineData(2048, 256, 12)]
    [InlineData(64, 1024, 11)]
    public void ChainRunsDownToOnePixel(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height);

        Assert.Equal(levels, chain.Levels);
        long bytes = 0;
        for (int k = 0; k < levels; k++)
        {
            bytes += (long)Math.Max(1, width >> k) * Math.Max(1, height >> k) * 4;
        }

        Assert.Equal(bytes, chain.Data.Length);
    }

    [Fact]
    public void EachLevelAveragesTheTwoByTwoAboveWithRounding()
    {
        // 4 × 2: the left square's red is 0, 1, 2, 3 (mean 1.5, rounds to 2); the right one is all 255 and clear.
        byte[] rgba =
        [
            0, 10, 0, 255, 1, 10, 0, 255, 255, 0, 0, 0, 255, 0, 0, 0,
            2, 10, 0, 255, 3, 10, 0, 255, 255, 0, 0, 0, 255, 0, 0, 0,
        ];

        var chain = MipChain.Build(rgba, 4, 2);

        Assert.Equal(rgba, chain.Data[..32]);
        // 2 × 1, then 1 × 1 where the single row is averaged with itself.
        Assert.Equal(new byte[] { 2, 10, 0, 255, 255, 0, 0, 0 }, chain.Data[32..40]);
        Assert.Equal(new byte[] { 129, 5, 0, 128 }, chain.Data[40..44]);
    }

    [Fact]
    public void RefusesBytesThatAreNotTheImage()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
    }

    [Fact]
    public void GreyAndAlphaPixelsAverageEachOfTheirTwoBytes()
    {
        // 2 × 2 of grey and alpha: grey 0, 2, 4, 6 (mean 3), alpha 255 and 0 twice (mean 127.5, rounds to 128).
        byte[] pixels = [0, 255, 2, 0, 4, 255, 6, 0];

        var chain = MipChain.Build(pixels, 2, 2, 2);

        Assert.Equal(2, chain.Levels);
        Assert.Equal([0, 255, 2, 0, 4, 255, 6, 0, 3, 128], chain.Data);
    }
}
