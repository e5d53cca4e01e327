/*
 * Checks that the built game exits with 1 and a useful message when its display cannot be used or
 * its final screenshot cannot be saved. The display tests point DISPLAY at a number expected to be
 * unused, or at an Xvfb server that VirtualDisplay starts with a needed feature missing. The
 * screenshot test needs a real display and spoils the target while the game runs.
 */
using System.Diagnostics;

namespace Vaultbreak.Desktop.Tests;

/// <summary>A display that is set but cannot carry the game's window ends the run with a message, not a crash.</summary>
public class DisplayProbeTests
{
    [Fact]
    public void A_display_nobody_answers_on_exits_one_naming_it()
    {
        // On other systems the test returns here and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var (code, stderr) = GameProcess.Run(dir.Path, new Dictionary<string, string> { ["DISPLAY"] = ":97" }, "--test-scene", "--quit-after", "1");
        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.Contains("cannot open the X display ':97'", stderr);
    }

    [SkippableTheory]
    [InlineData("-screen 0 640x480x8", "8-bit colour")]
    [InlineData("-screen 0 640x480x24 -extension GLX", "no OpenGL (GLX) support")]
    public void A_display_without_colour_or_OpenGL_exits_one_saying_what_to_set(string serverArgs, string message)
    {
        var xvfb = GameProcess.Find("Xvfb");
        Skip.If(xvfb == null, "Xvfb is not installed");
        using var server = VirtualDisplay.Start(xvfb!, serverArgs);
        using var dir = new TempDir();
        var (code, stderr) = GameProcess.Run(dir.Path, new Dictionary<string, string> { ["DISPLAY"] = server.Name }, "--test-scene", "--quit-after", "1");
        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.Contains($"'{server.Name}'", stderr);
        Assert.Contains(message, stderr);
    }

    /// <summary>An X server of our own on the first free display number, which it names itself.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _process;
        private VirtualDisplay(Process p, string name) { _process = p; Name = name; }
        public string Name { get; }

        public static VirtualDisplay Start(string xvfb, string args)
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // "-displayfd 1" makes the server pick a free display and print its number on standard
            // output. The arguments are split at each space, so none of them may contain one.
            foreach (var a in ("-displayfd 1 -nolisten tcp " + args).Split(' ')) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // Standard error is drained in the background; a full pipe would otherwise block the
            // server.
            _ = p.StandardError.ReadToEndAsync();
            // The server writes its display number once it accepts clients.
            string? line = p.StandardOutput.ReadLine();
            // ReadLine gives null when the server exits without printing a number, for example
            // because it refused an argument.
            Assert.False(string.IsNullOrWhiteSpace(line), "Xvfb did not start");
            // The server prints just the number, so 5 becomes the display name ":5".
            return new VirtualDisplay(p, ":" + line!.Trim());
        }

        public void Dispose()
        {
            // Waiting after the kill makes sure that the server is gone before the next case
            // starts.
            try { _process.Kill(); _process.WaitForExit(); } catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}

/// <summary>
/// Covers a screenshot path that is good at the start of a run and bad at its end. A folder
/// standing there from the start would be refused with exit code 2 before the log is opened, which
/// is why the test waits for the log.
/// </summary>
public class ScreenshotFailureTests
{
    [SkippableFact]
    public void A_screenshot_that_cannot_be_saved_at_the_end_exits_one_and_leaves_what_stands_there()
    {
        Skip.IfNot(GameProcess.HasDisplay, "No DISPLAY: run under xvfb-run to open a window.");
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shot.png");
        var log = Path.Combine(dir.Path, "vaultbreak", "vaultbreak.log");
        // Once the run is under way (its log exists), a folder takes the screenshot's name.
        var blocker = Task.Run(async () =>
        {
            while (!File.Exists(log)) await Task.Delay(20);
            Directory.CreateDirectory(shot);
        });
        var (code, stderr) = GameProcess.Run(dir.Path, null, "--test-scene", "--quit-after", "3", "--screenshot", shot);
        // Without this check a run that failed early could pass for a failed screenshot, as both
        // exit with 1.
        Assert.True(blocker.IsCompletedSuccessfully, "the run ended before it wrote its log");
        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.Contains("could not save the screenshot", stderr);
        Assert.True(Directory.Exists(shot));
        // GetFiles lists files and not folders, so the blocking folder does not count; any image
        // left beside it would.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.png"));
    }
}
