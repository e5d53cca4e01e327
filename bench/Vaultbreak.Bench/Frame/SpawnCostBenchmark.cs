using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// What one NPC sent in by a spawner costs in managed bytes, split into its parts: the copy of the
/// template, its clips binding to its figure, and the rest of its first frame. Measured on the wave
/// soak's rooftop, its spawners paused so that only the NPCs sent in here come and go.
/// </summary>
public sealed class SpawnCostBenchmark : IBenchmark
{
    public string Name => "spawn-cost";
    public string Description => "bytes per NPC spawn on the soak's rooftop: copy, animation binding, first frame, a steady frame [--spawns N --warmup N --tree]";

    public int Run(string[] args)
    {
        int spawns = BenchArgs.Int(args, "--spawns", 20);
        int warmup = BenchArgs.Int(args, "--warmup", 300);
        using var rt = GameSession.Start(WaveSoak.Layout(), seed: 1);
        var scene = rt.Scene!;
        var spawners = new List<NPCSpawner>();
        scene.FindComponents(spawners);
        foreach (var s in spawners) s.pauseSpawning = true;
        var prefab = spawners[0].NPCPrefab ?? throw new InvalidOperationException("the rooftop's spawner has no template");
        for (int i = 0; i < warmup; i++) rt.RunFrame(GameSession.FrameTime);

        var clips = new List<ClipAnimation>();
        long copy = 0, bind = 0, first = 0, steady = 0;
        int measured = 0;
        for (int n = 0; n < spawns + 2; n++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            var npc = scene.Copy(prefab, spawners[0].Transform.Position, spawners[0].Transform.Rotation);
            long b = GC.GetAllocatedBytesForCurrentThread();
            clips.Clear();
            npc.GetComponentsInChildren(clips);
            foreach (var c in clips) c.Sample();
            long c2 = GC.GetAllocatedBytesForCurrentThread();
            rt.RunFrame(GameSession.FrameTime);
            long d = GC.GetAllocatedBytesForCurrentThread();
            rt.RunFrame(GameSession.FrameTime);
            long e = GC.GetAllocatedBytesForCurrentThread();
            scene.Destroy(npc);
            rt.RunFrame(GameSession.FrameTime);
            // The first two make the JIT's and the type caches' one-off bytes.
            if (n < 2) continue;
            copy += b - a;
            bind += c2 - b;
            first += d - c2;
            steady += e - d;
            measured++;
        }
        var o = Console.Out;
        if (args.Contains("--tree")) PrintTemplate(o, prefab);
        o.WriteLine($"spawn-cost: {measured} NPCs copied from the rooftop spawner's template ({prefab.Name}) after {warmup} frames");
        o.WriteLine($"  copy        {copy / measured,8:N0} B");
        o.WriteLine($"  binding     {bind / measured,8:N0} B   (clips bound to the copy's figure)");
        o.WriteLine($"  first frame {first / measured,8:N0} B   (start-up of its routines and components)");
        o.WriteLine($"  next frame  {steady / measured,8:N0} B");
        o.WriteLine($"  per spawn   {(copy + bind + first) / measured,8:N0} B");
        return 0;
    }

    // What the template holds: its objects and components by kind, and its clips' curves and paths.
    private static void PrintTemplate(TextWriter o, SceneObject prefab)
    {
        var all = new List<Component>();
        prefab.GetComponentsInChildren(all, includeInactive: true);
        o.WriteLine($"  template: {CountObjects(prefab.Transform)} objects, {all.Count} components");
        foreach (var kind in all.GroupBy(c => c.GetType().Name).OrderByDescending(g => g.Count()))
            o.WriteLine($"    {kind.Count(),4} {kind.Key}");
        foreach (var player in all.OfType<ClipAnimation>())
        {
            var paths = new HashSet<string>();
            int floats = 0, rotations = 0;
            foreach (var state in player.States)
            {
                foreach (var c in state.Clip.Curves) { floats++; paths.Add(c.Path); }
                foreach (var r in state.Clip.Rotations) { rotations++; paths.Add(r.Path); }
            }
            o.WriteLine($"    clips on {player.Object.Name}: {player.GetClipCount()}, {floats} float and {rotations} rotation curves on {paths.Count} paths");
        }
    }

    private static int CountObjects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }
}
