/*
 * Simulates the guard and partner rooms and records what happened for the tests to read.
 * RoomRun.Go does the shared work: it swaps in an in-memory profile, builds the scene, takes the
 * first step, hands the loop to a callback and cleans up the global state. GuardsRun and
 * PartnerRun each supply such a callback, which steps until the director finishes or the limit
 * passes and updates a record every frame. Each record is made once, on first access. The runs
 * touch process-wide state, so tests that use them belong in the collection defined here.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.state;

namespace Vaultbreak.Tools.Showcase.Tests;

// Every room run sets the process-wide profile and the level controller; they must never overlap.
[CollectionDefinition("showcase runs", DisableParallelization = true)]
public sealed class ShowcaseRunsCollection { }

/// <summary>What a player would have seen of one guard over the guard hall's run.</summary>
internal sealed class GuardSeen
{
    /// <summary>
    /// Latched during the run: once seen in any frame, a flag stays true.
    /// </summary>
    public bool Heard, FacedPlayer, Fired, Flinched, Died, Sank;
    public string DeathClip = "";
    public float StartY, LowestY, FarthestEast = float.MinValue, MostSouth = float.MaxValue;
}

internal sealed class GuardsRun
{
    /// <summary>
    /// Game seconds. It ends the loop when the script never finishes, and Finished then stays
    /// false.
    /// </summary>
    public const float Limit = 60f;
    public bool Finished;
    public readonly Dictionary<string, GuardSeen> Guards = new();
    public int Kills;
    public float SlowestScale = 1f, SlowRealSeconds, ScaleAfter;
    public IReadOnlyList<string> Problems = Array.Empty<string>();
    public GuardsDirector Director = null!;

    private static readonly Lazy<GuardsRun> Shared = new(Run);
    public static GuardsRun Get => Shared.Value;

    private static GuardsRun Run()
    {
        var r = new GuardsRun();
        RoomRun.Go("guards", s => r.Director = GuardsRoom.Build(s), (runtime, loop) =>
        {
            var d = r.Director;
            // Entries are made before the loop and keyed by object name, so the tests can still
            // look up a guard whose body has been removed.
            foreach (var g in d.guards) r.Guards[g.Object.Name] = new GuardSeen { StartY = g.Transform.Position.Y, LowestY = g.Transform.Position.Y };
            // Negative means that slow motion has not begun; zero would be a possible clock
            // reading.
            float slowStartedReal = -1f;
            while (!d.finished && runtime.Clock.GameTime < Limit)
            {
                loop.Step();
                var clock = runtime.Clock;
                if (clock.TimeScale < 1f && slowStartedReal < 0f) slowStartedReal = clock.RealTime;
                // Measures the first slow stretch only, because the duration is no longer zero
                // afterwards. Slow from 30.0 and normal again at 32.0 gives 2.0.
                if (clock.TimeScale >= 1f && slowStartedReal >= 0f && r.SlowRealSeconds == 0f) r.SlowRealSeconds = clock.RealTime - slowStartedReal;
                r.SlowestScale = MathF.Min(r.SlowestScale, clock.TimeScale);
                foreach (var g in d.guards)
                {
                    // A removed guard is skipped, so its record keeps the values from its last
                    // frame.
                    if (!g.IsAlive) continue;
                    var seen = r.Guards[g.Object.Name];
                    var p = g.Transform.Position;
                    seen.Heard |= g.heardPlayer;
                    var to = d.rig!.Player.Transform.Position - p;
                    // Both conditions are needed: a guard that happens to look the right way but
                    // has not targeted the player does not count. The direction to the player is
                    // flattened so that a height difference adds nothing to the angle.
                    seen.FacedPlayer |= MathX.Angle(new Vector3(to.X, 0f, to.Z), g.Transform.Forward) < 20f && g.target == d.rig.Player.Transform;
                    // Only a shot later than the warning shot counts, and a warning time of zero
                    // means that it has not been fired yet. With the warning at 5, a shot at 4.8
                    // is ignored and one at 6 counts.
                    seen.Fired |= g.GetComponent<NPCAttack>() is { } gun && gun.shootStartTime > d.warningShotTime && d.warningShotTime > 0f;
                    var anim = g.GetComponent<ClipAnimation>()!;
                    var damage = g.GetComponent<CharacterDamage>()!;
                    // A flinch counts only while hit points remain; from zero down, the guard is
                    // dead and its death clip is looked for instead.
                    if (damage.hitPoints > 0f) seen.Flinched |= anim.IsPlaying("HitReaction");
                    else
                    {
                        seen.Died = true;
                        foreach (var n in new[] { "Death_1", "Death_2", "Death_3" })
                            if (anim.IsPlaying(n)) seen.DeathClip = n;
                    }
                    seen.LowestY = MathF.Min(seen.LowestY, p.Y);
                    seen.FarthestEast = MathF.Max(seen.FarthestEast, p.X);
                    seen.MostSouth = MathF.Min(seen.MostSouth, p.Z);
                }
            }
            // One more second lets the time scale settle before it is read. Guards are not sampled
            // during it, so Sank rests on the loop's frames alone.
            loop.StepSeconds(1f);
            r.ScaleAfter = runtime.Clock.TimeScale;
            foreach (var seen in r.Guards.Values) seen.Sank = seen.LowestY < seen.StartY - 0.8f;
            r.Finished = d.finished;
            r.Kills = d.level!.killCount;
            r.Problems = runtime.Log.Problems;
        });
        return r;
    }
}

internal sealed class PartnerRun
{
    public const float Limit = 60f;
    public bool Finished, GuardDied, GuardHitPlayer, SheFiredAtGuard, PlayerFired;
    public float MaxDistanceWalking, DistanceAtRest, MaxSpeed, WalkSpeed;
    public int Kills;
    public string KilledBy = "";
    public IReadOnlyList<string> Problems = Array.Empty<string>();

    private static readonly Lazy<PartnerRun> Shared = new(Run);
    public static PartnerRun Get => Shared.Value;

    private static PartnerRun Run()
    {
        var r = new PartnerRun();
        PartnerDirector d = null!;
        RoomRun.Go("partner", s => d = PartnerRoom.Build(s), (runtime, loop) =>
        {
            var her = d.partner!;
            var gun = her.GetComponent<friendsNPCAttack>()!;
            var guardDamage = d.guard!.GetComponent<CharacterDamage>()!;
            float startHp = d.rig!.FPSPlayer.hitPoints;
            r.WalkSpeed = her.walkSpeed;
            var last = her.Transform.Position;
            // Starts from the present value, so only a later change is taken for a shot.
            float lastShot = gun.shootStartTime;
            while (!d.finished && runtime.Clock.GameTime < Limit)
            {
                loop.Step();
                var p = her.Transform.Position;
                float dist = Vector3.Distance(p, d.rig.Player.Transform.Position);
                var step = p - last;
                step.Y = 0f;
                last = p;
                // The first four seconds are left out, so the gap at the start of the scene does
                // not count against her.
                if (d.phase is "walk" or "through the door" && runtime.Clock.GameTime > 4f) r.MaxDistanceWalking = MathF.Max(r.MaxDistanceWalking, dist);
                // Overwritten each frame, so the distance at the end of the phase is what remains.
                if (d.phase == "look back") r.DistanceAtRest = dist;
                // Horizontal distance over the step's own time, which gives units per second.
                r.MaxSpeed = MathF.Max(r.MaxSpeed, step.Length() / runtime.Clock.DeltaTime);
                // Latched, so health that comes back later does not hide the hit.
                r.GuardHitPlayer |= d.rig.FPSPlayer.hitPoints < startHp;
                // A changed start time marks a new shot, and it counts only if the guard is her
                // target in that same frame.
                if (gun.shootStartTime != lastShot && her.target == d.guard.Transform) r.SheFiredAtGuard = true;
                lastShot = gun.shootStartTime;
            }
            // Either sign is enough: a trigger press counted by the director, or a start time
            // above zero on the weapon in hand.
            r.PlayerFired = d.shotsPressed > 0 || d.rig.Weapons.CurrentWeaponBehaviorComponent is Game.weapons.WeaponBehavior { shootStartTime: > 0f };
            r.Finished = d.finished;
            r.GuardDied = guardDamage.hitPoints <= 0f;
            r.KilledBy = d.killedBy;
            r.Kills = d.level!.killCount;
            r.Problems = runtime.Log.Problems;
        });
        return r;
    }
}

internal static class RoomRun
{
    /// <summary>
    /// The callback runs while the runtime is alive and must copy out what the tests need, since
    /// the runtime is disposed when it returns.
    /// </summary>
    public static void Go(string name, Action<Scene> build, Action<Runtime, HeadlessLoop> drive, int fps = 60)
    {
        var previous = Profile.Current;
        Profile.Current = ProfileStore.CreateInMemory();
        try
        {
            using var runtime = new Runtime(seed: 1);
            runtime.Scenes.Register(0, "Showcase " + name, new DelegateSceneBuilder(build));
            runtime.Scenes.StartWith(0);
            var loop = new HeadlessLoop(runtime, 1f / fps);
            loop.Step();
            drive(runtime, loop);
        }
        finally
        {
            // Runs even when the room throws, and after the runtime is disposed. Without it the
            // next run in this process would inherit the profile, the game handler and the level
            // number.
            Profile.Current = previous;
            GameHandler.gsh = null;
            MyGameConstants.currentLevel = 0;
        }
    }
}
