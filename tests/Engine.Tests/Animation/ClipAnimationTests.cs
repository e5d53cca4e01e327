/*
 * Checks how ClipAnimation plays clips: blending, speed, wrapping, queues, stopping, template
 * copies and the thinning out of pose writes far from the camera. Most tests build an
 * AnimationRig, add clips, ask the player for something, step frames and compare the arm's x. Ramp
 * moves the arm from 0 to 1 in one second by default, so x can be read as clip time, while the
 * constant x of a Hold clip tells which clip is in force. Calls such as Play change the state at
 * once, but the pose follows when a frame is stepped or Sample is called.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Animation;

public class ClipPlaybackTests
{
    [Fact]
    public void CrossFadeBlendsLinearlyOverItsLength()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.Hold("A", 10f));
        rig.Player.AddClip(AnimationRig.Hold("B", 20f));
        rig.Player.Play("A");
        rig.Seconds(0.25f);
        Assert.Equal(10f, rig.ArmX, 3);

        rig.Player.CrossFade("B", 1f);
        // Half of the one-second fade: 10 * 0.5 + 20 * 0.5 = 15, with A still counted as playing
        // until its weight runs out.
        rig.Seconds(0.5f);
        Assert.Equal(15f, rig.ArmX, 3);
        Assert.True(rig.Player.IsPlaying("A"));

        rig.Seconds(0.5f);
        Assert.Equal(20f, rig.ArmX, 3);
        Assert.False(rig.Player.IsPlaying("A"));
        Assert.Equal(1f, rig.Player["B"]!.Weight);
    }

    [Fact]
    public void NegativeSpeedPlaysFromTheEndBackwardsAndStopsAtTheStart()
    {
        var rig = new AnimationRig();
        var state = rig.Player.AddClip(AnimationRig.Ramp("Reload"));
        state.Speed = -1f;
        // With a negative speed, Play starts from the end of the clip, so after 0.25 s the arm is
        // at 1 - 0.25 = 0.75.
        rig.Player.Play("Reload");
        rig.Seconds(0.25f);
        Assert.Equal(0.75f, rig.ArmX, 3);
        Assert.True(rig.Player.IsPlaying("Reload"));
        // More than the 0.75 s that is left, so the clip must stop at 0 and not run below it.
        rig.Seconds(1f);
        Assert.Equal(0f, rig.ArmX, 3);
        Assert.False(rig.Player.IsPlaying("Reload"));
    }

    [Fact]
    public void ReversingMidwayRetracesFromTheCurrentTime()
    {
        var rig = new AnimationRig();
        var state = rig.Player.AddClip(AnimationRig.Ramp("Pose", wrap: WrapMode.ClampForever));
        state.Speed = 2f;
        rig.Player.CrossFade("Pose", 0.125f);
        rig.Seconds(0.25f);
        state.Speed = -2f;
        // Fading to a clip that is already playing keeps its time. It had reached 0.25 * 2 = 0.5,
        // and 0.125 s at speed -2 takes it back to 0.25; a restart from the end would give 0.75.
        rig.Player.CrossFade("Pose", 0.125f);
        rig.Seconds(0.125f);
        Assert.Equal(0.25f, state.NormalizedTime, 3);
        Assert.Equal(0.25f, rig.ArmX, 3);
    }

    /// <summary>
    /// Times are whole frames, so 1.0 falls exactly on the end of the clip. There Once stops and
    /// keeps the last pose, Loop is back at 0, PingPong is at its turning point and ClampForever
    /// holds while still playing. Past the end, PingPong at 1.25 s gives 2 - 1.25 = 0.75, and at
    /// 2.25 s it is 0.25 into its next round trip.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1.0f, 1.0f, false)]
    [InlineData(WrapMode.Once, 1.25f, 1.0f, false)]
    [InlineData(WrapMode.Loop, 1.0f, 0.0f, true)]
    [InlineData(WrapMode.Loop, 2.25f, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 1.0f, 1.0f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f, true)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f, true)]
    [InlineData(WrapMode.ClampForever, 1.0f, 1.0f, true)]
    [InlineData(WrapMode.ClampForever, 3.0f, 1.0f, true)]
    public void WrapModesAtAndPastTheEnd(WrapMode wrap, float seconds, float expectedX, bool stillPlaying)
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.Ramp("Clip", wrap: wrap));
        rig.Player.Play("Clip");
        rig.Seconds(seconds);
        Assert.Equal(expectedX, rig.ArmX, 3);
        Assert.Equal(stillPlaying, rig.Player.IsPlaying("Clip"));
    }

    [Fact]
    public void PlayerWrapModeAppliesOnlyToClipsWithoutTheirOwn()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.Ramp("Walk", wrap: WrapMode.Loop));
        // A clip left at Default reports whatever mode the player has now, so it follows later
        // changes too.
        var hit = rig.Player.AddClip(AnimationRig.Ramp("HitReaction", wrap: WrapMode.Default));
        rig.Player.WrapMode = WrapMode.Loop;
        Assert.Equal(WrapMode.Loop, hit.WrapMode);
        rig.Player.WrapMode = WrapMode.Once;
        Assert.Equal(WrapMode.Once, hit.WrapMode);
        Assert.Equal(WrapMode.Loop, rig.Player["Walk"]!.WrapMode);
        // Setting a mode on the state itself ends that link: the player's next change no longer
        // reaches it.
        hit.WrapMode = WrapMode.ClampForever;
        rig.Player.WrapMode = WrapMode.Loop;
        Assert.Equal(WrapMode.ClampForever, hit.WrapMode);
    }

    [Fact]
    public void QueuedClipStartsRewoundAfterTheCurrentEnds()
    {
        var rig = new AnimationRig();
        // Has to be a clip that ends, since the queued one waits for that; a looping clip would
        // hold the queue back.
        rig.Player.AddClip(AnimationRig.Hold("Fire", 5f, length: 0.5f, wrap: WrapMode.Once));
        var death = rig.Player.AddClip(AnimationRig.Ramp("Death_1", from: 100f, to: 200f));
        // A leftover time, set so that the check for 0 below proves that the queued clip is
        // rewound when it starts.
        death.Time = 0.75f;
        rig.Player.Play("Fire");
        rig.Player.PlayQueued("Death_1");
        Assert.False(rig.Player.IsPlaying("Death_1"));
        rig.Seconds(0.25f);
        Assert.Equal(5f, rig.ArmX, 3);
        Assert.False(rig.Player.IsPlaying("Death_1"));
        // Fire reaches its 0.5 s length on this frame, and the queued clip takes over on the same
        // frame at time 0.
        rig.Seconds(0.25f);
        Assert.True(rig.Player.IsPlaying("Death_1"));
        Assert.Equal(0f, death.Time, 3);
        // Half-way through the ramp from 100 to 200, so the arm is at 150.
        rig.Seconds(0.5f);
        Assert.Equal(150f, rig.ArmX, 3);
    }

    [Fact]
    public void QueueOnAStoppedPlayerStartsAtOnceAndStopDropsTheQueue()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.Hold("Idle", 1f));
        rig.Player.AddClip(AnimationRig.Hold("HitReaction", 2f, wrap: WrapMode.Once));
        rig.Player.Stop();
        // With nothing playing there is nothing to wait for, so the clip starts inside the call
        // and the returned state can be adjusted straight away.
        var state = rig.Player.PlayQueued("HitReaction");
        Assert.NotNull(state);
        state!.Speed = 2f;
        Assert.True(rig.Player.IsPlaying("HitReaction"));

        // Idle loops, so the clip queued next is still waiting when Stop is called.
        rig.Player.Play("Idle");
        rig.Player.CrossFadeQueued("HitReaction", 0.25f);
        rig.Player.Stop();
        rig.Seconds(2f);
        Assert.False(rig.Player.IsPlayingAny);
    }

    [Fact]
    public void StopRewindAndIsPlaying()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.Ramp("Walk", wrap: WrapMode.Loop));
        rig.Player.AddClip(AnimationRig.Hold("Idle", 3f));
        Assert.False(rig.Player.IsPlayingAny);
        rig.Player.Play("Walk");
        rig.Seconds(0.5f);
        Assert.True(rig.Player.IsPlaying("Walk"));
        Assert.False(rig.Player.IsPlaying("Idle"));
        Assert.Equal(0.5f, rig.Player["Walk"]!.Time, 3);

        rig.Player.Rewind("Walk");
        Assert.Equal(0f, rig.Player["Walk"]!.Time);
        // Rewind changes only the clip's time; Sample writes the pose for it without stepping a
        // frame.
        rig.Player.Sample();
        Assert.Equal(0f, rig.ArmX, 3);
        rig.Seconds(0.25f);
        Assert.Equal(0.25f, rig.ArmX, 3);

        // Stop puts the time back to 0 but does not touch the pose: the arm stays at the 0.25 it
        // was last given.
        rig.Player.Stop("Walk");
        Assert.False(rig.Player.IsPlayingAny);
        Assert.Equal(0f, rig.Player["Walk"]!.Time);
        rig.Seconds(0.25f);
        Assert.Equal(0.25f, rig.ArmX, 3);

        // Unknown names do not throw: calls that start a clip return false or null, and lookups
        // find nothing.
        Assert.False(rig.Player.Play("Missing"));
        Assert.False(rig.Player.CrossFade("Missing"));
        Assert.Null(rig.Player.PlayQueued("Missing"));
        Assert.Null(rig.Player["Missing"]);
        Assert.False(rig.Player.IsPlaying("Missing"));
    }

    [Fact]
    public void NormalizedTimeOneEndsAOnceClipOnTheNextFrame()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.Ramp("CameraSwitch"));
        rig.Player.Play("CameraSwitch");
        rig.Seconds(0.25f);
        // Moving to the end does not stop the clip by itself. The next frame carries it past the
        // end, where it stops with the last pose written.
        rig.Player["CameraSwitch"]!.NormalizedTime = 1f;
        rig.Seconds(0.125f);
        Assert.False(rig.Player.IsPlaying("CameraSwitch"));
        Assert.Equal(1f, rig.ArmX, 3);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void GameTimeScaleSlowsClipsUnlessTheyRunOnRealTime(bool realTime, float expectedX)
    {
        var rig = new AnimationRig();
        rig.Player.UseRealTime = realTime;
        rig.Player.AddClip(AnimationRig.Ramp("Dialog", wrap: WrapMode.ClampForever));
        rig.Player.Play("Dialog");
        // One second of frames is half a second of game time at this scale, so x reaches 0.5, or 1
        // for a player on real time.
        rig.Runtime.Clock.TimeScale = 0.5f;
        rig.Seconds(1f);
        Assert.Equal(expectedX, rig.ArmX, 3);
    }

    [Fact]
    public void DefaultClipPlaysOnEnableAndDisablingStops()
    {
        // The default clip is set while the scene is being built, so it is there when the player
        // is first enabled.
        var rig = new AnimationRig(root =>
        {
            var p = root.GetComponent<ClipAnimation>()!;
            p.DefaultClip = AnimationRig.Hold("Open", 4f, wrap: WrapMode.ClampForever);
        });
        rig.Seconds(0.25f);
        Assert.True(rig.Player.IsPlaying("Open"));
        Assert.Equal(4f, rig.ArmX, 3);
        rig.Player.Enabled = false;
        Assert.False(rig.Player.IsPlayingAny);
        // Turned off before enabling again; otherwise the default clip would start by itself and
        // hide whether disabling had stopped it.
        rig.Player.PlayAutomatically = false;
        rig.Player.Enabled = true;
        Assert.False(rig.Player.IsPlayingAny);
        // Play without a name falls back to the default clip and reports that it found one.
        Assert.True(rig.Player.Play());
    }

    [Fact]
    public void CopiesOfATemplateAnimateTheirOwnChildren()
    {
        var rig = new AnimationRig();
        var template = SceneObject.CreateTemplate("Guard");
        template.AddChild("Arm");
        var player = template.AddComponent<ClipAnimation>();
        player.AddClip(AnimationRig.Ramp("Walk", wrap: WrapMode.Loop));
        player.PlayAutomatically = false;

        var a = rig.Root.Scene!.Copy(template);
        var b = rig.Root.Scene!.Copy(template);
        a.GetComponent<ClipAnimation>()!.Play("Walk");
        // The copies start half a second apart, so shared state or a shared arm would show: they
        // must end at 0.75 and 0.25, with the template's own arm still at 0.
        rig.Seconds(0.5f);
        b.GetComponent<ClipAnimation>()!.Play("Walk");
        rig.Seconds(0.25f);

        Assert.Equal(0.75f, a.Transform.Find("Arm")!.LocalPosition.X, 3);
        Assert.Equal(0.25f, b.Transform.Find("Arm")!.LocalPosition.X, 3);
        Assert.False(player.IsPlayingAny);
        Assert.Equal(0f, template.Transform.Find("Arm")!.LocalPosition.X);
    }

    [Fact]
    public void A_copy_binds_its_own_figure_when_an_earlier_copy_of_the_template_bound_less()
    {
        var rig = new AnimationRig();
        var template = SceneObject.CreateTemplate("Guard");
        template.AddChild("Body").AddChild("Arm");
        template.AddChild("Leg");
        var player = template.AddComponent<ClipAnimation>();
        player.AddClip(ClipBuilder.Named("Walk").Wrap(WrapMode.ClampForever).Linear()
            .Float("Body/Arm", AnimatedProperty.PositionX, (0f, 0f), (1f, 1f))
            .Float("Leg", AnimatedProperty.PositionY, (0f, 0f), (1f, 2f)).Build());
        player.PlayAutomatically = false;

        // The first copy loses its leg before it binds, so it binds one bone fewer than the second.
        var a = rig.Root.Scene!.Copy(template);
        // Channels find their bones by path, so after the rename nothing answers to "Leg" and that
        // channel stays unbound.
        a.Transform.Find("Leg")!.Object.Name = "Stump";
        a.GetComponent<ClipAnimation>()!.Play("Walk");
        rig.Seconds(0.5f);
        var b = rig.Root.Scene!.Copy(template);
        b.GetComponent<ClipAnimation>()!.Play("Walk");
        rig.Seconds(0.5f);

        Assert.Equal(1, a.GetComponent<ClipAnimation>()!.BoundChannelCount);
        Assert.Equal(2, b.GetComponent<ClipAnimation>()!.BoundChannelCount);
        Assert.Equal(0.5f, b.Transform.Find("Body/Arm")!.LocalPosition.X, 3);
        // The leg's y runs from 0 to 2 over the second, so half a second gives 1.
        Assert.Equal(1f, b.Transform.Find("Leg")!.LocalPosition.Y, 3);
        Assert.Equal(0f, a.Transform.Find("Stump")!.LocalPosition.Y);
        Assert.Equal(0f, template.Transform.Find("Body/Arm")!.LocalPosition.X);
    }

    [Theory]
    [InlineData(5f, 1)]     // near the camera: every frame
    [InlineData(30f, 2)]
    [InlineData(100f, 4)]   // far away: every fourth frame
    public void A_figure_far_from_the_camera_writes_its_pose_less_often_but_keeps_exact_time(float distance, int framesPerWrite)
    {
        var rig = new AnimationRig(root => root.Scene!.CreateObject("Eye").AddComponent<Vaultbreak.Engine.Rendering.Camera>().IsMain = true);
        rig.Root.Transform.Position = new Vector3(0, 0, distance);
        // The thinning is asked for here; the distance that drives it is the one set on the rig,
        // along z from the main camera.
        rig.Player.SlowerWhenFar = true;
        // Arm x = seconds played.
        rig.Player.AddClip(ClipBuilder.Named("Walk").Wrap(WrapMode.ClampForever).Linear()
            .Float("Arm", AnimatedProperty.PositionX, (0f, 0f), (10f, 10f)).Build());
        rig.Player.Play("Walk");
        // One frame is played before counting starts, to give a pose to compare with.
        rig.Loop.Step();
        int writes = 0;
        float last = rig.ArmX;
        for (int i = 0; i < 4; i++)
        {
            rig.Loop.Step();
            if (rig.ArmX != last) writes++;
            last = rig.ArmX;
        }
        // Four frames are a whole number of write intervals in each case, giving 4, 2 and 1
        // writes.
        Assert.Equal(4 / framesPerWrite, writes);
        // Whenever it does write, the pose is the one for the whole time played up to that frame.
        int total = 5 + 4 * framesPerWrite;
        rig.Loop.Step(total - 5);
        // Arm x equals seconds played, so dividing by the frame length gives the frame the pose
        // was written for, which must be a whole number.
        float framesShown = rig.ArmX / AnimationRig.Frame;
        Assert.Equal(MathF.Round(framesShown), framesShown, 3);
        Assert.InRange(framesShown, total - framesPerWrite + 1, total);
        // A play asked for between writes changes the state at once and shows by the next write.
        rig.Player.AddClip(AnimationRig.Hold("Stand", -1f));
        rig.Player.Play("Stand");
        Assert.True(rig.Player.IsPlaying("Stand") && !rig.Player.IsPlaying("Walk"));
        rig.Loop.Step(framesPerWrite);
        Assert.Equal(-1f, rig.ArmX, 3);
    }

    [Fact]
    public void A_bone_held_still_is_not_rewritten_until_something_else_turns_it()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(ClipBuilder.Named("Hold").Length(1f).Wrap(WrapMode.Loop)
            .Euler("Arm", (0f, new Vector3(30f, 0f, 0f)), (1f, new Vector3(30f, 0f, 0f))).Build());
        rig.Player.Play("Hold");
        rig.Loop.Step(2);
        var arm = rig.Arm.Transform;
        // Version changes when the transform is written, so an equal value three frames later
        // shows that the playing clip left the bone alone.
        long still = arm.Version;
        rig.Loop.Step(3);
        Assert.Equal(still, arm.Version);
        // Game code turns it: the clip puts it back on the next frame.
        arm.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        // One frame is enough: the clip has to notice that the bone no longer has the rotation it
        // wrote, although its own value is unchanged.
        rig.Loop.Step();
        Assert.Equal(30f, arm.LocalEulerAngles.X, 2);
        Assert.Equal(0f, arm.LocalEulerAngles.Y, 2);
    }
}
