/*
 * Measures navigation on the generated bank level in four stages: baking the mesh, single path
 * queries, one agent walking alone, and a crowd. The baked mesh and a pool of 512 points sampled
 * on it are shared by all the later stages, so the bake has to come first. The two agent stages
 * each build their own runtime, hand the mesh to the scene's navigation service and step a
 * headless loop. Fixed random seeds make the floor plan and the guesses for the points repeat from
 * run to run.
 */
using System.Diagnostics;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;

namespace Vaultbreak.Bench.Navigation;

/// <summary>Bake time, path queries and agent updates on a level-sized floor plan.</summary>
public sealed class NavigationBenchmark : IBenchmark
{
    public string Name => "navigation";
    public string Description => "bake a 2-floor 120 x 80 m plan with ~200 obstacles; path queries/s, bytes/query; 1,000 agents";

    public int Run(string[] args)
    {
        var (surfaces, obstacles) = FloorPlan.Build(seed: 7);
        Console.WriteLine($"input: {surfaces.Count} surfaces, {obstacles.Count} obstacles");

        // This bake is left out of the timing, so first-call JIT work does not weigh on the
        // average of the ten that follow.
        NavMeshBuilder.Bake(surfaces, obstacles);
        const int bakes = 10;
        var sw = Stopwatch.StartNew();
        NavMesh mesh = null!;
        for (int i = 0; i < bakes; i++) mesh = NavMeshBuilder.Bake(surfaces, obstacles);
        sw.Stop();
        Console.WriteLine($"bake: {sw.Elapsed.TotalMilliseconds / bakes:0.0} ms per bake; {mesh.TriangleCount} triangles, {mesh.RegionCount} regions, {mesh.BakeWarnings.Count} warnings");

        // Sums triangle areas by region. A walkable area that has become cut off from the rest
        // shows up as an extra entry in the printed list.
        var regionArea = new double[mesh.RegionCount];
        for (int t = 0; t < mesh.TriangleCount; t++) regionArea[mesh.RegionOf(t)] += mesh.AreaXZ(t);
        Console.WriteLine($"region areas (m2): {string.Join(", ", regionArea.Select(a => a.ToString("0.0")))}");

        var rng = new Random(11);
        var points = new Vector3[512];
        // The index advances just when a guess lies within reach of the mesh, so misses are
        // retried and the pool ends up completely filled. Guesses pick one of the two floor
        // heights, 0 or 4 m.
        for (int i = 0; i < points.Length;)
        {
            var guess = new Vector3((float)rng.NextDouble() * 120f, rng.Next(2) * 4f, (float)rng.NextDouble() * 80f);
            if (mesh.SamplePosition(guess, 0.5f, out var p)) points[i++] = p;
        }
        var path = new NavPath();
        // Warm-up long enough for the JIT's tiers to settle before anything is timed.
        for (int i = 0; i < 5_000; i++) mesh.FindPath(points[i % 512], points[(i * 7 + 3) % 512], path);
        const int queries = 20_000;
        long corners = 0, partial = 0;
        // Allocated before the byte counter is read, so the sample array does not count towards
        // bytes per query.
        var each = new double[queries];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Query 0 goes from point 0 to 3, query 1 from point 1 to 10, and the pairs repeat
            // every 512 queries. The indices differ by 6i + 3, which is odd and so never a
            // multiple of 512; start and end are always different entries. Reusing one path object
            // keeps result storage out of the per-query cost.
            mesh.FindPath(points[i % 512], points[(i * 7 + 3) % 512], path);
            each[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            corners += path.CornerCount;
            if (path.Status == NavPathStatus.Partial) partial++;
        }
        sw.Stop();
        // The variable held the starting count until now and becomes the difference here, before
        // the report's own strings are allocated.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"paths: median {Frame.PhaseSamples.Percentile(each, queries, 0.5):0.0} us, p99 {Frame.PhaseSamples.Percentile(each, queries, 0.99):0.0} us after warm-up; " +
                          $"{queries / sw.Elapsed.TotalSeconds:0} queries/s, {(double)bytes / queries:0.00} bytes/query, {corners / (double)queries:0.0} corners avg, {partial} partial");

