using System.Numerics;
using Vaultbreak.Game.weapons;
using Xunit;

namespace Vaultbreak.Game.Tests.weapons;

public class GunModelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void SprintProbe(int gun)
    {
        using var rig = new WeaponRig(gun);
        rig.PastLoadGrace();
        rig.Player.Input.sprintButton_Down();
        rig.Player.Input.forward_button_Down();
        rig.StepSeconds(1.5f);
        var pivot = rig.Gun.Transform.Find("Pivot")!;
        Assert.Fail($"pivot {pivot.LocalEulerAngles} canShoot {rig.Gun.canShoot} sprint {rig.Player.Walker.sprintActive} moving {rig.Player.Walker.moving} pos {rig.Gun.Transform.LocalPosition}");
    }
}
