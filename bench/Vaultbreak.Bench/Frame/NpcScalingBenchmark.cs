using Vaultbreak.Engine.Core;
using Vaultbreak.Game.characters;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// The arena with 10, 50, 200 and 1,000 engaged NPCs: the main thread's processor time per NPC per
/// frame, raw and over the smallest arena of the same kind; flat means the NPCs scale linearly.
/// Rounds are interleaved (every count once per round, each round in another order), so load that
/// comes and goes on the machine weighs on every count alike; each count keeps its least and its
/// median round.
/// </summary>
public sealed class NpcScalingBenchmark : IBenchmark
{
    public string Name => "frame-scaling";
    public string Description => "arena with 10/50/200/1000 engaged NPCs: cost per NPC per frame [--layout duel|hunt --look crowd|away --counts 10,50,200,1000 --frames N --warmup N --rounds R --phases --every-frame-animation --all-figures --allocations-by-component --difficulty easy|classic|veteran]";

    private sealed record Outcome(PhaseSamples Samples, int Routines, int Engaged, int Npcs, double UnloadMs);

    public int Run(string[] args)
    {
        var counts = BenchArgs.Ints(args, "--counts", new[] { 10, 50, 200, 1000 });
        int frames = BenchArgs.Int(args, "--frames", 600);
        int warmup = BenchArgs.Int(args, "--warmup", 300);
        int rounds = Math.Max(1, BenchArgs.Int(args, "--rounds", 7));
        bool phases = args.Contains("--phases");
        // Far figures normally animate at a lower rate and figures out of view write no pose; these
        // show the cost without either.
        Vaultbreak.Engine.Animation.ClipAnimation.FarRateEnabled = !args.Contains("--every-frame-animation");
        Vaultbreak.Engine.Animation.ClipAnimation.ViewTestEnabled = !args.Contains("--all-figures");
        var layout = BenchArgs.Text(args, "--layout", "duel") == "hunt" ? ArenaScene.Layout.Hunt : ArenaScene.Layout.Duel;
        bool away = BenchArgs.Text(args, "--look", "crowd") == "away";
        // Veteran guards look with their eyes, shout to the others and work round in groups: the crowd asks who is near.
        if (!DifficultyRules.TryParse(BenchArgs.Text(args, "--difficulty", "classic"), out var difficulty))
            throw new ArgumentException("--difficulty is easy, classic or veteran");
        ArenaScene.Difficulty = difficulty;
        var o = Console.Out;
        string what = layout == ArenaScene.Layout.Hunt
            ? $"arena {2 * ArenaScene.HalfSize(1, layout):0} m square, every NPC hunting the player"
            : "arena of duelling pairs (two factions, each NPC fighting its own opponent)";
        o.WriteLine($"frame-scaling: {what}, {DifficultyRules.Name(difficulty)}, the player looking {(away ? "away from the crowd" : "over the crowd")}; "
                    + $"{warmup} warm-up + {frames} measured frames at 1/60 s, {rounds} interleaved rounds, {Environment.ProcessorCount} cores");

        // A throw-away run first: the JIT is still optimising the game's code during the first
        // thousand frames or so, and whichever count ran first would look dear.
        Measure(200, frames, warmup, layout, away);
        // The smallest arena that does the same work per NPC: one duelling pair, or one hunter. A lone
        // duellist has nobody to fight and costs less than its share.
        int unit = layout == ArenaScene.Layout.Duel ? 2 : 1;
        var all = new List<int> { unit };
        foreach (int n in counts) if (n != unit) all.Add(n);
        var runs = new List<Outcome>[all.Count];
        for (int i = 0; i < all.Count; i++) runs[i] = new List<Outcome>(rounds);
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < all.Count; k++)
            {
                // Each round starts at another count, so no count always follows the largest arena.
                int i = (k + r) % all.Count;
                runs[i].Add(Measure(all[i], frames, warmup, layout, away));
            }

