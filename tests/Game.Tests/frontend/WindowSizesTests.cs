using Vaultbreak.Game.frontend;

namespace Vaultbreak.Game.Tests.frontend;

public sealed class WindowSizesTests
{
    [Theory]
    // 80 % of the screen, 16:9.
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(2560, 1440, 2048, 1152)]
    [InlineData(3840, 2160, 3072, 1728)]
    // A wide monitor is held by its height.
    [InlineData(3440, 1440, 2048, 1152)]
    // 80 % would be under 1280 x 720 but the screen holds that size.
    [InlineData(1366, 768, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1280, 1024, 1280, 720)]
    // Screens too small for 1280 x 720: the largest 16:9 window that fits, never over the screen.
    [InlineData(1024, 768, 1024, 576)]
    [InlineData(800, 600, 800, 450)]
    // No monitor known.
    [InlineData(0, 0, 1280, 720)]
    public void TheFirstWindowIsTheLargest16By9WithinMostOfTheScreen(int screenW, int screenH, int w, int h) =>
        Assert.Equal((w, h), WindowSizes.Initial(screenW, screenH));

    [Fact]
    public void TheOfferedSizesFitTheMonitorAndIncludeItsOwn()
    {
        var sizes = WindowSizes.ChoicesFor(1600, 900);
        Assert.All(sizes, s => Assert.True(s.Width <= 1600 && s.Height <= 900));
        Assert.Contains((1600, 900), sizes);
        Assert.Contains((800, 600), sizes);
        Assert.DoesNotContain((1920, 1080), sizes);
        Assert.Contains((1366, 768), WindowSizes.ChoicesFor(1366, 768));
    }

    [Fact]
    public void ALaterStartTakesTheRememberedSizeAndPlaceWhileTheyFitTheMonitor()
    {
        Assert.Equal(((1000, 700), (40, 30)), WindowSizes.Place((1000, 700), (40, 30), 1920, 1080));
        // Nothing remembered: the made size, centred.
        Assert.Equal(((1536, 864), (192, 108)), WindowSizes.Place(null, null, 1920, 1080));
        // Remembered on a bigger monitor: the size made for this one, pulled onto it.
        Assert.Equal(((1280, 720), (86, 48)), WindowSizes.Place((2560, 1440), (1800, 900), 1366, 768));
    }

    [Theory]
    [InlineData(-500, 50, 0, 50)]
    [InlineData(1800, 900, 640, 360)]
    public void ARememberedPlaceIsMovedBackOntoTheScreen(int x, int y, int ex, int ey) =>
        Assert.Equal((ex, ey), WindowSizes.OnScreen((x, y), (1280, 720), 1920, 1080));
}
