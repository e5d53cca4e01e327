/*
 * Drives recording and replay three ways: through Program.Main in this process, through GameHost
 * where a hook has to be added, and through GameProcess for runs with a window. Main captures the
 * exit code and error text, and Report reads the JSON a run wrote, whose ticks and stateHash are
 * compared with the loaded demo or with another run's report. Recorded and spoiled files go into
 * the folder of the CommandLineRun, which is disposed after the test. Console.Error belongs to the
 * whole process, and the shared collection keeps these tests from running beside others in it.
 */
using System.Text.Json;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Desktop.Demos;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Demos;
using Vaultbreak.Engine.Input;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Desktop.Tests.Demos;

/// <summary>
/// Recorded runs played back through the game's command line: the committed demos replay to their
/// recorded end, a change of behaviour stops a replay where it first shows, and bad demo files are
/// turned away before anything runs.
/// </summary>
[Collection("Host statics")]
public sealed class DemoRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own
    /// CommandLineRun.
    /// </summary>
    private readonly CommandLineRun _run = new("demos");

    public void Dispose() => _run.Dispose();

    private static string Committed(string name) => Path.Combine(AppContext.BaseDirectory, "demos", name);

    /// <summary>
    /// Makes one test case for each .vbdemo file in the output folder, so a newly committed demo is
    /// covered without a change here. GetFiles promises no order; the ordinal sort keeps the cases
    /// in the same order on every machine.
    /// </summary>
    public static TheoryData<string> CommittedDemos()
    {
        var names = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "demos"), "*.vbdemo").Order(StringComparer.Ordinal))
            names.Add(Path.GetFileName(f));
        return names;
    }

    private (int Code, string Err) Main(params string[] args)
    {
        var err = new StringWriter();
        var before = Console.Error;
        Console.SetError(err);
        // The tuple is evaluated from left to right, so the error text is read only after Main has
        // returned. The finally block puts the real error stream back even when Main throws.
        try { return (Program.Main([.. args, "--profile-dir", _run.ProfileDir]), err.ToString()); }
        finally { Console.SetError(before); }
    }

    /// <summary>
    /// The document is left undisposed because the returned element still reads from it.
    /// </summary>
    private static JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Theory]
    [MemberData(nameof(CommittedDemos))]
    public void A_committed_demo_replays_to_its_recorded_end(string name)
    {
        var demo = DemoFiles.Load(Committed(name));
        var report = Path.Combine(_run.Dir, "r.json");
        var (code, err) = Main("--headless", "--replay", Committed(name), "--report", report);
        Assert.True(code == 0, $"{name}: {err}\nWhen the change of behaviour is meant, record the demos again with tools/record-demos.sh.");
        var r = Report(report);
        Assert.Equal(demo.Frames, r.GetProperty("ticks").GetInt64());
        // The report holds the hash as text, so the recorded number is formatted to match: 16
        // lower-case hex digits with leading zeros, 0xAB becoming 00000000000000ab.
        Assert.Equal(demo.Final.Total.ToString("x16"), r.GetProperty("stateHash").GetString());
    }

    [Fact]
    public void The_hand_played_demo_carries_its_layout_and_replays_to_the_players_death()
    {
        var demo = DemoFiles.Load(Committed("ambush-hand.vbdemo"));
        // The replay command below names no level; the level file name comes from the demo's
        // header.
        Assert.Equal("ambush.lvl", demo.Header.LevelFileName);
        var report = Path.Combine(_run.Dir, "r.json");
        var (code, err) = Main("--headless", "--replay", Committed("ambush-hand.vbdemo"), "--report", report);
        Assert.True(code == 0, err);
        var r = Report(report);
        Assert.True(r.GetProperty("isLevelFailed").GetBoolean(), r.ToString());
        Assert.True(r.GetProperty("playerHitPoints").GetDouble() <= 0, r.ToString());
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_final_hash()
    {
        string demo = Path.Combine(_run.Dir, "run.vbdemo"), first = Path.Combine(_run.Dir, "a.json"), again = Path.Combine(_run.Dir, "b.json");
        var (code, err) = Main("--headless", "--level", "2", "--autoplay", "--seed", "7", "--quit-after", "6", "--record", demo, "--report", first);
        Assert.True(code == 0, err);
        (code, err) = Main("--headless", "--replay", demo, "--report", again);
        Assert.True(code == 0, err);
        // The second command repeats neither the level, the seed nor --autoplay, so equal hashes
        // show that the demo carried them.
        Assert.Equal(Report(first).GetProperty("stateHash").GetString(), Report(again).GetProperty("stateHash").GetString());
        // The clock runs at 60 ticks a second: 6 seconds recorded make 360 ticks, and the replay
        // stopped after 2 seconds below makes 120.
        Assert.Equal(360, Report(again).GetProperty("ticks").GetInt64());
        // The size that the recording run reported must be the size of the file on disk.
        Assert.Equal(Report(first).GetProperty("demoBytes").GetInt64(), new FileInfo(demo).Length);
        // Stopped short from outside, a replay is not a divergence.
        (code, err) = Main("--headless", "--replay", demo, "--quit-after", "2", "--report", again);
        Assert.True(code == 0, err);
        Assert.Equal(120, Report(again).GetProperty("ticks").GetInt64());
    }

    /// <summary>Makes the player walk a quarter faster from one frame on, as a changed tuning value would.</summary>
    private sealed class FasterWalkFrom(long tick) : IFrameHook
    {
        public void FrameStarting(Runtime runtime)
        {
            // Tests for the one frame, not for that frame and later ones; otherwise the speed
            // would grow by a quarter again on each frame.
            if (runtime.Clock.FrameCount != tick) return;
            foreach (var mover in FindAll(runtime)) mover.walkSpeed *= 1.25f;
        }

        private static List<MovementController> FindAll(Runtime runtime)
        {
            var all = new List<MovementController>();
            // Without a scene the list stays empty and nothing is changed.
            runtime.Scene?.FindComponents(all);
            return all;
        }
    }

    [Fact]
    public void A_changed_tuning_value_stops_the_replay_at_the_first_tick_it_shows_with_exit_3()
    {
        const long Tick = 300;
        var demo = DemoFiles.Load(Committed("level01-bot.vbdemo"));
        // ReplayOptions combines the parsed options with the demo's header, as the run's settings
        // must come from the recording. ReplayPath gets a bare file name here; the loaded demo
        // itself is handed over through the Replay property.
        var options = DemoFiles.ReplayOptions(ArgumentParser.Parse(["--headless", "--profile-dir", _run.ProfileDir]).Options!, demo.Header)
            with { ReplayPath = "level01-bot.vbdemo" };
        var err = new StringWriter();
        // The host is built directly because Main offers no place to add a hook. The scenes must
        // then be registered here too, using the level and autoplay settings taken from the
        // options.
        int code = new GameHost(options, err, runtime =>
        {
            runtime.AddHook(new FasterWalkFrom(Tick));
            ContentScenes.Register(runtime, new ContentStart(options.Level, options.Autoplay, options.AutoplayIdle));
        }) { Replay = demo }.Run();

        Assert.Equal(DemoPlayer.ExitDiverged, code);
        // The change is made on frame 300 and must be reported at that same tick. The opening
        // bracket ends the number, so tick 3000 would not match.
        Assert.Contains($"at tick {Tick} (", err.ToString());
        // The walking pace shows first in the view that follows the player.
        Assert.True(err.ToString().Contains(": Camera Root objects"), err.ToString());
    }

    /// <summary>
    /// Each row holds a label, a function that turns the good demo's bytes into bad ones, and a
    /// part of the expected message. The first flips one bit in the middle and keeps the length, so
    /// the checksum must catch it; the second keeps the first two thirds. The last two ignore the
    /// input: one is plain text, the other a demo with no frames that differs in its version.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadDemos() => new()
    {
        { "damaged", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, "is damaged (its checksum does not match) (at byte" },
        { "cut short", b => b[..(b.Length * 2 / 3)], "(at byte" },
        { "not a demo", _ => "level index=0"u8.ToArray(), "not a demo file" },
        { "another game version", _ => new DemoWriter(new DemoHeader { GameVersion = "9.9.9" }).Finish(new StateHash()), "recorded with Vaultbreak 9.9.9" },
    };

    [Theory]
    [MemberData(nameof(BadDemos))]
    public void A_bad_demo_is_turned_away_with_exit_2_before_the_run(string what, Func<byte[], byte[]> spoil, string message)
    {
        // The label also serves as the file name, so each row must have a different one that is
        // valid in a path.
        var path = Path.Combine(_run.Dir, what + ".vbdemo");
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(Committed("level01-bot.vbdemo"))));
        var (code, err) = Main("--headless", "--replay", path);
        Assert.Equal(ArgumentParser.UsageError, code);
        Assert.Contains("--replay: ", err);
        Assert.Contains(message, err);
        // Refused before the run: no log was opened.
        Assert.False(Directory.Exists(_run.StateDir));
    }

    /// <summary>
    /// A null value marks an option that stands alone, such as --autoplay, so only the option
    /// itself is added to the arguments.
    /// </summary>
    [Theory]
    [InlineData("--level", "2")]
    [InlineData("--seed", "3")]
    [InlineData("--modifiers", "no-ads")]
    [InlineData("--autoplay", null)]
    [InlineData("--record", "x.vbdemo")]
    public void A_replay_takes_its_run_from_the_demo_not_the_command_line(string option, string? value)
    {
        var args = new List<string> { "--replay", "a.vbdemo", option };
        if (value != null) args.Add(value);
        // Only the parser is asked and no host is built, so the conflict must be found from the
        // arguments alone.
        var parsed = ArgumentParser.Parse(args);
        Assert.Equal(ArgumentParser.UsageError, parsed.ExitCode);
        Assert.Contains($"leave out {option}", parsed.Message);
    }

    [Fact]
    public void A_recorded_script_may_only_work_the_devices()
    {
        var script = Path.Combine(_run.Dir, "s.txt");
        File.WriteAllText(script, "1 key Enter\n2 press Pause\n");
        var (code, err) = Main("--headless", "--level", "1", "--script", script, "--record", Path.Combine(_run.Dir, "d.vbdemo"));
        Assert.Equal(ArgumentParser.UsageError, code);
        Assert.Contains("line 2: 'press' works the game directly", err);
    }

    [SkippableFact]
    public void A_windowed_run_replays_headless_and_in_a_window_and_a_headless_demo_replays_in_a_window()
    {
        Skip.IfNot(GameProcess.HasDisplay, "needs a display");
        var demo = Path.Combine(_run.Dir, "window.vbdemo");
        var (code, err) = GameProcess.Run(_run.Dir, null, "--level", "1", "--autoplay", "--quit-after", "3", "--record", demo);
        Assert.True(code == 0, err);
        // The header notes that the recording had a window, and the replays below must reach the
        // same end with and without one.
        Assert.True(DemoFiles.Load(demo).Header.Windowed);
        (code, err) = GameProcess.Run(_run.Dir, null, "--headless", "--replay", demo);
        // The replays get no --quit-after, so the demo's own end stops them. An exit code of 0
        // also rules out a divergence, which has its own code.
        Assert.True(code == 0, err);
        (code, err) = GameProcess.Run(_run.Dir, null, "--replay", demo);
        Assert.True(code == 0, err);
        (code, err) = GameProcess.Run(_run.Dir, null, "--replay", Committed("level01-bot.vbdemo"));
        Assert.True(code == 0, err);
    }
}
