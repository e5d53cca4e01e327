/*
 * Checks what a guard does before and around a fight: how detection on watch or patrol leads to
 * AttackTarget, how a recent hit widens its range, and what moving does during a shot. The tests
 * let game time run with Seconds, set fields of the AI by hand and read its routines and values.
 * The waits are chosen around the guard's watch ticks, about a second apart, so changing them can
 * change which tick a check sees.
 */
using System.Numerics;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.Tests.npc;

public class IdleTests
{
    [Fact]
    public void The_first_detection_on_watch_arms_and_the_second_attacks()
    {
        AI ai = null!;
        using var w = new NpcWorld(world =>
        {
            // Keeps the player far off, so that the mark set below is what the guard detects.
            world.Player.Transform.Position = new Vector3(0, 0.9f, -60);
            ai = world.Guard(new Vector3(5, 0, 5), setUp: a => a.factionNum = 2);
        });
        w.Step();
        var mark = w.Scene.CreateObject("Mark");
        mark.Transform.Position = new Vector3(5, 1, 40);
        ai.target = mark.Transform;
        ai.startShooting = true;

        // Long enough for one watch tick but not two; the next wait of a second brings the second.
        w.Seconds(1.5f);
        Assert.True(ai.once);
        Assert.False(ai.IsRoutineRunning(nameof(AI.AttackTarget)));
        w.Seconds(1f);
        Assert.True(ai.IsRoutineRunning(nameof(AI.AttackTarget)));
    }

    [Fact]
    public void A_patrolling_guard_attacks_on_the_first_detection()
    {
        AI ai = null!;
        using var w = new NpcWorld(world =>
        {
            world.Player.Transform.Position = new Vector3(0, 0.9f, -60);
            var route = world.Route(new Vector3(5, 0, 5), new Vector3(-5, 0, 5));
            ai = world.Guard(new Vector3(5, 0, 0), setUp: a => { a.factionNum = 2; a.waypointGroup = route; });
        });
        w.Step();
        var mark = w.Scene.CreateObject("Mark");
        mark.Transform.Position = new Vector3(5, 1, 40);
        ai.target = mark.Transform;
        ai.startShooting = true;

        w.Seconds(1.2f);
        Assert.True(ai.IsRoutineRunning(nameof(AI.AttackTarget)));
        // The arming step of a standing guard is skipped on patrol, so its flag stays false.
        Assert.False(ai.once);
    }

    [Theory]
    [InlineData(2f, 3f)]
    [InlineData(6f, 1f)]
    public void A_hit_widens_the_attack_range_for_six_seconds(float hitAgo, float factor)
    {
        AI ai = null!;
        using var w = new NpcWorld(world => ai = world.Guard(new Vector3(5, 0, 5), setUp: a => { a.factionNum = 1; a.attackRange = 12f; }));
        w.Seconds(1.5f);
        // The next watch tick comes at 2 s; the hit is then hitAgo + 0.5 s old.
        ai.attackedTime = w.Clock.GameTime - hitAgo;
        w.Seconds(0.6f);
        // At the tick the hits are 2.5 and 6.5 seconds old: the first is within six seconds and
        // gives 12 × 3 = 36, the second leaves 12.
        Assert.Equal(12f * factor, ai.attackRangeAmt);
    }

    [Fact]
    public void A_hunter_gets_faction_two_and_range_ten_whatever_the_scene_set()
    {
        AI ai = null!;
        // Both values differ from the expected 2 and 10, so the checks show that they were
        // replaced.
        using var w = new NpcWorld(world => ai = world.Guard(new Vector3(5, 0, 5), setUp: a => { a.huntPlayer = true; a.factionNum = 3; a.attackRange = 40f; }));
        w.Seconds(1.2f);
        Assert.Equal(2, ai.factionNum);
        Assert.Equal(10f, ai.attackRange);
        Assert.Same(w.Player.Transform, ai.target);
        Assert.True(ai.IsRoutineRunning(nameof(AI.AttackTarget)));
    }

    [Fact]
    public void Moving_during_a_shot_keeps_the_destination()
    {
        AI ai = null!;
        using var w = new NpcWorld(world => ai = world.Guard(new Vector3(5, 0, 5), setUp: a => a.factionNum = 1));
        w.Seconds(1.2f);
        ai.speedAmt = 2f;
        ai.MoveTowards(new Vector3(-5, 0, 5));
        var before = ai.agent!.Destination;
        // Marks a shot as still under way, during which a new MoveTowards must not change the
        // destination.
        ai.attackFinished = false;
        ai.MoveTowards(new Vector3(5, 0, -10));
        Assert.Equal(before, ai.agent.Destination);
    }

    [Fact]
    public void Walking_while_firing_keeps_the_clip_and_the_step_period()
    {
        AI ai = null!;
        using var w = new NpcWorld(world => ai = world.Guard(new Vector3(5, 0, 5), setUp: a => a.factionNum = 1));
        w.Seconds(1.2f);
        ai.AnimationComponent!.Play("Fire");
        // An odd value that shows at once if SetSpeed writes a step period of its own.
        ai.stepInterval = 0.77f;
        ai.startShooting = true;
        ai.SetSpeed(0.5f);
        Assert.True(ai.AnimationComponent.IsPlaying("Fire"));
        Assert.False(ai.AnimationComponent.IsPlaying("Walk"));
        Assert.Equal(0.77f, ai.stepInterval);
    }
}
