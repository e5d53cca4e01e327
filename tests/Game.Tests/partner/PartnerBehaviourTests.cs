/*
 * Checks how the partner sees, hears, keeps and drops a target, and which clip and footstep rate
 * go with her speed. In most tests she is placed without her own routines, given a target by
 * PartnerWorld.Aim or TargetPlayer, and then asked directly through CanSeeTarget or driven by an
 * AttackTarget routine that the test starts. That leaves one decision at a time under test. The
 * player stands at the origin by default, often right on her line of sight, so tests move him
 * aside when he is not meant to be in the way.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.Tests.partner;

public class PartnerBehaviourTests
{
    [Fact]
    public void Her_ranges_mask_and_gun_differ_from_a_guards()
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -3f));
        var guard = w.Guard(new Vector3(5f, 0f, 5f));
        w.Step();
        Assert.Equal((15f, 30f, 30f), (her.shootRange, her.attackRange, her.listenRange));
        // A bare AI outside any scene shows the default ranges, against which hers are two to
        // three times as long.
        Assert.Equal((5f, 10f, 10f), (new AI().shootRange, new AI().attackRange, new AI().listenRange));
        Assert.Equal(1584128, her.searchMask);
        Assert.NotEqual(her.searchMask, guard.searchMask);
        Assert.Equal(100f, her.GetComponent<friendsNPCAttack>()!.range);
        Assert.Equal(WrapMode.Once, her.AnimationComponent!["Fire"]!.WrapMode);
        Assert.Equal(("zorell", 28), (her.Object.Name, her.Object.Layer));
    }

    public enum Between { Nothing, Wall, Player }

    /// <summary>
    /// The guard is placed north of her by the given distance. 29.5 m and 31 m lie on either side
    /// of her range of 30 m; at 10 m only the obstacle decides.
    /// </summary>
    [Theory]
    [InlineData(Between.Nothing, 10f, true)]
    [InlineData(Between.Wall, 10f, false)]
    [InlineData(Between.Player, 10f, false)]
    [InlineData(Between.Nothing, 29.5f, true)]
    [InlineData(Between.Nothing, 31f, false)]
    public void She_sees_a_guard_only_in_range_and_with_nothing_in_the_way(Between between, float distance, bool seen)
    {
        using var w = new PartnerWorld(wall: between == Between.Wall);
        // She stands south of the wall (z = 5) and of the player (origin); the guard is north of both.
        var her = w.Partner(new Vector3(0f, 0f, -2f));
        var guard = w.Guard(new Vector3(0f, 0f, -2f + distance));
        // She is at z = -2 and the guard at z = 8 or beyond, so the player at the origin would
        // block the view in the other cases too.
        if (between != Between.Player) w.Player.Transform.Position = new Vector3(8f, 0.9f, -10f);
        w.Step();
        PartnerWorld.Aim(her, guard);
        Assert.Equal(seen, her.CanSeeTarget());
        // The flag means more than an obstacle: it is also set at 31 m, where nothing is in the
        // way and only the range fails.
        Assert.Equal(!seen, her.sightBlocked);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Until_he_attacks_her_the_players_own_body_blocks_her_view_of_him(bool playerAttacked, bool seen)
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -6f));
        w.Step();
        her.playerAttacked = playerAttacked;
        // The player is chosen as target after the flag is set. The same body on the same line
        // then counts as an obstacle or as the thing she is looking for, depending on
        // playerAttacked.
        her.TargetPlayer();
        Assert.Equal(seen, her.CanSeeTarget());
    }

    /// <summary>
    /// She has no target when she is asked, so hearing is the only way she can find him here.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Once_he_has_attacked_her_she_hears_his_unsilenced_shots(bool silenced, bool heard)
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -8f));
        w.Step();
        var o = w.Scene.CreateObject("Gun");
        // Switched off before the component is added, so the gun does not run by itself and only
        // supplies the fields she reads.
        o.SetActive(false);
        var gun = o.AddComponent<WeaponBehavior>();
        // A shot one second old is still recent enough to be heard.
        gun.shootStartTime = w.Clock.GameTime - 1f;
        gun.silentShots = silenced;
        her.PlayerWeaponsComponent = new WeaponSwitcher { CurrentWeaponBehaviorComponent = gun };
        her.playerAttacked = true;

        Assert.Equal(heard, her.CanSeeTarget());
        // The question itself looks up his current gun and stores it, even when the shot is
        // silenced.
        Assert.Same(gun, her.WeaponBehaviorComponent);
        Assert.Equal(heard, her.heardPlayer);
        // CanSeeTarget has side effects: on hearing him it makes him her target, so calling it is
        // not a mere query.
        Assert.Equal(heard ? w.Player.Transform : null, her.target);
    }

    [Fact]
    public void A_target_that_walks_out_of_range_is_dropped_on_the_next_attack_pass()
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -15f));
        var guard = w.Guard(new Vector3(0f, 0f, 5f));
        // Moves him off the line between her and the guard, which runs through the origin.
        w.Player.Transform.Position = new Vector3(10f, 0.9f, -15f);
        w.Step();
        PartnerWorld.Aim(her, guard);
        // At a count of 1 a hit on a guard does no damage, so the guard is not killed before it
        // walks away.
        her.GetComponent<friendsNPCAttack>()!.counter = 1;
        her.StartRoutine(nameof(friendsAI.AttackTarget), her.AttackTarget());
        w.Seconds(0.2f);
        Assert.Same(guard.Transform, her.target);

        // The guard goes from 20 m to 31 m away, just past her range of 30 m.
        guard.Transform.Position = her.Transform.Position + new Vector3(0f, 0f, 31f);
        w.Step(3);
        Assert.Null(her.target);
        // The routine has to end as well as clear the target, or it would go on running with
        // nothing to attack.
        Assert.False(her.IsRoutineRunning(nameof(friendsAI.AttackTarget)));
    }

    [Fact]
    public void A_target_she_has_not_seen_for_six_seconds_is_dropped()
    {
        using var w = new PartnerWorld(wall: true);
        var her = w.Partner(new Vector3(0f, 0f, 0f));
        var guard = w.Guard(new Vector3(0f, 0f, 10f));
        w.Player.Transform.Position = new Vector3(10f, 0.9f, -10f);
        w.Step();
        PartnerWorld.Aim(her, guard);
        her.timeout = w.Clock.GameTime + 6f; // as if she had just seen it
        her.StartRoutine(nameof(friendsAI.AttackTarget), her.AttackTarget());
        w.Seconds(5.8f);
        // 5.8 s is still inside the six seconds, so she keeps a target that she cannot see through
        // the wall.
        Assert.Same(guard.Transform, her.target);
        Assert.False(her.CanSeeTarget());
        // Brings the total to 6.2 s, past the timeout.
        w.Seconds(0.4f);
        Assert.Null(her.target);
        Assert.False(her.IsRoutineRunning(nameof(friendsAI.AttackTarget)));
        // Full hit points show that she did not hurt the guard through the wall while waiting.
        Assert.Equal(100f, guard.GetComponent<CharacterDamage>()!.hitPoints);
    }

    [Fact]
    public void The_first_sighting_while_standing_watch_starts_the_attack_at_once()
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -10f), start: true);
        var guard = w.Guard(new Vector3(0f, 0f, 10f));
        w.Player.Transform.Position = new Vector3(10f, 0.9f, -10f);
        w.Step();
        PartnerWorld.Aim(her, guard);
        // Her watch routine has not acted on the guard at 0.9 s but has by 1.1 s, so the two
        // checks bracket its first look.
        w.Seconds(0.9f);
        Assert.False(her.IsRoutineRunning(nameof(friendsAI.AttackTarget)));
        w.Seconds(0.2f);
        // Watching goes on beside the attack; starting one does not replace the other.
        Assert.True(her.IsRoutineRunning(nameof(friendsAI.StandWatch)));
        Assert.True(her.IsRoutineRunning(nameof(friendsAI.AttackTarget)));
    }

    [Theory]
    [InlineData(true, 6f, "Walk", 7f)]
    [InlineData(false, 6f, "Run", 0.3f)]
    [InlineData(true, 0.5f, "Walk", 0.5f)]
    [InlineData(false, 0f, "Idle", -1f)]
    public void Near_the_player_she_walks_even_when_told_to_run(bool nearPlayer, float speed, string clip, float stepInterval)
    {
        using var w = new PartnerWorld();
        var her = w.Partner(new Vector3(0f, 0f, -5f));
        w.Step();
        her.GetComponent<FollowPlayer>()!.nearPlayer = nearPlayer;
        // A marker value that SetSpeed is not expected to produce. If it is still 7 afterwards,
        // the interval was left alone, as in the first row, where she is told to run but walks.
        her.stepInterval = 7f;
        her.SetSpeed(speed);
        w.Seconds(0.5f);
        Assert.Equal(stepInterval, her.stepInterval);
        // Clips are blended, so several can have weight at once. After half a second the heaviest
        // one is taken as what she is doing.
        var strongest = her.AnimationComponent!.States.Where(s => s.Name is "Idle" or "Walk" or "Run").MaxBy(s => s.Weight)!;
        Assert.Equal(clip, strongest.Name);
    }
}
