/*
 * Feeds a RenderScaler simulated frame times and checks the scale it picks. Play closes the loop:
 * each frame's draw cost comes from the scale that earlier frames led to, so a step down makes
 * later frames cheaper. Runs are given in multiples of 30 frames, the window after which one step
 * is expected.
 */
using Vaultbreak.Desktop.Backends;

namespace Vaultbreak.Desktop.Tests;

public class RenderScalerTests
{
    // Frames whose drawing part shrinks with the pixel count, as a rasteriser's does.
    private static float Play(RenderScaler s, double restMs, double fullSizeDrawMs, int frames)
    {
        // Scale is read afresh each frame. At 0.92, a 22 ms draw costs 22 * 0.8464, about 18.6 ms.
        for (int i = 0; i < frames; i++)
        {
            double draw = fullSizeDrawMs * s.Scale * s.Scale;
            s.Observe(restMs + draw, draw);
        }
        return s.Scale;
    }

    [Theory]
    [InlineData(3.0, 7.0, 1f)]      // quick: stays at full size
    [InlineData(0.7, 16.0, 1f)]     // held to a 60 Hz vsync: not slow
    [InlineData(4.0, 22.0, 0.92f)]  // slow: one step down per window of frames
    public void Slow_frames_step_the_view_down_one_step_a_window(double rest, double draw, float expected)
    {
        var s = new RenderScaler();
        Assert.Equal(expected, Play(s, rest, draw, 30));
    }

    [Theory]
    [InlineData(3.0, 20.0)]   // settles where the frame is quick
    [InlineData(3.0, 40.0)]
    [InlineData(6.0, 14.0)]
    public void It_settles_on_the_largest_step_that_is_not_slow_and_stays_there(double rest, double draw)
    {
        var s = new RenderScaler();
        Play(s, rest, draw, 30 * 20);
        float settled = s.Scale;
        Assert.True(rest + draw * settled * settled <= RenderScaler.SlowMs, $"settled at {settled}, still slow");
        int at = Array.IndexOf(RenderScaler.Steps, settled);
        // Steps run from large to small, so index at - 1 is the next larger view; at index 0 there
        // is none to test.
        if (at > 0)
        {
            float up = RenderScaler.Steps[at - 1];
            Assert.True(rest + draw * up * up >= RenderScaler.QuickMs, $"settled at {settled} though {up} would be quick");
        }
        // No see-sawing once settled.
        Assert.Equal(settled, Play(s, rest, draw, 30 * 10));
    }

    [Fact]
    public void A_frame_slowed_by_the_simulation_keeps_its_full_size_view()
    {
        var s = new RenderScaler();
        // Each frame takes 35 ms but only 5 ms is drawing, so a smaller view could save little.
        Assert.Equal(1f, Play(s, 30.0, 5.0, 30 * 5));
    }

    [Fact]
    public void A_few_slow_frames_in_a_window_do_not_move_it_and_a_fixed_scale_never_moves()
    {
        var s = new RenderScaler();
        // Frames 0, 8, 16 and 24 are slow, 4 of the 30.
        for (int i = 0; i < 30; i++) s.Observe(i % 8 == 0 ? 80.0 : 9.0, i % 8 == 0 ? 75.0 : 6.0);
        Assert.Equal(1f, s.Scale);
        s.Fixed = 0.7f;
        Assert.Equal(0.7f, Play(s, 5.0, 60.0, 300));
        s.Fixed = 0.1f;
        Assert.Equal(0.25f, s.Scale);
    }
}
