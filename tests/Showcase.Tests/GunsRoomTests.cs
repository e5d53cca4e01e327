/*
 * Simulates the guns room once and checks how each of four guns looks at the hip and in
 * mid-sprint. GunsRun steps a headless loop to moments worked out from the director's timing
 * constants and takes its measurements there. Place projects the gun's vertices to the screen to
 * find how much is in view and where. The resulting array is shared, and both theories pick their
 * gun from it by index.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Tools.Showcase.Tests;

/// <summary>Where one gun sat on the screen at the hip and halfway through its sprint.</summary>
internal sealed record GunSeen(string Name, ScreenPlace Hip, ScreenPlace Sprint, float PivotTurn, bool OwnPosePlaying, bool OtherPosePlaying, bool Running);

/// <summary>The share of a gun's vertices inside the view and their mean position in -1..1 screen units.</summary>
internal readonly record struct ScreenPlace(float OnScreen, Vector2 Centre);

internal static class GunsRun
{
    /// <summary>
    /// The simulation starts on first use. A Lazy built this way also keeps an exception, so a run
    /// that throws fails each case with the same error.
    /// </summary>
    private static readonly Lazy<GunSeen[]> Shared = new(Run);
    public static GunSeen[] Guns => Shared.Value;

    private static GunSeen[] Run()
    {
        var seen = new GunSeen[4];
        GunsDirector? director = null;
        RoomRun.Go("guns", s =>
        {
            var kit = KitRoom.Build(s);
            director = s.CreateObject("Guns Director").AddComponent<GunsDirector>();
            // The rig moves from the kit room's director to the guns director, and the old
            // reference is cleared so that the two do not both hold it.
            director.rig = kit.rig;
            kit.rig = null;
        }, (runtime, loop) =>
        {
            var rig = director!.rig!;
            var camera = rig.Camera.GetComponent<Camera>()!;
            for (int k = 0; k < 4; k++)
            {
                // Gun k has its own slot of PerGun seconds. The first sample is taken half a
                // second before the aiming time, while the gun is still at the hip, and the second
                // halfway through the sprint.
                float start = GunsDirector.FirstAt + k * GunsDirector.PerGun;
                while (runtime.Clock.RealTime < start + GunsDirector.AimAt - 0.5f) loop.Step();
                var gun = (WeaponBehavior)rig.Weapons.CurrentWeaponBehaviorComponent!;
                var hip = Place(camera, gun);
                while (runtime.Clock.RealTime < start + GunsDirector.SprintAt + GunsDirector.SprintFor * 0.5f) loop.Step();
                gun = (WeaponBehavior)rig.Weapons.CurrentWeaponBehaviorComponent!;
                var anim = gun.GetComponent<ClipAnimation>()!;
                string own = gun.PistolSprintAnim ? WeaponBehavior.PistolSprinting : WeaponBehavior.RifleSprinting;
                string other = gun.PistolSprintAnim ? WeaponBehavior.RifleSprinting : WeaponBehavior.PistolSprinting;
                var pivot = gun.Transform.Find("Pivot")!;
                // W of a unit quaternion is the cosine of half the angle, so W = 0.9962 gives 2 x
                // 5 = 10 degrees. Abs is there because q and -q are the same rotation, and Min
                // because rounding can push W above 1, where Acos returns NaN.
                float turn = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(pivot.LocalRotation.W))) * 180f / MathF.PI;
                seen[k] = new GunSeen(gun.Object.Name, hip, Place(camera, gun), turn, anim.IsPlaying(own), anim.IsPlaying(other), rig.Walker.canRun);
            }
        });
        return seen;
    }

    // Projected as the first-person pass draws the gun.
    private static ScreenPlace Place(Camera camera, WeaponBehavior gun)
    {
        var view = camera.ViewMatrix;
        var projection = Camera.Perspective(camera.FirstPersonFov, 16f / 9f, camera.FirstPersonNearClip, 50f);
        int all = 0, inside = 0;
        var sum = Vector2.Zero;
        foreach (var r in gun.Object.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (r.Mesh == null || r.Object.Name == "Muzzle Flash") continue;
            var world = r.Transform.WorldMatrix;
            foreach (var p in r.Mesh.Positions)
            {
                var clip = Vector4.Transform(new Vector4(Vector3.Transform(Vector3.Transform(p, world), view), 1f), projection);
                // Counted before the tests below, so vertices behind the camera or off the screen
                // lower the share in view.
                all++;
                // At or behind the camera plane the division by W would blow up or mirror the
                // point back into view.
                if (clip.W <= 0f) continue;
                var ndc = new Vector2(clip.X, clip.Y) / clip.W;
                if (MathF.Abs(ndc.X) > 1f || MathF.Abs(ndc.Y) > 1f) continue;
                inside++;
                sum += ndc;
            }
        }
        // The centre is the mean of the visible vertices only. The zero checks keep NaN out when
        // there is no mesh or nothing is in view.
        return new ScreenPlace(all == 0 ? 0f : (float)inside / all, inside == 0 ? Vector2.Zero : sum / inside);
    }
}

[Collection("showcase runs")]
public class GunsRoomTests
{
    /// <summary>
    /// Indexes into GunsRun.Guns, so this list must match the number of guns sampled there.
    /// </summary>
    public static TheoryData<int> Guns => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Guns))]
    public void Sprinting_turns_each_gun_into_its_own_pose(int k)
    {
        var g = GunsRun.Guns[k];
        Assert.True(g.Running, $"{g.Name}: the showcase's sprint was cancelled");
        Assert.True(g.OwnPosePlaying, $"{g.Name}: its sprint pose is not playing");
        Assert.False(g.OtherPosePlaying, $"{g.Name}: the other gun type's sprint pose is playing");
        Assert.True(g.PivotTurn > 10f, $"{g.Name}: the pivot turned only {g.PivotTurn:F1} degrees");
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void The_sprinting_gun_dips_on_the_screen_but_stays_in_view(int k)
    {
        var g = GunsRun.Guns[k];
        Assert.True(g.Hip.OnScreen > 0.5f, $"{g.Name}: only {g.Hip.OnScreen:P0} in view at the hip");
        // Screen Y grows upwards from -1 to 1, so a drop of 0.15 is 7.5 percent of the screen's
        // height.
        Assert.True(g.Sprint.Centre.Y < g.Hip.Centre.Y - 0.15f, $"{g.Name}: at the hip {g.Hip.Centre.Y:F2}, sprinting {g.Sprint.Centre.Y:F2}");
        Assert.True(g.Sprint.OnScreen > 0.25f, $"{g.Name}: only {g.Sprint.OnScreen:P0} in view sprinting");
    }
}
