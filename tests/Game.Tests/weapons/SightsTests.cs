using System.Numerics;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Game.Tests.weapons;

/// <summary>The aim controller works from what the gun's designer values say, through the kit's view of the gun.</summary>
public sealed class SightsTests
{
    static readonly Vector3 Hip = new(-0.03f, 0.02f, 0.01f), Sights = new(-0.08f, 0.04f, 0.02f);

    static WeaponRig Rig() => new(gun: 3, tune: g =>
    {
        (g.weaponUnzoomXPosition, g.weaponUnzoomYPosition, g.weaponUnzoomZPosition) = (Hip.X, Hip.Y, Hip.Z);
        (g.weaponZoomXPosition, g.weaponZoomYPosition, g.weaponZoomZPosition) = (Sights.X, Sights.Y, Sights.Z);
        (g.weaponSprintXPosition, g.weaponSprintYPosition, g.weaponSprintZPosition) = (0.2f, 0.1f, 0.05f);
        g.zoomFOV = 37f;
        g.zoomSensitivity = 0.45f;
    });

    [Fact]
    public void Holding_zoom_brings_the_gun_to_its_sights_pose_and_view_and_letting_go_returns_it_to_the_hip()
    {
        using var rig = Rig();
        var camera = rig.Player.Camera.GetComponent<Camera>()!;
        rig.StepSeconds(1f);
        AssertNear(Hip, rig.Player.WeaponHolder.Transform.LocalPosition);

        rig.Player.Input.zooming_now = true;
        rig.StepSeconds(1.5f);
        Assert.True(rig.Player.Aim.AimingDownSights);
        AssertNear(Sights, rig.Player.WeaponHolder.Transform.LocalPosition);
        Assert.Equal(37f, camera.FieldOfView, 2);
        Assert.Equal(0.45f, rig.Player.Look.zoomSensitivity, 3);

        rig.Player.Input.zooming_now = false;
        rig.StepSeconds(1.5f);
        AssertNear(Hip, rig.Player.WeaponHolder.Transform.LocalPosition);
        Assert.Equal(1f, rig.Player.Look.zoomSensitivity, 3);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"expected {expected}, got {actual}");
}
