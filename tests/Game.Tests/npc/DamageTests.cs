/*
 * Checks what a hit does to a guard: health, choice of target, kill count, the partner's aim,
 * slowed time, the death clip and the removal of the body. Most tests get a world with one guard
 * from Setup, call ApplyDamage on its CharacterDamage and read the result from the AI, the
 * GameHandler or the clock. Effects that take time are seen only after further calls to Step. The
 * level index lives in the static MyGameConstants.currentLevel, so it is set to 0 before a world
 * is built.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.Tests.npc;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps other members from
/// changing MyGameConstants.currentLevel in the middle of a test here.
/// </summary>
[Collection("static game state")]
public class DamageTests
{
    /// <summary>A level controller that counts kills and stops there (the level is marked failed, so no dialog follows).</summary>
    private static GameHandler Level(int total) => new() { totalCriminals = new[] { total }, currentLevel = 0, isLevelFailed = true };

    /// <summary>
    /// The caller owns the returned world and must dispose it. Without a level of its own a test
    /// gets one with 99 criminals, so a single kill neither completes it nor slows the clock.
    /// </summary>
    private static (NpcWorld w, AI ai, CharacterDamage body) Setup(GameHandler? level = null, int seed = 1)
    {
        MyGameConstants.currentLevel = 0;
        AI ai = null!;
        var w = new NpcWorld(world => ai = world.Guard(new Vector3(4, 0, 4), setUp: a =>
        {
            a.factionNum = 1;
            a.GetComponent<CharacterDamage>()!.gameHandlerScript = level ?? Level(99);
        }), seed);
        w.Step();
        return (w, ai, ai.GetComponent<CharacterDamage>()!);
    }

    [Theory]
    [InlineData(70f, true, false, false, false)]
    [InlineData(60f, true, false, true, true)]
    [InlineData(60f, true, true, false, true)]
    public void The_wound_rule_looks_at_health_before_the_hit(float before, bool isPlayer, bool ignoreFriendlyFire, bool turnsOnPlayer, bool damaged)
    {
        var (w, ai, body) = Setup();
        using (w)
        {
            // The hit takes 10 in each row. Starting at 70 it leaves 60 and the guard does not
            // react, while starting at 60 it does, so 60 counts only as health before the hit.
            // Ignoring friendly fire stops the turn on the player but not the damaged flag.
            body.hitPoints = before;
            ai.ignoreFriendlyFire = ignoreFriendlyFire;
            var shooter = w.Scene.CreateObject("Shooter").Transform;
            body.ApplyDamage(10f, Vector3.UnitZ, Vector3.Zero, shooter, isPlayer);
            Assert.Equal(turnsOnPlayer, ai.target == w.Player.Transform);
            Assert.Equal(turnsOnPlayer, ai.playerAttacked);
            Assert.Equal(damaged, ai.damaged);
            Assert.Equal(before - 10f, body.hitPoints);
            // The time of the hit is stored even in the row where the guard does not react.
            Assert.Equal(w.Clock.GameTime, ai.attackedTime);
        }
    }

    [Fact]
    public void An_npc_attacker_becomes_the_target_once_per_life()
    {
        var (w, ai, body) = Setup();
        using (w)
        {
            var rival = w.Guard(new Vector3(-4, 0, 4));
            rival.eyeHeight = 0.7f;
            body.hitPoints = 50f;
            body.ApplyDamage(5f, Vector3.Zero, Vector3.Zero, rival.Transform, false);
            Assert.Same(rival.Transform, ai.target);
            Assert.Same(rival, ai.TargetAIComponent);
            Assert.Equal(0.7f, ai.targetEyeHeight);

            // Health is 45 before this hit, low enough for a player's shot to turn a guard that
            // has no attacker yet. The rival must stay the target all the same.
            body.ApplyDamage(5f, Vector3.Zero, Vector3.Zero, w.Player.Transform, true);
            Assert.Same(rival.Transform, ai.target);
        }
    }

    [Fact]
    public void An_overkill_leaves_zero_and_counts_one_kill()
    {
        var level = Level(99);
        var (w, ai, body) = Setup(level);
        using (w)
        {
            body.ApplyDamage(500f, Vector3.Zero, Vector3.Zero, w.Player.Transform, true);
            // The second hit lands on a guard already dead and must not raise the kill count
            // again.
            body.ApplyDamage(500f, Vector3.Zero, Vector3.Zero, w.Player.Transform, true);
            Assert.Equal(0f, body.hitPoints);
            Assert.Equal(1, level.killCount);
            Assert.DoesNotContain(ai, w.Registry.Npcs);
            Assert.False(ai.IsRoutineRunning(nameof(AI.StandWatch)));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_death_clears_the_partners_aim_whatever_she_aimed_at(bool linkedInScene)
    {
        var (w, ai, body) = Setup();
        using (w)
        {
            var her = w.Partner(new Vector3(-4, 0, -4));
            var other = w.Guard(new Vector3(8, 0, 8));
            her.target = other.Transform;
            // In the unlinked case myFriend is not set here, so the death must reach her by
            // another way than this assignment.
            if (linkedInScene) body.myFriend = her;
            body.ApplyDamage(10f, Vector3.Zero, Vector3.Zero, w.Player.Transform, true);
            Assert.Same(other.Transform, her.target);
            body.ApplyDamage(500f, Vector3.Zero, Vector3.Zero, w.Player.Transform, true);
            Assert.Null(her.target);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void Only_the_last_kill_slows_time_for_two_real_seconds(int total, bool last)
    {
        var level = Level(total);
        var (w, _, body) = Setup(level);
        using (w)
        {
            body.ApplyDamage(500f, Vector3.Zero, Vector3.Zero, w.Player.Transform, true);
            Assert.Equal(last, level.isLevelComplete);
            Assert.Equal(last ? 0.25f : 1f, w.Clock.TimeScale);
            Assert.Equal(last ? 0.005f : 0.02f, w.Clock.PhysicsStep);
            // At 60 steps a second, 110 steps are about 1.83 real seconds and the 15 below bring
            // it to 2.08, so the two checks stand on either side of the two-second limit. The
            // slowed physics step is 0.02 × 0.25 = 0.005.
            w.Step(110);
            Assert.Equal(last ? 0.25f : 1f, w.Clock.TimeScale);
            w.Step(15);
            Assert.Equal(1f, w.Clock.TimeScale);
            Assert.Equal(0.02f, w.Clock.PhysicsStep);
        }
    }

    [Fact]
    public void Each_death_clip_comes_up_about_a_third_of_the_time()
    {
        var counts = new int[4];
        var level = Level(999);
        AI[] guards = new AI[90];
        MyGameConstants.currentLevel = 0;
        using var w = new NpcWorld(world =>
        {
            // Lays the 90 guards out in nine rows of ten, 4 m apart, with x from -18 to 18 and z
            // from -18 to 14.
            for (int i = 0; i < guards.Length; i++)
                guards[i] = world.Guard(new Vector3(-18 + (i % 10) * 4, 0, -18 + (i / 10) * 4), setUp: a =>
                {
                    a.factionNum = 1;
                    a.GetComponent<CharacterDamage>()!.gameHandlerScript = level;
                });
        });
        w.Step();
        foreach (var g in guards) g.GetComponent<CharacterDamage>()!.ApplyDamage(500f, Vector3.Zero, Vector3.Zero, w.Player.Transform, true);
        w.Step();
        foreach (var g in guards)
            for (int n = 1; n <= 3; n++)
                if (g.AnimationComponent!.IsPlaying("Death_" + n)) counts[n]++;
        Assert.Equal(guards.Length, counts[1] + counts[2] + counts[3]);
        // An even split gives 30 for each clip; the range allows 12 either way for chance.
        for (int n = 1; n <= 3; n++) Assert.InRange(counts[n], 18, 42);
    }

    [Fact]
    public void The_body_sinks_by_tenths_then_is_removed()
    {
        var (w, ai, body) = Setup();
        using (w)
        {
            var agent = ai.GetComponent<NavAgent>()!;
            Assert.Equal(1f, agent.BaseOffset);
            body.ApplyDamage(500f, Vector3.Zero, Vector3.Zero, w.Player.Transform, true);
            double died = w.Clock.GameTimeExact;
            var offsets = new List<float> { agent.BaseOffset };
            double settled = -1;
            while (ai.Object.IsAlive && w.Clock.GameTimeExact - died < 5)
            {
                w.Step();
                if (offsets[^1] != agent.BaseOffset) offsets.Add(agent.BaseOffset);
                // Notes the first moment the offset is exactly 0.1, the resting value, from which
                // the wait for removal is measured.
                if (settled < 0 && agent.BaseOffset == 0.1f && offsets.Count > 2) settled = w.Clock.GameTimeExact;
            }
            Assert.False(ai.Object.IsAlive);
            Assert.Equal(0.1f, offsets[^1]);
            // The last entry is left out because it is the resting value, checked above for itself
            // and not as a step of a tenth.
            for (int i = 1; i < offsets.Count - 1; i++) Assert.Equal(offsets[i - 1] - 0.1f, offsets[i], 4);
            // Ten steps of 0.0625 s start after half a second; the body goes 1.5 s after the last.
            Assert.InRange(settled - died, 0.5 + 9 * 0.0625, 0.5 + 11 * 0.0625 + 0.05);
            Assert.InRange(w.Clock.GameTimeExact - settled, 1.45, 1.6);
        }
    }
}
