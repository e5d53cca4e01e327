/*
 * Plays small hand-built clips on an AnimationRig and checks what they write to component members,
 * colours and transforms. The tests follow one path: build a clip with ClipBuilder, add it to the
 * rig's player, enable it, step time with Seconds, then compare the pose with a value worked out
 * by hand. The first three tests cover how a path and member name find their target, and the last
 * two cover how several enabled states share one property.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Animation;

public class ClipBindingTests
{
    /// <summary>
    /// At 0.5 s of a one second linear clip the expected values are the midpoints: Yaw 0 to 2 gives
    /// 1, Offset.Y 0 to 8 gives 4, green 1 to 0.5 gives 0.75. Offset is compared whole, so
    /// animating its Y must leave X at 0.
    /// </summary>
    [Fact]
    public void ComponentMembersColoursAndNamedFloatsFollowTheirCurves()
    {
        ShakeTarget shake = null!;
        TintTarget tint = null!;
        RectTarget rect = null!;
        // The callback assigns the three targets while the rig is being constructed, so the
        // components exist before the clip is added and the locals are set before the asserts read
        // them.
        var rig = new AnimationRig(root =>
        {
            shake = root.Transform.Find("Arm")!.Object.AddComponent<ShakeTarget>();
            var panel = root.AddChild("Panel");
            tint = panel.AddComponent<TintTarget>();
            rect = panel.AddComponent<RectTarget>();
        });
        rig.Player.AddClip(ClipBuilder.Named("Kick").Linear()
            .Member<ShakeTarget>("Arm", nameof(ShakeTarget.Yaw), (0f, 0f), (1f, 2f))
            .Member("Arm", nameof(ShakeTarget.Pitch), (0f, 0f), (1f, -4f))
            .Member("Arm", "Offset.Y", (0f, 0f), (1f, 8f))
            .Color("Panel", (0f, new Color(1f, 1f, 1f, 0f)), (1f, new Color(0f, 0.5f, 1f, 1f)))
            .Member("Panel", "AnchoredPosition.Y", (0f, 0f), (1f, 80f))
            .Build());
        rig.Player.Play("Kick");
        rig.Seconds(0.5f);

        Assert.Equal(1f, shake.Yaw, 3);
        Assert.Equal(-2f, shake.Pitch, 3);
        Assert.Equal(new Vector2(0f, 4f), shake.Offset);
        Assert.Equal(0.75f, tint.AnimatedColor.G, 3);
        Assert.Equal(0.5f, tint.AnimatedColor.A, 3);
        Assert.Equal(40f, rect.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Five curves have nothing to bind to: an absent child, an absent member, a member that cannot
    /// be written, a component type Arm lacks, and a colour with no TintTarget. The valid PositionX
    /// curve comes last, so a bad one that aborted binding would leave ArmX at 0.
    /// </summary>
    [Fact]
    public void MissingTargetsAreSkippedAndTheRestStillPlays()
    {
        var rig = new AnimationRig(root => root.Transform.Find("Arm")!.Object.AddComponent<ShakeTarget>());
        rig.Player.AddClip(ClipBuilder.Named("Odd").Linear()
            .Float("NoSuchChild", AnimatedProperty.PositionX, (0f, 1f), (1f, 2f))
            .Member("Arm", "NoSuchMember", (0f, 1f), (1f, 2f))
            .Member("Arm", nameof(ShakeTarget.ReadOnlyValue), (0f, 1f), (1f, 2f))
            .Member<TintTarget>("Arm", nameof(ShakeTarget.Yaw), (0f, 1f), (1f, 2f))
            .Color("Arm", (0f, Color.Red))
            .Float("Arm", AnimatedProperty.PositionX, (0f, 0f), (1f, 1f))
            .Build());
        rig.Player.Play("Odd");
        rig.Seconds(0.5f);
        Assert.Equal(0.5f, rig.ArmX, 3);
        // The skipped curves run from 1 to 2, so a value of exactly 0 shows that naming the wrong
        // component type did not reach Yaw on ShakeTarget.
        Assert.Equal(0f, rig.Arm.GetComponent<ShakeTarget>()!.Yaw);
    }

    [Fact]
    public void TransformPartsBindByPathAndLeaveUnanimatedAxesToTheGame()
    {
        var rig = new AnimationRig();
        var hand = rig.Arm.AddChild("Hand");
        hand.Transform.LocalPosition = new Vector3(0f, 7f, 0f);
        // The empty path addresses the rig's root, and "Arm/Hand" walks down two levels.
        rig.Player.AddClip(ClipBuilder.Named("Reach").Linear()
            .Float("Arm/Hand", AnimatedProperty.PositionX, (0f, 0f), (1f, 2f))
            .Euler("", (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)))
            .Rotation("Arm", (0f, Quaternion.Identity), (1f, MathX.Euler(0f, 0f, 90f)))
            .Scale("Arm", (0f, Vector3.One), (1f, new Vector3(3f)))
            .Build());
        rig.Player.Play("Reach");
        rig.Seconds(0.5f);
        // Z is changed between frames as game code would do it. With 0.625 s played, X is 2 x
        // 0.625 = 1.25, while Y = 7 and Z = 5 must survive because no curve drives them.
        hand.Transform.LocalPosition = hand.Transform.LocalPosition with { Z = 5f };
        rig.Seconds(0.125f);

        Assert.Equal(new Vector3(1.25f, 7f, 5f), hand.Transform.LocalPosition);
        Assert.Equal(56.25f, rig.Root.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(56.25f, rig.Arm.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(2.25f, rig.Arm.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void HigherLayersOverrideByWeightAndTheBindPoseFillsWhatIsLeft()
    {
        var rig = new AnimationRig();
        rig.Arm.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        rig.Player.AddClip(ClipBuilder.Named("Walk").Wrap(WrapMode.Loop).Length(1f)
            .Float("Arm", AnimatedProperty.PositionX, (0f, 10f)).Float("Arm", AnimatedProperty.PositionY, (0f, 10f)).Build());
        var fire = rig.Player.AddClip(ClipBuilder.Named("Fire").Wrap(WrapMode.Loop).Length(1f)
            .Float("Arm", AnimatedProperty.PositionX, (0f, 20f)).Build());
        var walk = rig.Player["Walk"]!;
        walk.Layer = -1;
        rig.Player.Play("Walk");
        rig.Player.Play("Fire");
        // The weight is set after Play so that it is the value in force when the frame is blended.
        fire.Weight = 0.25f;
        // Playing Fire must not stop Walk, because the two are on different layers.
        Assert.True(walk.Enabled);
        // X is 0.25 x 20 + 0.75 x 10 = 12.5.
        rig.Seconds(0.125f);
        // Fire takes a quarter of x; walk the rest. Fire does not touch y.
        Assert.Equal(12.5f, rig.ArmX, 3);
        Assert.Equal(10f, rig.Arm.Transform.LocalPosition.Y, 3);

        walk.Enabled = false;
        rig.Seconds(0.125f);
        // Three quarters of x fall back to the bind pose (0); y is no longer driven and stays.
        Assert.Equal(5f, rig.ArmX, 3);
        Assert.Equal(10f, rig.Arm.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void StatesOfOneLayerOverFullWeightAreNormalised()
    {
        var rig = new AnimationRig();
        var a = rig.Player.AddClip(AnimationRig.Hold("A", 10f));
        var b = rig.Player.AddClip(AnimationRig.Hold("B", 40f));
        // Both states are enabled directly, without Play, so that they run together on one layer.
        // Their weights 1 and 3 add up to 4 and are scaled to 0.25 and 0.75, giving 2.5 + 30 =
        // 32.5.
        a.Enabled = b.Enabled = true;
        a.Weight = 1f;
        b.Weight = 3f;
        rig.Seconds(0.125f);
        Assert.Equal(32.5f, rig.ArmX, 3);
    }
}
