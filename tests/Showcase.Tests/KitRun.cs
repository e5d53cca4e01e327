/*
 * Plays the kit room's script without a window and condenses it into a record that tests can
 * query. At keeps one run per frame rate. Run builds a seeded runtime, steps it until the director
 * finishes or the time limit passes, and folds each frame into the PhaseSamples of the current
 * phase. The final state of the props is copied out before the runtime is disposed. Since a run
 * replaces the process-wide profile, it must not overlap with another test that uses it.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Tools.Showcase.Tests;

/// <summary>What one phase of the director's script looked like from outside, frame by frame.</summary>
internal sealed class PhaseSamples
{
    /// <summary>
    /// Each pair starts at the opposite extremes, so the first frame replaces both.
    /// </summary>
    public float MinBodyY = float.MaxValue, MaxBodyY = float.MinValue;
    public float MinCameraY = float.MaxValue, MaxCameraY = float.MinValue;
    public float MaxSpeed;
    public float MinBob = float.MaxValue, MaxBob = float.MinValue;
    public float MaxLower;
    /// <summary>
    /// Set by OR-ing each frame, so true means seen at least once in the phase, not that it still
    /// held at the end.
    /// </summary>
    public bool Crouched, Sprinting, Jumping, Switching;
    public Vector3 LastBody;
    public float LastCameraY;
    public readonly HashSet<int> Weapons = new();
    public int Frames;
}

/// <summary>
/// The kit room run headless to the end of its script, with the player's body, camera, switcher and
/// the props sampled each frame under the director's current phase.
/// </summary>
internal sealed class KitRun
{
    /// <summary>
    /// Game seconds. A script that hangs leaves the loop here with Finished still false, so the
    /// test fails instead of running on.
    /// </summary>
    public const float ScriptLimit = 40f;

    public readonly Dictionary<string, PhaseSamples> Phases = new();
    public Vector3 StartBody;
    public bool Finished, UsedFallback;
    public int ShotsPressed;
    public bool CrateBroken, CrateStillDrawn, CrateStillBlocks, BarrelDetonated, BarrelGone, FixtureFallen;
    public float FixtureStartY, FixtureEndY;
    public IReadOnlyList<string> Problems = Array.Empty<string>();
    public readonly List<int> WeaponSequence = new();

    /// <summary>
    /// GetOrAdd may call its factory more than once when threads race, but only the stored Lazy is
    /// evaluated, so a frame rate is simulated once.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Lazy<KitRun>> Runs = new();

    /// <summary>One run per frame rate, shared by the tests that read it.</summary>
    public static KitRun At(int fps) => Runs.GetOrAdd(fps, f => new Lazy<KitRun>(() => Run(f))).Value;

    private static KitRun Run(int fps)
    {
        var result = new KitRun();
        var previous = Profile.Current;
        Profile.Current = ProfileStore.CreateInMemory();
        try
        {
            KitDirector director = null!;
            // Disposed at the end of the try block, before finally puts the old profile back, so
            // the runtime lives wholly on the in-memory one.
            using var runtime = new Runtime(seed: 1);
            runtime.Scenes.Register(0, "Showcase kit", new DelegateSceneBuilder(s => director = KitRoom.Build(s)));
            runtime.Scenes.StartWith(0);
            var loop = new HeadlessLoop(runtime, 1f / fps);
            // By the end of this step the scene builder must have run, because the next line reads
            // the director that it assigns.
            loop.Step();
            var rig = director.rig!;
            result.StartBody = rig.Player.Transform.Position;
            result.FixtureStartY = director.fixture!.Transform.Position.Y;
            var last = rig.Player.Transform.Position;
            while (!director.finished && runtime.Clock.GameTime < ScriptLimit)
            {
                loop.Step();
                var body = rig.Player.Transform.Position;
                var flat = body - last;
                // Height is dropped so that jumping, falling and climbing do not count as walking
                // speed.
                flat.Y = 0f;
                last = body;
                // Looked up after the step, so a frame belongs to the phase the director was in
                // when the step ended.
                if (!result.Phases.TryGetValue(director.phase, out var p)) result.Phases[director.phase] = p = new PhaseSamples();
                float camY = rig.Camera.Transform.Position.Y;
                p.Frames++;
                p.MinBodyY = MathF.Min(p.MinBodyY, body.Y); p.MaxBodyY = MathF.Max(p.MaxBodyY, body.Y);
                p.MinCameraY = MathF.Min(p.MinCameraY, camY); p.MaxCameraY = MathF.Max(p.MaxCameraY, camY);
                // Distance per frame times frames per second: 0.1 units in a frame at 60 is 6
                // units a second.
                p.MaxSpeed = MathF.Max(p.MaxSpeed, flat.Length() * fps);
                float bob = rig.Kick.bobAngles.X;
                p.MinBob = MathF.Min(p.MinBob, bob); p.MaxBob = MathF.Max(p.MaxBob, bob);
                p.MaxLower = MathF.Max(p.MaxLower, rig.Weapons.lowerAmt);
                p.Crouched |= rig.Walker.crouched;
                p.Sprinting |= rig.Walker.sprintActive;
                p.Jumping |= rig.Walker.jumping;
                p.Switching |= rig.Weapons.switching;
                p.Weapons.Add(rig.Weapons.currentWeapon);
                p.LastBody = body;
                p.LastCameraY = camY;
                int gun = rig.Weapons.currentWeapon;
                // Appends only on a change, so frames with guns 1, 1, 2, 2, 1 give 1, 2, 1.
                if (result.WeaponSequence.Count == 0 || result.WeaponSequence[^1] != gun) result.WeaponSequence.Add(gun);
            }
            // A little longer, so the fallen fitting has come to rest.
            loop.StepSeconds(1f);
            result.Finished = director.finished;
            result.UsedFallback = director.usedFallback;
            result.ShotsPressed = director.shotsPressed;
            var crate = director.crate!;
            result.CrateBroken = crate.broken;
            // One enabled renderer anywhere below the crate is enough to call it still drawn.
            result.CrateStillDrawn = crate.Object.GetComponentsInChildren<MeshRenderer>().Any(r => r.Enabled);
            result.CrateStillBlocks = crate.Object.GetComponents<Engine.Physics.Collider>().Any(c => c.Enabled);
            result.BarrelDetonated = director.barrel!.detonated;
            result.BarrelGone = !director.barrel.IsAlive;
            result.FixtureFallen = director.fixture.fallen;
            result.FixtureEndY = director.fixture.Transform.Position.Y;
            result.Problems = runtime.Log.Problems;
        }
        finally { Profile.Current = previous; }
        return result;
    }

    /// <summary>
    /// A missing phase fails the test and lists the phases that did run, which shows where the
    /// script stopped.
    /// </summary>
    public PhaseSamples this[string phase] => Phases.TryGetValue(phase, out var p) ? p : throw new Xunit.Sdk.XunitException($"phase '{phase}' never ran; ran: {string.Join(", ", Phases.Keys)}");
}
