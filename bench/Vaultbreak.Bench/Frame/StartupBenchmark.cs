using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// The release game started as a player starts it, in a window (run it under Xvfb), three fresh
/// processes a row: to the splash (the normal start) and straight into the busiest level; with the
/// game's caches (baked light, sounds) filled by an earlier run, and empty. Each figure is the run's
/// own report: process start to the first drawn frame. The graphics driver's shader cache stays where
/// it is in both, as on a machine that has run any OpenGL program; the last row empties that too.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup";
    public string Description => "fresh release processes in a window (needs a display: xvfb-run): process start to the first drawn frame, splash and busiest level, warm and cold caches [--rounds N --level L --game PATH --against PATH (another build, process by process in turn)]";

    public int Run(string[] args)
    {
        int rounds = BenchArgs.Int(args, "--rounds", 3);
        int level = BenchArgs.Int(args, "--level", -1);
        if (level < 0) level = GameSession.BusiestLevel();
        var games = new List<string> { BenchArgs.Text(args, "--game", HeadlessFrameBenchmark.DefaultGame()) };
        if (BenchArgs.Text(args, "--against", "") is { Length: > 0 } other) games.Add(Path.GetFullPath(other));
        var o = Console.Out;
        foreach (var game in games)
            if (!File.Exists(game)) { o.WriteLine($"startup: {game} not found (build src/Desktop in Release, or pass --game PATH)"); return 1; }
        if (!OperatingSystem.IsLinux()) { o.WriteLine("startup: the cold rows point the game's cache folder elsewhere through XDG_CACHE_HOME, which only Linux reads"); return 1; }
        string root = Path.Combine(Path.GetTempPath(), "vaultbreak-bench-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        try
        {
            o.WriteLine($"startup: {Environment.ProcessorCount} cores, level index {level} (busiest designed), {rounds} fresh processes a row, load average {LoadAverage()}");
            for (int g = 0; g < games.Count; g++) o.WriteLine($"  build {(char)('A' + g)}: {games[g]}");
            var splash = Array.Empty<string>();
            var inLevel = new[] { "--level", (level + 1).ToString(CultureInfo.InvariantCulture), "--autoplay" };
            // One unmeasured run of each start fills each build's warm cache, as an earlier session would have.
            var warm = games.Select((game, g) => Path.Combine(root, "warm-cache-" + g)).ToArray();
            for (int g = 0; g < games.Count; g++)
            {
                Start(games[g], root, splash, warm[g], driverCache: null);
                Start(games[g], root, inLevel, warm[g], driverCache: null);
            }
            Row(o, "splash, warm caches", rounds, games.Count, g => Start(games[g], root, splash, warm[g], null), 1.0);
            Row(o, "splash, cold caches", rounds, games.Count, g => Start(games[g], root, splash, Fresh(root), null), 2.0);
            Row(o, "level, warm caches", rounds, games.Count, g => Start(games[g], root, inLevel, warm[g], null), 1.0);
            Row(o, "level, cold caches", rounds, games.Count, g => Start(games[g], root, inLevel, Fresh(root), null), 2.0);
            Row(o, "level, cold caches and driver's shader cache", rounds, games.Count, g => Start(games[g], root, inLevel, Fresh(root), Fresh(root)), null);
        }
        finally { Directory.Delete(root, recursive: true); }
        return 0;
    }

    // The builds take turns process by process, so load that comes and goes weighs on each alike.
    private static void Row(TextWriter o, string what, int rounds, int builds, Func<int, double> start, double? target)
    {
        var seconds = new double[builds, rounds];
        for (int i = 0; i < rounds; i++)
            for (int g = 0; g < builds; g++) seconds[g, i] = start(g);
        for (int g = 0; g < builds; g++)
        {
            var each = Enumerable.Range(0, rounds).Select(i => seconds[g, i]).ToArray();
            double median = each.Order().ElementAt(rounds / 2);
            string goal = target is { } t ? $" (target <= {t:0.0} s)" : "";
            string build = builds > 1 ? $"{(char)('A' + g)} " : "";
            o.WriteLine($"  {build}{what,-46} first frame {string.Join(", ", each.Select(s => s.ToString("0.000", CultureInfo.InvariantCulture)))} s; median {median:0.000} s{goal}");
        }
    }

    private static int _fresh;
    private static string Fresh(string root) => Directory.CreateDirectory(Path.Combine(root, "cache-" + ++_fresh)).FullName;

    // The driver's shader cache where it would be without our cache folder moved (MESA_SHADER_CACHE_DIR
    // names the folder that holds it), unless the row asks for an empty one.
    private static string DriverCacheParent() =>
        Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR") is { Length: > 0 } set ? set
        : Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg ? xdg
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");

    /// <summary>
    /// One fresh windowed process for three seconds; its report's start-up. A run whose display went
    /// away under it (a busy machine's virtual displays come and go) is said and started again, twice at most.
    /// </summary>
    private static double Start(string game, string root, string[] args, string cache, string? driverCache)
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return StartOnce(game, root, args, cache, driverCache); }
            catch (InvalidOperationException e) when (attempt < 2)
            {
                // The sound library's complaints about a missing device say nothing about why it stopped.
                var said = e.Message.Split('\n').Where(l => l.Length > 0 && !l.StartsWith("ALSA", StringComparison.Ordinal)).ToArray();
                Console.Out.WriteLine($"    ({Path.GetDirectoryName(game)}: {string.Join("; ", said[0], said[^1])}; started again)");
            }
        }
    }

    private static double StartOnce(string game, string root, string[] args, string cache, string? driverCache)
    {
        string report = Path.Combine(root, "report.json");
        var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--quit-after", "3", "--report", report, "--profile-dir", Path.Combine(root, "profile") }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CACHE_HOME"] = cache;
        psi.Environment["MESA_SHADER_CACHE_DIR"] = driverCache ?? DriverCacheParent();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"a run stopped with exit code {p.ExitCode}\n{err.Result}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.GetProperty("startupSeconds").GetDouble();
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
