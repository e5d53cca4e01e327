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

        NavMeshBuilder.Bake(surfaces, obstacles);
        const int bakes = 10;
        var sw = Stopwatch.StartNew();
        NavMesh mesh = null!;
        for (int i = 0; i < bakes; i++) mesh = NavMeshBuilder.Bake(surfaces, obstacles);
        sw.Stop();
        Console.WriteLine($"bake: {sw.Elapsed.TotalMilliseconds / bakes:0.0} ms per bake; {mesh.TriangleCount} triangles, {mesh.RegionCount} regions, {mesh.BakeWarnings.Count} warnings");

        var regionArea = new double[mesh.RegionCount];
        for (int t = 0; t < mesh.TriangleCount; t++) regionArea[mesh.RegionOf(t)] += mesh.AreaXZ(t);
        Console.WriteLine($"region areas (m2): {string.Join(", ", regionArea.Select(a => a.ToString("0.0")))}");

        var rng = new Random(11);
        var points = new Vector3[512];
        for (int i = 0; i < points.Length;)
        {
            var guess = new Vector3((float)rng.NextDouble() * 120f, rng.Next(2) * 4f, (float)rng.NextDouble() * 80f);
            if (mesh.SamplePosition(guess, 0.5f, out var p)) points[i++] = p;
        }
        var path = new NavPath();
        for (int i = 0; i < 200; i++) mesh.FindPath(points[i % 512], points[(i * 7 + 3) % 512], path);
        const int queries = 20_000;
        long corners = 0, partial = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < queries; i++)
        {
            mesh.FindPath(points[i % 512], points[(i * 7 + 3) % 512], path);
            corners += path.CornerCount;
            if (path.Status == NavPathStatus.Partial) partial++;
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"paths: {queries / sw.Elapsed.TotalSeconds:0} queries/s ({sw.Elapsed.TotalMicroseconds / queries:0.0} us each), " +
                          $"{(double)bytes / queries:0.00} bytes/query, {corners / (double)queries:0.0} corners avg, {partial} partial");

        RunAgents(mesh, points, 1000);
        return 0;
    }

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
        void Retarget()
        {
            foreach (var a in agents)
                if (!a.HasPath || a.RemainingDistance < 0.5f) a.SetDestination(points[next++ % points.Length]);
        }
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
            sw.Restart();
            loop.Step();
            sw.Stop();
            stepMs += sw.Elapsed.TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"agents: {count} agents, {stepMs / frames:0.00} ms per frame, {count * frames / (stepMs / 1000):0} agent updates/s, " +
                          $"{(double)bytes / frames:0} bytes/frame (incl. {replans} re-plans)");
    }
}
