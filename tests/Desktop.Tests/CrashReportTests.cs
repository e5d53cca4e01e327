/*
 * Checks what a run leaves behind when it dies on an exception, and how report names and build
 * stamps are formed. The first test drives a whole headless GameHost with a frame hook that
 * throws, then compares the exit code, the text on the error writer and the file named by
 * CrashReportPath. The other two call CrashReport.Write and BuildInfo.Split directly.
 */
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Desktop.Crash;
using Vaultbreak.Desktop.TestScene;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Desktop.Tests;

public class CrashReportTests
{
    // Fills the log past what a report keeps, then fails the frame.
    private sealed class FailingFrame : IFrameHook
    {
        private int _frames;
        public void FrameStarting(Runtime runtime)
        {
            // The count goes up before the test, so the 30th frame is the first to fail, well
            // before --quit-after 5 would end the run normally.
            if (++_frames < 30) return;
            for (int i = 0; i < 250; i++) runtime.Log.Info($"filler {i}");
            throw new InvalidOperationException("the vault door mesh went missing");
        }
    }

    [Fact]
    public void A_failed_frame_writes_a_report_in_the_log_folder_says_where_and_exits_1()
    {
        using var dir = new TempDir();
        // Has to be set before the host runs: the report folder checked below is this path plus
        // "vaultbreak".
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", dir.Path);
        var options = ArgumentParser.Parse(new[] { "--headless", "--quit-after", "5", "--profile-dir", Path.Combine(dir.Path, "profile") }).Options!;
        var err = new StringWriter();
        var host = new GameHost(options, err, runtime =>
        {
            runtime.AddHook(new FailingFrame());
            runtime.Scenes.Register(0, TestSceneBuilder.SceneName, new DelegateSceneBuilder(TestSceneBuilder.Build));
            runtime.Scenes.StartWith(0);
        });

        Assert.Equal(1, host.Run());

        var path = host.CrashReportPath;
        Assert.NotNull(path);
        Assert.Equal(Path.Combine(dir.Path, "vaultbreak"), Path.GetDirectoryName(path));
        Assert.Matches(@"^crash-\d{8}-\d{6}\.txt$", Path.GetFileName(path));
        Assert.Contains(path!, err.ToString());
        var report = File.ReadAllText(path!);
        Assert.Contains($"version:  {BuildInfo.Version}", report);
        Assert.Contains($"commit:   {BuildInfo.Commit}", report);
        Assert.Contains("system:   ", report);
        Assert.Contains("renderer: ", report);
        Assert.Contains("System.InvalidOperationException: the vault door mesh went missing", report);
        Assert.Contains(nameof(FailingFrame), report);
        // The last 200 log entries and no more: 199 fillers and the error itself.
        var logPart = report[report.IndexOf("log lines:", StringComparison.Ordinal)..];
        // The fillers run from 0 to 249. With the error taking one of the 200 places, 199 fillers
        // fit, 51 to 249, so 51 is the oldest one kept and 50 the newest one dropped.
        Assert.Contains("[INFO] filler 51\n", logPart);
        Assert.DoesNotContain("[INFO] filler 50\n", logPart);
        Assert.Contains("[ERROR] Vaultbreak stopped on an error", logPart);
    }

    [Fact]
    public void Reports_never_overwrite_each_other_and_an_unwritable_folder_falls_through_to_the_next()
    {
        using var dir = new TempDir();
        var blocked = Path.Combine(dir.Path, "blocked");
        // A plain file under the folder's name makes the folder impossible to create, whatever
        // rights the test runs with.
        File.WriteAllText(blocked, "a file where the folder should be");
        var folder = Path.Combine(dir.Path, "logs");
        // Both writes get the same second, so the second one has to find a free name by adding
        // "-2".
        var when = new DateTime(2026, 12, 24, 23, 59, 58, DateTimeKind.Utc);

        var first = CrashReport.Write("first", when, blocked, folder);
        var second = CrashReport.Write("second", when, blocked, folder);

        Assert.Equal(Path.Combine(folder, "crash-20261224-235958.txt"), first);
        Assert.Equal(Path.Combine(folder, "crash-20261224-235958-2.txt"), second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
        // With the blocked folder as the only choice there is nowhere left to write, which gives
        // null and no exception.
        Assert.Null(CrashReport.Write("nowhere", when, blocked));
    }

    /// <summary>
    /// The plus sign is the divider. Dashes on either side stay in their part, and a stamp without
    /// a plus gets "unknown" as its commit.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+0123abcd", "1.2.3", "0123abcd")]
    [InlineData("1.2.3-beta.1+0123abcd-modified", "1.2.3-beta.1", "0123abcd-modified")]
    [InlineData("1.2.3", "1.2.3", "unknown")]
    public void The_build_stamp_splits_into_version_and_commit(string stamp, string version, string commit) =>
        Assert.Equal((version, commit), BuildInfo.Split(stamp));
}
