/*
 * Measures physics query throughput, character moves and world steps on one thread in a randomly
 * filled level. Run builds the scene through Build, adds a player mover, prepares a fixed table of
 * rays, and passes each case to Measure as a delegate. Measure warms the case up, repeats it for
 * the requested time and prints rate, cost, bytes and average result. The cases share one physics
 * world, the ray table and two hit lists, and run in sequence, so the lists keep their grown
 * capacity from case to case.
 */
using System.Diagnostics;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Bench.Physics;

/// <summary>
/// Queries and character moves against a level-sized scene: about 2,000 static boxes (floors,
/// walls, crates over 100 x 100 m) and 30 guard capsules. Reports rates and bytes allocated per call.
/// </summary>
public sealed class PhysicsQueryBench : IBenchmark
{
    public string Name => "physics-queries";
    public string Description => "ray casts, ray-cast-all, sphere casts, overlaps and mover moves in a 2,000-box level";

    private const int Boxes = 2000;
    private const int Guards = 30;

    public int Run(string[] args)
    {
        // The first argument is the duration of each case in whole seconds, not of the whole run;
        // it falls back to 1.
        int seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 1;
        using var rt = new Runtime(seed: 7);
        Scene scene = null!;
        rt.Scenes.Register(0, "Bench", new DelegateSceneBuilder(sc => scene = sc));
        rt.Scenes.StartWith(0);
        var loop = new HeadlessLoop(rt);
        loop.Step();
        // The level is added directly to the running scene, so this reads the scene that is
        // current after the first step.
        scene = rt.Scene!;
        var rng = new Random(7);
        Build(scene, rng);
        var mover = scene.CreateObject("Player");
        mover.Layer = 11;
        mover.Transform.Position = new Vector3(0, 0.05f, 0);
        var m = mover.AddComponent<CharacterMover>();
        m.Center = new Vector3(0, 0.9f, 0);
        loop.Step(5);

        var world = scene.Physics;
        // A power of two, so that i & (N - 1) wraps the call number into the table: call 4100 uses
        // entry 4.
        const int N = 4096;
        var origins = new Vector3[N];
        var dirs = new Vector3[N];
        for (int i = 0; i < N; i++)
        {
            // Rays start within 45 m of the centre at 0.5 to 2.5 m height, and the small vertical
            // part of the direction keeps most of them close to level.
            origins[i] = new Vector3(rng.NextSingle() * 90 - 45, 0.5f + rng.NextSingle() * 2f, rng.NextSingle() * 90 - 45);
            var d = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 0.4f - 0.2f, rng.NextSingle() * 2 - 1);
            dirs[i] = Vector3.Normalize(d);
        }
        // Excludes layers 2 and 11, and so the mover created above on 11. The floor and boxes on
        // 10 and the guards on 13 remain targets.
        int bullets = ~Layers.Mask(2, 11);
        var hits = new List<RayHit>(64);
        var cols = new List<Collider>(64);

        Console.WriteLine($"scene: {world.BodyCount} bodies; {seconds}s per case, single thread");
        Measure("raycast 100 m", seconds, i => world.Raycast(origins[i & (N - 1)], dirs[i & (N - 1)], out _, 100f, bullets) ? 1 : 0);
        Measure("raycast-all 100 m", seconds, i => world.RaycastAll(origins[i & (N - 1)], dirs[i & (N - 1)], 100f, hits, bullets));
        Measure("linecast 20 m", seconds, i => world.Linecast(origins[i & (N - 1)], origins[i & (N - 1)] + dirs[i & (N - 1)] * 20f, bullets) ? 1 : 0);
        Measure("sphere cast r0.13 100 m", seconds, i => world.SphereCast(origins[i & (N - 1)], 0.13f, dirs[i & (N - 1)], out _, 100f, bullets) ? 1 : 0);
        Measure("sphere-cast-all r0.3 30 m", seconds, i => world.SphereCastAll(origins[i & (N - 1)], 0.3f, dirs[i & (N - 1)], 30f, hits, bullets));
        Measure("overlap sphere r2", seconds, i => world.OverlapSphere(origins[i & (N - 1)], 2f, cols));

        // Lives outside the delegate so that the heading keeps turning from one call to the next,
        // including from warm-up into the timed part.
        float t = 0f;
        Measure("mover move (sprint)", seconds, i =>
        {
            t += 0.01f;
            var v = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * 12f + new Vector3(0, -2f, 0);
            // 12 m/s over a sixtieth of a second is 0.2 m per call. Turning 0.01 radians each
            // time, an unobstructed mover follows a circle of 20 m radius.
            m.Move(v / 60f);
            // Puts the mover back at the start once it is over 40 m from the origin, well before
            // the floor ends at 50 m.
            if (m.Transform.Position.LengthSquared() > 40f * 40f) m.Transform.Position = new Vector3(0, 0.05f, 0);
            return m.IsGrounded ? 1 : 0;
        });
        // The delegate returns a constant, so the average result column reads 1.00 and carries no
        // information for this case.
        Measure("physics step (static level)", seconds, _ => { world.Step(0.02f); return 1; });
        return 0;
    }

    private static void Build(Scene scene, Random rng)
    {
        var floor = scene.CreateObject("Floor");
        floor.Layer = 10;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        // One fewer than the constant, because the floor is itself one of the 2,000 boxes.
        for (int i = 0; i < Boxes - 1; i++)
        {
            var o = scene.CreateObject("Box" + i);
            o.Layer = 10;
            // Every third box is a thin wall 4 m long and 3 m high; the others are crates with
            // sides from 0.5 to 1.5 m.
            bool wall = i % 3 == 0;
            var size = wall ? new Vector3(4f, 3f, 0.2f) : new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
            // Half the height as centre rests the box on y = 0, which is the floor's top: its
            // centre is at -0.5 and it is 1 m thick.
            o.Transform.Position = new Vector3(rng.NextSingle() * 96 - 48, size.Y / 2f, rng.NextSingle() * 96 - 48);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.PI);
            var b = o.AddComponent<BoxCollider>();
            b.Size = size;
        }
        for (int i = 0; i < Guards; i++)
        {
            var o = scene.CreateObject("Guard" + i);
            o.Layer = 13;
            o.Transform.Position = new Vector3(rng.NextSingle() * 90 - 45, 0.9f, rng.NextSingle() * 90 - 45);
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.35f; c.Height = 1.8f;
            // Guards walk, so their colliders are moving ones.
            o.Transform.Position += new Vector3(0.01f, 0, 0);
        }
    }

    /// <summary>
    /// Repeats one query for a fixed time instead of a fixed count, so cheap and costly cases both
    /// get a usable sample. The query's return value is summed for the average: for a yes/no cast
    /// that is the hit fraction, for a list query the mean number of results.
    /// </summary>
    private static void Measure(string name, int seconds, Func<int, int> query)
    {
        for (int i = 0; i < 2000; i++) query(i);   // warm up, fill reused lists
        long found = 0;
        long calls = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // Reading the clock once per 1,000 calls keeps its cost out of the result; a case can
            // overrun by up to one block.
            for (int k = 0; k < 1000; k++) found += query((int)calls++);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double rate = calls / sw.Elapsed.TotalSeconds;
        // 500,000 calls per second would print as 500.0 k/s and 2.00 us/call.
        Console.WriteLine($"{name,-30} {rate / 1000.0,10:F1} k/s  {1e6 / rate,8:F2} us/call  {(double)bytes / calls,6:F2} B/call  avg result {(double)found / calls:F2}");
    }
}
