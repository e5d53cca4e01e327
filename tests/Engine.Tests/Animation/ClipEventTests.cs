/*
 * Checks when clip events fire, by counting and ordering the calls that the rig's Recorder
 * receives. A theory steps one marked clip through wrap modes, speeds and frame lengths, and two
 * further tests cover ordering with rewind and a handler that switches clips in mid-frame. Events
 * are matched to handlers by name, and the Recorder stores the name followed by the argument, as
 * in "Hit 2.5".
 */
using Vaultbreak.Engine.Animation;

namespace Vaultbreak.Engine.Tests.Animation;

public class ClipEventTests
{
    private static AnimationClip Marked(WrapMode wrap, float eventTime) =>
        ClipBuilder.Named("Shot").Length(1f).Wrap(wrap).Event(eventTime, "Hit", 2.5f).Build();

    /// <summary>
    /// An eighth is exact in binary, so repeated steps land precisely on 0.5 and 1, where the
    /// boundary cases have their events.
    /// </summary>
    private const float Eighth = 0.125f;
    private const float Longest = 1f / 3f;

    /// <summary>
    /// Frames x frame time x speed gives the clip time covered. Loop with 20 eighths covers 2.5 s:
    /// an event at 0 is met at 0, 1 and 2, but one at 1 only at 1 and 2. Ping-pong over the same
    /// span meets 0.5 at 0.5, 1.5 and 2.5.
    /// </summary>
    [Theory]
    // Normal frames, one pass.
    [InlineData(WrapMode.Once, 0.5f, 1f, Eighth, 16, 1)]
    // The whole clip inside one long frame.
    [InlineData(WrapMode.Once, 0.5f, 8f, Longest, 3, 1)]
    // Events on the first and the last instant of a clip.
    [InlineData(WrapMode.Once, 0f, 1f, Eighth, 16, 1)]
    [InlineData(WrapMode.Once, 1f, 1f, Eighth, 16, 1)]
    [InlineData(WrapMode.ClampForever, 1f, 1f, Eighth, 24, 1)]
    // Once per loop, also when one frame covers several loops.
    [InlineData(WrapMode.Loop, 0.5f, 1f, Eighth, 24, 3)]
    [InlineData(WrapMode.Loop, 0.5f, 9f, Longest, 1, 3)]
    [InlineData(WrapMode.Loop, 0f, 1f, Eighth, 20, 3)]
    [InlineData(WrapMode.Loop, 1f, 1f, Eighth, 20, 2)]
    // Backwards.
    [InlineData(WrapMode.Loop, 0.5f, -1f, Eighth, 24, 3)]
    [InlineData(WrapMode.Once, 0.5f, -1f, Eighth, 16, 1)]
    // Ping-pong meets the middle twice per cycle and each turning point once.
    [InlineData(WrapMode.PingPong, 0.5f, 1f, Eighth, 20, 3)]
    [InlineData(WrapMode.PingPong, 1f, 1f, Eighth, 20, 1)]
    [InlineData(WrapMode.PingPong, 0f, 1f, Eighth, 20, 2)]
    public void EventFiresOncePerPass(WrapMode wrap, float eventTime, float speed, float frameTime, int frames, int expected)
    {
        var rig = new AnimationRig();
        rig.Loop.FrameTime = frameTime;
        var state = rig.Player.AddClip(Marked(wrap, eventTime));
        state.Speed = speed;
        rig.Player.Play("Shot");
        rig.Loop.Step(frames);
        Assert.Equal(expected, rig.Recorder.Calls.Count);
        Assert.All(rig.Recorder.Calls, c => Assert.Equal("Hit 2.5", c));
    }

    [Fact]
    public void EventsFireInOrderWithTheirArgumentsAndRewindReplaysThem()
    {
        var rig = new AnimationRig();
        // The events are added out of time order on purpose; they must fire by time. The one
        // nobody handles must be passed over without a logged problem.
        rig.Player.AddClip(ClipBuilder.Named("Intro").Length(1f)
            .Event(0.75f, "Say", "last").Event(0.25f, "Mark").Event(0.5f, "Hit", 1f).Event(0.6f, "NobodyListens").Build());
        rig.Player.Play("Intro");
        rig.Seconds(0.5f);
        // Hit at 0.5 has already fired when the rewind comes, so the second run repeats Mark and
        // Hit before it reaches Say for the first time.
        rig.Player.Rewind("Intro");
        rig.Seconds(2f);
        Assert.Equal(new[] { "Mark", "Hit 1", "Mark", "Hit 1", "Say last" }, rig.Recorder.Calls);
        Assert.Empty(rig.Runtime.Log.Problems);
    }

    [Fact]
    public void AHandlerThatStopsTheClipDoesNotBreakTheFrame()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(ClipBuilder.Named("Loop").Length(0.25f).Wrap(WrapMode.Loop).Event(0.1f, "Mark").Build());
        rig.Player.AddClip(AnimationRig.Hold("Other", 7f));
        // The handler starts another clip while the events of the looping one are being fired. One
        // second would hold four loops, so a single Mark shows that the stopped clip fires nothing
        // more.
        rig.Recorder.OnMark = () => rig.Player.Play("Other");
        rig.Player.Play("Loop");
        rig.Seconds(1f);
        Assert.Equal(new[] { "Mark" }, rig.Recorder.Calls);
        Assert.True(rig.Player.IsPlaying("Other"));
        Assert.Equal(7f, rig.ArmX, 3);
    }
}
