using Vaultbreak.Engine.Core;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// The arena with 10, 50, 200 and 1,000 engaged NPCs: whole-frame time, and the cost
/// per NPC per frame both raw and over a one-NPC baseline; flat means the NPCs scale linearly.
/// </summary>
public sealed class NpcScalingBenchmark : IBenchmark
{
    public string Name => "frame-scaling";
    public string Description => "arena with 10/50/200/1000 engaged NPCs: cost per NPC per frame [--layout duel|hunt --counts 10,50,200,1000 --frames N --warmup N --phases --every-frame-animation]";

    public int Run(string[] args)
    {
        var counts = BenchArgs.Ints(args, "--counts", new[] { 10, 50, 200, 1000 });
        int frames = BenchArgs.Int(args, "--frames", 600);
        int warmup = BenchArgs.Int(args, "--warmup", 300);
        bool phases = args.Contains("--phases");
        // Far figures normally animate at a lower rate; this shows the cost without that.
        Vaultbreak.Engine.Animation.ClipAnimation.FarRateEnabled = !args.Contains("--every-frame-animation");
        var layout = BenchArgs.Text(args, "--layout", "duel") == "hunt" ? ArenaScene.Layout.Hunt : ArenaScene.Layout.Duel;
        var o = Console.Out;
        o.WriteLine(layout == ArenaScene.Layout.Hunt
            ? $"frame-scaling: arena {2 * ArenaScene.HalfSize(1, layout):0} m square, every NPC hunting the player, {warmup} warm-up + {frames} measured frames at 1/60 s, {Environment.ProcessorCount} cores"
            : $"frame-scaling: arena of duelling pairs (two factions, each NPC fighting its own opponent), {warmup} warm-up + {frames} measured frames at 1/60 s, {Environment.ProcessorCount} cores");

        // One throw-away round first: the JIT is still optimising the game's code during the first
        // thousand frames or so, and whichever count ran first would look dear.
        Measure(200, frames, warmup, layout, out _);
        var baseline = Measure(1, frames, warmup, layout, out _);
        o.WriteLine($"  {"NPCs",6} {"median ms",10} {"p99 ms",9} {"mean ms",9} {"us/NPC raw",11} {"us/NPC over 1",14} {"B/frame",8} {"gen0",5} {"routines",9}");
        Row(o, 1, baseline, baseline);
        foreach (int n in counts)
        {
            var s = Measure(n, frames, warmup, layout, out int routines);
            Row(o, n, s, baseline, routines);
            if (phases) s.PrintPhases(o);
        }
        return 0;
    }

    private static void Row(TextWriter o, int n, PhaseSamples s, PhaseSamples baseline, int routines = 0)
    {
        double mean = s.Mean(5);
        double raw = mean * 1000 / n;
        string over = n > 1 ? $"{(mean - baseline.Mean(5)) * 1000 / (n - 1),14:0.00}" : $"{"-",14}";
        o.WriteLine($"  {n,6} {s.Median(5),10:0.000} {s.P99(5),9:0.000} {mean,9:0.000} {raw,11:0.00} {over} {s.TotalBytes / (double)s.Count,8:0} {s.Gcs[0],5} {routines,9}");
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
