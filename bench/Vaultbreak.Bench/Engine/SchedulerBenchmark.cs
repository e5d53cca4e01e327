/*
 * Fills a headless scene with Busy components and measures each step of its loop. A Busy starts
 * two endless routines and a repeating call before its first frame, and its frame, physics and
 * late callbacks also update Sum, so routines, calls and callbacks all stay active. Run warms the
 * loop up, then records a time per frame and one allocation total for the whole measured stretch.
 */
using System.Collections;
using System.Diagnostics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Bench.Engine;

/// <summary>Frames of a scene busy with routines, delayed calls and per-frame components: time and bytes per frame.</summary>
public sealed class SchedulerBenchmark : IBenchmark
{
    public string Name => "scheduler";
    public string Description => "frame loop with 1,000 components, routines and repeating calls; ms and bytes per frame";

    private sealed class Busy : Component
    {
        public float Sum;
        protected override void BeforeFirstFrame()
        {
            StartRoutine("tick", Tick());
            StartRoutine("frames", EveryOtherFrame());
            // The random first delay keeps the components' calls from all falling due in the same
            // frame.
            CallRepeating(Repeat, Random.Range(0f, 1f), 0.25f);
        }
        protected override void EveryFrame() => Sum += Clock.DeltaTime;
        protected override void EveryPhysicsStep() => Sum -= Clock.DeltaTime * 0.5f;
        protected override void LateInFrame() => Sum *= 0.999f;
        private void Repeat() => Sum += 1f;
        private IEnumerator Tick()
        {
            // A fresh wait of 0.1 to 1 s each round keeps the resumptions scattered.
            while (true) { Sum += 0.1f; yield return Wait.Seconds(Random.Range(0.1f, 1f)); }
        }
        private IEnumerator EveryOtherFrame()
        {
            // Sum grows here only after both a frame wait and a physics wait have passed.
            while (true) { yield return null; yield return Wait.PhysicsStep; Sum += 0.01f; }
        }
    }

    public int Run(string[] args)
    {
        // The count is the first argument by position; a missing or unparsable one gives 1000.
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        using var rt = new Runtime(1);
        rt.Scenes.Register(0, "Bench", new DelegateSceneBuilder(s =>
        {
            for (int i = 0; i < count; i++) s.CreateObject("Busy" + i).AddComponent<Busy>();
        }));
        rt.Scenes.StartWith(0);
        var loop = new HeadlessLoop(rt);
        loop.Step(600); // warm-up: every routine has waited and resumed many times

        const int frames = 3000;
        var times = new double[frames];
        int gen0 = GC.CollectionCount(0);
        // Read after the times array is allocated, so the array is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            loop.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"components={count} frames={frames} routines={rt.Scene!.Routines.RunningCount} calls={rt.Scene.Calls.PendingCount}");
        Console.WriteLine($"frame ms: median {times[frames / 2]:0.000}  p99 {times[(int)(frames * 0.99)]:0.000}");
        Console.WriteLine($"allocated bytes per frame: {bytes / (double)frames:0.0}  gen0 collections: {GC.CollectionCount(0) - gen0}");
        return 0;
    }
}
