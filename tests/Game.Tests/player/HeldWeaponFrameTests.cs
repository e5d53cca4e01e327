using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.Tests.player;

/// <summary>The player's frame logic reading the real gun in hand.</summary>
[Collection("static game state")]
public class HeldWeaponFrameTests
{
    private const int Pistol = 1, Shotgun = 2, Smg = 3;

    private static PlayerWorld Armed(int gun)
    {
        var w = new PlayerWorld(configure: rig =>
        {
            GunBuilder.Build(rig.WeaponHolder, rig.Camera);
            rig.Weapons.firstWeapon = gun;
        });
        w.World.StepSeconds(1f);
        return w;
    }

    private static WeaponBehavior Gun(PlayerWorld w) => (WeaponBehavior)w.Rig.Weapons.CurrentWeaponBehaviorComponent!;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Aiming_hides_the_crosshair_of_a_gun_but_not_of_a_melee_weapon(bool melee, bool stillShown)
    {
        using var w = Armed(Pistol);
        if (melee) Gun(w).meleeSwingDelay = 0.3f;
        w.Player.zoomed = true;
        w.World.Step(2);
        Assert.Equal(stillShown, w.Player.crosshairVisibleState);
    }

    [Theory]
    [InlineData(Smg, 0.5f, true)]
    [InlineData(Shotgun, 0.5f, false)]
    [InlineData(Shotgun, 1.4f, true)]
    public void A_shell_loaded_gun_brings_the_crosshair_back_only_after_its_last_shell(int gun, float after, bool shown)
    {
        using var w = Armed(gun);
        w.Player.zoomed = true;
        w.World.Step(2);
        Assert.False(w.Player.crosshairVisibleState);
        Gun(w).reloadLastStartTime = w.Clock.GameTime;
        Gun(w).reloadLastTime = 1.2f;
        w.Player.zoomed = false;
        w.World.StepSeconds(after);
        Assert.Equal(shown, w.Player.crosshairVisibleState);
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0f)]
    public void The_gun_decides_whether_the_crosshair_is_drawn(bool showAimingCrosshair, float alpha)
    {
        using var w = Armed(Smg);
        Gun(w).showAimingCrosshair = showAimingCrosshair;
        w.World.Step();
        Assert.Equal(alpha, w.Player.reticleColor.A);
    }

    public enum Shown { Own, NoPickup, Aiming }

    [Theory]
    [InlineData(false, false, Shown.Own)]
    [InlineData(false, true, Shown.NoPickup)]
    [InlineData(true, false, Shown.Aiming)]
    public void A_gun_pickup_ahead_shows_by_the_guns_state(bool lastShellAnimating, bool dropWillDupe, Shown shown)
    {
        using var w = Armed(Smg);
        var own = new Texture2D("shotgun pickup", 4, 4);
        var eye = w.Rig.Camera.Transform.Position;
        var crate = w.World.Scene.CreateObject("Shotgun Pickup");
        crate.Tag = "Usable";
        crate.Transform.Position = eye + new Vector3(0f, 0f, 1.5f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        var pickup = crate.AddComponent<WeaponPickup>();
        pickup.weaponNumber = Shotgun;
        pickup.removeOnUse = false;
        pickup.weaponPickupReticle = own;
        var offered = (WeaponBehavior)w.Rig.Weapons.WeaponAt(Shotgun)!;
        offered.haveWeapon = false;
        offered.dropWillDupe = dropWillDupe;
        if (lastShellAnimating) Gun(w).reloadLastStartTime = w.Clock.GameTime;

        w.World.Step(2);
        var texture = w.Player.CrosshairGuiObjInstance!.GetComponent<ScreenOverlay>()!.Texture;
        var expected = shown switch { Shown.Own => own, Shown.NoPickup => w.Player.noPickupReticle, _ => w.Player.aimingReticle };
        Assert.Same(expected, texture);
    }

    [Fact]
    public void A_restart_stops_the_gun_shooting()
    {
        using var w = Armed(Smg);
        var gun = Gun(w);
        gun.shooting = true;
        gun.shootStartTime = w.Clock.GameTime;
        var player = w.Player;
        w.Input.restartHold = true;
        // The restart is handled on the next physics step; the reloaded scene brings a new player.
        while (!player.restarting && w.Clock.GameTime < 1.5f) w.World.Step();
        Assert.True(player.restarting);
        Assert.False(gun.shooting);
    }
}
