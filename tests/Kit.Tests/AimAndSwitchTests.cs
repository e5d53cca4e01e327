using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Kit.Aim;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Kit.Tests;

public class AimAndSwitchTests
{
    private sealed class Rig : IDisposable
    {
        public readonly KitWorld W = new();
        public readonly FakeInput Input;
        public readonly FakePlayer Player;
        public readonly AimController Aim;
        public readonly WeaponSwitcher Switcher;
        public readonly Camera Camera;
        public readonly FakeWeapon[] Weapons;

        public Rig(params bool[] owned)
        {
            var p = W.Scene.CreateObject("Player");
            Input = p.AddComponent<FakeInput>();
            Player = p.AddComponent<FakePlayer>();
            var cam = W.Scene.CreateObject("Main Camera");
            Camera = cam.AddComponent<Camera>();
            var holder = W.Scene.CreateObject("Weapons");
            Switcher = holder.AddComponent<WeaponSwitcher>();
            Switcher.playerObj = p;
            Switcher.firstWeapon = 1;
            Weapons = new FakeWeapon[owned.Length];
            for (int i = 0; i < owned.Length; i++)
            {
                var o = holder.AddChild("Weapon" + i);
                Weapons[i] = o.AddComponent<FakeWeapon>();
                Weapons[i].Number = i;
                Weapons[i].Have = owned[i];
                Weapons[i].Unarmed = i == 0;
                Weapons[i].Switcher = Switcher;
            }
            Aim = p.AddComponent<AimController>();
            Aim.cameraObj = cam;
            Aim.weaponHolder = holder.Transform;
            Aim.PlayerWeaponsComponent = Switcher;
            W.Step();
        }

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(0, false, true, false, 65f)]
    [InlineData(0, true, true, false, 40f)]
    [InlineData(1, true, true, false, 40f)]
    [InlineData(2, true, true, false, 40f)]
    [InlineData(2, true, false, false, 65f)]
    [InlineData(2, true, true, true, 65f)]
    public void The_field_of_view_settles_at_the_weapons_zoom_only_while_its_sights_are_up(int mode, bool zoomed, bool canZoom, bool reloading, float expected)
    {
        using var r = new Rig(true, true);
        r.Aim.zoomMode = mode;
        r.Weapons[1].CanZoom = canZoom;
        r.Aim.reloading = reloading;
        r.Player.Zoomed = zoomed;
        r.W.StepSeconds(1f);
        Assert.Equal(expected, r.Camera.FieldOfView, 0.05f);
        r.Player.Zoomed = false;
        r.Aim.reloading = false;
        r.W.StepSeconds(1f);
        Assert.Equal(65f, r.Camera.FieldOfView, 0.05f);
    }

    [Fact]
    public void A_selection_switches_for_the_whole_lower_and_raise_and_clears_zoomed()
    {
        using var r = new Rig(true, true, true);
        Assert.Equal(1, r.Switcher.currentWeapon);
        Assert.True(r.Weapons[1].Object.ActiveSelf);
        Assert.False(r.Weapons[2].Object.ActiveSelf);

        r.Player.Zoomed = true;
        r.Input.Select[2] = true;
        r.W.Step();
        Assert.True(r.Switcher.switching);
        Assert.False(r.Player.Zoomed);

        r.W.StepSeconds(r.Switcher.switchTime * 0.4f);
        Assert.True(r.Switcher.switching);
        Assert.True(r.Weapons[1].Object.ActiveSelf);

        r.W.StepSeconds(r.Switcher.switchTime * 0.3f);
        Assert.True(r.Switcher.switching);
        Assert.True(r.Weapons[2].Object.ActiveSelf);
        Assert.False(r.Weapons[1].Object.ActiveSelf);
        Assert.Equal(new[] { true }, r.Weapons[2].DrawnWhileSwitching);

        r.W.StepSeconds(r.Switcher.switchTime * 0.5f);
        Assert.False(r.Switcher.switching);
        Assert.Equal(2, r.Switcher.currentWeapon);
        Assert.Same(r.Weapons[2], r.Switcher.CurrentWeaponBehaviorComponent);
        Assert.Equal(0f, r.Switcher.lowerAmt);
    }

    [Fact]
    public void A_select_flag_that_stays_raised_acts_once_and_unowned_weapons_are_skipped()
    {
        using var r = new Rig(true, true, false, true);
        r.Input.Select[3] = true;
        r.W.StepSeconds(1f);
        Assert.Equal(3, r.Switcher.currentWeapon);

        r.Input.Wheel = 1f;
        r.W.Step();
        r.Input.Wheel = 0f;
        r.W.StepSeconds(1f);
        // From 3 the wheel wraps past the empty hands to the next gun carried.
        Assert.Equal(1, r.Switcher.currentWeapon);

        r.Input.Select[2] = true;
        r.W.StepSeconds(1f);
        Assert.Equal(1, r.Switcher.currentWeapon);
        Assert.False(r.Switcher.switching);
    }

    [Fact]
    public void A_selection_waits_until_the_held_gun_stops_firing()
    {
        using var r = new Rig(true, true, true);
        r.Weapons[1].Shooting = true;
        r.Input.Select[2] = true;
        r.W.StepSeconds(0.5f);
        Assert.False(r.Switcher.switching);
        Assert.Equal(1, r.Switcher.currentWeapon);
        r.Weapons[1].Shooting = false;
        r.W.Step();
        Assert.True(r.Switcher.switching);
        r.W.StepSeconds(1f);
        Assert.Equal(2, r.Switcher.currentWeapon);
    }

    [Fact]
    public void The_holster_toggle_goes_to_empty_hands_and_back()
    {
        using var r = new Rig(true, true, true);
        r.Input.Select[2] = true;
        r.W.StepSeconds(1f);
        r.Input.Holster = true;
        r.W.StepSeconds(1f);
        Assert.Equal(0, r.Switcher.currentWeapon);
        Assert.True(r.Switcher.holstered);
        r.Input.Holster = false;
        r.W.StepSeconds(1f);
        Assert.Equal(2, r.Switcher.currentWeapon);
        Assert.False(r.Switcher.holstered);
    }
}
