using Vaultbreak.Desktop.Backends;

namespace Vaultbreak.Desktop.Tests;

public class RenderScalerTests
{
    private static float Feed(RenderScaler s, double ms, int frames)
    {
        for (int i = 0; i < frames; i++) s.Observe(ms);
        return s.Scale;
    }

    [Theory]
    [InlineData(10.0, 1f)]     // quick: stays at full size
    [InlineData(16.7, 1f)]     // held to a 60 Hz vsync: not slow
    [InlineData(25.0, 0.85f)]  // slow: one step down per window of frames
    public void Slow_frames_step_the_view_down_one_step_a_window(double ms, float expected)
    {
        var s = new RenderScaler();
        Assert.Equal(expected, Feed(s, ms, 30));
    }

    [Fact]
    public void It_stops_at_the_smallest_step_and_climbs_back_only_when_the_larger_size_would_be_quick()
    {
        var s = new RenderScaler();
        Assert.Equal(0.5f, Feed(s, 40.0, 30 * 10));
        // 11 ms at 0.5 would be about 15.8 ms at 0.6: still too slow to climb.
        Assert.Equal(0.5f, Feed(s, 11.0, 30 * 4));
        Assert.Equal(0.6f, Feed(s, 8.0, 30));
    }

    [Fact]
    public void A_few_slow_frames_in_a_window_do_not_move_it_and_a_fixed_scale_never_moves()
    {
        var s = new RenderScaler();
        for (int i = 0; i < 30; i++) s.Observe(i % 8 == 0 ? 80.0 : 9.0);
        Assert.Equal(1f, s.Scale);
        s.Fixed = 0.7f;
        Assert.Equal(0.7f, Feed(s, 60.0, 300));
        s.Fixed = 0.1f;
        Assert.Equal(0.25f, s.Scale);
    }
}
