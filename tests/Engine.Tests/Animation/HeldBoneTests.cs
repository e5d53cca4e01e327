/*
 * Compares the pose of bones driven by constant curves with values worked out by hand, in the
 * situations where skipping a write could go wrong: outside code moves the bone, the blend weights
 * change, another clip moves the same bone, or only one angle of a rotation is held. HoldClip
 * supplies clips whose two keys are equal, and AnimationRig.Hold and Ramp supply the ones that
 * drive Arm's X. The tests let a clip settle first, then disturb something and step again.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Animation;

/// <summary>
/// Bones a clip holds still are written once and then left alone while the blend stays the same;
/// the pose must still be what sampling every curve every frame would give.
/// </summary>
public class HeldBoneTests
{
    private static readonly Quaternion Turned = MathX.Euler(0f, 40f, 0f);

    /// <summary>
    /// These names select the arm of HoldClip's switch and the matching assert in the theory, so a
    /// new one needs an entry in both; otherwise it falls into the default arms, which handle
    /// scale.
    /// </summary>
    public static TheoryData<string> HeldProperties => new() { "position", "one axis of position", "angles", "rotation", "scale" };

    private static AnimationClip HoldClip(string what) => what switch
    {
        "position" => ClipBuilder.Named("Hold").Length(1f).Wrap(WrapMode.Loop).Position("Arm", (0f, new Vector3(1f, 2f, 3f)), (1f, new Vector3(1f, 2f, 3f))).Build(),
        "one axis of position" => AnimationRig.Hold("Hold", 5f),
        "angles" => ClipBuilder.Named("Hold").Length(1f).Wrap(WrapMode.Loop).Euler("Arm", (0f, new Vector3(10f, 20f, 0f)), (1f, new Vector3(10f, 20f, 0f))).Build(),
        "rotation" => ClipBuilder.Named("Hold").Length(1f).Wrap(WrapMode.Loop).Rotation("Arm", (0f, Turned), (1f, Turned)).Build(),
        _ => ClipBuilder.Named("Hold").Length(1f).Wrap(WrapMode.Loop).Scale("Arm", (0f, new Vector3(2f)), (1f, new Vector3(2f))).Build(),
    };

    private static (Vector3, Quaternion, Vector3) Pose(SceneObject o) => (o.Transform.LocalPosition, o.Transform.LocalRotation, o.Transform.LocalScale);

    [Theory]
    [MemberData(nameof(HeldProperties))]
    public void A_held_bone_that_something_else_moved_is_put_back_the_next_frame(string what)
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(HoldClip(what));
        rig.Player.Play("Hold");
        rig.Seconds(0.5f);
        var held = Pose(rig.Arm);

        // Position, rotation and scale are disturbed whichever property the clip holds, and a
        // single frame must be enough to restore the driven one.
        var t = rig.Arm.Transform;
        t.LocalPosition = new Vector3(-7f, -8f, -9f);
        t.LocalRotation = MathX.Euler(0f, 0f, 75f);
        t.LocalScale = new Vector3(0.5f);
        rig.Seconds(AnimationRig.Frame);

        var back = Pose(rig.Arm);
        // What the clip drives is back exactly; what it does not drive is left as game code set it.
        switch (what)
        {
            case "position": Assert.Equal(held.Item1, back.Item1); break;
            case "one axis of position":
                // Only X is driven here, so it returns to 5 while Y and Z keep the -8 and -9 just
                // written.
                Assert.Equal(5f, back.Item1.X);
                Assert.Equal(new Vector2(-8f, -9f), new Vector2(back.Item1.Y, back.Item1.Z));
                break;
            case "angles" or "rotation": Assert.Equal(held.Item2, back.Item2); break;
            default: Assert.Equal(held.Item3, back.Item3); break;
        }
    }

    [Fact]
    public void A_change_of_blend_moves_a_held_bone_to_the_new_blend()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.Hold("A", 10f));
        rig.Player.AddClip(AnimationRig.Hold("B", 20f));
        rig.Player.Play("A");
        rig.Seconds(0.5f);
        rig.Player.CrossFade("B", 1f);
        rig.Seconds(0.5f);
        // Half way through the one second fade: 0.5 x 10 + 0.5 x 20 = 15.
        Assert.Equal(15f, rig.ArmX, 3);
        rig.Seconds(1f);
        Assert.Equal(20f, rig.ArmX, 3);

        // A weight set by hand is a change of blend too: the rest falls back to the bind pose (0).
        rig.Player["B"]!.Weight = 0.5f;
        rig.Seconds(AnimationRig.Frame);
        Assert.Equal(10f, rig.ArmX, 3);
        // The 10 now comes from A at full weight, where just before it was half of B's 20. The
        // next step confirms that A is driving, as 0.25 x 10 = 2.5.
        rig.Player.Play("A");
        rig.Seconds(AnimationRig.Frame);
        Assert.Equal(10f, rig.ArmX, 3);
        rig.Player["A"]!.Weight = 0.25f;
        rig.Seconds(AnimationRig.Frame);
        Assert.Equal(2.5f, rig.ArmX, 3);
    }

    [Fact]
    public void A_bone_held_by_one_clip_and_moved_by_another_keeps_moving()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.Hold("Still", 10f));
        var ramp = rig.Player.AddClip(AnimationRig.Ramp("Ramp", 0f, 8f, WrapMode.ClampForever));
        // On the higher layer at half weight the ramp lets half of Still's 10 through. Enabling it
        // directly leaves that weight as set.
        ramp.Layer = 1;
        ramp.Weight = 0.5f;
        rig.Player.Play("Still");
        ramp.Enabled = true;
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            rig.Seconds(AnimationRig.Frame);
            seen.Add(rig.ArmX);
        }
        // Half the ramp plus half the held value, every frame.
        for (int i = 0; i < 5; i++) Assert.Equal(0.5f * 8f * (i + 1) * AnimationRig.Frame + 5f, seen[i], 3);
    }

    [Fact]
    public void A_bone_with_one_moving_angle_turns_while_its_other_angles_hold()
    {
        var rig = new AnimationRig();
        // X is held at 30 degrees while Y runs from 0 to 90, reaching 22.5 at the first reading
        // and 45 at the second. The three angles make one rotation, so the held X must still be
        // combined with the moving Y.
        rig.Player.AddClip(ClipBuilder.Named("Sway").Length(1f).Wrap(WrapMode.Loop).Linear()
            .Euler("Arm", (0f, new Vector3(30f, 0f, 0f)), (1f, new Vector3(30f, 90f, 0f))).Build());
        rig.Player.Play("Sway");
        rig.Seconds(0.25f);
        var early = rig.Arm.Transform.LocalRotation;
        rig.Seconds(0.25f);
        Assert.Equal(MathX.Euler(30f, 45f, 0f).Y, rig.Arm.Transform.LocalRotation.Y, 4);
        Assert.NotEqual(early, rig.Arm.Transform.LocalRotation);
    }
}
