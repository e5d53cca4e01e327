using Vaultbreak.Content.Interface;
using Vaultbreak.Content.Tests.Scenes;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Content.Tests.Interface;

[Collection("static game state")]
public class HudReadoutTests
{
    [Fact]
    public void TheStatusBoxesFollowTheHitPointsTheHeldGunAndItsReserve()
    {
        using var run = new PlayedLevel(1);
        run.ConfirmObjective();
        run.Step(5);
        var canvas = run.Scene.FindIncludingInactive("HUD Canvas")!.Transform;
        var hitPoints = canvas.FindDeep("Hit Points")!.Object.GetComponent<UiText>()!;
        var gun = canvas.FindDeep("Gun")!.Object.GetComponent<UiText>()!;
        var reserve = canvas.FindDeep("Reserve")!.Object.GetComponent<UiText>()!;
        var weapons = run.Scene.FindComponent<WeaponSwitcher>()!;
        var held = (WeaponBehavior)weapons.CurrentWeaponBehaviorComponent!;

        Assert.Equal(((int)MathF.Ceiling(run.Player.hitPoints)).ToString(), hitPoints.Text);
        Assert.Equal(GunTable.All.First(g => g.Name == held.Object.Name).ShopName, gun.Text);
        Assert.Equal(held.ammo.ToString(), reserve.Text);

        // Wounded below the warning share: the figure drops and turns to the warning colour; the shadow says the same.
        run.Player.hitPoints = run.Player.totalHitPoints * 0.2f;
        run.Step(2);
        Assert.Equal(((int)MathF.Ceiling(run.Player.hitPoints)).ToString(), hitPoints.Text);
        Assert.Equal(canvas.Object.GetComponent<PlayerReadout>()!.lowHealthColor, hitPoints.Color);
        Assert.Equal(hitPoints.Text, canvas.FindDeep("Hit Points Shadow")!.Object.GetComponent<UiText>()!.Text);

        // A reload takes from the reserve, and the box shows it.
        held.ammo -= 7;
        run.Step(2);
        Assert.Equal(held.ammo.ToString(), reserve.Text);
    }
}
