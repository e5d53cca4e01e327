/*
 * Times player movement in two stages and prints the figures to the console. The bare movement
 * model runs first against a simple flat body, then a full player scene is stepped twice, each
 * time on a new runtime, without and with crouching and leaning. A scripted input component drives
 * the player from accumulated clock time, so no device is read. Its posture switch is static, so
 * it has to be set before each scene run.
 */
using System.Diagnostics;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Kit.Aim;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Bench.Kit;

/// <summary>
/// The first-person kit's per-frame cost: the movement model alone (steps per second), and a walking,
/// turning player with look and aim controllers on the physics layer (ms and bytes per frame).
/// </summary>
public sealed class PlayerFrameBenchmark : IBenchmark
{
    public string Name => "kit-player";
    public string Description => "movement model steps/s; player movement+look+aim frame on a floor with 400 boxes: ms and bytes per frame";

    /// <summary>
    /// A ground plane without physics: motion is applied whole and only the height is clamped. From
    /// 0.9, a fall of 0.05 gives 0.85, which is put back to 0.9 and reported as Below; ending at
    /// exactly 0.9 reports None.
    /// </summary>
    private sealed class Floor : IMoveBody
    {
        public Vector3 Position = new(0f, 0.9f, 0f);
        public MoveContact Move(Vector3 motion)
        {
            Position += motion;
            if (Position.Y < 0.9f) { Position.Y = 0.9f; return MoveContact.Below; }
            return MoveContact.None;
        }
        /// <summary>
        /// A field cannot implement an interface property, so this explicit one exposes it.
        /// </summary>
        Vector3 IMoveBody.Position => Position;
        public bool HasHeadroom(float height) => true;
    }

    /// <summary>
    /// Inputs are functions of T at different rates, so their combinations keep shifting while each
    /// run gets the same script. Sprint, for example, is held for half of a cycle of about 31.4 s.
    /// </summary>
    private sealed class Driver : Component, IMovementInput, ILookInput
    {
        public float T;
        public static bool Posture = true;
        protected override void EveryFrame() => T += Clock.DeltaTime;
        Vector2 IMovementInput.Move => new(MathF.Sin(T * 0.7f), MathF.Cos(T * 0.3f));
        bool IMovementInput.SprintHeld => MathF.Sin(T * 0.2f) > 0f;
        /// <summary>
        /// With Posture on, this holds from T of about 7.1 to 17.0 s, within the timed stretch of
        /// roughly 4.2 to 38.9 s.
        /// </summary>
        bool IMovementInput.CrouchHeld => Posture && MathF.Sin(T * 0.13f) > 0.8f;
        bool IMovementInput.ProneHeld => false;
        bool IMovementInput.JumpHeld => false;
        /// <summary>
        /// True for a tenth of a second in every four, such as T from 4.0 to 4.1, so it spans about
        /// 14 frames at 144 per second.
        /// </summary>
        bool IMovementInput.JumpPressed => (int)(T * 10f) % 40 == 0;
        bool IMovementInput.ZoomHeld => false;
        bool IMovementInput.FireHeld => false;
        bool IMovementInput.ReloadPressed => false;
        bool IMovementInput.LeanLeftHeld => false;
        bool IMovementInput.LeanRightHeld => Posture && MathF.Sin(T * 0.5f) > 0.9f;
        Vector2 ILookInput.LookDelta => new(MathF.Sin(T) * 2f, MathF.Cos(T * 1.3f));
    }

    public int Run(string[] args)
    {
        ModelThroughput();
        // Crouching and leaning rebuild or register collider shapes; walking and turning alone should not allocate.
        Driver.Posture = false;
        PlayerFrames("walk and turn");
        Driver.Posture = true;
        return PlayerFrames("with crouch and lean changes");
    }

    private static void ModelThroughput()
    {
        var body = new Floor();
        var s = MovementState.Standing(MovementTuning.Default);
        var t = MovementTuning.Default;
        const int steps = 2_000_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            // Bits of the step index vary the input cheaply: X flips every 64 steps (1 at step 0,
            // -1 at step 64), sprint every 1024, and jump is set on one step in 4096.
            var c = new MoveCommand { X = (i & 64) == 0 ? 1f : -1f, Y = 1f, Sprint = (i & 1024) != 0, Jump = (i & 4095) == 0 };
            // The state is passed by reference, so each step continues from the one before.
            MovementModel.Step(ref s, c, t, Vector3.UnitZ, Vector3.UnitX, 1f / 144f, body);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"movement model: {steps / sw.Elapsed.TotalSeconds / 1e6:0.00} M steps/s, {bytes} bytes over {steps} steps");
    }

    private static int PlayerFrames(string label)
    {
        using var rt = new Runtime(1);
        rt.Scenes.Register(0, "Bench", new DelegateSceneBuilder(s =>
        {
            var floor = s.CreateObject("Floor");
            floor.Layer = 10;
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            // The fixed seed gives both runs the same crate layout. Coordinates are whole numbers
            // from -60 to 59, so crates may coincide.
            var rng = new Random(3);
            for (int i = 0; i < 400; i++)
            {
                var b = s.CreateObject("Crate" + i);
                b.Layer = 10;
                b.Transform.Position = new Vector3(rng.Next(-60, 60), 0.5f, rng.Next(-60, 60));
            }
            var player = s.CreateObject("Player");
            player.Layer = 11;
            player.Transform.Position = new Vector3(0.5f, 0.9f, 0.5f);
            player.AddComponent<Driver>();
            var walker = player.AddComponent<MovementController>();
            var camRoot = s.CreateObject("CameraRoot");
            var look = camRoot.AddComponent<LookController>();
            look.playerObj = player;
            var cam = camRoot.AddChild("Main Camera");
            cam.AddComponent<Camera>();
            var holder = cam.AddChild("Weapons");
            var aim = player.AddComponent<AimController>();
            aim.cameraObj = cam;
            aim.weaponHolder = holder.Transform;
        }));
        rt.Scenes.StartWith(0);
        // Crates are picked by name prefix and get their colliders once the scene exists but
        // before the first step; a crate named differently would have none.
        foreach (var o in rt.Scene!.AllObjects)
            if (o.Name.StartsWith("Crate", StringComparison.Ordinal)) o.AddComponent<BoxCollider>();
        var loop = new HeadlessLoop(rt, 1f / 144f);
        // About 4.2 s of game time passes untimed, so start-up costs stay out of the samples.
        loop.Step(600);

        const int frames = 5000;
        // Allocated before the byte counter is read, so the array itself is not counted.
        var times = new double[frames];
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            loop.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorted only after the byte count is taken. The median is then index 2500 and p99 index
        // 4950, leaving 49 samples above it.
        Array.Sort(times);
        var walkerPos = rt.Scene!.Find("Player")!.Transform.Position;
        Console.WriteLine($"player frame ({label}): median {times[frames / 2]:0.0000} ms, p99 {times[frames * 99 / 100]:0.0000} ms, " +
                          $"{(double)bytes / frames:0.0} bytes/frame, gen0 collections {GC.CollectionCount(0) - gen0}, ended at {walkerPos}");
        return 0;
    }
}
