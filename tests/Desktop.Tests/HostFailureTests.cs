/*
 * Checks the exit codes, messages and leftover files of runs whose paths, scripts, profile or
 * saves go wrong, along with log keeping and timed scripts. Most tests go through Run, which
 * parses real arguments, adds the test's own profile folder and runs a GameHost in this process.
 * OneScene supplies a scene whose Probe calls back on each frame, so a test can act from inside
 * the run. The constructor points XDG_STATE_HOME at the temporary folder, and that has to happen
 * before a host starts.
 */
using System.Diagnostics;
using System.Text.Json;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Desktop.Tests;

/// <summary>How a run starts and ends when its files, its profile or its saves go wrong.</summary>
[Collection("Host statics")]
public sealed class HostFailureTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the value from before
    /// the test changed it. Null means it was not set, and setting null again removes it.
    /// </summary>
    private readonly string? _stateBefore = Environment.GetEnvironmentVariable("XDG_STATE_HOME");

    public HostFailureTests() => Environment.SetEnvironmentVariable("XDG_STATE_HOME", _dir.Path);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", _stateBefore);
        _dir.Dispose();
    }

    private string ProfileDir => Path.Combine(_dir.Path, "profile");
    private string LogFile => Path.Combine(_dir.Path, "vaultbreak", "vaultbreak.log");

    private (int code, string err, GameHost host) Run(string[] args, Action<Runtime>? scenes = null)
    {
        var parsed = ArgumentParser.Parse(args.Concat(new[] { "--profile-dir", ProfileDir }).ToArray());
        // Run is only for arguments that the parser accepts; the failures tested with it come from
        // the host.
        Assert.True(parsed.ShouldRun, parsed.Message);
        var err = new StringWriter();
        var host = new GameHost(parsed.Options!, err, scenes);
        // The host runs first and the error text is read afterwards, in tuple order. The host is
        // returned as well, so that its services can be looked at after the run.
        return (host.Run(), err.ToString(), host);
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("folder", "--report", "is a folder, not a file")]
    [InlineData("pipe", "--report", "named pipe; only a regular file is ever replaced")]
    [InlineData("under-a-file", "--report", "is a file, not a folder")]
    [InlineData("folder", "--screenshot", "is a folder, not a file")]
    public void An_output_path_that_cannot_be_written_exits_two_before_anything_is_written(string what, string option, string message)
    {
        var target = Path.Combine(_dir.Path, "out");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(target); break;
            case "pipe": MakeFifo(target); break;
            // The target becomes a path below an ordinary file, so its parent can never be a
            // folder.
            case "under-a-file": File.WriteAllText(target, "x"); target = Path.Combine(target, "r.json"); break;
        }
        // The filter takes --headless out for the screenshot row only, so that row asks for a run
        // with a window.
        var (code, err, _) = Run(new[] { "--headless", "--test-scene", "--quit-after", "1", option, target }
            .Where(a => option != "--screenshot" || a != "--headless").ToArray());
        Assert.Equal(2, code);
        Assert.Contains(option, err);
        Assert.Contains(message, err);
        // Neither a log nor a profile folder exists, which shows that the path was refused before
        // the run touched the disk.
        Assert.False(File.Exists(LogFile));
        Assert.False(Directory.Exists(ProfileDir));
    }

    [Fact]
    public void A_report_target_that_turns_into_a_pipe_during_the_run_is_left_alone()
    {
        var target = Path.Combine(_dir.Path, "r.json");
        // Nothing stands at the path yet, so the early check passes. The pipe comes afterwards,
        // and the write has to look again by itself.
        Assert.Null(OutputFile.Check(target));
        MakeFifo(target);
        var e = Assert.Throws<IOException>(() => OutputFile.WriteAllText(target, "{}"));
        Assert.Contains("named pipe", e.Message);
        Assert.Equal(FileKindValue.Fifo, FileKind.Of(target));
        // The pipe is the only entry left, so the refused write leaves no temporary file behind.
        Assert.Equal(new[] { "r.json" }, Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("1 jump high", "line 1")]
    [InlineData("1 key Squiggle", "line 1, field 'key'")]
    [InlineData("\n2 click 10", "line 2, field 'click'")]
    [InlineData("1 shot a.png", "need a window")]
    public void A_bad_script_exits_two_naming_its_line_before_the_run(string script, string message)
    {
        var file = Path.Combine(_dir.Path, "walk.txt");
        File.WriteAllText(file, script);
        var (code, err, _) = Run(new[] { "--headless", "--test-scene", "--quit-after", "1", "--script", file });
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        Assert.False(File.Exists(LogFile));
    }

    /// <summary>
    /// An empty relative path combines to the temporary folder itself. For "afile/sub" the message
    /// must name "afile", the part that is wrong, and not the whole path.
    /// </summary>
    [Theory]
    [InlineData("--script", "", "is a folder, not a script file")]
    [InlineData("--script", "missing.txt", "does not exist")]
    [InlineData("--profile-dir", "afile", "is a file, not a folder")]
    [InlineData("--profile-dir", "afile/sub", "afile' is a file, not a folder")]
    public void A_path_of_the_wrong_kind_is_named_for_what_it_is(string option, string relative, string message)
    {
        File.WriteAllText(Path.Combine(_dir.Path, "afile"), "x");
        // Parsed here and not through Run, which would add a second --profile-dir to the rows that
        // test that option.
        var parsed = ArgumentParser.Parse(new[] { "--headless", "--test-scene", option, Path.Combine(_dir.Path, relative) });
        var err = new StringWriter();
        Assert.Equal(2, new GameHost(parsed.Options!, err).Run());
        Assert.Contains($"{option}: ", err.ToString());
        Assert.Contains(message, err.ToString());
    }

    [Fact]
    public void A_second_copy_turned_away_from_the_profile_leaves_the_running_copys_log_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
        File.WriteAllText(LogFile, "the running copy's log\n");
        // The open store plays the part of the running copy and holds the profile until the block
        // ends.
        using (ProfileStore.Open(ProfileDir))
        {
            var (code, err, _) = Run(new[] { "--headless", "--test-scene", "--quit-after", "1" });
            Assert.Equal(1, code);
            Assert.Contains("in use by another running copy", err);
        }
        Assert.Equal("the running copy's log\n", File.ReadAllText(LogFile));
        // A start moves the old log to ".1", so a missing ".1" shows that the refused copy never
        // got as far as opening its log.
        Assert.False(File.Exists(LogFile + ".1"));
    }

    [Fact]
    public void Each_start_keeps_the_previous_log_beside_the_new_one()
    {
        // The seeds differ only to tell the two logs apart afterwards.
        Assert.Equal(0, Run(new[] { "--headless", "--test-scene", "--quit-after", "0.5", "--seed", "11" }).code);
        Assert.Equal(0, Run(new[] { "--headless", "--test-scene", "--quit-after", "0.5", "--seed", "12" }).code);
        Assert.Contains("seed 11", File.ReadAllText(LogFile + ".1"));
        Assert.Contains("seed 12", File.ReadAllText(LogFile));
    }

    /// <summary>Registers one scene whose only component runs <paramref name="everyFrame"/>.</summary>
    private static Action<Runtime> OneScene(Action<Probe> everyFrame) => runtime =>
    {
        // The callback is set once AddComponent has returned, so Frame can still be null before
        // that; EveryFrame allows for it.
        runtime.Scenes.Register(0, "Probe", new DelegateSceneBuilder(s => s.CreateObject("Probe").AddComponent<Probe>().Frame = everyFrame));
        runtime.Scenes.StartWith(0);
    };

    public sealed class Probe : Component
    {
        public Action<Probe>? Frame;
        public readonly List<string> Seen = new();
        protected override void EveryFrame() => Frame?.Invoke(this);
        public InputState Input => Runtime.Service<InputState>();
    }

    [Fact]
    public void A_save_that_fails_is_told_in_the_game_the_log_and_the_report_and_exits_one()
    {
        var report = Path.Combine(_dir.Path, "r.json");
        bool broken = false;
        int framesSinceFailure = 0;
        // The limit of 600 seconds only stops a run that never notices the failure. Frames are
        // counted from the first one that sees the write error, and the third of them asks to
        // quit.
        var (code, err, host) = Run(new[] { "--headless", "--quit-after", "600", "--report", report }, OneScene(p =>
        {
            // The writer finds out on its own thread; the run goes on until the game has had a frame to tell.
            if (Profile.Current.LastWriteError != null && ++framesSinceFailure > 2) p.Runtime.RequestQuit();
            // The damage is done once, on the first frame; later frames only watch for the error.
            if (broken) return;
            broken = true;
            // A folder where the save's temporary file goes: every save from now on fails.
            Directory.CreateDirectory(Path.Combine(ProfileDir, ProfileFileNames.Temp));
            // The changed value is what gives the profile something to write, and that write then
            // fails on the blocked temporary file.
            Profile.SetInt("Coins", 150);
        }));

        Assert.Equal(1, code);
        Assert.Contains($"not saved to {ProfileDir}", err);
        Assert.Contains(ProfileDir, host.Services!.Dialogs.Toast);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // The report shows 0 and not the 150 that was set, since that value was never saved.
        Assert.Equal(0, r.GetProperty("profile").GetProperty("Coins").GetInt32());
        Assert.Contains(r.GetProperty("errors").EnumerateArray(), e => e.GetString()!.Contains("not saved"));
        Assert.Contains("not saved", File.ReadAllText(LogFile));
    }

    [Fact]
    public void Quit_after_counts_unscaled_time_so_a_paused_game_still_ends()
    {
        var report = Path.Combine(_dir.Path, "r.json");
        var (code, _, _) = Run(new[] { "--headless", "--quit-after", "2", "--report", report },
            OneScene(p => p.Clock.TimeScale = 0.00001f));
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // 2 seconds at 60 frames each make 120. Counted in scaled time, at 0.00001 of normal
        // speed, the run would need 12 million frames.
        Assert.Equal(120, doc.RootElement.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void A_headless_script_presses_keys_and_clicks_at_its_times()
    {
        var file = Path.Combine(_dir.Path, "walk.txt");
        // Each line starts with its time in seconds. A click carries a position and uses the left
        // button, number 0; "mouse Right" presses button 1 where the pointer is.
        File.WriteAllText(file, "0.5 key Escape\n1 click 40 30\n1.5 mouse Right\n");
        var seen = new List<string>();
        var (code, err, _) = Run(new[] { "--headless", "--quit-after", "2", "--script", file }, OneScene(p =>
        {
            var i = p.Input;
            if (i.GetKeyDown(Key.Escape)) seen.Add($"escape {p.Clock.RealTime:0.0}");
            if (i.GetMouseButtonDown(0)) seen.Add($"left {i.MousePosition.X:0},{i.MousePosition.Y:0}");
            if (i.GetMouseButtonDown(1)) seen.Add("right");
        }));
        Assert.True(code == 0, err);
        // The Down checks hold only on the frame of the press, so three entries mean that each
        // input arrived exactly once.
        Assert.Equal(3, seen.Count);
        // Only the start is compared, because the time is added with one decimal while the order
        // and the other entries are checked in full below.
        Assert.StartsWith("escape 0.5", seen[0]);
        Assert.Equal(new[] { "left 40,30", "right" }, seen.Skip(1));
    }
}
