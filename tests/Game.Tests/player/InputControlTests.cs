/*
 * Exercises the player's input control, from gun switching and stick scaling to on-screen buttons,
 * joystick sprint and the lifetime of press and hold flags. PlayerWorld supplies the scene, the
 * scripted input source and an empty profile. Tests of plain methods such as change_weapon,
 * get_weapon and DeadZone read the result straight after the call. The others set keys, axes or
 * button state and must step the world first, since the control turns them into flags and movement
 * once a frame.
 */
using System.Numerics;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Game.Tests.player;

/// <summary>
/// PlayerWorld replaces the static Profile.Current, and the joystick test switches on the static
/// isJoystick, so these tests must not run beside others that use them.
/// </summary>
[Collection("static game state")]
public class InputControlTests
{
    // owned: the guns besides the pistol, as digits; the picture is the gun the next press would pick.
    [Theory]
    [InlineData("", 1, 1, 1, 0)]
    [InlineData("3", 1, 3, 3, 1)]
    [InlineData("3", 3, 1, 1, 3)]
    [InlineData("234", 1, 2, 2, 3)]
    [InlineData("234", 2, 3, 3, 4)]
    [InlineData("234", 3, 4, 4, 1)]
    [InlineData("234", 4, 1, 1, 2)]
    [InlineData("4", 2, 4, 4, 1)]
    [InlineData("2", 3, 1, 1, 2)]
    [InlineData("2", 2, 1, 1, 2)]
    public void Change_weapon_picks_the_next_owned_gun(string owned, int from, int expectedNo, int raised, int picture)
    {
        // The choice goes upwards from the current gun, skips guns not owned and wraps to the
        // pistol. With "3" owned and gun 3 in hand, 4 is skipped and 1 is picked; the picture then
        // looks onward from 1 and shows gun 3.
        using var w = new PlayerWorld();
        var input = w.Input;
        input.isGun2 = owned.Contains('2');
        input.isGun3 = owned.Contains('3');
        input.isGun4 = owned.Contains('4');
        input.weaponNo = from;
        var images = GunImages(input);

        input.change_weapon();

        Assert.Equal(expectedNo, input.weaponNo);
        bool[] flags = [input.selectWeap1Press, input.selectWeap2Press, input.selectWeap3Press, input.selectWeap4Press];
        // Compares all four flags, so a second flag raised by mistake fails as well as a missing
        // one.
        for (int gun = 1; gun <= 4; gun++) Assert.Equal(gun == raised, flags[gun - 1]);
        // Picture 0 stands for an untouched sprite: with the pistol alone there is no next gun to
        // show. Other values are gun numbers, one above the array index.
        Assert.Same(picture == 0 ? images.before : images.byGun[picture - 1], input.changeWeaponButton!.Sprite);
    }

    [Fact]
    public void Owned_guns_come_from_the_profile_and_the_pistol_is_always_owned()
    {
        using var w = new PlayerWorld();
        // Must come after the PlayerWorld constructor, which installs a new profile and would
        // discard earlier values.
        Profile.SetInt(MyPlayerPrefs.gun3, 1);
        // A stored 2 does not count as owned, just as the missing entry for gun 2 does not; gun 3
        // with its 1 does.
        Profile.SetInt(MyPlayerPrefs.gun4, 2);
        var w2 = w.World;
        // The control in w has already been through its start-up, before these values were stored,
        // so a new one is added and stepped once to read them.
        var fresh = w2.Scene.CreateObject("Other").AddComponent<InputControl>();
        w2.Step();
        Assert.True(fresh.isGun1);
        Assert.False(fresh.isGun2);
        Assert.True(fresh.isGun3);
        Assert.False(fresh.isGun4);
    }

    [Fact]
    public void Get_weapon_raises_only_that_flag_and_leaves_the_gun_number()
    {
        using var w = new PlayerWorld();
        var input = w.Input;
        input.weaponNo = 1;
        input.get_weapon(3);
        Assert.Equal((false, false, true, false), (input.selectWeap1Press, input.selectWeap2Press, input.selectWeap3Press, input.selectWeap4Press));
        Assert.Equal(1, input.weaponNo);
        // A number outside 1 to 4 must neither throw nor clear the flag raised before it.
        input.get_weapon(7);
        Assert.True(input.selectWeap3Press);
    }

    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.625f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Dead_zone_rescales_the_stick(float length, float expected)
    {
        // The direction is (0.6, -0.8), so both axes and signs are covered. Lengths from 0.25 to 1
        // are stretched over 0 to 1: 0.625 gives (0.625 - 0.25) / 0.75 = 0.5, and 0.25 itself
        // gives 0.
        var dir = Vector2.Normalize(new Vector2(3f, -4f));
        var v = InputControl.DeadZone(dir * length, 0.25f);
        Assert.Equal(expected, v.Length(), 4);
        // A zero vector has no direction and would normalise to NaN, so the direction is compared
        // only where some push is left.
        if (expected > 0f) Assert.Equal(dir, Vector2.Normalize(v));
    }

