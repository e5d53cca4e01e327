/*
 * Runs the game host without a window inside the test process, then checks its exit code, its JSON
 * report and its log file. TempDir supplies a directory with a fresh name for the profile, the
 * report and the state, and deletes it at the end. XDG_STATE_HOME is set before the host runs,
 * since the log is then looked for beneath it.
 */
using System.Text.Json;
using Vaultbreak.Desktop.CommandLine;

namespace Vaultbreak.Desktop.Tests;

[Collection("Host statics")]
public class HostTests
{
    [Fact]
    public void Headless_run_counts_game_time_frames_and_writes_its_report()
    {
        using var dir = new TempDir();
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", dir.Path);
        // The folder "sub" does not exist yet, so the host has to create it.
        var report = Path.Combine(dir.Path, "sub", "report.json");
        var options = ArgumentParser.Parse(new[] { "--headless", "--test-scene", "--quit-after", "3", "--report", report, "--seed", "9", "--profile-dir", Path.Combine(dir.Path, "profile") }).Options!;
        var err = new StringWriter();
        Assert.Equal(0, new GameHost(options, err).Run());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        // Three game seconds at 60 frames each make 180.
        Assert.Equal(180, root.GetProperty("frames").GetInt64());
        Assert.Equal(3.0, root.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal("TestScene", root.GetProperty("scene").GetString());
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
        // From process start to the first tick: after the test host started, long before the run ended.
        double startup = root.GetProperty("startupSeconds").GetDouble();
        Assert.InRange(startup, 0.001, (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("renderScale").ValueKind);
        Assert.True(File.Exists(Path.Combine(dir.Path, "vaultbreak", "vaultbreak.log")));
    }
}

internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vb-" + Guid.NewGuid().ToString("N")));
    public string Path { get; }
    /// <summary>
    /// A file still held open raises IOException, which is swallowed so that cleanup cannot fail a
    /// test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
