/*
 * Runs the whole program on a layout written to a temporary folder and judges it by exit code,
 * error text and JSON report. Run does the writing and captures standard error; the pipe test
 * calls the loader directly instead. Environment, console and game values are process-wide, so the
 * class joins the "Host statics" collection, whose classes do not run in parallel with each other.
 */
using Vaultbreak.Content.Levels;
using System.Text.Json;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop.Tests;

/// <summary>--level-file plays a layout from disk through the same checks as the shipped ones.</summary>
[Collection("Host statics")]
public sealed class LevelFileRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each test gets its own folder and Dispose puts the
    /// shared values back.
    /// </summary>
    private readonly CommandLineRun _run = new("levelfile");

    public void Dispose() => _run.Dispose();

    private const string Room = """
        level index=2 title="Workshop" objective="Take out the guard." kills=1
        start pos=0,0,-5
        door pos=0,0,5 yaw=180
        floor min=-8,-0.3,-8 max=8,0,8 material=concrete
        guard kind=cop pos=2,0,3 yaw=180
        """;

    private (int code, string err) Run(string text, params string[] extra)
    {
        var file = Path.Combine(_run.Dir, "mine.lvl");
        File.WriteAllText(file, text);
        var err = new StringWriter();
        var before = Console.Error;
        Console.SetError(err);
        // Console.Error belongs to the whole process, so it is put back even when Main throws.
        try
        {
            int code = Program.Main(new[] { "--headless", "--level-file", file, "--profile-dir", _run.ProfileDir }.Concat(extra).ToArray());
            return (code, err.ToString());
        }
        finally { Console.SetError(before); }
    }

    [Fact]
    public void A_layout_from_a_file_is_played_in_the_place_of_its_index()
    {
        var report = Path.Combine(_run.Dir, "r.json");
        var (code, err) = Run(Room, "--quit-after", "2", "--report", report);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The layout's index counts from 0 and the report's level from 1, so index=2 is reported
        // as 3.
        Assert.Equal(3, doc.RootElement.GetProperty("level").GetInt32());
        Assert.Equal(1, doc.RootElement.GetProperty("totalCriminals").GetInt32());
    }

    [Fact]
    public void A_broken_layout_exits_two_with_file_line_and_field_before_anything_runs()
    {
        var (code, err) = Run(Room.Replace("pos=2,0,3", "pos=2,0,3000"));
        Assert.Equal(2, code);
        Assert.Contains("mine.lvl, line 5, field 'pos'", err);
        // The log would go under StateDir, so its absence shows the run stopped before logging
        // began.
        Assert.False(Directory.Exists(_run.StateDir));
    }

    [Fact]
    public async Task A_named_pipe_given_as_the_layout_is_refused_instead_of_waited_on()
    {
        if (OperatingSystem.IsWindows()) return;
        var pipe = Path.Combine(_run.Dir, "pipe.lvl");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)!) await mkfifo.WaitForExitAsync();
        // Opening a pipe with no writer can block forever. Loading on another task with a time
        // limit turns such a hang into a TimeoutException, which fails the test.
        var load = Task.Run(() => LevelFile.Load(pipe));
        var e = await Assert.ThrowsAsync<LevelFileException>(() => load.WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Equal(("pipe.lvl", 0, "file"), (e.FileName, e.Line, e.Field));
        Assert.Contains("named pipe", e.Problem);
    }
}
