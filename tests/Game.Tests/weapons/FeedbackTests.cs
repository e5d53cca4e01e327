/*
 * Covers what the player sees and feels when a gun fires: muzzle flash and light, kick, view climb
 * and thrown cases, and what a hit does once the level has failed. Most of the scene tests wait
 * 1.5 s for the gun to be ready, fire through the rig and read the gun, the camera look or the
 * scene. The kick and climb rules are static functions of WeaponBehavior and are called directly,
 * without a scene.
 */
using System.Numerics;
using Vaultbreak.Game.state;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Game.Tests.weapons;

public sealed class FeedbackTests
{
    [Theory]
    [InlineData(8, false, 2f)]
    [InlineData(1, true, 3.5f)]
    [InlineData(1, false, 6.5f)]
    public void FlashReductionByKindAndFadeTime(int pellets, bool semi, float reduction)
    {
        // The same gun is retuned for all three cases, so the pellet count and the semi flag alone
        // decide the reduction: several pellets give 2, semi 3.5, automatic 6.5.
        using var rig = new WeaponRig(gun: 3, tune: g => { g.projectileCount = pellets; g.semiAuto = semi; });
        rig.StepSeconds(1.5f);
        var w = rig.Gun;
        Assert.Equal(reduction, w.muzzleFlashReduction);
        rig.Hold(true);
        rig.Step();
        rig.Hold(false);
        // Alpha is read after the firing frame, and the expected fade time is worked out from this
        // value instead of from a fixed starting alpha.
        float shot = w.shootStartTime, alpha = w.muzzleFlashColor.A;
        Assert.InRange(alpha, 0.4f, 0.5f);
        Assert.True(w.muzzleRendererComponent!.Enabled && w.muzzleLightComponent!.Enabled);
        Assert.Equal(8f, w.muzzleLightComponent.Intensity);
        float flashGone = float.NaN, lightGone = float.NaN;
        // NaN means "not gone yet". Each time is recorded once, on the first frame its component
        // is found disabled, and the loop ends when both are known or after 60 frames.
        for (int i = 0; i < 60 && (float.IsNaN(flashGone) || float.IsNaN(lightGone)); i++)
        {
            rig.Step();
            if (float.IsNaN(flashGone) && !w.muzzleRendererComponent.Enabled) flashGone = rig.Now - shot;
            if (float.IsNaN(lightGone) && !w.muzzleLightComponent.Enabled) lightGone = rig.Now - shot;
        }
        float frame = 1f / 60f;
        // Alpha falls by the reduction each second: 0.45 at 6.5 a second is gone in about 0.07 s,
        // and at 2 a second in about 0.23 s. The frames on either side allow for stepping.
        Assert.InRange(flashGone, alpha / reduction - frame, alpha / reduction + 2 * frame);
        // 0.1 s before the light fades, then 8 units at 100 a second.
        Assert.InRange(lightGone, 0.18f - frame, 0.18f + 2 * frame);
    }

    /// <summary>
    /// Aiming or lying prone gives the plain kick of 1. Crouched or moving alone gives 1.75, and
    /// both together add one more, 2.75.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 1f)]
    [InlineData(false, true, true, 2.75f)]
    [InlineData(false, true, false, 1.75f)]
    [InlineData(false, false, true, 1.75f)]
    public void KickMultiplierByStance(bool aimedOrProne, bool crouched, bool moving, float expected) =>
        Assert.Equal(expected, WeaponBehavior.KickMultiplier(aimedOrProne, crouched, moving));

    /// <summary>
    /// With 3 shots fired, under the limit of 4, growth stays at 1.2. With 6 it equals 3 to the
    /// power 1.2 / 1.75, about 2.124. Prone gives 0.5 in either case.
    /// </summary>
    [Theory]
    [InlineData(3, false, 1.2f)]
    [InlineData(3, true, 0.5f)]
    [InlineData(6, false, 2.1240702f)]
    [InlineData(6, true, 0.5f)]
    public void ViewClimbGrowth(int justFired, bool prone, float expected) =>
        Assert.Equal(expected, WeaponBehavior.ViewClimbGrowth(true, justFired, 4, 1.75f, prone), 4);

    [Fact]
    public void AssaultRifleClimbsTheView()
    {
        using var rig = new WeaponRig(gun: 4);
        rig.StepSeconds(1.5f);
        float before = rig.Player.Look.recoilY;
        rig.Hold(true);
        rig.Step();
        rig.Hold(false);
        Assert.True(rig.Player.Look.recoilY > before);
    }

    [Fact]
    public void ShellsAreThrownOutWithEachShot()
    {
        using var rig = new WeaponRig(gun: 3);
        rig.StepSeconds(1.5f);
        Assert.Equal(3, rig.Press(0.25f));
        int cases = 0;
        // The rigid body check keeps to cases that are physical objects, so something that merely
        // has a name starting with "Case" does not count.
        foreach (var o in rig.World.Scene.AllObjects) if (o.Name.StartsWith("Case", StringComparison.Ordinal) && o.GetComponent<Vaultbreak.Engine.Physics.RigidBody>() != null) cases++;
        Assert.Equal(3, cases);
    }
}

[Collection("static game state")]
public sealed class LevelStateHitTests
{
    /// <summary>
    /// A pistol hit takes 34 from 1000. After a failed level the guard on layer 13 keeps all 1000,
    /// while the one on layer 27 still drops to 966, so the protection depends on the layer as well
    /// as on the failed flag.
    /// </summary>
    [Theory]
    [InlineData(13, false, 966f)]
    [InlineData(13, true, 1000f)]
    [InlineData(27, true, 966f)]
    public void HostilesAfterAFailedLevelFlinchButTakeNoDamage(int layer, bool failed, float hitPointsAfter)
    {
        Vaultbreak.Game.npc.CharacterDamage guard = null!;
        using var rig = new WeaponRig(gun: 1, build: (s, r) =>
        {
            guard = WeaponRig.Hostile(s, new Vector3(0f, 0f, 5f), layer: layer);
            var level = s.CreateObject("Game Handler").AddComponent<GameHandler>();
            level.isLevelFailed = failed;
            foreach (var g in r.Guns) g.gameHandlerScript = level;
        });
        rig.StepSeconds(1.5f);
        rig.Hold(true);
        rig.Step();
        rig.Hold(false);
        rig.Step();
        Assert.Equal(hitPointsAfter, guard.hitPoints, 3);
        // The flinch is expected on layer 13 whether or not damage was taken, which shows that the
        // shot did land in the failed case.
        if (layer == 13) Assert.True(guard.GetComponent<Vaultbreak.Engine.Animation.ClipAnimation>()!.IsPlaying("HitReaction"));
    }
}
