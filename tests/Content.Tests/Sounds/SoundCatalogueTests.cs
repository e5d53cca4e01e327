/*
 * Holds the sound catalogue and the library to each other: every catalogue name must give a clip
 * with sane samples, level, length and format, and the gun and surface lookups must lead to known
 * names. Clips come from the fixture's library, while SoundCatalogue supplies the names and kinds
 * that decide which limits apply.
 */
using Vaultbreak.Content.Sounds;

namespace Vaultbreak.Content.Tests.Sounds;

[Collection("sounds")]
public sealed class SoundCatalogueTests(LibraryFixture fx)
{
    public static TheoryData<string> AllNames() => new(SoundCatalogue.All.Select(e => e.Name));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_unclipped_and_of_a_sensible_length(string name)
    {
        SoundCatalogue.TryGet(name, out var entry);
        var clip = fx.Library.Get(name);

        Assert.Equal(name, clip.Name);
        // Checked first, because a NaN or infinite sample would make the peak and RMS figures
        // meaningless.
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
        float peak = ClipMeasure.Peak(clip);
        Assert.InRange(peak, 0.25f, 1f);
        // Peak alone would pass a single click in silence; RMS looks at the level over the whole
        // clip.
        Assert.True(ClipMeasure.Rms(clip, 0, 0, clip.FrameCount) > 0.005f, "too quiet to hear");

        bool fightLayer = SoundCatalogue.FightLayers.Contains(name);
        // The guarded Music arm must stand before the plain one. An 8 s fight layer fits 7 to 12 s
        // but would fail the 30 to 60 s asked of other music.
        var (min, max, channels, rate) = entry.Kind switch
        {
            // A fight layer is four bars that repeat under its act's loop.
            SoundKind.Music when fightLayer => (7f, 12f, 2, SoundLibrary.EffectRate),
            SoundKind.Music => (30f, 60f, 2, SoundLibrary.EffectRate),
            SoundKind.Voice => (0.4f, 3f, 1, 22050),
            _ => (0.03f, 4f, 1, SoundLibrary.EffectRate),
        };
        Assert.InRange(clip.Length, min, max);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
    }

    [Fact]
    public void Typing_tick_fits_between_letters()
    {
        // The typewriter plays one tick every 0.08 s; a longer tick would smear into the next.
        Assert.True(fx.Library.Get(SoundCatalogue.LetterTyping).Length < 0.08f);
    }

    [Fact]
    public void Gun_numbers_and_surface_tags_lead_to_clips_the_library_makes()
    {
        // Kept across all four guns, so Add returns false for a name used twice, be it by two guns
        // or by two actions of one gun.
        var names = new HashSet<string>();
        for (int gun = 1; gun <= 4; gun++)
        {
            var c = SoundCatalogue.Gun(gun)!;
            foreach (var n in new[] { c.Shot, c.Reload, c.LastShell, c.DryClick, c.Draw })
            {
                Assert.True(SoundCatalogue.TryGet(n, out _), n);
                Assert.True(names.Add(n), $"{n} shared between guns");
            }
        }
        // Gun numbers run from 1 to 4; the neighbours on both sides give null and do not throw.
        Assert.Null(SoundCatalogue.Gun(0));
        Assert.Null(SoundCatalogue.Gun(5));
        foreach (var tag in new[] { "Flesh", "Metal", "Wood", "Glass", "Stone", "Untagged", null })
            Assert.True(SoundLibrary.Knows(SoundCatalogue.ImpactFor(tag)));
    }

    [Fact]
    public void Unknown_names_are_refused()
    {
        Assert.False(SoundLibrary.Knows("no_such_sound"));
        Assert.False(fx.Library.TryGet("no_such_sound", out var clip));
        Assert.Null(clip);
        Assert.Throws<KeyNotFoundException>(() => fx.Library.Get("no_such_sound"));
    }
}
