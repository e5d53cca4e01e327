/*
 * Tests the fire-mode button and the sounds a gun makes on itself. Rig gives the guns two
 * recognisable clips, and the tests count one-shots on otherfx or look at its current clip. Counts
 * are compared with a value taken just before the action, so sounds made while the gun was being
 * drawn do not matter.
 */
using Vaultbreak.Engine.Audio;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Game.Tests.weapons;

/// <summary>The fire-mode button's cycle and the gun's own clicks: the dry click of an empty gun and the ready sound on drawing.</summary>
public class FireModeAndGunSoundTests
{
    // Long enough that a one-shot is still sounding when the test counts it.
    private static readonly AudioClip DryClick = new("dry click", new float[44100 * 10], 1, 44100);
    /// <summary>
    /// Ten seconds as well (44100 * 10 samples at 44100 a second), so the clip is still playing
    /// when the drawing test looks a second after the switch.
    /// </summary>
    private static readonly AudioClip Draw = new("draw", new float[44100 * 10], 1, 44100);

    private static WeaponRig Rig(int gun = 3) => new(gun, tune: g => { g.noammoSnd = DryClick; g.readySnd = Draw; });

    /// <summary>
    /// Holds the button for two frames and leaves it up for two, so that the next call is seen as a
    /// new press and not as the same one continued.
    /// </summary>
    private static void PressFireMode(WeaponRig rig)
    {
        rig.Player.Input.fireModePress = true;
        rig.Step(2);
        rig.Player.Input.fireModePress = false;
        rig.Step(2);
    }

    /// <summary>
    /// Semi is tested first, so a gun with both flags set counts as semi, and "auto" means that
    /// neither is set.
    /// </summary>
    private static string Mode(WeaponBehavior w) => w.semiAuto ? "semi" : w.burstFire ? "burst" : "auto";

    [Theory]
    [InlineData(false, new[] { "auto", "semi", "auto" })]
    [InlineData(true, new[] { "burst", "auto", "semi", "burst" })]
    public void Each_press_of_the_fire_mode_button_moves_one_step_round_the_cycle_with_a_click(bool burstAndAuto, string[] modes)
    {
        using var rig = Rig();
        rig.StepSeconds(1.5f);
        var gun = rig.Gun;
        gun.fireModeSelectable = true;
        gun.burstAndAuto = burstAndAuto;
        gun.semiAuto = true;
        gun.burstFire = false;
        // The cycle starts from semi, so the first expected entry is the mode after semi: auto, or
        // burst when burstAndAuto is set.
        int clicks = gun.otherfx!.OneShotCount;
        foreach (var expected in modes)
        {
            PressFireMode(rig);
            Assert.Equal(expected, Mode(gun));
            Assert.Equal(++clicks, gun.otherfx.OneShotCount);
        }
    }

    [Fact]
    public void A_gun_that_cannot_change_mode_keeps_it_and_stays_silent()
    {
        using var rig = Rig();
        rig.StepSeconds(1.5f);
        var gun = rig.Gun;
        gun.fireModeSelectable = false;
        gun.semiAuto = false;
        int clicks = gun.otherfx!.OneShotCount;
        PressFireMode(rig);
        Assert.Equal("auto", Mode(gun));
        Assert.Equal(clicks, gun.otherfx.OneShotCount);
    }

    [Fact]
    public void An_empty_gun_clicks_once_per_pull_of_the_trigger()
    {
        using var rig = Rig();
        rig.StepSeconds(1.5f);
        var gun = rig.Gun;
        // Both counts are emptied, so the gun has no rounds to fire and none in ammo to draw on.
        gun.bulletsLeft = 0;
        gun.ammo = 0;
        int clicks = gun.otherfx!.OneShotCount;
        for (int pull = 1; pull <= 2; pull++)
        {
            rig.Hold(true);
            // The trigger stays down for half a second, yet the count may rise by just one. The
            // release afterwards is what allows the second click.
            rig.StepSeconds(0.5f);
            Assert.Equal(clicks + pull, gun.otherfx.OneShotCount);
            Assert.False(gun.shooting);
            rig.Hold(false);
            rig.StepSeconds(0.2f);
        }
    }

    [Fact]
    public void Drawing_a_gun_plays_its_ready_sound()
    {
        using var rig = Rig(gun: 3);
        rig.StepSeconds(1.5f);
        Assert.True(rig.Player.Weapons.Select(1));
        rig.StepSeconds(1f);
        // The gun is read from the rig after the switch, so this is the newly drawn weapon and not
        // gun 3.
        var pistol = rig.Gun;
        Assert.NotEqual(3, rig.Player.Weapons.currentWeapon);
        // The ready sound is played as the source's own clip, unlike the clicks above, which are
        // counted as one-shots.
        Assert.Same(Draw, pistol.otherfx!.Clip);
        Assert.True(pistol.otherfx.IsPlaying);
    }
}
