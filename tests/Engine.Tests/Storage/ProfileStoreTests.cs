/*
 * Checks the profile store against real files in a temporary folder: saving and reloading,
 * recovery from damaged or half-finished saves, and behaviour when the disk fails or hangs. A save
 * writes a temp file, renames the current file to the previous one and then renames the temp file
 * to current; many tests build a state from the middle of that sequence and reopen the store. Only
 * one store may hold a folder, so each test disposes one before opening the next. A second class
 * covers file names occupied by something else and the largest generation number.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Engine.Tests.Storage;

/// <summary>
/// The test framework makes a new instance for each test case, so folder and warnings are not
/// shared between them. The warnings queue is a concurrent one because the store also saves on a
/// writer thread.
/// </summary>
public sealed class ProfileStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ConcurrentQueue<string> _warnings = new();

    /// <summary>
    /// A null delay leaves the store's own default. An infinite one keeps a failed save from being
    /// tried again by itself, so the test decides when the next attempt comes.
    /// </summary>
    private ProfileStore Open(TimeSpan? retryDelay = null) =>
        ProfileStore.Open(_dir.Path, _warnings.Enqueue, retryDelay);

    /// <summary>
    /// Reads the disk without going through a store, so it shows what was really saved, even while
    /// an open store holds newer values in memory.
    /// </summary>
    private ProfileFormat.Contents ReadFile(string name)
    {
        Assert.True(ProfileFormat.TryRead(File.ReadAllBytes(_dir.File(name)), out var contents, out string error), error);
        return contents;
    }

    private void SaveGenerations(params int[] values)
    {
        using var store = Open();
        // Without a flush after each value, several could end up in one save. With it, the values
        // 1 and 2 leave 2 in the current file and 1 in the previous one.
        foreach (int v in values) { store.SetInt("A", v); store.Flush(); }
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_a_new_store_on_the_same_folder()
    {
        using (var store = Open())
        {
            store.SetInt("Coins", 150);
            store.SetFloat("MusicValue", 0.25f);
            store.SetInt("Coins", 300);
        } // disposing saves what is pending

        using var again = Open();
        // The later of the two writes counts, and a key that was never written gives the caller's
        // default without a warning.
        Assert.Equal(300, again.GetInt("Coins", 0));
        Assert.Equal(0.25f, again.GetFloat("MusicValue", 0.4f));
        Assert.Equal(7, again.GetInt("Never written", 7));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_key_read_as_the_other_kind_gives_the_default()
    {
        using var store = Open();
        store.SetFloat("X", 1.5f);
        Assert.Equal(3, store.GetInt("X", 3));
        // A key has one kind at a time: writing an int replaces the float, so reading the float
        // now gives its default.
        store.SetInt("X", 2);
        Assert.Equal(9f, store.GetFloat("X", 9f));
        Assert.Equal(2, store.GetInt("X", 3));
    }

    [Fact]
    public void Each_save_keeps_the_previous_generation_beside_it()
    {
        SaveGenerations(1, 2);
        var current = ReadFile(ProfileFileNames.Current);
        var previous = ReadFile(ProfileFileNames.Previous);
        Assert.Equal(ProfileValue.FromInt(2), current.Values["A"]);
        Assert.Equal(ProfileValue.FromInt(1), previous.Values["A"]);
        // The generation grows by one with each save. The temp file is gone because its rename
        // made it the current file.
        Assert.Equal(previous.Generation + 1, current.Generation);
        Assert.False(File.Exists(_dir.File(ProfileFileNames.Temp)));
    }

    [Fact]
    public void A_second_store_on_a_held_folder_fails_with_a_message_naming_it()
    {
        var first = Open();
        // The lock holds even against a second store in the same process.
        var ex = Assert.Throws<ProfileLockedException>(() => Open());
        Assert.Contains(_dir.Path, ex.Message);
        first.Dispose();
        using var after = Open(); // released on dispose
    }

    public static TheoryData<string> DamageKinds() => ["torn", "NUL-filled", "random bytes", "bad checksum"];

    private static byte[] Damage(byte[] good, string kind)
    {
        switch (kind)
        {
            // Keeping the first two thirds cuts off the end of the file, where the checksum line
            // stands.
            case "torn": return good[..(good.Length * 2 / 3)];
            case "NUL-filled": return new byte[good.Length];
            case "random bytes": { var b = new byte[good.Length]; new Random(3).NextBytes(b); return b; }
            // The last byte is the line break, so the third from the end is a checksum digit.
            // Choosing between 0 and 1 makes sure that it really changes.
            default: { var b = (byte[])good.Clone(); b[^3] = b[^3] == (byte)'0' ? (byte)'1' : (byte)'0'; return b; }
        }
    }

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void A_damaged_file_is_kept_aside_with_a_timestamp_and_the_previous_generation_applies(string kind)
    {
        SaveGenerations(1, 2);
        string current = _dir.File(ProfileFileNames.Current);
        byte[] damaged = Damage(File.ReadAllBytes(current), kind);
        File.WriteAllBytes(current, damaged);

        using var store = Open();
        // The damaged file held 2, so 1 shows that the previous generation was loaded.
        Assert.Equal(1, store.GetInt("A", 0));
        string aside = Assert.Single(_dir.FilesMatching("profile.dat.bad-*"));
        Assert.Matches(@"^profile\.dat\.bad-\d{8}T\d{6}\.\d{3}Z$", aside);
        // The file set aside keeps its exact bytes, so nothing is lost that could still be rescued
        // by hand.
        Assert.Equal(damaged, File.ReadAllBytes(_dir.File(aside)));
        Assert.Contains(_warnings, w => w.Contains(aside));

        store.SetInt("A", 3);
        store.Flush();
        Assert.Equal(ProfileValue.FromInt(3), ReadFile(ProfileFileNames.Current).Values["A"]);
        // The first save after a recovery must keep the good generation as the previous one. If
        // the damaged content had been rotated there, no sound fallback would be left.
        Assert.Equal(ProfileValue.FromInt(1), ReadFile(ProfileFileNames.Previous).Values["A"]);
    }

    [Fact]
    public void With_both_generations_damaged_the_defaults_apply_and_both_are_kept()
    {
        SaveGenerations(1, 2);
        // The two files are damaged in different ways, one filled with zeros and one cut in its
        // second line, and each is set aside under its own name.
        File.WriteAllBytes(_dir.File(ProfileFileNames.Current), new byte[100]);
        File.WriteAllText(_dir.File(ProfileFileNames.Previous), "vaultbreak-profile 1\ngenera");

        using var store = Open();
        Assert.Equal(-1, store.GetInt("A", -1));
        Assert.Single(_dir.FilesMatching("profile.dat.bad-*"));
        Assert.Single(_dir.FilesMatching("profile.prev.bad-*"));
        Assert.Contains(_warnings, w => w.Contains("defaults"));
    }

    [Fact]
    public void A_save_cut_off_between_its_renames_is_finished_on_the_next_start()
    {
        SaveGenerations(1, 2);
        var last = ReadFile(ProfileFileNames.Current);
        // The first rename happened, the second did not: no current file, a complete temp file.
        File.Move(_dir.File(ProfileFileNames.Current), _dir.File(ProfileFileNames.Previous), overwrite: true);
        // The temp file is complete and one generation newer than the previous file, which is how
        // the store can tell that it holds the save to finish.
        File.WriteAllBytes(_dir.File(ProfileFileNames.Temp),
            ProfileFormat.Write(last.Generation + 1, [new("A", ProfileValue.FromInt(3))]));

        // Opening finishes the second rename on disk and not just in memory. Nothing was lost, so
        // there is no warning either.
        using (var store = Open()) Assert.Equal(3, store.GetInt("A", 0));
        Assert.Equal(ProfileValue.FromInt(3), ReadFile(ProfileFileNames.Current).Values["A"]);
        Assert.Equal(ProfileValue.FromInt(2), ReadFile(ProfileFileNames.Previous).Values["A"]);
        Assert.False(File.Exists(_dir.File(ProfileFileNames.Temp)));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_half_written_temp_file_is_dropped_quietly()
    {
        SaveGenerations(1, 2);
        // Generation 99 is far newer than the current file, so a store that went by the number
        // without checking completeness would pick this one.
        byte[] next = ProfileFormat.Write(99, [new("A", ProfileValue.FromInt(3))]);
        File.WriteAllBytes(_dir.File(ProfileFileNames.Temp), next[..(next.Length / 2)]);

        using (var store = Open()) Assert.Equal(2, store.GetInt("A", 0));
        Assert.False(File.Exists(_dir.File(ProfileFileNames.Temp)));
        Assert.Empty(_warnings);
        // The interrupted save never replaced anything, so the temp file is deleted and not kept
        // as damaged.
        Assert.Empty(_dir.FilesMatching("*.bad-*"));
    }

    [Fact]
    public void A_full_disk_keeps_the_old_file_and_saving_resumes_when_there_is_room()
    {
        if (!OperatingSystem.IsLinux()) return; // needs /dev/full
        using var store = Open(Timeout.InfiniteTimeSpan);
        store.SetInt("A", 1);
        store.Flush();
        // Every write to the next temp file now fails with "no space left on device".
        File.CreateSymbolicLink(_dir.File(ProfileFileNames.Temp), "/dev/full");

        store.SetInt("A", 2);
        // A failed save does not make Flush throw; it shows in LastWriteError and in a warning.
        store.Flush();
        // Memory runs ahead of the disk here: the game reads 2 while the file still holds 1.
        Assert.Equal(2, store.GetInt("A", 0));
        Assert.Equal(ProfileValue.FromInt(1), ReadFile(ProfileFileNames.Current).Values["A"]);
        Assert.NotNull(store.LastWriteError);
        Assert.Contains(_warnings, w => w.Contains("could not save"));

        // The failed save removed its temp file (here, the link), so the next one has room.
        store.SetInt("A", 3);
        store.Flush();
        // A successful save clears the error, so a non-null value means that the latest attempt
        // failed.
        Assert.Null(store.LastWriteError);
        Assert.Equal(ProfileValue.FromInt(3), ReadFile(ProfileFileNames.Current).Values["A"]);
        Assert.Contains(_warnings, w => w.Contains("works again"));
    }

    [Fact]
    public void A_read_only_folder_keeps_the_old_file_and_the_writer_retries_by_itself()
    {
        // The short delay brings the writer's next attempt soon after the folder becomes writable.
        using var store = Open(TimeSpan.FromMilliseconds(50));
        store.SetInt("A", 1);
        store.Flush();
        if (!_dir.TryMakeReadOnly()) return; // neither permissions nor the immutable flag work here

        store.SetInt("A", 2);
        store.Flush();
        Assert.Equal(ProfileValue.FromInt(1), ReadFile(ProfileFileNames.Current).Values["A"]);
        Assert.NotNull(store.LastWriteError);
        // Taken after the failed save, so any change from here on means that a retry got through.
        long generation = store.PersistedGeneration;

        _dir.MakeWritable();
        // Flush is not called again, so the value 2 can reach the disk only through the writer's
        // own retry. If that takes over ten seconds the wait ends and the check below fails.
        var clock = Stopwatch.StartNew();
        while (store.PersistedGeneration == generation && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.Equal(ProfileValue.FromInt(2), ReadFile(ProfileFileNames.Current).Values["A"]);
    }

    [Fact]
    public async Task Writes_and_reads_do_not_wait_for_a_stuck_disk()
    {
        if (!OperatingSystem.IsLinux()) return; // needs a named pipe
        using var store = Open(Timeout.InfiniteTimeSpan);
        string fifo = _dir.File("stuck");
        Process.Start("mkfifo", [fifo]).WaitForExit();
        // Opening a pipe for writing blocks until someone reads: the writer thread hangs there.
        File.CreateSymbolicLink(_dir.File(ProfileFileNames.Temp), fifo);

        // Runs on another thread, so that a set or get that blocks shows up as a timeout below and
        // does not hang the test.
        var game = Task.Run(() =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                store.SetInt("A", i);
                // Each read must return the value just set, which has to come from memory because
                // the writer is stuck.
                if (store.GetInt("A", -1) != i) return false;
            }
            return true;
        });
        bool finished = await Task.WhenAny(game, Task.Delay(TimeSpan.FromSeconds(10))) == game;
        // With a time limit, Flush returns false when the save has not finished in time.
        bool gaveUp = !store.Flush(TimeSpan.FromMilliseconds(50));

        // Opening the pipe for reading releases the writer thread. This comes before the
        // assertions, because a failed one would otherwise leave the store to be disposed with its
        // writer still stuck.
        using (var reader = new FileStream(fifo, FileMode.Open, FileAccess.Read)) reader.CopyTo(Stream.Null);
        Assert.True(finished, "setting values waited for the disk");
        Assert.True(await game);
        Assert.True(gaveUp, "a bounded flush waited for the stuck disk");
    }
}

/// <summary>
/// These tests prepare the folder before any store has opened it, so what they check is how Open
/// reacts to files it did not write.
/// </summary>
public sealed class ProfileFileSafetyTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    // A named pipe would stall the open forever; a folder in a file's place could never be saved over.
    [Theory]
    [InlineData(ProfileFileNames.Current, "pipe")]
    [InlineData(ProfileFileNames.Temp, "pipe")]
    [InlineData(ProfileFileNames.Lock, "pipe")]
    [InlineData(ProfileFileNames.Current, "folder")]
    public async Task Anything_but_a_regular_file_under_a_profile_name_is_refused_at_once(string name, string what)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = _dir.File(name);
        if (what == "pipe")
        {
            using var mkfifo = Process.Start("mkfifo", path)!;
            await mkfifo.WaitForExitAsync();
        }
        else Directory.CreateDirectory(path);

        // Run aside, so that a hang fails the test instead of stalling the suite.
        var open = Task.Run(() => ProfileStore.Open(_dir.Path));
        // A hang ends in a TimeoutException after a minute, which is not the IOException expected
        // here, so it fails the test. The assertion wants exactly that type; a subclass would fail
        // as well.
        var e = await Assert.ThrowsAsync<IOException>(() => open.WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Contains(name, e.Message);
        Assert.Contains(what == "pipe" ? "named pipe" : "folder", e.Message);
    }

    [Fact]
    public void A_generation_at_its_largest_value_still_saves_and_loads()
    {
        var entries = new List<KeyValuePair<string, ProfileValue>> { new("Coins", ProfileValue.FromInt(5)) };
        // No higher generation exists, and adding one to this value would overflow to a negative
        // number. A save made from here must still count as the newest on the next start.
        File.WriteAllBytes(_dir.File(ProfileFileNames.Current), ProfileFormat.Write(long.MaxValue, entries));
        var warnings = new ConcurrentQueue<string>();
        using (var store = ProfileStore.Open(_dir.Path, warnings.Enqueue))
        {
            store.SetInt("Coins", 150);
            store.Flush();
            Assert.Null(store.LastWriteError);
            // Left without a flush, so the save made on dispose is covered too, as the second one
            // after the limit was reached.
            store.SetInt("Coins", 300);
        }
        using var again = ProfileStore.Open(_dir.Path, warnings.Enqueue);
        Assert.Equal(300, again.GetInt("Coins", 0));
        Assert.Empty(warnings);
        // Neither of the two generations may be taken for damaged because of its unusual number.
        Assert.Empty(_dir.FilesMatching("*.bad-*"));
    }
}
