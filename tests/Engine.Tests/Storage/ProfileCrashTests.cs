using System.Collections.Concurrent;
using System.Diagnostics;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Engine.Tests.Storage;

/// <summary>
/// A child process counts up in the profile as fast as it can and is killed with SIGKILL at random
/// moments, over and over. After every kill the profile must open cleanly and hold a state the child
/// really had, no older than the last one it saw flushed. The kill comes a random moment after the
/// child says it has opened the profile, and the test goes on until enough rounds have written, so a
/// busy machine makes it slower but not flaky.
/// </summary>
public class ProfileCrashTests
{
    private const int Rounds = 12;
    // A child that never gets to write in this many tries is broken, not slow.
    private const int MaxTries = Rounds * 20;

    [Fact]
    public void Killing_the_writer_at_random_moments_never_loses_or_corrupts_the_profile()
    {
        if (OperatingSystem.IsWindows()) return; // Kill() is not SIGKILL there
        using var dir = new TempFolder();
        var random = new Random(Environment.TickCount);
        int lastSeen = 0, progressed = 0;

        for (int round = 0; progressed < Rounds; round++)
        {
            Assert.True(round < MaxTries, $"the child wrote in only {progressed} of {round} rounds");
            var (lines, errors) = RunAndKill(dir.Path, TimeSpan.FromMilliseconds(random.Next(5, 300)));
            int flushed = lines.Where(l => l.StartsWith("flushed ")).Select(l => int.Parse(l[8..])).DefaultIfEmpty(0).Max();
            Assert.DoesNotContain(errors, e => e.StartsWith("warning:"));

            var warnings = new ConcurrentQueue<string>();
            using var store = ProfileStore.Open(dir.Path, warnings.Enqueue);
            int a = store.GetInt("A", 0), b = store.GetInt("B", 0);
            float f = store.GetFloat("F", 0f);

            Assert.Empty(warnings);
            Assert.Empty(dir.FilesMatching("*.bad-*"));
            Assert.True(a >= flushed, $"round {round}: read {a}, but {flushed} was flushed");
            Assert.True(a >= lastSeen, $"round {round}: went back from {lastSeen} to {a}");
            // The child sets A, then B, then F for each step: only those three states ever existed.
            bool real = (b == a - 1 && f == (a - 1) * 0.5f) || (b == a && (f == (a - 1) * 0.5f || f == a * 0.5f));
            Assert.True(a == 0 || real, $"round {round}: A={a} B={b} F={f} never existed together");
            if (a > lastSeen) progressed++;
            lastSeen = a;
        }
    }

    /// <summary>Starts the child and kills it <paramref name="after"/> it has opened the profile.</summary>
    private static (List<string> Lines, List<string> Errors) RunAndKill(string folder, TimeSpan after)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vaultbreak.ProfileCrashChild.dll"));
        psi.ArgumentList.Add(folder);
        var lines = new List<string>();
        var errors = new List<string>();
        using var opened = new ManualResetEventSlim();
        using var child = Process.Start(psi)!;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { opened.Set(); return; }
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("start ", StringComparison.Ordinal)) opened.Set();
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // However long start-up takes on a loaded machine, the kill lands while the child is writing.
        opened.Wait();
        bool exited = child.WaitForExit(after);
        if (!exited) child.Kill(); // SIGKILL: no flush, no finally blocks
        child.WaitForExit();
        if (exited) Assert.Fail($"the child exited by itself: {string.Join('\n', errors)}");
        lock (lines) lock (errors) return (lines.ToList(), errors.ToList());
    }

    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
