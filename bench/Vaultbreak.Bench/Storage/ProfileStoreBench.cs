using System.Diagnostics;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Bench.Storage;

/// <summary>
/// How long a profile write holds up the game's thread, and how many saves reach the disk per second.
/// Options: --dir FOLDER (default: a new folder under the temp folder), --seconds N (default 2).
/// </summary>
public sealed class ProfileStoreBench : IBenchmark
{
    public string Name => "profile-store";
    public string Description => "SetInt latency on the calling thread; durable saves per second";

    public int Run(string[] args)
    {
        string? dirArg = Option(args, "--dir");
        double seconds = double.TryParse(Option(args, "--seconds"), out var s) ? s : 2;
        string dir = dirArg ?? Path.Combine(Path.GetTempPath(), "vaultbreak-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = ProfileStore.Open(dir, m => Console.Error.WriteLine(m));
            Console.WriteLine($"profile folder: {dir}");
            CallerLatency(store);
            DurableSaves(store, seconds);
            Coalesced(store, seconds);
        }
        finally
        {
            if (dirArg == null) Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    // A slider drag: one SetFloat per change while the writer saves behind it.
    private static void CallerLatency(ProfileStore store)
    {
        const int n = 200_000;
        var samples = new long[n];
        for (int i = 0; i < 20_000; i++) store.SetFloat("MusicValue", i * 1e-5f); // warm up
        store.Flush();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            store.SetFloat("MusicValue", 0.1f + i * 1e-6f);
            samples[i] = Stopwatch.GetTimestamp() - t0;
        }
        long total = Stopwatch.GetTimestamp() - start;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        store.Flush();
        Array.Sort(samples);
        double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"SetFloat on the calling thread, {n:N0} changes: mean {Us(total) / n * 1000:F0} ns, " +
                          $"p50 {Us(samples[n / 2]) * 1000:F0} ns, p99 {Us(samples[n * 99 / 100]):F2} us, " +
                          $"p99.9 {Us(samples[n * 999 / 1000]):F2} us, max {Us(samples[^1]):F1} us, " +
                          $"allocated {allocated / (double)n:F2} B per call");
    }

    // Each change waits for its own file: write, sync, rename, sync the folder.
    private static void DurableSaves(ProfileStore store, double seconds)
    {
        int count = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            store.SetInt("Coins", count++);
            store.Flush();
        }
        Console.WriteLine($"SetInt + Flush: {count / clock.Elapsed.TotalSeconds:F0} durable saves/s " +
                          $"({clock.Elapsed.TotalMilliseconds * 1000 / count:F0} us each)");
    }

    // Writes as fast as the game can make them; the writer saves the newest state each time it is free.
    private static void Coalesced(ProfileStore store, double seconds)
    {
        long generation0 = store.PersistedGeneration;
        long changes = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) store.SetInt("Coins", (int)++changes);
        double elapsed = clock.Elapsed.TotalSeconds;
        long saves = store.PersistedGeneration - generation0;
        var lag = Stopwatch.StartNew();
        store.Flush();
        Console.WriteLine($"Unthrottled SetInt: {changes / elapsed / 1e6:F1} M changes/s, {saves / elapsed:F0} saves/s reached disk, " +
                          $"newest state on disk {lag.Elapsed.TotalMilliseconds:F1} ms after the last change");
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
