using Vaultbreak.Content.Clips;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Game.Tests.weapons;

public class GunClipMotionTests
{
    [Fact]
    public void TheShotgunsPumpIsWorkedBackAfterAShot()
    {
        using var rig = new WeaponRig(gun: 2);
        rig.PastLoadGrace();
        var pump = rig.Gun.weaponMesh!.Transform.Find(GunClips.Pump)!;
        float rest = pump.LocalPosition.Z, back = rest;
        rig.Hold(true);
        for (int i = 0; i < 60; i++) { rig.Step(); back = MathF.Min(back, pump.LocalPosition.Z); if (i == 5) rig.Hold(false); }
        Assert.True(rest - back > 0.05f, $"the pump moved {rest - back:F3} m");
        Assert.Equal(rest, pump.LocalPosition.Z, 0.002f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void AReloadDropsTheMagazineAndSeatsItAgain(int gun)
    {
        using var rig = new WeaponRig(gun);
        rig.PastLoadGrace();
        rig.Press(0.05f);
        var mag = rig.Gun.weaponMesh!.Transform.Find(GunClips.Magazine)!;
        var seated = mag.LocalPosition;
        float lowest = seated.Y;
        rig.Player.Input.reloadPress = true;
        for (int i = 0; i < 150; i++) { rig.Step(); lowest = MathF.Min(lowest, mag.LocalPosition.Y); }
        Assert.True(seated.Y - lowest > 0.2f, $"the magazine dropped {seated.Y - lowest:F3} m");
        Assert.Equal(seated.Y, mag.LocalPosition.Y, 0.002f);
        Assert.Equal(rig.Gun.bulletsPerClip, rig.Gun.bulletsLeft);
    }
}
