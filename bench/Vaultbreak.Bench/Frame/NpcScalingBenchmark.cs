using Vaultbreak.Engine.Core;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// The arena with 10, 50, 200 and 1,000 engaged NPCs: whole-frame time, and the cost per NPC per
/// frame both raw and over the smallest arena of the same kind; flat means the NPCs scale linearly.
/// </summary>
public sealed class NpcScalingBenchmark : IBenchmark
{
    public string Name => "frame-scaling";
    public string Description => "arena with 10/50/200/1000 engaged NPCs: cost per NPC per frame [--layout duel|hunt --counts 10,50,200,1000 --frames N --warmup N --rounds R --phases --every-frame-animation]";

    public int Run(string[] args)
    {
        var counts = BenchArgs.Ints(args, "--counts", new[] { 10, 50, 200, 1000 });
        int frames = BenchArgs.Int(args, "--frames", 600);
        int warmup = BenchArgs.Int(args, "--warmup", 300);
        int rounds = Math.Max(1, BenchArgs.Int(args, "--rounds", 3));
        bool phases = args.Contains("--phases");
        // Far figures normally animate at a lower rate; this shows the cost without that.
        Vaultbreak.Engine.Animation.ClipAnimation.FarRateEnabled = !args.Contains("--every-frame-animation");
        var layout = BenchArgs.Text(args, "--layout", "duel") == "hunt" ? ArenaScene.Layout.Hunt : ArenaScene.Layout.Duel;
        var o = Console.Out;
        o.WriteLine(layout == ArenaScene.Layout.Hunt
            ? $"frame-scaling: arena {2 * ArenaScene.HalfSize(1, layout):0} m square, every NPC hunting the player, {warmup} warm-up + {frames} measured frames at 1/60 s, best of {rounds} rounds, {Environment.ProcessorCount} cores"
            : $"frame-scaling: arena of duelling pairs (two factions, each NPC fighting its own opponent), {warmup} warm-up + {frames} measured frames at 1/60 s, best of {rounds} rounds, {Environment.ProcessorCount} cores");

        // One throw-away round first: the JIT is still optimising the game's code during the first
        // thousand frames or so, and whichever count ran first would look dear.
        Measure(200, frames, warmup, layout, out _);
        // The smallest arena that does the same work per NPC: one duelling pair, or one hunter. A lone
        // duellist has nobody to fight and costs less than its share.
        int unit = layout == ArenaScene.Layout.Duel ? 2 : 1;
        var baseline = Best(unit, frames, warmup, layout, rounds, out int baseRoutines);
        o.WriteLine($"  {"NPCs",6} {"median ms",10} {"p99 ms",9} {"mean ms",9} {"cpu ms",8} {"cpu us/NPC",11} {$"cpu us/NPC over {unit}",18} {"B/frame",8} {"gen0",5} {"routines",9}");
        Row(o, unit, unit, baseline, baseline, baseRoutines);
        foreach (int n in counts)
        {
            var s = Best(n, frames, warmup, layout, rounds, out int routines);
            Row(o, n, unit, s, baseline, routines);
            if (phases) s.PrintPhases(o);
        }
        return 0;
    }

    // Per NPC from the main thread's processor time: the wall clock also counts the waits other load imposes.
    private static void Row(TextWriter o, int n, int unit, PhaseSamples s, PhaseSamples baseline, int routines)
    {
        double cpu = s.ThreadCpuMsPerFrame;
        double raw = cpu * 1000 / n;
        string over = n > unit ? $"{(cpu - baseline.ThreadCpuMsPerFrame) * 1000 / (n - unit),18:0.00}" : $"{"-",18}";
        o.WriteLine($"  {n,6} {s.Median(5),10:0.000} {s.P99(5),9:0.000} {s.Mean(5),9:0.000} {cpu,8:0.000} {raw,11:0.00} {over} {s.TotalBytes / (double)s.Count,8:0} {s.Gcs[0],5} {routines,9}");
    }

    // The round with the least processor time per frame: the one other load on the machine disturbed least (a
    // count's own cost does not vary between rounds; the seed and the arena are the same).
    private static PhaseSamples Best(int n, int frames, int warmup, ArenaScene.Layout layout, int rounds, out int routines)
    {
        var best = Measure(n, frames, warmup, layout, out routines);
        for (int r = 1; r < rounds; r++)
        {
            var s = Measure(n, frames, warmup, layout, out int running);
            if (s.ThreadCpuMsPerFrame < best.ThreadCpuMsPerFrame) { best = s; routines = running; }
        }
        return best;
    }

    private static PhaseSamples Measure(int n, int frames, int warmup, ArenaScene.Layout layout, out int routines)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var rt = ArenaScene.Start(n, seed: 7, layout);
        rt.Timings.Enabled = true;
        for (int i = 0; i < warmup; i++) rt.RunFrame(GameSession.FrameTime);
        var s = new PhaseSamples(frames);
        s.Begin();
        for (int i = 0; i < frames; i++) s.Frame(rt, GameSession.FrameTime);
        s.End();
        routines = rt.Scene!.Routines.RunningCount;
        rt.Dispose();
        return s;
    }
}
