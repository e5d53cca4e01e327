/*
 * Checks that looping clips join without a break, that music has a bass repeating with its bar,
 * and that LoopCanvas wraps notes round its end. The clips come from the shared fixture library
 * and the numbers from ClipMeasure.
 */
using Vaultbreak.Content.Sounds;
using Vaultbreak.Content.Sounds.Synthesis;

namespace Vaultbreak.Content.Tests.Sounds;

[Collection("sounds")]
public sealed class LoopTests(LibraryFixture fx)
{
    /// <summary>
    /// Taken from the catalogue, so a sound newly marked as looping is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Loops() => new(SoundCatalogue.All.Where(e => e.Loops).Select(e => e.Name));

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_click_or_a_fade(string name)
    {
        var clip = fx.Library.Get(name);
        int half = clip.SampleRate / 2;
        for (int ch = 0; ch < clip.Channels; ch++)
        {
            // The step across the loop point must look like any other step in the clip.
            float seam = ClipMeasure.SeamStep(clip, ch);
            Assert.True(seam <= 3f * ClipMeasure.StepP99(clip, ch), $"channel {ch}: seam step {seam}");
            // And neither end may be faded towards silence.
            float head = ClipMeasure.Rms(clip, ch, 0, half), tail = ClipMeasure.Rms(clip, ch, clip.FrameCount - half, half);
            // A ratio of 1 means equally loud ends; either may be up to twice the other.
            Assert.InRange(tail / head, 0.5f, 2f);
        }
    }

    [Theory]
    [InlineData(SoundCatalogue.MusicMenu, 94)]
    [InlineData(SoundCatalogue.MusicSelection, 108)]
    [InlineData(SoundCatalogue.MusicGameplay, 128)]
    public void Music_has_a_bass_line_that_repeats_with_the_bar(string name, double bpm)
    {
        var clip = fx.Library.Get(name);
        Assert.True(ClipMeasure.LowShare(clip, 150f) > 0.2f, "no bass");
        // Four beats in seconds: at 128 bpm, 4 × 60 / 128 = 1.875. The lag of 0.37 bars below
        // falls on no beat, so a steady bass that never varies cannot pass.
        double bar = 4 * 60.0 / bpm;
        float onBar = ClipMeasure.LowBandPeriodicity(clip, bar);
        float offGrid = ClipMeasure.LowBandPeriodicity(clip, bar * 0.37);
        Assert.True(onBar > 0.5f, $"bar periodicity {onBar}");
        Assert.True(onBar > offGrid + 0.3f, $"bar {onBar} vs off-grid {offGrid}");
    }

    [Fact]
    public void A_note_running_past_the_end_sounds_again_at_the_start()
    {
        using var canvas = new LoopCanvas(100, 1000);
        // Frames 95 to 104 on a canvas of 100: the last five land on 0 to 4, so frame 5 stays
        // silent. Left samples are at 2 × frame, right ones follow them.
        for (int i = 0; i < 10; i++) canvas.Add(95 + i, 1f, -1f);
        Assert.Equal(1f, canvas.Stereo[2 * 99], 3);
        Assert.Equal(1f, canvas.Stereo[2 * 4], 3);
        Assert.Equal(0f, canvas.Stereo[2 * 5]);
        Assert.Equal(0f, canvas.Stereo[2 * 4 + 1], 3); // hard left
    }
}
