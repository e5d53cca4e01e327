using Vaultbreak.Engine.Core;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// The busiest designed level, the autoplay bot playing and every NPC sent after the player, run
/// headless at a fixed 1/60 s: per-phase median and 99th percentile, ticks per second, managed
/// allocation per frame after warm-up and collections by generation; then an optional long soak.
/// </summary>
public sealed class HeadlessFrameBenchmark : IBenchmark
{
    public string Name => "frame-headless";
    public string Description => "busiest level, bot + every NPC engaged, fixed 1/60 s: phases, ticks/s, bytes/frame, GCs [--frames N --warmup N --level L --soak-minutes M --soak-delay S --soak-alive N --trace-allocations --allocations-by-component --no-cold --game PATH --slowest N (lists the N slowest frames)]";

    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, "--frames", 3600);
        int warmup = BenchArgs.Int(args, "--warmup", 600);
        int level = BenchArgs.Int(args, "--level", -1);
        double soakMinutes = BenchArgs.Double(args, "--soak-minutes", 10);
        int seed = BenchArgs.Int(args, "--seed", 1);
        if (level < 0) level = GameSession.BusiestLevel();

        var rt = GameSession.Start(level, seed);
        int engaged = GameSession.EngageAll(rt.Scene!);
        rt.Timings.Enabled = true;
        for (int i = 0; i < warmup; i++) rt.RunFrame(GameSession.FrameTime);

        var o = Console.Out;
        o.WriteLine($"frame-headless: level index {level} (busiest designed), {engaged} NPCs engaged, bot playing, seed {seed}, {Environment.ProcessorCount} cores, .NET {Environment.Version}, server GC {System.Runtime.GCSettings.IsServerGC}");
        using var sampler = Array.IndexOf(args, "--trace-allocations") >= 0 ? new AllocationSampler() : null;
        sampler?.Start();
        var s = new PhaseSamples(frames);
        s.Begin();
        for (int i = 0; i < frames; i++) s.Frame(rt, GameSession.FrameTime);
        s.End();
        sampler?.Stop();
        o.WriteLine($"  {frames} frames after {warmup} warm-up frames; NPCs still standing at the end: {GameSession.Alive(rt.Scene!)} of {engaged}; routines running: {rt.Scene!.Routines.RunningCount}");
        s.PrintPhases(o);
        if (BenchArgs.Int(args, "--slowest", 0) is > 0 and var slowest) s.PrintSlowest(o, slowest);
        s.PrintMemory(o);
        sampler?.Print(o);

        if (Array.IndexOf(args, "--allocations-by-component") >= 0) ByComponent(o, level, seed, warmup, frames);
        if (Array.IndexOf(args, "--no-cold") < 0) Cold(o, level, seed, BenchArgs.Text(args, "--game", DefaultGame()));

        rt.Dispose();
        if (soakMinutes > 0)
            Soak(o, soakMinutes, seed, warmup, Array.IndexOf(args, "--allocations-by-component") >= 0,
                (float)BenchArgs.Double(args, "--soak-delay", WaveSoak.DefaultDelay), BenchArgs.Int(args, "--soak-alive", WaveSoak.DefaultAlive));
        return 0;
    }

    // A long fight on the wave layout: fresh NPCs keep coming for the whole soak, so it measures play, not an emptied level.
    private static void Soak(TextWriter o, double minutes, int seed, int warmup, bool byComponent, float delay, int alive)
    {
        var rt = GameSession.Start(WaveSoak.Layout(delay, alive), seed);
        for (int i = 0; i < warmup; i++) rt.RunFrame(GameSession.FrameTime);
        var watch = new WaveSoak(rt);
        int soakFrames = (int)Math.Round(minutes * 60 * 60);
        var soak = new PhaseSamples(soakFrames);
        // The level's load and the warm-up leave garbage of their own, and where the young generation's
        // room runs out after them decided whether a collection fell inside the soak: collected first,
        // the soak starts with all of that room, so its count says what the fight itself costs.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        soak.Begin();
        for (int i = 0; i < soakFrames; i++)
        {
            soak.Frame(rt, GameSession.FrameTime);
            watch.Look();
        }
        soak.End();
        o.WriteLine($"  soak: {minutes:0.#} min of game time ({soakFrames} frames after {warmup} warm-up) on the rooftop with endless waves (level index {WaveSoak.Level}; each spawner one NPC per {delay:0.#} s while fewer than {alive} of its own live), the bot playing with unlimited health and its reserve topped up");
        o.WriteLine($"    hostile NPCs alive, looked at each second: fewest {watch.FewestHostiles}, mean {watch.MeanHostiles:0.0}, most {watch.MostHostiles}; seconds with none: {watch.SecondsWithoutHostiles}; allies alive, fewest: {watch.FewestAllies}");
        o.WriteLine($"    hostile NPCs sent in: {watch.Spawned}, kills: {watch.Kills}, the player's shots that landed: {watch.ShotsLanded}");
        o.WriteLine($"    whole frame median {soak.Median(5):0.0000} ms, p99 {soak.P99(5):0.0000} ms, max {soak.Max(5):0.000} ms");
        soak.PrintMemory(o);
        o.WriteLine($"    the soak's garbage in all: {soak.TotalBytes / 1e6:0.00} MB, started after a collection");
        if (byComponent)
        {
            // Two more minutes of the same fight with the probe on.
            var probe = new AllocationProbe();
            AllocationProbe.Active = probe;
            for (int i = 0; i < 2 * 60 * 60; i++) { rt.RunFrame(GameSession.FrameTime); watch.Look(); }
            AllocationProbe.Active = null;
            o.WriteLine("    by component over two more minutes of it (probe on):");
            foreach (var (what, bytes, calls) in probe.Top(20))
                o.WriteLine($"    {bytes,12:N0} B in {calls,6} calls  {what}");
        }
        rt.Dispose();
    }

    // The release game next to this checkout, as `dotnet build -c Release` leaves it (precompiled).
    internal static string DefaultGame() =>
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Desktop", "bin", "Release", "net10.0", "Vaultbreak"));

    // A fresh game process, as a player starts it: its own report's start-up and ticks per second, JIT warm-up included.
    // The game counts levels as the tiles do, from 1; the benchmark's level is an index.
    private static void Cold(TextWriter o, int level, int seed, string game)
    {
        if (!File.Exists(game)) { o.WriteLine($"  cold process: {game} not found (build src/Desktop in Release, or pass --game PATH)"); return; }
        string dir = Path.Combine(Path.GetTempPath(), "vaultbreak-bench-cold-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            for (int round = 0; round < 3; round++)
            {
                string report = Path.Combine(dir, "report.json");
                var psi = new System.Diagnostics.ProcessStartInfo(game)
                {
                    ArgumentList = { "--headless", "--autoplay", "--level", (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--quit-after", "20", "--report", report, "--profile-dir", Path.Combine(dir, "profile") },
                    RedirectStandardOutput = true, RedirectStandardError = true,
                };
                using var p = System.Diagnostics.Process.Start(psi)!;
                p.StandardOutput.ReadToEnd(); p.StandardError.ReadToEnd();
                p.WaitForExit();
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
                var r = doc.RootElement;
                long ticks = r.GetProperty("frames").GetInt64();
                double wall = r.GetProperty("wallSeconds").GetDouble();
                o.WriteLine($"  cold process {round + 1}: start-up to the first tick {r.GetProperty("startupSeconds").GetDouble():0.000} s (target <= 0.7 s); {ticks} ticks in {wall:0.000} s: {ticks / wall:0} ticks per second (target >= 1,000)");
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // The same run again with the engine's probe on: which callbacks, routines and calls allocated.
    private static void ByComponent(TextWriter o, int level, int seed, int warmup, int frames)
    {
        var rt = GameSession.Start(level, seed);
        GameSession.EngageAll(rt.Scene!);
        ComponentAllocations.Print(o, rt, warmup, frames, "by component (same run again)");
        rt.Dispose();
    }
}
