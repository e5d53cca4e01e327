using Vaultbreak.Desktop.Backends;

namespace Vaultbreak.Desktop.Tests;

public class MipChainTests
{
    private static uint Grey(uint v) => 0xFF000000u | v << 16 | v << 8 | v;

    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(128, 64, 8)]
    [InlineData(1, 1, 1)]
    [InlineData(4, 1, 3)]
    public void AChainRunsDownToOnePixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        int total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        Assert.Equal(total, MipChain.Build(new uint[width * height], width, height).Length);
    }

    [Fact]
    public void EachLevelAveragesTheSquareAboveItChannelByChannel()
    {
        // 4 x 2: a left square of greys 0, 40, 80, 120 (mean 60) and a right one of pure red and blue.
        uint red = 0xFF0000FFu, blue = 0xFFFF0000u;
        var pixels = new[] { Grey(0), Grey(40), red, blue, Grey(80), Grey(120), blue, red };
        var chain = MipChain.Build(pixels, 4, 2);
        Assert.Equal(pixels, chain[..8]);
        // Level 1 is 2 x 1: the grey mean, then half red and half blue (128 rounds up from 127.5).
        Assert.Equal(Grey(60), chain[8]);
        Assert.Equal(0xFF800080u, chain[9]);
        // Level 2 is 1 x 1: the two above, the single row taken twice.
        Assert.Equal(0xFF5E1E5Eu, chain[10]);
        Assert.Equal(11, chain.Length);
    }
}
