using Vaultbreak.Game.weapons;

namespace Vaultbreak.Game.Tests.weapons;

public sealed class ReloadTests
{
    private static void Request(WeaponRig rig) { rig.Player.Input.reloadPress = true; rig.Step(); }

    [Fact]
    public void MagazineReloadTakesWhatTheReserveHas()
    {
        using var rig = new WeaponRig(gun: 3, tune: g => { g.bulletsLeft = 5; g.ammo = 12; });
        rig.PastLoadGrace();
        Request(rig);
        Assert.True(rig.Player.Aim.reloading);
        rig.StepSeconds(rig.Gun.reloadTime - 0.1f);
        Assert.Equal(5, rig.Gun.bulletsLeft);
        rig.StepSeconds(0.2f);
        Assert.Equal((17, 0), (rig.Gun.bulletsLeft, rig.Gun.ammo));
        Assert.False(rig.Player.Aim.reloading);
    }

    [Fact]
    public void ShellByShellLoadsTheFirstAtOnceThenOneAStep()
    {
        using var rig = new WeaponRig(gun: 2, tune: g => { if (g.weaponNumber == 2) { g.bulletsPerClip = 8; g.bulletsLeft = 5; g.ammo = 10; g.reloadTime = 0.5f; } });
        rig.PastLoadGrace();
        var w = rig.Gun;
        Request(rig);
        Assert.Equal(6, w.bulletsLeft);
        rig.StepSeconds(0.45f);
        Assert.Equal(6, w.bulletsLeft);
        rig.StepSeconds(0.1f);
        Assert.Equal(7, w.bulletsLeft);
        rig.StepSeconds(0.5f);
        Assert.Equal((8, 7), (w.bulletsLeft, w.ammo));
        // One more step finds nothing missing and ends the reload.
        rig.StepSeconds(0.6f);
        Assert.Equal((8, 7, 0), (w.bulletsLeft, w.ammo, w.bulletsReloaded));
        Assert.False(rig.Player.Aim.reloading);
        Assert.False(w.IsRoutineRunning(WeaponBehavior.ReloadRoutine));
    }

    [Fact]
    public void RequestInTheFirstTwoSecondsDoesNothing()
    {
        using var rig = new WeaponRig(gun: 3, tune: g => g.bulletsLeft = 5);
        rig.StepSeconds(1f);
        Request(rig);
        rig.StepSeconds(2f);
        Assert.Equal(5, rig.Gun.bulletsLeft);
    }

    [Theory]
    [InlineData(0.6f, 5, 150)]
    [InlineData(1.2f, 30, 125)]
    [InlineData(0.3f, 5, 150)]
    public void SprintingAwayCompletesAReloadPastHalfAndCancelsOneBefore(float into, int left, int reserve)
    {
        using var rig = new WeaponRig(gun: 3, tune: g => { g.bulletsLeft = 5; g.ammo = 150; g.reloadTime = 1.6f; });
        rig.PastLoadGrace();
        Request(rig);
        rig.StepSeconds(into);
        var walker = rig.Player.Walker;
        // Half of 1.6 s is 0.8 s.
        walker.sprintActive = true; walker.moving = true;
        rig.StepSeconds(0.05f);
        Assert.False(rig.Player.Aim.reloading);
        Assert.Equal((left, reserve), (rig.Gun.bulletsLeft, rig.Gun.ammo));
        rig.StepSeconds(2f);
        Assert.Equal(left, rig.Gun.bulletsLeft);
    }

    [Fact]
    public void NoReloadModifierRefillsAtOnceAndKeepsTheReserve()
    {
        WeaponBehavior.NoReloadModifier = true;
        try
        {
            using var rig = new WeaponRig(gun: 3, tune: g => { g.bulletsLeft = 1; g.ammo = 40; });
            rig.PastLoadGrace();
            rig.Press(0.05f);
            Assert.Equal((30, 40), (rig.Gun.bulletsLeft, rig.Gun.ammo));
            Assert.False(rig.Player.Aim.reloading);
        }
        finally { WeaponBehavior.NoReloadModifier = false; }
    }

    [Fact]
    public void ShellReloadIsCutShortByFireOnlyAfterTwoSteps()
    {
        using var rig = new WeaponRig(gun: 2, tune: g => { if (g.weaponNumber == 2) { g.bulletsLeft = 1; g.ammo = 20; g.reloadTime = 0.3f; } });
        rig.PastLoadGrace();
        var w = rig.Gun;
        Request(rig);
        rig.StepSeconds(0.1f);
        // One shell in: firing cannot break in yet.
        float lastShot = w.shootStartTime;
        rig.Hold(true);
        rig.StepSeconds(0.1f);
        rig.Hold(false);
        Assert.Equal(lastShot, w.shootStartTime);
        rig.StepSeconds(0.6f);
        Assert.True(w.bulletsLeft >= 2 * w.bulletsToReload);
        int before = w.bulletsLeft;
        rig.Hold(true);
        rig.StepSeconds(0.4f);
        rig.Hold(false);
        Assert.Equal(before - 1, w.bulletsLeft);
        Assert.False(rig.Player.Aim.reloading);
    }
}