    [Fact]
    public void Gamepad_stick_moves_through_the_dead_zone()
    {
        using var w = new PlayerWorld();
        // The same 0.625 to 0.5 step as in the dead-zone cases, this time through a whole frame;
        // 0.2 lies inside the zone and must give exactly 0.
        w.Keys.SetGamepadAxis(GamepadAxis.LeftY, 0.625f);
        w.World.Step();
        Assert.Equal(0.5f, w.Input.moveY, 3);
        w.Keys.SetGamepadAxis(GamepadAxis.LeftY, 0.2f);
        w.World.Step();
        Assert.Equal(0f, w.Input.moveY);
    }

    [Theory]
    [InlineData(true, true, false, false, 0f, 0f)]
    [InlineData(false, false, true, true, 0f, 0f)]
    [InlineData(true, false, true, false, -1f, 1f)]
    [InlineData(false, true, false, true, 1f, -1f)]
    public void Opposite_buttons_cancel(bool left, bool right, bool forward, bool back, float x, float y)
    {
        // Left and back count as -1, right and forward as +1, and opposite buttons add up to 0.
        // The handlers just note the press; the sums are read after the next step.
        using var w = new PlayerWorld();
        var input = w.Input;
        if (left) input.left_button_Down();
        if (right) input.right_button_Down();
        if (forward) input.forward_button_Down();
        if (back) input.back_button_Down();
        w.World.Step();
        Assert.Equal((x, y), (input.moveXButton, input.moveYButton));
        // With no key or stick in use, the button values must reach the final movement unchanged.
        Assert.Equal((x, y), (input.moveX, input.moveY));
    }

    [Theory]
    // Pushed to 0.9 then let go: sprint from the second frame, off on release.
    [InlineData(new[] { 0.9f, 0.9f, -1f }, new[] { false, true, false })]
    // Eased back to 0.5 before letting go: the release no longer clears sprint.
    [InlineData(new[] { 0.9f, 0.9f, 0.5f, 0.5f, -1f }, new[] { false, true, true, true, true })]
    // A half push never sprints.
    [InlineData(new[] { 0.5f, 0.5f, -1f }, new[] { false, false, false })]
    public void Joystick_sprint_follows_the_previous_frames_push(float[] pushes, bool[] sprinting)
    {
        // The joystick is attached while the scene is being built, so it is in place before the
        // control's first frame.
        using var w = new PlayerWorld(configure: rig => rig.Input.joystickValue = rig.Player.AddComponent<VirtualJoystick>());
        MyGameConstants.isJoystick = true;
        var stick = w.Input.joystickValue!;
        for (int i = 0; i < pushes.Length; i++)
        {
            // A negative push is a marker for letting go, not a backward push, so the stick itself
            // is set to 0.
            if (pushes[i] < 0f) { stick.released = true; stick.vertical = 0f; }
            else { stick.released = false; stick.vertical = pushes[i]; }
            w.World.Step();
            // Sprint lags one frame. The first 0.9 has no strong push before it and gives false,
            // the second gives true. A release clears sprint only if the frame before it was still
            // pushed hard, which is why easing to 0.5 leaves it on.
            Assert.Equal(sprinting[i], w.Input.sprintHold);
            // Forward uses the current frame's push, so it starts and ends without that lag.
            Assert.Equal(pushes[i] > 0.3f, w.Input.forwardHold);
        }
    }

    [Fact]
    public void Restart_forces_a_held_fire_button_off()
    {
        using var w = new PlayerWorld();
        w.Input.fireNow();
        w.World.Step();
        // Shows that the fire button did register, so the later false must come from restarting;
        // the button is not let go in between.
        Assert.True(w.Input.fireHold);
        w.Player.restarting = true;
        w.World.Step();
        Assert.False(w.Input.fireHold);
    }

    [Fact]
    public void Reload_key_raises_the_request_until_it_is_consumed_and_the_pad_press_lasts_one_frame()
    {
        using var w = new PlayerWorld();
        // Neither button is let go during the test. The reload request therefore has to outlast
        // the frame of the press, and once cleared must not be raised again by a key that is
        // merely still down.
        w.Keys.HoldKey(Key.R);
        w.Keys.HoldGamepadButton(GamepadButton.DpadRight);
        w.World.Step();
        Assert.True(w.Input.reloadPress);
        Assert.True(w.Input.xboxDpadRightPress);
        w.World.Step();
        Assert.True(w.Input.reloadPress);
        Assert.False(w.Input.xboxDpadRightPress);
        Assert.True(w.Input.xboxDpadRightHold);
        w.Input.reloadPress = false;
        w.World.Step();
        Assert.False(w.Input.reloadPress);
    }

    /// <summary>
    /// The array follows the gun numbers, so gun n is at index n - 1. Call this before
    /// change_weapon, which sets the sprite of the button made here.
    /// </summary>
    private static (Texture2D before, Texture2D[] byGun) GunImages(InputControl input)
    {
        var byGun = new[] { Tex("pistol"), Tex("shotgun"), Tex("mp5"), Tex("ak") };
        input.pistolImage = byGun[0]; input.shotgunImage = byGun[1]; input.mp5Image = byGun[2]; input.akImage = byGun[3];
        var before = Tex("before");
        input.changeWeaponButton = input.Object.AddChild("Change").AddComponent<UiImage>();
        // A texture that belongs to no gun lets a test tell an unchanged sprite from one set to
        // the pistol.
        input.changeWeaponButton.Sprite = before;
        return (before, byGun);
    }

    private static Texture2D Tex(string name) => new(name, 4, 4);
}
