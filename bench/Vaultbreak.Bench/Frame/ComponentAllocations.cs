/*
 * Runs warm-up frames, then sets a probe as the engine's active one, runs the measured frames and
 * prints the probe's top 15 entries.
 */
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Bench.Frame;

/// <summary>A warmed-up run again with the engine's probe on: which callbacks, routines and stages allocated.</summary>
public static class ComponentAllocations
{
    public static void Print(TextWriter o, Runtime rt, int warmup, int frames, string what)
    {
        for (int i = 0; i < warmup; i++) rt.RunFrame(GameSession.FrameTime);
        var probe = new AllocationProbe();
        AllocationProbe.Active = probe;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) rt.RunFrame(GameSession.FrameTime);
        // Read before the printing below, so the report's own strings are not in the total.
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        // Active is static, so a probe left there would stay active for later runs.
        AllocationProbe.Active = null;
        o.WriteLine($"  {what} (probe on; {total:N0} B in all over {frames} frames, the probe's own keys included):");
        foreach (var (name, bytes, calls) in probe.Top(15))
            o.WriteLine($"    {bytes,10:N0} B in {calls,5} calls  {name}");
    }
}
