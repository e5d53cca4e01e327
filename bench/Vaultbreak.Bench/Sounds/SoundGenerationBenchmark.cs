using System.Diagnostics;
using Vaultbreak.Content.Sounds;

namespace Vaultbreak.Bench.Sounds;

/// <summary>Cost of making the game's sounds: each clip alone, all in sequence, the parallel preload, and reading them back from the disk cache.</summary>
public sealed class SoundGenerationBenchmark : IBenchmark
{
    public string Name => "sounds";
    public string Description => "time and allocation to make every game sound (per clip, sequential, parallel preload, warm disk cache)";

    public int Run(string[] args)
    {
        // Warm the JIT on a throwaway library so the first clip is not charged for it.
        new SoundLibrary(seed: 99).PreloadAsync().Wait();

        var rows = new List<(string name, double ms, long bytes, float seconds)>();
        var total = Stopwatch.StartNew();
        long totalBytes = 0;
        foreach (var e in SoundCatalogue.All)
        {
            var lib = new SoundLibrary(seed: 1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var clip = lib.Get(e.Name);
            // Clips are made on first need: ask for the samples.
            _ = clip.Samples;
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            totalBytes += bytes;
            rows.Add((e.Name, sw.Elapsed.TotalMilliseconds, bytes, clip.Length));
        }
        total.Stop();

        Console.WriteLine($"{"clip",-24} {"ms",8} {"KiB alloc",10} {"audio s",8} {"x realtime",10}");
        foreach (var r in rows.OrderByDescending(r => r.ms))
            Console.WriteLine($"{r.name,-24} {r.ms,8:0.00} {r.bytes / 1024.0,10:0} {r.seconds,8:0.00} {r.seconds * 1000 / Math.Max(r.ms, 1e-3),10:0}");

        double parallelMs = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            var lib = new SoundLibrary(seed: 1);
            var sw = Stopwatch.StartNew();
            lib.PreloadAsync().Wait();
            parallelMs = Math.Min(parallelMs, sw.Elapsed.TotalMilliseconds);
        }

        // A warm cache: every clip made once into a scratch folder, then read back by a fresh library.
        string folder = Path.Combine(Path.GetTempPath(), $"vb-bench-sounds-{Guid.NewGuid():N}");
        double coldMs, warmMs;
        try
        {
            var sw = Stopwatch.StartNew();
            new SoundLibrary(seed: 1, cache: new SoundCache(folder)).PreloadAsync().Wait();
            coldMs = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            new SoundLibrary(seed: 1, cache: new SoundCache(folder)).PreloadAsync().Wait();
            warmMs = sw.Elapsed.TotalMilliseconds;
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }

        double synthMs = rows.Where(r => !r.name.StartsWith("music_")).Sum(r => r.ms);
        double musicMs = rows.Where(r => r.name.StartsWith("music_")).Sum(r => r.ms);
        Console.WriteLine();
        Console.WriteLine($"clips: {rows.Count}; sequential total {total.Elapsed.TotalMilliseconds:0} ms (music {musicMs:0} ms, other clips {synthMs:0} ms)");
        Console.WriteLine($"allocated in sequence: {totalBytes / (1024.0 * 1024.0):0.0} MiB (clip sample arrays included)");
        Console.WriteLine($"parallel preload on {Environment.ProcessorCount} cores: best of 3 {parallelMs:0} ms");
        Console.WriteLine($"through the disk cache, parallel: made and written {coldMs:0} ms, read back {warmMs:0} ms");
        return 0;
    }
}
