/*
 * Pins down what a guard sees, hears and shoots at by calling its perception methods directly.
 * Setup puts the guard at the origin with the player far behind it and steps one frame. Each test
 * then overwrites the fields that CanSeeTarget or AttackTarget works from, makes the call and
 * checks both the outcome and the fields left behind. The world Setup returns belongs to the test,
 * which disposes it with using.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.Tests.npc;

public class PerceptionTests
{
    /// <summary>A guard at the origin facing +Z, a plain target object, the player parked far away.</summary>
    private static (NpcWorld w, AI ai, Transform mark) Setup(int faction = 2, Action<NpcWorld>? extra = null)
    {
        AI ai = null!;
        Transform mark = null!;
        var w = new NpcWorld(world =>
        {
            world.Player.Transform.Position = new Vector3(0, 0.9f, -60);
            ai = world.Guard(Vector3.Zero, setUp: a => a.factionNum = faction);
            mark = world.Scene.CreateObject("Mark").Transform;
            extra?.Invoke(world);
        });
        w.Step();
        return (w, ai, mark);
    }

    /// <summary>The player's gun as hearing reads it: when it last fired and whether it is silenced.</summary>
    internal static WeaponBehavior HeldGun(NpcWorld w, float shotAt, bool silenced)
    {
        var o = w.Scene.CreateObject("Gun");
        // The gun only has to carry its two fields for the hearing check, so its object is
        // switched off before the component is added.
        o.SetActive(false);
        var gun = o.AddComponent<WeaponBehavior>();
        gun.shootStartTime = shotAt;
        gun.silentShots = silenced;
        return gun;
    }

    /// <summary>
    /// With targetEyeHeight at 0, a mark placed at this point plus an offset is exactly that
    /// offset's length away from the guard's eye.
    /// </summary>
    private static Vector3 Eye(AI ai) => ai.Transform.Position + new Vector3(0, ai.eyeHeight, 0);

    /// <summary>
    /// The wall stands at z = 5, between guard and mark in both cases, yet the answer follows
    /// attackRangeAmt alone: 9.9 m is inside 10 and seen, 10.1 m is not. sightBlocked therefore
    /// reports a target out of range here, not one behind a wall.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10.1f, false)]
    public void Range_test_ignores_walls(float distance, bool seen)
    {
        var (w, ai, mark) = Setup(extra: world =>
        {
            var wall = world.Scene.CreateObject("Wall");
            wall.Layer = 10;
            wall.Transform.Position = new Vector3(0, 1.4f, 5);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6, 3, 0.3f);
        });
        using (w)
        {
            mark.Position = Eye(ai) + new Vector3(0, 0, distance);
            ai.target = mark;
            ai.targetEyeHeight = 0f;
            ai.attackRangeAmt = 10f;
            // Without this flag a target in range is not reported either, as the next test shows.
            ai.onceAgain = true;
            Assert.Equal(seen, ai.CanSeeTarget());
            Assert.Equal(!seen, ai.sightBlocked);
            Assert.Equal(distance, ai.targetDistance, 3);
        }
    }

    [Fact]
    public void An_in_range_target_is_not_reported_until_the_player_has_shot_the_guard()
    {
        var (w, ai, mark) = Setup();
        using (w)
        {
            mark.Position = Eye(ai) + new Vector3(0, 0, 4);
            ai.target = mark;
            ai.targetEyeHeight = 0f;
            ai.attackRangeAmt = 10f;
            Assert.False(ai.CanSeeTarget());
            // The two results are not opposites: out of range gives false with sightBlocked set,
            // while in range without onceAgain gives false with sightBlocked clear.
            Assert.False(ai.sightBlocked);
        }
    }

    /// <summary>
    /// The cases bracket a limit of about 2 s since the shot, at 1.9 and 2.1. A silenced gun goes
    /// unheard, and a guard of faction 1 does not react even to a fresh, loud shot.
    /// </summary>
    [Theory]
    [InlineData(2, 1.9f, false, true)]
    [InlineData(2, 2.1f, false, false)]
    [InlineData(2, 1.9f, true, false)]
    [InlineData(1, 1.9f, false, false)]
    public void Hearing_a_shot(int faction, float secondsSinceShot, bool silenced, bool heard)
    {
        var (w, ai, _) = Setup(faction);
        using (w)
        {
            // Game time has to pass 2.1 s first, or the oldest shot would lie before the clock
            // started.
            w.Seconds(3f);
            w.Player.Transform.Position = ai.Transform.Position + new Vector3(0, -0.1f, 8);
            var gun = HeldGun(w, w.Clock.GameTime - secondsSinceShot, silenced);
            ai.PlayerWeaponsComponent = new WeaponSwitcher { CurrentWeaponBehaviorComponent = gun };
            ai.listenRange = 10f;
            // The guard has been running for 3 s, so anything it picked up is cleared and the
            // result comes from this one call.
            ai.target = null;
            ai.heardPlayer = false;

            Assert.Equal(heard, ai.CanSeeTarget());
            Assert.Equal(heard, ai.heardPlayer);
            // The guard takes note of the gun even when it hears nothing; for faction 1 this is
            // left unchecked.
            if (faction != 1) Assert.Same(gun, ai.WeaponBehaviorComponent);
            if (heard)
            {
                Assert.Same(w.Player.Transform, ai.target);
                Assert.Equal(w.Clock.GameTime + 6f, ai.timeout, 3);
            }
        }
    }

    [Fact]
    public void A_leaning_player_is_tracked_by_the_head_until_the_lean_ends()
    {
        var (w, ai, _) = Setup();
        using (w)
        {
            var head = w.Scene.CreateObject("LeanHead");
            var walker = new MovementController { leanAmt = 0.3f, leanObj = head };
            ai.FPSWalker = walker;
            w.Player.Transform.Position = ai.Transform.Position + new Vector3(0, -0.1f, 5);
            head.Transform.Position = w.Player.Transform.Position + new Vector3(0.4f, 0.6f, 0);
            ai.TargetPlayer();
            ai.attackRangeAmt = 10f;

            // The return value does not matter here: the call is made because it also swaps the
            // target. The head object is already at eye level, which is why targetEyeHeight drops
            // to 0.
            ai.CanSeeTarget();
            Assert.Same(head.Transform, ai.target);
            Assert.Equal(0f, ai.targetEyeHeight);

            walker.leanAmt = 0f;
            ai.CanSeeTarget();
            Assert.Same(w.Player.Transform, ai.target);
            Assert.Equal(ai.PlayerEyeHeight, ai.targetEyeHeight);
        }
    }

    /// <summary>
    /// The shoot angle is 3 degrees, so 2 is close enough and 5 is not, unless the guard is already
    /// shooting, in which case 5 still passes.
    /// </summary>
    [Theory]
    [InlineData(2f, false, true)]
    [InlineData(5f, false, false)]
    [InlineData(5f, true, true)]
    public void Shoots_only_when_facing_within_the_shoot_angle(float degreesOff, bool alreadyShooting, bool shoots)
    {
        var (w, ai, mark) = Setup();
        using (w)
        {
            float r = degreesOff * MathX.Deg2Rad;
            // Sine on X and cosine on Z turn the mark away from the guard's +Z facing while
            // keeping it 4 m off, inside the shootRange of 5.
            mark.Position = Eye(ai) + 4f * new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
            ai.target = mark;
            ai.targetEyeHeight = 0f;
            ai.attackRangeAmt = 10f;
            ai.shootRange = 5f;
            ai.shootAngle = 3f;
            // A guard that could turn would close the angle under test.
            ai.rotationSpeed = 0f;
            ai.onceAgain = true;
            ai.startShooting = alreadyShooting;

            ai.StartRoutine(nameof(AI.AttackTarget), ai.AttackTarget());
            // No frame is stepped in between, so the decision to shoot has to fall in the part of
            // the routine that StartRoutine runs at once.
            Assert.Equal(shoots, !ai.attackFinished);
        }
    }
}
