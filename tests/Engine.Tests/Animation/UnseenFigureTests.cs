using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.Tests.Animation;

/// <summary>
/// A crowd figure out of the main camera's view writes no pose, but its clips run on, so it shows
/// the right pose the frame it is seen again.
/// </summary>
public class UnseenFigureTests
{
    // The camera at the origin looks along +Z with a 60 degree field of view on a 16:9 display.
    private static (AnimationRig rig, Transform camera) Crowd(Vector3 figureAt)
    {
        Transform camera = null!;
        var rig = new AnimationRig(root =>
        {
            var cam = root.Scene!.CreateObject("Camera");
            cam.AddComponent<Camera>();
            camera = cam.Transform;
            root.Transform.Position = figureAt;
        });
        rig.Player.SkipWhenUnseen = true;
        rig.Player.AddClip(AnimationRig.Ramp("Walk", 0f, 1f, WrapMode.Loop));
        rig.Player.Play("Walk");
        return (rig, camera);
    }

    public static TheoryData<string, Vector3, bool> Places => new()
    {
        { "ahead", new Vector3(0f, 0f, 20f), true },
        { "behind", new Vector3(0f, 0f, -20f), false },
        // 50 degrees off to the side: outside the 46 degree half-width, inside it with the margin.
        { "just past the edge", new Vector3(60f * MathF.Sin(50f * MathX.Deg2Rad), 0f, 60f * MathF.Cos(50f * MathX.Deg2Rad)), true },
        { "well off to the side", new Vector3(20f, 0f, 2f), false },
        // Behind the camera, but its sphere reaches past the eye.
        { "at the eye's back", new Vector3(0f, 0f, -2f), true },
        { "beyond the far clip", new Vector3(0f, 0f, 600f), false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Only_a_figure_the_camera_may_see_writes_its_pose(string where, Vector3 at, bool seen)
    {
        var (rig, _) = Crowd(at);
        rig.Seconds(0.5f);
        Assert.True(seen == (rig.ArmX > 0f), where);
        Assert.Equal(0.5f, rig.Player["Walk"]!.Time, 3);
    }

    [Fact]
    public void A_figure_turned_into_view_shows_the_pose_its_clip_has_reached_that_frame()
    {
        var (rig, camera) = Crowd(new Vector3(0f, 0f, -20f));
        rig.Seconds(0.5f);
        Assert.Equal(0f, rig.ArmX);
        camera.Rotation = MathX.Euler(0f, 180f, 0f);
        rig.Seconds(AnimationRig.Frame);
        Assert.Equal(0.625f, rig.ArmX, 3);
    }

    [Fact]
    public void A_figure_nobody_sees_still_fires_its_clip_events()
    {
        var (rig, _) = Crowd(new Vector3(0f, 0f, -20f));
        rig.Player.AddClip(ClipBuilder.Named("Shot").Length(1f).Wrap(WrapMode.Once)
            .Float("Arm", AnimatedProperty.PositionY, (0f, 0f), (1f, 1f)).Event(0.25f, "Mark").Build());
        rig.Player.Play("Shot");
        rig.Seconds(0.5f);
        Assert.Equal(new[] { "Mark" }, rig.Recorder.Calls);
        Assert.Equal(0f, rig.Arm.Transform.LocalPosition.Y);
    }
}
