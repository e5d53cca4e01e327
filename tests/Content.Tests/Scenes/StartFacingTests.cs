/*
 * Starts a test room with a turned start point and compares the direction the LookController faces
 * with that yaw, 20 frames after the objective is confirmed.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Look;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>The player starts a level looking the way its start point faces, and keeps looking there.</summary>
[Collection("static game state")]
public class StartFacingTests
{
    [Theory]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void ThePlayerFacesTheStartPointsYaw(float yaw)
    {
        // Room writes the start line with yaw 0, so it is swapped here. The searched text must
        // match Room's exactly, or the yaw stays 0.
        var text = TestLayout.Room(1, "guard pos=0,0,14 yaw=180\n").Replace("start pos=0,0,-10 yaw=0", $"start pos=0,0,-10 yaw={yaw}");
        var (rt, loop) = TestLayout.Start(text);
        loop.Step(20);
        var look = rt.Scene!.FindComponent<LookController>()!;
        var forward = Vector3.Transform(Vector3.UnitZ, look.Transform.Rotation);
        var expected = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, yaw, 0f));
        // Comparing unit vectors avoids angle wrap, as -135 and 225 degrees are the same
        // direction. A distance of 0.05 is about 3 degrees.
        Assert.True(Vector3.Distance(forward, expected) < 0.05f, $"looking along {forward}, the start faces {expected}");
    }
}
