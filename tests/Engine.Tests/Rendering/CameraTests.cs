/*
 * Checks the camera's mapping in both directions, world to screen and screen to ray, and the depth
 * range of its projection matrix. The camera tests get theirs from MakeCamera, which builds a
 * one-object scene and runs a single headless frame, then query it directly. Points ahead of an
 * unrotated camera lie on +Z, and screen Y grows downward.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        // The scene builder below assigns this while the scene is being built, so it is not usable
        // until StartWith and the first step have run.
        Camera cam = null!;
        var rt = new Runtime(seed: 1);
        rt.Scenes.Register(0, "Test", new DelegateSceneBuilder(s =>
        {
            var o = s.CreateObject("cam");
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            cam = o.AddComponent<Camera>();
        }));
        rt.Scenes.StartWith(0);
        new HeadlessLoop(rt).Step(1);
        return cam;
    }

    [Theory]
    // Right of the camera shows right of centre, above shows above centre (top-left origin).
    [InlineData(1f, 0f, 10f, 1, 0)]
    [InlineData(-1f, 0f, 10f, -1, 0)]
    [InlineData(0f, 1f, 10f, 0, -1)]
    [InlineData(0f, -1f, 10f, 0, 1)]
    public void World_axes_land_on_the_expected_side_of_the_screen(float x, float y, float z, int sideX, int sideY)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z), Screen);
        // Rounding to whole pixels first turns float noise around the centre into 0, so a point
        // with x = 0 gives side 0 and not a random sign.
        Assert.Equal(sideX, Math.Sign(MathF.Round(p.X - Screen.X / 2)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(p.Y - Screen.Y / 2)));
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void Turning_right_moves_a_point_ahead_to_the_left_of_the_screen()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 20, 0));
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 10), Screen).X < Screen.X / 2);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(10f, 700f)]
    [InlineData(1200f, 50f)]
    public void A_ray_through_a_pixel_projects_back_onto_that_pixel(float px, float py)
    {
        var cam = MakeCamera(new Vector3(3, 1.7f, -2), new Vector3(15, -40, 0));
        cam.FieldOfView = 75f;
        var ray = cam.ScreenPointToRay(new Vector2(px, py), Screen);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The distance is free to choose: every point ahead on the ray lies on the same pixel,
        // which a wrong origin or direction would break.
        var back = cam.WorldToScreenPoint(ray.GetPoint(25f), Screen);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
    }

    [Fact]
    public void Centre_ray_follows_the_camera_forward()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(30, 45, 0));
        var ray = cam.ScreenPointToRay(Screen / 2, Screen);
        Assert.True(Vector3.Dot(ray.Direction, cam.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Depth_maps_near_and_far_to_the_clip_range()
    {
        var p = Camera.Perspective(60, 16f / 9f, 0.1f, 100f);
        var near = Vector4.Transform(new Vector4(0, 0, 0.1f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), p);
        // Clip depth means something only after the division by W: here 0.1 must give -1 and 100
        // must give 1.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }
}
