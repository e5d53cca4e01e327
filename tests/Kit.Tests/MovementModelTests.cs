/*
 * Runs scripted MoveCommands through MovementModel.Step and checks the MovementState and body
 * position that come out. Each test makes a FloorBody and a Standing state, then passes both
 * through Run, whose ref state carries speed, crouch and sprint flags from one call to the next,
 * so the order of Run calls is the scenario. The tests treat a body Y of 0.9 as standing on the
 * floor, and measure drops and jump height from there. Forward is +Z and right is +X throughout.
 */
using System.Numerics;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Kit.Tests;

public class MovementModelTests
{
    private static readonly MovementTuning T = MovementTuning.Default;

    /// <summary>
    /// Holds one command for the whole span, so a change of input needs another call. The callback
    /// runs after each step, which lets a test see peaks that the final state no longer shows.
    /// </summary>
    private static void Run(ref MovementState s, FloorBody body, MoveCommand c, float seconds, float fps, Action<MovementState>? each = null)
    {
        // Rounding makes a span of 1 / fps exactly one frame; truncating could turn 0.9999 into no
        // frames and lose a one-frame key press.
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++)
        {
            MovementModel.Step(ref s, c, T, Vector3.UnitZ, Vector3.UnitX, 1f / fps, body);
            each?.Invoke(s);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void A_fall_reports_the_distance_fallen_then_grounds_and_resets(float drop)
    {
        var body = new FloorBody { Position = new Vector3(0f, 0.9f + drop, 0f) };
        var s = MovementState.Standing(T);
        float deepest = 0f;
        bool groundedInAir = false;
        // While deepest is still 0 no fall has been seen, so a grounded step then means the model
        // claimed the floor in mid-air. Grounded steps after that are the landing and are allowed.
        Run(ref s, body, default, 2f, 60f, st =>
        {
            if (!st.Grounded) deepest = MathF.Max(deepest, st.FallingDistance);
            else if (deepest == 0f) groundedInAir = true;
        });
        Assert.False(groundedInAir);
        Assert.True(s.Grounded);
        Assert.False(s.Jumping);
        Assert.Equal(0f, s.FallingDistance);
        // The last airborne sample comes before the landing step, so the reading falls a little
        // short of the drop: for 0.5 it must lie between 0.425 and 0.5.
        Assert.InRange(deepest, drop * 0.85f, drop);
    }

    [Fact]
    public void A_jump_rises_to_its_height_then_lands_and_clears_jumping()
    {
        var body = new FloorBody { Position = new Vector3(0f, 0.9f, 0f) };
        var s = MovementState.Standing(T);
        Run(ref s, body, default, 0.1f, 60f);
        // Jump is held for a single frame, so the rise that follows cannot depend on the key
        // staying down.
        Run(ref s, body, new MoveCommand { Jump = true }, 1f / 60f, 60f);
        Assert.True(s.Jumping);
        Assert.False(s.Grounded);
        float apex = 0f;
        Run(ref s, body, default, 1.5f, 60f, st => apex = MathF.Max(apex, body.Position.Y - 0.9f));
        Assert.True(s.Grounded);
        Assert.False(s.Jumping);
        // v^2 / 2g for the default jump.
        Assert.InRange(apex, 0.8f, 5.5f * 5.5f / (2f * 18f) + 0.001f);
    }

    /// <summary>
    /// Sprints diagonally, jumps for one frame, sprints on, then strafes left, so acceleration, air
    /// time and a change of direction all add to any drift between frame rates. The apex is a raw Y
    /// and includes the 0.9 standing height.
    /// </summary>
    private static (Vector3 end, float apex) Course(float fps)
    {
        var body = new FloorBody { Position = new Vector3(0f, 0.9f, 0f) };
        var s = MovementState.Standing(T);
        float apex = 0f;
        var sprint = new MoveCommand { Y = 1f, X = 0.3f, Sprint = true };
        Run(ref s, body, sprint, 1f, fps);
        Run(ref s, body, sprint with { Jump = true }, 1f / fps, fps);
        Run(ref s, body, sprint, 1f, fps, _ => apex = MathF.Max(apex, body.Position.Y));
        Run(ref s, body, new MoveCommand { X = -1f }, 1f, fps);
        return (body.Position, apex);
    }

    [Fact]
    public void The_same_input_gives_the_same_path_at_30_and_144_frames_per_second()
    {
        var slow = Course(30f);
        var fast = Course(144f);
        Assert.True(Vector3.Distance(slow.end, fast.end) < 0.05f, $"30 fps ended at {slow.end}, 144 fps at {fast.end}");
        Assert.Equal(slow.apex, fast.apex, 0.01f);
    }

    [Fact]
    public void Cancel_sprint_drops_to_walking_until_sprint_is_pressed_again()
    {
        var body = new FloorBody { Position = new Vector3(0f, 0.9f, 0f) };
        var s = MovementState.Standing(T);
        var sprint = new MoveCommand { Y = 1f, Sprint = true };
        Run(ref s, body, sprint, 1f, 60f);
        Assert.True(s.CanRun);
        Assert.Equal(T.SprintSpeed, s.Velocity.Z, 0.05f);

        // Sprint stays held after the cancel, so SprintActive remains true while CanRun is false;
        // the two flags must not be merged.
        s.CancelSprint = true;
        Run(ref s, body, sprint, 1f, 60f);
        Assert.True(s.SprintActive);
        Assert.False(s.CanRun);
        Assert.Equal(T.WalkSpeed, s.Velocity.Z, 0.05f);

        // A single frame without Sprint clears the cancel, and only then does the next press run
        // again.
        Run(ref s, body, new MoveCommand { Y = 1f }, 1f / 60f, 60f);
        Assert.False(s.CancelSprint);
        Run(ref s, body, sprint, 1f, 60f);
        Assert.True(s.CanRun);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void Firing_aiming_or_reloading_while_sprinting_cancels_the_sprint(bool fire, bool zoom, bool reload)
    {
        var body = new FloorBody { Position = new Vector3(0f, 0.9f, 0f) };
        var s = MovementState.Standing(T);
        var sprint = new MoveCommand { Y = 1f, Sprint = true };
        Run(ref s, body, sprint, 0.5f, 60f);
        Run(ref s, body, sprint with { BreaksSprint = fire || zoom || reload }, 1f / 60f, 60f);
        // Sprint is still held and BreaksSprint is gone, so this half second shows that one frame
        // of it is enough and that the cancel lasts.
        Run(ref s, body, sprint, 0.5f, 60f);
        Assert.True(s.CancelSprint);
        Assert.False(s.CanRun);
    }

    [Fact]
    public void Crouching_under_a_low_ceiling_stays_crouched_until_there_is_room()
    {
        var body = new FloorBody { Position = new Vector3(0f, 0.9f, 0f), Ceiling = 1.5f };
        var s = MovementState.Standing(T);
        Run(ref s, body, new MoveCommand { Crouch = true }, 0.5f, 60f);
        Assert.True(s.Crouched);
        Assert.Equal(T.CrouchHeight, s.Height);
        // Crouch is released here, yet the 1.5 ceiling leaves no room to stand, so the state must
        // stay crouched until the ceiling is lifted below.
        Run(ref s, body, default, 0.5f, 60f);
        Assert.True(s.Crouched);
        body.Ceiling = float.PositiveInfinity;
        Run(ref s, body, default, 1f, 60f);
        Assert.False(s.Crouched);
        Assert.Equal(T.StandEye, s.EyeHeight, 0.001f);
    }
}