        double baseLeast = Least(runs[0]).Samples.ThreadCpuMsPerFrame;
        double baseMedian = Median(runs[0]);
        o.WriteLine($"  {"NPCs",6} {"engaged",8} {"median ms",10} {"p99 ms",9} {"cpu ms",8} {"cpu us/NPC",11} {"median",8} {"spread",7} {$"over {unit}",9} {"median",8} {"B/frame",8} {"gen0",5} {"routines",9} {"unload ms",10}");
        for (int i = 0; i < all.Count; i++)
        {
            int n = all[i];
            var best = Least(runs[i]);
            var s = best.Samples;
            double least = s.ThreadCpuMsPerFrame, median = Median(runs[i]);
            double spread = Most(runs[i]) / least;
            string over = n > unit ? $"{(least - baseLeast) * 1000 / (n - unit),9:0.00}" : $"{"-",9}";
            string overMedian = n > unit ? $"{(median - baseMedian) * 1000 / (n - unit),8:0.00}" : $"{"-",8}";
            o.WriteLine($"  {n,6} {$"{best.Engaged}/{best.Npcs}",8} {s.Median(5),10:0.000} {s.P99(5),9:0.000} {least,8:0.000} {least * 1000 / n,11:0.00} {median * 1000 / n,8:0.00} {spread,7:0.00} {over} {overMedian} {s.TotalBytes / (double)s.Count,8:0} {s.Gcs[0],5} {best.Routines,9} {LeastUnload(runs[i]),10:0.0}");
            if (phases && n != unit) s.PrintPhases(o);
        }
        o.WriteLine("  cpu: the main thread's processor time per frame in the least loaded round; median: over the rounds;");
        o.WriteLine($"  spread: the dearest round over the least; over {unit}: per NPC beyond the {unit}-NPC arena's cost; unload: the least time to unload the arena.");
        if (args.Contains("--allocations-by-component")) ByComponent(o, all[^1], frames, warmup, layout, away);
        return 0;
    }

    private static bool Fighting(NpcState s) => s is NpcState.Attacking or NpcState.Searching or NpcState.Holding
        or NpcState.TakingCover or NpcState.InCover or NpcState.Peeking or NpcState.Reloading or NpcState.Flanking
        or NpcState.Investigating or NpcState.SearchingNearby or NpcState.Alerted;

    private static Outcome Least(List<Outcome> runs)
    {
        var best = runs[0];
        foreach (var r in runs) if (r.Samples.ThreadCpuMsPerFrame < best.Samples.ThreadCpuMsPerFrame) best = r;
        return best;
    }

    private static double LeastUnload(List<Outcome> runs)
    {
        double least = double.MaxValue;
        foreach (var r in runs) least = Math.Min(least, r.UnloadMs);
        return least;
    }

    private static double Most(List<Outcome> runs)
    {
        double most = 0;
        foreach (var r in runs) most = Math.Max(most, r.Samples.ThreadCpuMsPerFrame);
        return most;
    }

    private static double Median(List<Outcome> runs)
    {
        var v = new double[runs.Count];
        for (int i = 0; i < v.Length; i++) v[i] = runs[i].Samples.ThreadCpuMsPerFrame;
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    // The largest arena once more with the engine's probe on: which callbacks, routines and stages allocated.
    private static void ByComponent(TextWriter o, int n, int frames, int warmup, ArenaScene.Layout layout, bool away)
    {
        var rt = ArenaScene.Start(n, seed: 7, layout, away);
        ComponentAllocations.Print(o, rt, warmup, frames, $"{n} NPCs by component");
        rt.Dispose();
    }

    private static Outcome Measure(int n, int frames, int warmup, ArenaScene.Layout layout, bool away)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var rt = ArenaScene.Start(n, seed: 7, layout, away);
        rt.Timings.Enabled = true;
        for (int i = 0; i < warmup; i++) rt.RunFrame(GameSession.FrameTime);
        var s = new PhaseSamples(frames);
        s.Begin();
        for (int i = 0; i < frames; i++) s.Frame(rt, GameSession.FrameTime);
        s.End();
        int routines = rt.Scene!.Routines.RunningCount;
        // Whether the arena is still a fight at the end: NPCs in the attack loop, out of all of them.
        var brains = new List<Vaultbreak.Game.npc.AI>();
        rt.Scene.FindComponents(brains);
        int engaged = 0;
        foreach (var ai in brains) if (Fighting(ai.State)) engaged++;
        // Unloading the arena: every component destroyed, its routines stopped.
        var unload = System.Diagnostics.Stopwatch.StartNew();
        rt.Dispose();
        return new Outcome(s, routines, engaged, brains.Count, unload.Elapsed.TotalMilliseconds);
    }
}
