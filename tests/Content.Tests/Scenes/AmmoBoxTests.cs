using System.Numerics;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>The ammunition boxes a level file scatters, walked into in the scene the game builds.</summary>
[Collection("static game state")]
public class AmmoBoxTests
{
    // The police-held floor, played alone, leaves boxes about the police post.
    const int Level = 12;

    [Theory]
    // reserve before, taken: the box tops up a short gun and stays put by a full one
    [InlineData(10, true)]
    [InlineData(-1, false)]
    public void WalkingIntoABoxTopsUpTheGunInHandOnce(int before, bool taken)
    {
        using var run = new PlayedLevel(Level);
        var box = run.Scene.FindComponent<AmmoPickup>()!;
        Assert.True(box.pickUpOnTouch);
        var gun = (WeaponBehavior)run.Scene.FindComponent<WeaponSwitcher>()!.CurrentWeaponBehaviorComponent!;
        gun.ammo = before < 0 ? gun.maxAmmo : before;
        int expected = before < 0 ? gun.maxAmmo : Math.Min(gun.maxAmmo, before + box.ammoToAdd);

        var spot = box.Transform.Position;
        run.Player.Transform.Position = new Vector3(spot.X, spot.Y + 0.5f, spot.Z);
        run.Step(5);

        Assert.Equal(expected, gun.ammo);
        Assert.Equal(!taken, box.IsAlive);
        // Standing on after the box is gone gives nothing more.
        run.Step(5);
        Assert.Equal(expected, gun.ammo);
    }
}
