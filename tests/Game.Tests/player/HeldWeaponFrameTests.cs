/*
 * Checks what the player's frame logic makes of the gun in hand: crosshair visibility, reticle
 * texture, colour and alpha, zoom, and whether a restart ends the shooting. Each test starts from
 * Armed, which builds a world with the chosen gun up, and most then use Gun to set that gun's
 * fields directly instead of playing out a real reload or swing. A test changes state, steps the
 * world and then reads the player, because the results appear when frames run. The collection
 * attribute keeps these tests from running in parallel with others that share static game state.
 */
using System.Numerics;
using Vaultbreak.Engine.Input;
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
    /// <summary>
    /// These numbers are passed to firstWeapon, WeaponAt and weaponNumber alike, so they must agree
    /// with the slots that GunBuilder fills.
    /// </summary>
    private const int Pistol = 1, Shotgun = 2, Smg = 3;

    /// <summary>
    /// The guns are built inside the configure callback, which runs before PlayerWorld takes its
    /// first step, so firstWeapon is already set when start-up code runs.
    /// </summary>
    private static PlayerWorld Armed(int gun)
    {
        var w = new PlayerWorld(configure: rig =>
        {
            GunBuilder.Build(rig.WeaponHolder, rig.Camera);
            rig.Weapons.firstWeapon = gun;
        });
        // Gives the first gun time to become the current one. It also leaves the clock a little
        // past 1 s, which the restart test depends on: its limit of 1.5 s allows about half a
        // second from here.
        w.World.StepSeconds(1f);
        return w;
    }

    /// <summary>
    /// A null component would pass the cast and fail at the first member access in the test, so
    /// call this after Armed has run its second.
    /// </summary>
    private static WeaponBehavior Gun(PlayerWorld w) => (WeaponBehavior)w.Rig.Weapons.CurrentWeaponBehaviorComponent!;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Aiming_hides_the_crosshair_of_a_gun_but_not_of_a_melee_weapon(bool melee, bool stillShown)
    {
        using var w = Armed(Pistol);
        // The swing delay alone turns the pistol into a melee weapon for the crosshair logic; no
        // other gun is needed for that case.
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
        // Fakes the loading of a last shell that begins now and takes 1.2 s. After 0.5 s the
        // shotgun is still inside that time, so the crosshair stays hidden; after 1.4 s it is past
        // it. The SMG has the same two values set but shows its crosshair at 0.5 s, so they hold
        // back just the shell-loaded gun.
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
        // Both 0.25 and 0 are exact in binary floating point, so the comparison needs no
        // tolerance.
        Assert.Equal(alpha, w.Player.reticleColor.A);
    }

    /// <summary>
    /// Names the expected texture, because attribute arguments must be constants and the textures
    /// exist only once the test is running.
    /// </summary>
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
        // Places the crate 1.5 units from the eye along +Z, the way the new player looks, with a
        // box wide enough for the view centre to meet it.
        crate.Transform.Position = eye + new Vector3(0f, 0f, 1.5f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        var pickup = crate.AddComponent<WeaponPickup>();
        pickup.weaponNumber = Shotgun;
        pickup.removeOnUse = false;
        pickup.weaponPickupReticle = own;
        // The two conditions sit on different guns: dropWillDupe belongs to the shotgun on offer,
        // while the last-shell time below belongs to the SMG in hand.
        var offered = (WeaponBehavior)w.Rig.Weapons.WeaponAt(Shotgun)!;
        offered.haveWeapon = false;
        offered.dropWillDupe = dropWillDupe;
        if (lastShellAnimating) Gun(w).reloadLastStartTime = w.Clock.GameTime;

        w.World.Step(2);
        var texture = w.Player.CrosshairGuiObjInstance!.GetComponent<ScreenOverlay>()!.Texture;
        var expected = shown switch { Shown.Own => own, Shown.NoPickup => w.Player.noPickupReticle, _ => w.Player.aimingReticle };
        Assert.Same(expected, texture);
    }

    // Each press holds the aim button for its seconds, then lets go for half a second; zoomed is read
    // at the end of each hold and after each release.
    [Theory]
    [InlineData(0, new[] { 0.1f }, new[] { true }, new[] { false })]
    [InlineData(0, new[] { 1f }, new[] { true }, new[] { false })]
    [InlineData(1, new[] { 0.1f, 0.1f }, new[] { true, false }, new[] { true, false })]
    [InlineData(1, new[] { 1f }, new[] { true }, new[] { true })]
    [InlineData(2, new[] { 0.1f, 0.1f }, new[] { true, false }, new[] { true, false })]
    [InlineData(2, new[] { 1f }, new[] { true }, new[] { false })]
    public void The_zoom_mode_decides_what_a_press_of_the_aim_button_does(int mode, float[] holds, bool[] zoomedHeld, bool[] zoomedAfter)
    {
        using var w = Armed(Smg);
        // By the cases above, mode 0 zooms while the button is down, and mode 1 toggles at the
        // press however long it lasts. Mode 2 mixes them: a 0.1 s tap toggles and leaves the zoom
        // on, but letting go after 1 s ends it.
        w.Rig.Aim.zoomMode = mode;
        for (int i = 0; i < holds.Length; i++)
        {
            w.Keys.HoldMouseButton(MouseButton.Right);
            w.World.StepSeconds(holds[i]);
            // Assert.True is used for its message, which says which press of the sequence failed.
            Assert.True(zoomedHeld[i] == w.Player.zoomed, $"press {i} held");
            w.Keys.ReleaseMouseButton(MouseButton.Right);
            w.World.StepSeconds(0.5f);
            Assert.True(zoomedAfter[i] == w.Player.zoomed, $"press {i} released");
        }
    }

    [Fact]
    public void Holding_use_over_a_usable_object_keeps_the_pick_up_reticle_and_its_colour()
    {
        using var w = Armed(Smg);
        var eye = w.Rig.Camera.Transform.Position;
        var panel = w.World.Scene.CreateObject("Switch Panel");
        panel.Tag = "Usable";
        panel.Transform.Position = eye + new Vector3(0f, 0f, 1.5f);
        panel.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        var overlay = w.Player.CrosshairGuiObjInstance!.GetComponent<ScreenOverlay>()!;

        w.World.Step(2);
        Assert.Same(w.Player.pickupReticle, overlay.Texture);
        w.Input.useHold = true;
        // Checks after each of 20 frames, so a reticle or colour that flickers for a single frame
        // while use is held is caught too.
        for (int i = 0; i < 20; i++)
        {
            w.World.Step();
            Assert.Same(w.Player.pickupReticle, overlay.Texture);
            Assert.Equal(w.Player.pickupReticleColor, overlay.Color);
        }
        w.Input.useHold = false;
        // An inactive panel no longer stands in the player's view, so the aiming reticle must
        // return.
        panel.SetActive(false);
        w.World.Step(3);
        Assert.Same(w.Player.aimingReticle, overlay.Texture);
    }

    [Fact]
    public void A_restart_stops_the_gun_shooting()
    {
        using var w = Armed(Smg);
        var gun = Gun(w);
        gun.shooting = true;
        gun.shootStartTime = w.Clock.GameTime;
        // Player reads through Rig, which the scene callback assigns, so the old player and gun
        // are kept in locals to be checked after the restart begins.
        var player = w.Player;
        w.Input.restartHold = true;
        // The restart is handled on the next physics step; the reloaded scene brings a new player.
        while (!player.restarting && w.Clock.GameTime < 1.5f) w.World.Step();
        // The loop can also end by reaching 1.5 s, so this tells a restart that never came from a
        // gun that kept shooting.
        Assert.True(player.restarting);
        Assert.False(gun.shooting);
    }
}
