/*
 * Checks the damage the partner deals and takes: the delay and length of her bursts, which hits on
 * a guard count, what makes either side turn on somebody, and what her death shuts down.
 * FakeShooter records the hits on the player, so a test can count shots by aiming at him. Tests
 * against guards move him out of the line and call FireOneShot directly, which skips the delay
 * that Fire adds. Wounds to her are passed straight to ApplyDamage, so no guard has to shoot.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;

namespace Vaultbreak.Game.Tests.partner;

public class PartnerCombatTests
{
    /// <summary>Her gun pointed at the player 6 m ahead: every shot that lands shows up in his hit list.</summary>
    private static (PartnerWorld w, friendsAI her, friendsNPCAttack gun) AimedAtPlayer()
    {
        // The caller gets the world still running and has to dispose it.
        var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -6f));
        w.Step();
        // She has no target here; the gun shoots at the remembered position. With an eye height of
        // zero that is the player's own centre.
        her.lastVisibleTargetPosition = w.Player.Transform.Position;
        her.targetEyeHeight = 0f;
        return (w, her, her.GetComponent<friendsNPCAttack>()!);
    }

    [Fact]
    public void A_shot_leaves_seven_tenths_of_a_second_after_it_is_asked_for_and_hurts_a_player_in_the_way_in_full()
    {
        var (w, _, gun) = AimedAtPlayer();
        // A deconstructed variable cannot be declared with using, so a second name takes care of
        // disposal.
        using var _w = w;
        gun.Fire();
        // The two waits bracket the delay: nothing has landed at 0.65 s, and exactly one hit has
        // by 0.75 s.
        w.Seconds(0.65f);
        Assert.Empty(w.Vitals.Hits);
        w.Seconds(0.1f);
        var hit = Assert.Single(w.Vitals.Hits);
        // Each shot's damage varies between the gun's base value and twice that.
        Assert.InRange(hit, gun.damage, 2f * gun.damage);
    }

    [Fact]
    public void A_burst_is_booked_done_after_its_shots_land_while_the_shots_already_scheduled_still_fire()
    {
        var (w, _, gun) = AimedAtPlayer();
        using var _w = w;
        gun.burstShots = 3;
        gun.Fire();
        // One shot per fire rate is scheduled until the third one lands, 0.7 s + two fire rates later.
        w.Seconds(0.5f);
        Assert.Empty(w.Vitals.Hits);
        Assert.False(gun.doneShooting);
        w.Seconds(3f);
        Assert.True(gun.doneShooting);
        // Three shots make up the burst, and six to eight more were already scheduled by the time
        // the third landed.
        Assert.InRange(w.Vitals.Hits.Count, 3 + 6, 3 + 8);
        int landed = w.Vitals.Hits.Count;
        // Two quiet seconds prove that the schedule really ended and the count above was not taken
        // midway.
        w.Seconds(2f);
        Assert.Equal(landed, w.Vitals.Hits.Count);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Her_hits_on_a_guard_count_only_when_counter_is_a_multiple_of_three(int counter, bool hurts)
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -6f));
        var guard = w.Guard(new Vector3(0f, 0f, 4f));
        w.Player.Transform.Position = new Vector3(10f, 0.9f, -10f);
        w.Step();
        PartnerWorld.Aim(her, guard);
        var gun = her.GetComponent<friendsNPCAttack>()!;
        gun.counter = counter;
        // Without spread the shot cannot miss, so an unhurt guard means that the hit was not
        // counted.
        gun.inaccuracy = 0f;
        gun.FireOneShot();
        var hp = guard.GetComponent<CharacterDamage>()!.hitPoints;
        var reaction = guard.AnimationComponent!["HitReaction"]!;
        if (hurts)
        {
            // One counted hit takes 10 to 20 of the guard's 100 points.
            Assert.InRange(hp, 80f, 90f);
            // A speed of 2 is the mark left by playing the reaction. Hits that do not count must
            // not make the guard flinch either.
            Assert.Equal(2f, reaction.Speed);
        }
        else
        {
            Assert.Equal(100f, hp);
            Assert.NotEqual(2f, reaction.Speed);
        }
    }

    [Fact]
    public void Her_shots_wounding_a_guard_turn_it_on_the_player()
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -6f));
        var guard = w.Guard(new Vector3(0f, 0f, 4f));
        w.Player.Transform.Position = new Vector3(10f, 0.9f, -10f);
        w.Step();
        PartnerWorld.Aim(her, guard);
        var gun = her.GetComponent<friendsNPCAttack>()!;
        gun.inaccuracy = 0f;
        var damage = guard.GetComponent<CharacterDamage>()!;
        while (damage.hitPoints >= 65f) gun.FireOneShot();
        // The shot that takes the guard below 65 does not provoke it. It had 65 or more when that
        // shot arrived, so the wound is judged before the damage is taken off.
        Assert.Null(guard.target);
        // The guard now has at least 45 points left, so this shot provokes it without killing it.
        gun.FireOneShot();
        Assert.True(guard.playerAttacked);
        // The guard blames the player for her shots and must not pick her as its target.
        Assert.NotSame(her.Transform, guard.target);
    }

    [Fact]
    public void Guards_shots_cost_her_one_point_each_and_the_thirty_seventh_turns_her_on_the_shooter()
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -6f));
        var guard = w.Guard(new Vector3(0f, 0f, 4f));
        w.Step();
        var damage = her.GetComponent<friendsCharacterDamage>()!;
        // The thirty-sixth hit arrives while she still has 65 points and leaves her at 64; the
        // next is the first to find her below 65.
        for (int i = 0; i < 36; i++) damage.ApplyDamage(1f, Vector3.Zero, guard.Transform.Position, guard.Transform, false);
        Assert.Equal(64f, damage.hitPoints);
        Assert.Null(her.target);
        damage.ApplyDamage(1f, Vector3.Zero, guard.Transform.Position, guard.Transform, false);
        Assert.Same(guard.Transform, her.target);
        // The target and its AI have to be set together, since she uses both.
        Assert.Same(guard, her.TargetAIComponent);
        // Once only: a later wound does not retarget.
        her.target = null;
        damage.ApplyDamage(1f, Vector3.Zero, guard.Transform.Position, guard.Transform, false);
        Assert.Null(her.target);
    }

    [Fact]
    public void Her_death_stops_her_for_good_and_switches_her_off_after_the_body_has_sunk()
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -6f), start: true);
        var follow = her.GetComponent<FollowPlayer>()!;
        follow.player_ = w.Player.Transform;
        // Six metres is well below this, so she would walk, not run, towards him if she were still
        // alive.
        follow.minRunningDistance = 100f;
        w.Step();
        var gun = her.GetComponent<friendsNPCAttack>()!;
        her.lastVisibleTargetPosition = w.Player.Transform.Position;
        her.targetEyeHeight = 0f;
        // The shot is due in 0.7 s but she dies at once, so her death must also cancel what is
        // already scheduled.
        gun.Fire();
        var damage = her.GetComponent<friendsCharacterDamage>()!;
        damage.ApplyDamage(500f, Vector3.Zero, Vector3.Zero, null, false);
        // Hit points stop at zero and do not go to -400.
        Assert.Equal(0f, damage.hitPoints);
        var at = her.Transform.Position;

        w.Seconds(1.9f);
        Assert.True(her.Object.ActiveSelf);
        Assert.Empty(w.Vitals.Hits);
        Assert.False(her.IsRoutineRunning(nameof(friendsAI.PlayFootSteps)));
        var moved = her.Transform.Position - at;
        // Only the ground plane is compared, because the body sinks while it lies there.
        Assert.True(MathF.Abs(moved.X) + MathF.Abs(moved.Z) < 0.01f, $"moved {moved}");
        w.Seconds(1.5f);
        Assert.False(her.Object.ActiveSelf);
        // She is switched off but not destroyed, so references to her stay usable.
        Assert.True(her.Object.IsAlive);
    }
}
