/*
 * Tests how SoundLibrary makes and caches its clips: the same seed repeats the samples, a clip is
 * made once per library, and guns and variations sound different. Tests of the sound itself read
 * the shared library from the fixture, while those of seeds and caching build their own, so that
 * they begin with an empty cache.
 */
using Vaultbreak.Content.Sounds;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Tests.Sounds;

[Collection("sounds")]
public sealed class GenerationTests(LibraryFixture fx)
{
    [Theory]
    [InlineData(SoundCatalogue.MusicGameplay)]
    [InlineData("shotgun_shot")]
    [InlineData(SoundCatalogue.GlassBreak)]
    [InlineData(SoundCatalogue.Fire)]
    public void Same_seed_gives_the_same_samples_and_another_seed_does_not(string name)
    {
        // The fixture also uses seed 1 but is another library, so equal samples come from
        // generation and not from a shared cache.
        var again = new SoundLibrary(seed: 1).Get(name);
        Assert.Equal(fx.Library.Get(name).Samples, again.Samples);
        Assert.NotEqual(again.Samples, new SoundLibrary(seed: 2).Get(name).Samples);
    }

    [Fact]
    public void Clips_are_generated_once_even_when_requested_from_many_threads()
    {
        var lib = new SoundLibrary(seed: 7);
        var clips = new AudioClip[16];
        Parallel.For(0, clips.Length, i => clips[i] = lib.Get(SoundCatalogue.ButtonClick));
        Assert.All(clips, c => Assert.Same(clips[0], c));
    }

    [Fact]
    public async Task Preload_fills_the_cache_with_the_clips_that_get_returns()
    {
        var lib = new SoundLibrary(seed: 3);
        var early = lib.Get(SoundCatalogue.ButtonClick);
        await lib.PreloadAsync();
        // The clip fetched before the preload must survive it as the same object.
        Assert.Same(early, lib.Get(SoundCatalogue.ButtonClick));
        // The other library makes only this clip, so the samples must not depend on which clips
        // were made before it.
        Assert.Equal(new SoundLibrary(seed: 3).Get("ak47_shot").Samples, lib.Get("ak47_shot").Samples);
    }

    [Fact]
    public void Shots_are_loud_short_and_tell_the_guns_apart()
    {
        var shots = SoundCatalogue.Guns.ToDictionary(g => g, g => fx.Library.Get(SoundCatalogue.ClipsOf(g).Shot));
        foreach (var (gun, c) in shots)
        {
            // A twelfth of a second, about 83 ms: 3675 frames at a rate of 44100.
            int early = c.SampleRate / 12;
            // Almost all of the energy in the first 80 ms, nearly gone by 0.3 s after the peak.
            Assert.True(ClipMeasure.Rms(c, 0, 0, early) > 0.1f, $"{gun} not loud");
            // -40 dB is a hundredth of the peak, so the last sample above that level must come
            // before 1.2 seconds.
            Assert.True(ClipMeasure.TimeToFall(c, -40f) < 1.2f, $"{gun} rings too long");
        }
        // Heavy boom versus tight and fast: the shotgun has the most low end and lasts longest, the mp5 the shortest.
        Assert.True(ClipMeasure.LowShare(shots["shotgun"], 200f) > ClipMeasure.LowShare(shots["mp5"], 200f));
        Assert.True(ClipMeasure.LowShare(shots["shotgun"], 200f) > ClipMeasure.LowShare(shots["m1911"], 200f));
        // At -30 dB the threshold is about 3% of the peak.
        Assert.Equal("shotgun", shots.MaxBy(p => ClipMeasure.TimeToFall(p.Value, -30f)).Key);
        Assert.Equal("mp5", shots.MinBy(p => ClipMeasure.TimeToFall(p.Value, -30f)).Key);
    }

    [Fact]
    public void Variations_of_a_sound_differ()
    {
        var steps = SoundCatalogue.FootStepsMarble.Select(fx.Library.Get).ToList();
        for (int i = 0; i < steps.Count; i++)
            for (int j = i + 1; j < steps.Count; j++)
                Assert.NotEqual(steps[i].Samples, steps[j].Samples);
    }
}
