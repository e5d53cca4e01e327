/*
 * Checks that the HUD's status boxes, hit marker and damage chevron follow what happens in a
 * played level. The level tests confirm the objective and step a few frames, then change game
 * objects directly (hit points, reserve, a hit, a shot's origin), step again and read the UI
 * objects found by name under the HUD canvas. The step between change and check matters, as it
 * gives the HUD its chance to catch up. The angle theory needs no level and calls the chevron's
 * calculation directly.
 */
using System.Numerics;
using Vaultbreak.Content.Interface;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit;
using Vaultbreak.Content.Tests.Scenes;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Content.Tests.Interface;

/// <summary>
/// Tests sharing this collection name do not run in parallel with each other, which matters because
/// the played levels use static game state.
/// </summary>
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

        // The figure is rounded up, so 0.4 hit points reads 1 and a living player never reads 0.
        Assert.Equal(((int)MathF.Ceiling(run.Player.hitPoints)).ToString(), hitPoints.Text);
        // The held object's name is the key into the gun table, while the box shows the shop name;
        // a gun missing from the table makes First throw.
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
        // Only the reserve was lowered, by direct assignment; no reload runs, so this covers the
        // readout alone.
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
        // Builds a fresh hit on each call, so the point is taken from where the guard stands at
        // that moment.
        RayHit HitOn() => new() { Collider = collider, Transform = collider.Transform, Point = guard.Transform.Position, Normal = Vector3.UnitZ, Distance = 5f };

        Assert.False(image.ActiveSelf);
        // Enough hit points to survive the shot, so the marker must keep its normal scale of 1.
        guard.hitPoints = 1000f;
        held.HitObject(HitOn(), Vector3.UnitZ);
        run.Step();
        Assert.True(image.ActiveSelf, "a landed shot shows no marker");
        Assert.Equal(1f, image.Transform.LocalScale.X);

        // The marker goes once its moment is over.
        Assert.True(run.Until(() => !image.ActiveSelf, 120), "the marker stays on screen");

        // One hit point left makes the same shot a kill, which must give the larger scale and the
        // kill colour.
        guard.hitPoints = 1f;
        held.HitObject(HitOn(), Vector3.UnitZ);
        run.Step();
        Assert.True(marker.Showing);
        Assert.Equal(HitMarker.KillScale, image.Transform.LocalScale.X);
        Assert.Equal(marker.killColor.R, image.GetComponent<UiImage>()!.Color.R);
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, 90f)]
    [InlineData(-10f, 0f, -90f)]
    [InlineData(3f, 3f, 45f)]
    public void TheDamageChevronPointsTowardTheShooterAsTheViewTurns(float x, float z, float degrees)
    {
        // Seen from the origin looking down +Z, then from a view turned a quarter to the right.
        Assert.Equal(degrees, DamageDirection.AngleTo(Vector3.Zero, Vector3.UnitZ, new Vector3(x, 5f, z)), 0.01f);
        // Turning the view right by 90 lowers each angle by 90. For the shooter at x = -10 that
        // gives -180, which equals 180, so the two are compared through DeltaAngle. The shooter's
        // height of 5 must not change the result.
        Assert.Equal(0f, MathX.DeltaAngle(degrees - 90f, DamageDirection.AngleTo(Vector3.Zero, Vector3.UnitX, new Vector3(x, 5f, z))), 0.01f);
    }

    [Fact]
    public void AShotAtThePlayerShowsTheChevronOnTheShootersSideUntilItFades()
    {
        using var run = new PlayedLevel(0);
        // The hall's guards are sent away, so the only shot is the test's.
        foreach (var guard in run.Scene.AllObjects.Where(o => o.GetComponent<CharacterDamage>() != null).ToList()) guard.SetActive(false);
        // Game time runs only once the dialog is closed, so the guards must be inactive before
        // this call.
        run.ConfirmObjective();
        run.Step(5);
        var canvas = run.Scene.FindIncludingInactive("HUD Canvas")!;
        var chevron = canvas.Transform.FindDeep("Damage Direction")!.Object;
        var view = canvas.GetComponent<DamageDirection>()!.view!;
        Assert.False(chevron.ActiveSelf, $"a chevron before any shot ({run.Player.shotsTaken} taken)");

        // A shot from the player's right.
        var right = view.TransformDirection(Vector3.UnitX);
        // The offset follows the view's own right axis, so the expected 90 degrees holds whichever
        // way the player starts out facing.
        run.Player.NoteShotFrom(view.Position + right * 8f);
        run.Step();
        Assert.True(chevron.ActiveSelf, "a shot taken shows no chevron");
        var image = chevron.GetComponent<UiImage>()!;
        Assert.Equal(90f, image.Rotation, 1f);
        // At 90 degrees the chevron's X should be about the full radius; at 45 degrees it would be
        // only about 0.71 of it and fail.
        Assert.True(image.Rect.AnchoredPosition.X > DamageDirection.Radius * 0.9f, $"the chevron is not on the right: {image.Rect.AnchoredPosition}");
        Assert.True(run.Until(() => !chevron.ActiveSelf, 200), "the chevron stays on screen");
    }
}
