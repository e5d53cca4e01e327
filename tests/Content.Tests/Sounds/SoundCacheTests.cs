/*
 * Runs SoundLibrary with a SoundCache in a temporary folder and checks that a made sound comes
 * back from disk with the same samples. The tests break entries or block the folder, then look at
 * both the sound and the messages gathered in _reports, since a cache fault must be reported and
 * must not cost the caller the sound. The fixture's library gives the samples to compare with. Two
 * further tests check the stored clip shapes against the recipes and the choice of the user's
 * cache folder.
 */
using Vaultbreak.Content.Sounds;

namespace Vaultbreak.Content.Tests.Sounds;

/// <summary>Sounds kept on disk between runs: read back as made, and made again when the file is bad.</summary>
[Collection("sounds")]
public sealed class SoundCacheTests(LibraryFixture fx) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder name and an
    /// empty report list.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"vb-sounds-{Guid.NewGuid():N}");
    private readonly List<string> _reports = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Each call gives a new library and cache over the same folder, so a second Get has only the
    /// disk to share with the first.
    /// </summary>
    private SoundLibrary Library(string? folder = null) =>
        new(cache: new SoundCache(folder ?? _dir) { Report = _reports.Add });

    private const string Name = SoundCatalogue.ButtonClick;

    [Fact]
    public void A_made_sound_is_kept_and_the_next_run_reads_the_same_samples()
    {
        var first = Library().Get(Name);
        Assert.False(first.IsReady);
        // Reading Samples is what makes the sound, and its entry must be on disk by the time this
        // returns, because the folder is searched next.
        var made = first.Samples;
        Assert.Single(Directory.GetFiles(_dir, Name + "-*.snd"));

        var next = Library().Get(Name);
        Assert.Equal(made, next.Samples);
        // Same samples as a library without any cache: the cache changes nothing that is heard.
        Assert.Equal(fx.Library.Get(Name).Samples, made);
        Assert.Empty(_reports);
    }

    public static TheoryData<string> Damages() => new() { "truncated", "flipped sample", "wrong magic", "empty", "wrong length in header" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_reported_made_again_and_rewritten(string damage)
    {
        var good = Library().Get(Name).Samples;
        string file = Directory.GetFiles(_dir, Name + "-*.snd").Single();
        var bytes = File.ReadAllBytes(file);
        // The last arm serves "wrong length in header". Flip changes the array in place, which is
        // harmless as the result goes back into the same variable.
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped sample" => Flip(bytes, bytes.Length - 7),
            "wrong magic" => Flip(bytes, 0),
            "empty" => Array.Empty<byte>(),
            _ => Flip(bytes, 16),
        };
        File.WriteAllBytes(file, bytes);

        Assert.Equal(good, Library().Get(Name).Samples);
        Assert.Contains(_reports, r => r.Contains("damaged") && r.Contains(file));
        // Cleared so that the next read is judged alone: had the bad entry not been replaced, it
        // would be reported again.
        _reports.Clear();
        Assert.Equal(good, Library().Get(Name).Samples);
        Assert.Empty(_reports);
    }

    /// <summary>
    /// XOR with a mask that is not zero changes the byte whatever it held, so the damage is
    /// certain.
    /// </summary>
    private static byte[] Flip(byte[] b, int at) { b[at] ^= 0x5A; return b; }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_sound()
    {
        // A file where the folder should be.
        File.WriteAllText(_dir, "in the way");
        // Dispose removes only a directory, so the blocking file has to be deleted by the test
        // itself.
        try
        {
            var clip = Library(Path.Combine(_dir, "sounds")).Get(Name);
            Assert.Equal(fx.Library.Get(Name).Samples, clip.Samples);
            Assert.Contains(_reports, r => r.Contains("cannot write"));
        }
        finally { File.Delete(_dir); }
    }

    [Fact]
    public void The_shapes_file_matches_what_every_recipe_makes()
    {
        // Clip lengths come from the file until a clip is made; a stale file would cut sounds or let silence play on.
        foreach (var e in SoundCatalogue.All.Where(e => e.Kind != SoundKind.Voice))
        {
            Assert.True(SoundShapes.TryGet(e.Name, out var shape), $"{e.Name} is missing from shapes.txt (tools/SoundDump --shapes)");
            var clip = fx.Library.Get(e.Name);
            // FrameCount is compared before Samples is read. The next check counts the frames
            // really made: 600 samples in 2 channels are 300 frames.
            Assert.Equal(shape.Frames, clip.FrameCount);
            Assert.True(shape.Frames == clip.Samples.Length / clip.Channels && shape.Channels == clip.Channels,
                $"{e.Name}: shapes.txt says {shape.Channels} ch {shape.Frames} frames, the recipe makes {clip.Channels} ch {clip.Samples.Length / clip.Channels}; rerun tools/SoundDump --shapes");
        }
    }

    [Theory]
    [InlineData("/home/u/.cache", "/home/u/.cache/vaultbreak/sounds")]
    [InlineData("", "/home/u/.cache/vaultbreak/sounds")]
    [InlineData("relative/cache", "/home/u/.cache/vaultbreak/sounds")]
    [InlineData("/var/tmp/c", "/var/tmp/c/vaultbreak/sounds")]
    public void The_cache_lives_in_the_users_cache_folder(string xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the XDG rules are Linux's
        // Stands in for the environment, so the process's own variables stay untouched. An empty
        // or relative XDG_CACHE_HOME must fall back to .cache under HOME.
        string? Env(string v) => v switch { "HOME" => "/home/u", "XDG_CACHE_HOME" => xdg, _ => null };
        Assert.Equal(expected, SoundCache.UserFolder(Env));
    }
}
