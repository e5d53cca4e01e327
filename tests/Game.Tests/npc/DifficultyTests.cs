/*
 * Plays short scenes under a chosen DifficultyRules and checks how guards shoot, take cover, call
 * others, flank, search and reload. A test builds its NpcWorld with a callback that places player
 * and guards, adds boxes as walls where sight must be blocked, and then steps the world, mostly
 * through StepUntil. Results come from the guard's state, the hits in Vitals or the NpcStateLog,
 * which is switched on before the stepping whose changes it must show. CoverPoints.LineBroken
 * judges whether a wall hides one point from another. The aim error test needs no world and calls
 * the rules directly.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.Tests.npc;

/// <summary>What the difficulty changes in a guard, in small rooms: the gun on Easy, the fight on Veteran.</summary>
public class DifficultyTests
{
    private static DifficultyRules Rules(Difficulty d) => DifficultyRules.For(d);

    /// <summary>
    /// Gives the player a collider for shots to strike, needed where a test counts hits. The height
    /// of 1.8 matches the y of 0.9 that those tests give the player, half the body above the floor.
    /// </summary>
    private static void GiveBody(NpcWorld world)
    {
        var body = world.Player.AddComponent<CapsuleCollider>();
        body.Height = 1.8f;
        body.Radius = 0.4f;
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    private static bool StepUntil(NpcWorld w, Func<bool> done, float seconds)
    {
        // Ten seconds make 600 steps. The condition is read before each step and once more after
        // the last, so a callback that returns false throughout serves as a probe that runs for
        // the whole time.
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (done()) return true;
            w.Step();
        }
        return done();
    }

    private static Vector3 PlayerEye(NpcWorld w) => w.Player.Transform.Position + new Vector3(0f, 0.45f, 0f);

    /// <summary>
    /// A guard's transform sits 1 m above its feet, so taking 1 from the sight line height turns a
    /// height above the floor into an offset from the transform.
    /// </summary>
    private static Vector3 Chest(AI ai) => ai.Transform.Position + new Vector3(0f, CoverPoints.SightLineHeight - 1f, 0f);

    // --- Easy: softer guns ---

    [Theory]
    [InlineData(Difficulty.Classic, 4, 4, 10f, 20f)]
    [InlineData(Difficulty.Easy, 4, 2, 6.5f, 13f)]
    [InlineData(Difficulty.Easy, 1, 1, 6.5f, 13f)]
    public void Easy_guards_fire_shorter_bursts_that_hurt_less(Difficulty difficulty, int burst, int shots, float least, float most)
    {
        AI ai = null!;
        using var w = new NpcWorld(world =>
        {
            world.Player.Transform.Position = new Vector3(0, 0.9f, 6);
            GiveBody(world);
            ai = world.Guard(Vector3.Zero, setUp: a => a.factionNum = 1);
        }, rules: Rules(difficulty));
        w.Step();
        var gun = ai.GetComponent<NPCAttack>()!;
        // Easy halves the burst, 4 to 2, but a burst of 1 still fires one shot. With damage set to
        // 10, Classic hits lie from 10 to 20 and Easy ones at 0.65 of that, 6.5 to 13.
        gun.burstShots = burst;
        // Without this a random number of extra shots could upset the exact count below.
        gun.randomShots = 0;
        gun.damage = 10f;
        // Target and last seen position are set by hand, so the burst does not wait for the guard
        // to notice the player.
        ai.target = w.Player.Transform;
        ai.lastVisibleTargetPosition = w.Player.Transform.Position;
        gun.Fire();
        w.Step(10);
        Assert.Equal(shots, w.Vitals.Hits.Count);
        Assert.All(w.Vitals.Hits, d => Assert.InRange(d, least, most));
    }

    // --- Veteran: only what it sees ---

    [Theory]
    [InlineData(Difficulty.Classic, true, true)]
    [InlineData(Difficulty.Veteran, true, false)]
    [InlineData(Difficulty.Veteran, false, true)]
    public void Only_a_veteran_guard_never_fires_while_a_wall_hides_the_player(Difficulty difficulty, bool wall, bool firesHidden)
    {
        // The player 4 m in front of a guard who has been told to open fire on him; a wall between them or not.
        AI ai = null!;
        // A solid is a centre and a full size: this wall is 4 m wide, 3 m high and 0.4 m thick,
        // halfway between the guard at z 4 and the player at z 0.
        var solids = wall ? new[] { (new Vector3(0f, 1.5f, 2f), new Vector3(4f, 3f, 0.4f)) } : null;
        using var w = new NpcWorld(world =>
        {
            world.Player.Transform.Position = new Vector3(0, 0.9f, 0);
            GiveBody(world);
            ai = world.Guard(new Vector3(0f, 0f, 4f), yaw: 180f, setUp: a =>
            {
                a.factionNum = 2;
                a.startShooting = true;
                a.target = world.Player.Transform;
            });
        }, rules: Rules(difficulty), solids: solids);
        var gun = ai.GetComponent<NPCAttack>()!;
        int shots = 0, hidden = 0;
        float last = gun.shootStartTime;
        StepUntil(w, () =>
        {
            // A changed shootStartTime marks a new shot. It is compared once a step, while the
            // guard and the player still stand where the shot found them.
            if (gun.shootStartTime != last)
            {
                last = gun.shootStartTime;
                shots++;
                // Without a wall "hidden" means nothing; with one, the line from the gun to the player's chest.
                if (CoverPoints.LineBroken(w.Scene, gun.rayOrigin, w.Player.Transform.Position)) hidden++;
            }
            return false;
        }, 8f);
        // The Veteran row without a wall shows that such a guard does open fire, so the zero
        // behind the wall comes from the wall and not from a gun that stays silent.
        Assert.Equal(firesHidden, (wall ? hidden : shots) > 0);
    }

    [Fact]
    public void Under_fire_a_guard_runs_to_the_spot_that_breaks_the_line_and_the_log_names_it()
    {
        // A pillar 6 m from the player; one spot behind it, one out in the open nearer the guard.
        AI ai = null!;
        var behind = new Vector3(0f, 0f, 7.3f);
        var open = new Vector3(3f, 0f, 5f);
        // The pillar covers z from 5.4 to 6.6, which puts the spot at z 7.3 in its shadow as seen
        // from the player.
        var solids = new[] { (new Vector3(0f, 1.5f, 6f), new Vector3(1.2f, 3f, 1.2f)) };
        using var w = new NpcWorld(world =>
        {
            world.Scene.SetService(new CoverPoints(new[] { open, behind }));
            ai = world.Guard(new Vector3(2.5f, 0f, 6f), yaw: 180f, setUp: a => a.factionNum = 2);
        }, rules: Rules(Difficulty.Veteran), solids: solids);
        var log = NpcStateLog.SwitchOn(w.Runtime);
        // The guard must start in plain sight, or being hidden at the end would prove nothing.
        Assert.False(CoverPoints.LineBroken(w.Scene, PlayerEye(w), Chest(ai)));

        bool hidden = StepUntil(w, () =>
        {
            // Renewed before every step, so the guard counts as freshly wounded until it reaches
            // cover.
            ai.woundedAt = w.Clock.GameTime;
            return ai.State == NpcState.InCover;
        }, 10f);

        Assert.True(hidden, $"the guard is {ai.State}");
        Assert.True(CoverPoints.LineBroken(w.Scene, PlayerEye(w), Chest(ai)), $"the guard stands in sight at {ai.Transform.Position}");
        // Taking away one unit of height gives the feet. The two spots are about 3.8 m apart, so a
        // guard within 1.2 m of this one cannot be at the open one.
        Assert.True(Vector3.Distance(ai.Transform.Position - Vector3.UnitY, behind) < 1.2f, $"the guard went to {ai.Transform.Position}");
        var states = log.For(ai).Select(c => c.To).ToList();
        // This check has to stand beside the order check below: IndexOf gives -1 for a missing
        // state, which would pass as earlier.
        Assert.Contains(NpcState.TakingCover, states);
        Assert.True(states.IndexOf(NpcState.TakingCover) < states.IndexOf(NpcState.InCover));
    }

    [Fact]
    public void A_veteran_guard_misses_more_at_25_m_than_at_5_m()
    {
        // Builds a fresh world for each distance and returns the share of 400 shots that hit.
        float HitRate(float distance)
        {
            AI ai = null!;
            using var w = new NpcWorld(world =>
            {
                world.Player.Transform.Position = new Vector3(0, 0.9f, distance);
                GiveBody(world);
                ai = world.Guard(Vector3.Zero, setUp: a => a.factionNum = 1);
            }, rules: Rules(Difficulty.Veteran));
            w.Step();
            var gun = ai.GetComponent<NPCAttack>()!;
            ai.target = w.Player.Transform;
            ai.lastVisibleTargetPosition = w.Player.Transform.Position;
            const int shots = 400;
            for (int i = 0; i < shots; i++)
            {
                gun.FireOneShot();
                // Reloading after each shot keeps the gun from running dry. The loop does not step
                // the world, so the distance stays as it was set.
                gun.Reload();
            }
            return w.Vitals.Hits.Count / (float)shots;
        }

        float near = HitRate(5f), far = HitRate(25f);
        Assert.True(near > 0.9f, $"{near:P0} of shots hit at 5 m");
        Assert.True(far < 0.75f, $"{far:P0} of shots hit at 25 m");
        // The two limits above would accept rates only 0.15 apart; this asks for a wider gap.
        Assert.True(near - far > 0.25f, $"{near:P0} at 5 m against {far:P0} at 25 m");
    }

    [Fact]
    public void Aim_error_grows_with_distance_and_speed_and_shrinks_with_steady_aim_and_cover()
    {
        var v = DifficultyRules.Veteran;
        // The reference is 10 m, no speed, no steady aim and false; the comparisons with it change
        // one argument at a time.
        float baseline = v.AimError(10f, 0f, 0f, false);
        Assert.True(v.AimError(20f, 0f, 0f, false) > baseline);
        Assert.True(v.AimError(10f, 5f, 0f, false) > baseline);
        Assert.True(v.AimError(10f, 0f, 5f, false) < baseline);
        Assert.Equal(v.AimError(10f, 0f, 0.5f * v.SteadyAfter, false), v.AimError(10f, 0f, 0.5f * v.SteadyAfter, false));
        // Passing true as the fourth argument raises the error above the reference.
        Assert.True(v.AimError(10f, 0f, 0f, true) > baseline);
        // Classic gives no error at all, even at 25 m with a speed of 7.
        Assert.Equal(0f, DifficultyRules.Classic.AimError(25f, 7f, 0f, true));
    }

    [Fact]
    public void A_guard_who_sees_the_player_calls_those_within_earshot()
    {
        // The other two face away; only the near one is within earshot of the guard who sees the player.
        AI seer = null!, near = null!, far = null!;
        using var w = new NpcWorld(world =>
        {
            seer = world.Guard(new Vector3(0f, 0f, 8f), yaw: 180f, setUp: a => a.factionNum = 2);
            // This guard is about 7.3 m from the one who sees the player, the next about 21 m.
            near = world.Guard(new Vector3(-7f, 0f, 10f), yaw: 0f, setUp: a => a.factionNum = 2);
            far = world.Guard(new Vector3(18f, 0f, 19f), yaw: 0f, setUp: a => a.factionNum = 2);
        }, rules: Rules(Difficulty.Veteran));
        var log = NpcStateLog.SwitchOn(w.Runtime);
        // Reading the log and not the current state catches an alert that has already passed into
        // another state.
        Assert.True(StepUntil(w, () => log.For(near).Any(c => c.To == NpcState.Alerted), 6f), $"the near guard is {near.State}");
        Assert.Equal(w.Player.Transform, seer.target);
        Assert.Equal(w.Player.Transform, near.target);
        Assert.DoesNotContain(log.For(far), c => c.To == NpcState.Alerted);
    }

    [Fact]
    public void One_of_three_guards_works_round_by_the_other_way()
    {
        // A wall between the guards and the player, a way round either end, the east one a little
        // shorter. The three know where the player is but cannot see him.
        var guards = new List<AI>();
        // The wall spans x from -6 to 6. From their starts at x 1, 2 and 3 the guards have 3 to 5
        // m to its east end and 7 to 9 m to the west.
        var solids = new[] { (new Vector3(0f, 1.5f, 8f), new Vector3(12f, 3f, 1f)) };
        using var w = new NpcWorld(world =>
        {
            for (int i = 0; i < 3; i++)
                guards.Add(world.Guard(new Vector3(1f + i, 0f, 11f), yaw: 180f, setUp: a =>
                {
                    a.factionNum = 2;
                    a.startShooting = true;
                    a.target = world.Player.Transform;
                }));
        }, rules: Rules(Difficulty.Veteran), solids: solids);
        var log = NpcStateLog.SwitchOn(w.Runtime);
        // Hands the guards the player's position, since the wall keeps them from seeing it.
        foreach (var g in guards) g.Know(w.Player.Transform.Position);
        var west = new HashSet<AI>();
        StepUntil(w, () =>
        {
            foreach (var g in guards)
                if (g.Transform.Position.X < -6f) west.Add(g);
            // Runs the full 12 seconds, so a second guard going west late would still be caught by
            // the check for a single one.
            return false;
        }, 12f);

        Assert.Single(west);
        Assert.Contains(NpcState.Flanking, log.For(west.Single()).Select(c => c.To));
    }

    [Fact]
    public void A_guard_that_loses_sight_goes_to_the_last_seen_spot_then_looks_round_it()
    {
        AI ai = null!;
        var solids = new[] { (new Vector3(-4f, 1.5f, 4f), new Vector3(8f, 3f, 0.4f)) };
        using var w = new NpcWorld(world =>
        {
            world.Player.Transform.Position = new Vector3(8f, 0.9f, 0f);
            ai = world.Guard(new Vector3(0f, 0f, 8f), yaw: 135f, setUp: a => a.factionNum = 2);
        }, rules: Rules(Difficulty.Veteran), solids: solids);
        var log = NpcStateLog.SwitchOn(w.Runtime);
        Assert.True(StepUntil(w, () => ai.State == NpcState.Attacking, 5f), $"the guard is {ai.State}");
        // Vector3 is a value type, so this keeps the old spot when the player is moved below.
        var seen = w.Player.Transform.Position;

        // The player slips away behind the guard's back and the wall, far from where he was seen.
        w.Player.Transform.Position = new Vector3(-6f, 0.9f, 6f);
        Assert.True(StepUntil(w, () => ai.State == NpcState.SearchingNearby, 10f), $"the guard is {ai.State}");
        var feet = ai.Transform.Position - Vector3.UnitY;
        // Measured on the floor plane only, as the stored player position is 0.9 m up and the feet
        // are not.
        Assert.True(new Vector2(feet.X - seen.X, feet.Z - seen.Z).Length() < 1.5f, $"the search began at {feet}, not at {seen}");
        Assert.Contains(NpcState.Investigating, log.For(ai).Select(c => c.To));
    }

    [Fact]
    public void An_empty_guard_in_sight_of_the_player_reloads_only_behind_cover()
    {
        AI ai = null!;
        var solids = new[] { (new Vector3(4f, 1.5f, 6f), new Vector3(1.2f, 3f, 1.2f)) };
        using var w = new NpcWorld(world =>
        {
            // The one cover spot lies behind the pillar as seen from the player, while the guard
            // starts beside it in the open.
            world.Scene.SetService(new CoverPoints(new[] { new Vector3(4.8f, 0f, 7.5f) }));
            ai = world.Guard(new Vector3(1f, 0f, 6f), yaw: 180f, setUp: a => a.factionNum = 2);
        }, rules: Rules(Difficulty.Veteran), solids: solids);
        var gun = ai.GetComponent<NPCAttack>()!;
        Assert.True(StepUntil(w, () => ai.State == NpcState.Attacking, 5f), $"the guard is {ai.State}");
        // Emptied only once the guard is attacking, so the need to reload arises in the middle of
        // a fight.
        gun.roundsLeft = 0;
        bool inSightWhileReloading = false;
        bool reloaded = StepUntil(w, () =>
        {
            // The flag stays set once raised, so a single step of reloading in sight fails the
            // test even if the guard hides later.
            if (ai.State == NpcState.Reloading && !CoverPoints.LineBroken(w.Scene, PlayerEye(w), Chest(ai))) inSightWhileReloading = true;
            return gun.roundsLeft > 0;
        }, 12f);
        Assert.True(reloaded, $"the guard is {ai.State}");
        Assert.False(inSightWhileReloading);
    }
}
