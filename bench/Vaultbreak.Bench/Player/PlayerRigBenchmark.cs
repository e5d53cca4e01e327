/*
 * Measures the per-frame cost of the complete player object on a bare floor at a fixed step of
 * 1/144 second. The profile and scripted input are put in place before the scene starts, because
 * the player is built during scene creation. After 600 settling steps with W held, each frame
 * feeds in mouse movement, and at intervals a zoom toggle or a small hit, then times one step.
 */
using System.Diagnostics;
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.player;

namespace Vaultbreak.Bench.Player;

/// <summary>The built player (input, desktop keys, vitals, zoom and use ray, camera kick, kit controllers) walking, looking and taking hits.</summary>
public sealed class PlayerRigBenchmark : IBenchmark
{
    public string Name => "player-rig";
    public string Description => "built player walking, turning, aiming and being hit at 144 fps: ms and bytes per frame";

    public int Run(string[] args)
    {
        Profile.Current = ProfileStore.CreateInMemory();
        using var rt = new Runtime(1);
        PlayerRig rig = null!;
        rt.Scenes.Register(0, "Bench", new DelegateSceneBuilder(s =>
        {
            var floor = s.CreateObject("Floor");
            floor.Layer = 10;
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            rig = PlayerBuilder.Build(s, new PlayerSetup { Position = new Vector3(0f, 1f, 0f) });
        }));
        var keys = new ScriptedInputSource();
        InputState.Install(rt, keys);
        rt.Scenes.StartWith(0);
        var loop = new HeadlessLoop(rt, 1f / 144f);
        // The key is never released, so the player keeps walking through both the settling steps
        // and the measurement.
        keys.HoldKey(Key.W);
        loop.Step(600);

        const int frames = 5000;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            // Different sine and cosine rates make the view wander instead of retracing one short
            // loop.
            keys.MoveMouse(new Vector2(MathF.Sin(i * 0.01f) * 4f, MathF.Cos(i * 0.013f) * 2f));
            if (i % 200 == 0) rig.Input.zoom_toggle_Pressed();
            // Hits fall on frames 0, 97, 194 and so on: 52 in all, adding up to 0.52 damage over
            // the run.
            if (i % 97 == 0) rig.FPSPlayer.ApplyDamage(0.01f);
            // Timing starts after the input and the hit are delivered, so their direct cost is
            // missing from the milliseconds though not from the byte count.
            long t = Stopwatch.GetTimestamp();
            loop.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting in place is fine as the frame order is no longer needed. The median is then
        // entry 2500 and the 99th percentile entry 4950.
        Array.Sort(times);
        Console.WriteLine($"player rig: median {times[frames / 2]:0.0000} ms, p99 {times[frames * 99 / 100]:0.0000} ms, " +
                          $"{(double)bytes / frames:0.0} bytes/frame (hits create a pain flash), gen0 {GC.CollectionCount(0) - gen0}");
        return 0;
    }
}
