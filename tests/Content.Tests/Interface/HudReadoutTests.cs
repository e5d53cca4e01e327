using System.Numerics;
using Vaultbreak.Content.Interface;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit;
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

    [Fact]
    public void AShotThatLandsShowsTheHitMarkerAKillShowsItLargerAndItFades()
    {
        // The banking hall: its guards stand awake from the start.
        using var run = new PlayedLevel(0);
        run.ConfirmObjective();
        run.Step(5);
        var canvas = run.Scene.FindIncludingInactive("HUD Canvas")!;
        var marker = canvas.GetComponent<HitMarker>()!;
        var image = canvas.Transform.FindDeep("Hit Marker")!.Object;
        var held = (WeaponBehavior)run.Scene.FindComponent<WeaponSwitcher>()!.CurrentWeaponBehaviorComponent!;
        var guard = run.Scene.FindComponent<CharacterDamage>()!;
        Assert.Equal(GameLayers.HostileNpcs, guard.Object.Layer);
        var collider = guard.Object.GetComponent<Collider>() ?? guard.Object.GetComponentInChildren<Collider>()!;
        RayHit HitOn() => new() { Collider = collider, Transform = collider.Transform, Point = guard.Transform.Position, Normal = Vector3.UnitZ, Distance = 5f };

        Assert.False(image.ActiveSelf);
        guard.hitPoints = 1000f;
        held.HitObject(HitOn(), Vector3.UnitZ);
        run.Step();
        Assert.True(image.ActiveSelf, "a landed shot shows no marker");
        Assert.Equal(1f, image.Transform.LocalScale.X);

        // The marker goes once its moment is over.
        Assert.True(run.Until(() => !image.ActiveSelf, 120), "the marker stays on screen");

        guard.hitPoints = 1f;
        held.HitObject(HitOn(), Vector3.UnitZ);
        run.Step();
        Assert.True(marker.Showing);
        Assert.Equal(HitMarker.KillScale, image.Transform.LocalScale.X);
        Assert.Equal(marker.killColor.R, image.GetComponent<UiImage>()!.Color.R);
    }
}
