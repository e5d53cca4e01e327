/*
 * Checks SettingsFile against a real folder: values that come back after a reopen, recovery from a
 * damaged file, and a write that cannot succeed. Each test owns a TempFolder declared before the
 * settings object, so the settings close first and the folder is deleted last. Where data must
 * outlive an instance, that instance is disposed before the next one opens, without a call to
 * Flush.
 */
using System.Text;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Engine.Tests.Storage;

public sealed class SettingsFileTests
{
    [Fact]
    public void ValuesSurviveAReopenAndTheFileBeforeIsKept()
    {
        using var dir = new TempFolder();
        using (var f = SettingsFile.Open(dir.Path))
        {
            Assert.False(f.Existed);
            f.SetFloat("mouse.sensitivity", 1.25f);
            f.SetBool("audio.subtitles", false);
            f.Set("bind.Fire.keys", "key:F mouse:Left");
        }
        using (var f = SettingsFile.Open(dir.Path))
        {
            Assert.True(f.Existed);
            Assert.Equal(1.25f, f.GetFloat("mouse.sensitivity", 0f));
            Assert.False(f.GetBool("audio.subtitles", true));
            Assert.Equal("key:F mouse:Left", f.Get("bind.Fire.keys"));
            // Changing a value in the second session makes closing it write again, which moves the
            // first session's text into the previous file checked below.
            f.SetInt("video.frame_cap", 60);
        }
        Assert.Contains("mouse.sensitivity = 1.25", File.ReadAllText(dir.File(SettingsFile.PreviousName)));
        Assert.Empty(dir.FilesMatching(SettingsFile.TempName));
    }

    [Fact]
    public void ADamagedFileFallsBackToThePreviousOneAndBadLinesAreSkipped()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(SettingsFile.PreviousName), "video.vsync = off\n");
        // The leading zero bytes make the main file count as damaged, so "off" must come from the
        // previous file; the caller's default of true would show that the fallback failed.
        File.WriteAllBytes(dir.File(SettingsFile.FileName), new byte[] { 0, 0, 0, 1, 2 });
        var said = new List<string>();
        using (var f = SettingsFile.Open(dir.Path, said.Add))
        {
            Assert.False(f.GetBool("video.vsync", true));
            Assert.Contains(said, s => s.Contains("damaged"));
        }
        // Two of these four lines are skipped: one has no equals sign, one has no name.
        // "volume.master = loud" is well formed, so it is not counted.
        File.WriteAllText(dir.File(SettingsFile.FileName), "garbage without equals\nwindow.mode = borderless\n= nameless\nvolume.master = loud\n");
        said.Clear();
        using var g = SettingsFile.Open(dir.Path, said.Add);
        Assert.Equal("borderless", g.Get("window.mode"));
        // A value that does not read as a number gives the caller's default.
        Assert.Equal(1f, g.GetFloat("volume.master", 1f));
        Assert.Contains(said, s => s.Contains("2 line(s)"));
    }

    [Fact]
    public void AValueCannotSplitIntoTwoSettings()
    {
        using var dir = new TempFolder();
        using (var f = SettingsFile.Open(dir.Path)) f.Set("window.mode", "windowed\nvideo.vsync = off");
        using var g = SettingsFile.Open(dir.Path);
        Assert.Null(g.Get("video.vsync"));
        Assert.Throws<ArgumentException>(() => g.Set("bad name", "x"));
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsLeftAloneAndTheFailureIsSaid()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(SettingsFile.FileName));
        var said = new List<string>();
        using var f = SettingsFile.Open(dir.Path, said.Add);
        // The value must stay readable in memory although the folder blocks the write.
        f.SetBool("video.vsync", false);
        f.Flush();
        Assert.NotNull(f.LastWriteError);
        Assert.True(Directory.Exists(dir.File(SettingsFile.FileName)));
        Assert.True(f.GetBool("video.vsync", true) == false);
    }
}
