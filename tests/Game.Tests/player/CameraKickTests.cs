/*
 * Checks how the camera recovers from a kick, dips on landing, holds still in a pause and follows
 * the player. Each test builds a PlayerWorld, disturbs the camera or the walker by hand, steps the
 * world and compares the result with the kick component's own numbers. The world runs at 60 frames
 * a second, which the expected angles rely on.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.Tests.player;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the game keeps
/// state in static fields.
/// </summary>
[Collection("static game state")]
public class CameraKickTests
{
    [Theory]
    // In the first second of a level a kick returns eight times faster.
    [InlineData(0.3f, 32f)]
    [InlineData(1.5f, 4f)]
    public void Kick_returns_at_the_speed_of_the_moment(float at, float speed)
    {
        using var w = new PlayerWorld();
        w.World.StepSeconds(at);
        var cam = w.Rig.Camera.Transform;
        var kick = MathX.Euler(12f, 0f, 0f);
        cam.LocalRotation = kick;
        w.World.Step();
        Assert.Equal(speed, w.Rig.Kick.returnSpeed);
        float left = MathX.AngleBetween(Quaternion.Identity, cam.LocalRotation);
        // One frame takes away speed / 60 of the angle: from 12 degrees, a speed of 32 leaves 5.6
        // and a speed of 4 leaves 11.2.
        float expected = 12f * (1f - speed / 60f);
        Assert.Equal(expected, left, 0.5f);
    }

    [Fact]
    public void Paused_camera_stays_put()
    {
        using var w = new PlayerWorld();
        w.World.StepSeconds(1.5f);
        var cam = w.Rig.Camera.Transform;
        cam.LocalRotation = MathX.Euler(10f, 0f, 0f);
        var before = (cam.LocalRotation, cam.Position);
        // Frames still run at a time scale of zero, so a return that ignored game time would show
        // up as movement.
        w.Clock.TimeScale = 0f;
        w.World.Step(10);
        Assert.Equal(before, (cam.LocalRotation, cam.Position));
    }

    [Fact]
    public void Landing_dips_about_three_and_a_half_and_comes_back()
    {
        using var w = new PlayerWorld();
        var kick = w.Rig.Kick;
        w.World.StepSeconds(1f);
        // Leave the ground long enough to disarm, then land.
        w.Rig.Walker.Enabled = false;
        // The walker is disabled first so that it cannot overwrite the flag that the test sets by
        // hand.
        w.Rig.Walker.jumping = true;
        w.World.StepSeconds(0.5f);
        Assert.False(kick.landState);
        w.Rig.Walker.jumping = false;
        float lowest = 0f;
        for (int i = 0; i < 30; i++)
        {
            w.World.Step();
            lowest = MathF.Min(lowest, kick.landValue);
            // The aim offset must follow the dip on every frame; at -3.5 it is about -0.036.
            Assert.Equal(kick.landValue / 96f, w.Rig.Aim.jumpAmt, 5);
        }
        Assert.InRange(lowest, -3.8f, -3.2f);
        // The dip is over, at exactly zero, within the 30 frames of half a second.
        Assert.Equal(0f, kick.landValue);
    }

    [Fact]
    public void Camera_follows_the_player()
    {
        using var w = new PlayerWorld();
        w.World.StepSeconds(1f);
        w.Rig.Player.Transform.Position += new Vector3(2f, 0f, 0f);
        w.World.StepSeconds(1f);
        var camPos = w.Rig.Camera.Transform.Position;
        Assert.Equal(w.Rig.Player.Transform.Position.X, camPos.X, 0.05f);
        // Camera and root must end at the same point, not merely close together.
        Assert.Equal(camPos, w.Rig.CameraRoot.Transform.Position);
    }
}