        RunTrips(mesh, points, 200);
        // The optional first argument sets the crowd size; without it there are 1,000 agents.
        RunAgents(mesh, points, args.Length > 0 ? int.Parse(args[0]) : 1000);
        return 0;
    }

    /// <summary>One agent alone walks from point to point; every trip should arrive.</summary>
    private static void RunTrips(NavMesh mesh, Vector3[] points, int trips)
    {
        var rt = new Runtime(seed: 1);
        // Filled in by the scene builder, so the scene must have been built before the trips below
        // use it.
        NavAgent agent = null!;
        rt.Scenes.Register(0, "Trips", new DelegateSceneBuilder(s =>
        {
            s.Service<Vaultbreak.Engine.Navigation.Navigation>().Mesh = mesh;
            agent = s.CreateObject("Walker").AddComponent<NavAgent>();
        }));
        rt.Scenes.StartWith(0);
        var loop = new HeadlessLoop(rt);
        loop.Step();
        int arrived = 0;
        double seconds = 0;
        for (int i = 0; i < trips; i++)
        {
            var from = points[(i * 13 + 5) % points.Length];
            // Trip 0 runs from point 5 to point 1. The indices differ by 16i - 4, which is never a
            // multiple of 512, so no trip starts and ends on the same entry.
            var to = points[(i * 29 + 1) % points.Length];
            agent.Speed = 6f;
            // Alternates brisk and sluggish acceleration, so that arrival is tested both with
            // sharp stops and with long braking distances.
            agent.Acceleration = i % 2 == 0 ? 60f : 8f;
            agent.Warp(from);
            agent.SetDestination(to);
            int f = 0;
            // Gives up after 5,400 steps, which is 90 seconds at the 60 steps per second used for
            // the trip times.
            for (; f < 60 * 90; f++)
            {
                loop.Step();
                if (Vector3.Distance(agent.SurfacePosition, to) < 0.05f) break;
            }
            // The loop ends either on arrival or at the limit, so the distance is tested again to
            // tell them apart. Failed trips are printed and add nothing to the average time.
            if (Vector3.Distance(agent.SurfacePosition, to) < 0.05f) { arrived++; seconds += f / 60.0; }
            else Console.WriteLine($"  trip {i} {from} -> {to} ended at {agent.SurfacePosition}");
        }
        // The Max avoids dividing zero by zero when no trip arrives; the average then prints as
        // 0.0.
        Console.WriteLine($"trips: {arrived}/{trips} arrived alone, {seconds / Math.Max(1, arrived):0.0} s per trip on average");
    }

    /// <summary>
    /// Runs a crowd that is constantly given new goals and reports step time, allocations and how
    /// many agents stopped making headway.
    /// </summary>
    private static void RunAgents(NavMesh mesh, Vector3[] points, int count)
    {
        var rt = new Runtime(seed: 1);
        rt.Log.ConsoleLevel = LogLevel.Error;
        var agents = new List<NavAgent>();
        rt.Scenes.Register(0, "Agents", new DelegateSceneBuilder(s =>
        {
            s.Service<Vaultbreak.Engine.Navigation.Navigation>().Mesh = mesh;
            for (int i = 0; i < count; i++)
            {
                var o = s.CreateObject($"Agent{i}");
                // Agents outnumber the points by default, so some share one. The offset separates
                // them along x: agents 0 and 512 start at the same point but 0.12 m apart.
                o.Transform.Position = points[i % points.Length] + new Vector3(0.01f * i % 1f, 0f, 0f);
                var a = o.AddComponent<NavAgent>();
                a.Speed = 6f;
                a.Acceleration = 60f;
                agents.Add(a);
            }
        }));
        rt.Scenes.StartWith(0);
        var loop = new HeadlessLoop(rt);
        loop.Step();
        int next = 0;
        // Gives agents that have no path, or are within half a metre of the goal, the next point
        // from a shared rotation. The counter grows once per assignment, so its change across a
        // call is the number of re-plans.
        void Retarget()
        {
            foreach (var a in agents)
                if (!a.HasPath || a.RemainingDistance < 0.5f) a.SetDestination(points[next++ % points.Length]);
        }
        // One unmeasured second gets the crowd moving, so the initial burst of path requests stays
        // out of the figures.
        for (int f = 0; f < 60; f++) { Retarget(); loop.Step(); }

        const int frames = 300;
        double stepMs = 0;
        int replans = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            int before = next;
            Retarget();
            replans += next - before;
            // The watch covers just the step, leaving the SetDestination calls out of the
            // milliseconds. The byte counter spans the whole loop and does include them.
            sw.Restart();
            loop.Step();
            sw.Stop();
            stepMs += sw.Elapsed.TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Agents that make no headway for two seconds while they still have somewhere to go are stuck.
        var before2s = agents.Select(a => a.Transform.Position).ToArray();
        // Goals are not renewed during these 120 steps, so an agent may simply arrive and stand
        // still. The remaining-distance test below keeps such agents from being counted as stuck.
        loop.Step(120);
        int stuck = 0;
        for (int i = 0; i < agents.Count; i++)
            if (agents[i].RemainingDistance > 1f && Vector3.Distance(before2s[i], agents[i].Transform.Position) < 0.5f) stuck++;
        Console.WriteLine($"agents: {count} agents, {stuck} stuck; {stepMs / frames:0.00} ms per frame, {count * frames / (stepMs / 1000):0} agent updates/s, " +
                          $"{(double)bytes / frames:0} bytes/frame (incl. {replans} re-plans)");
    }
}
