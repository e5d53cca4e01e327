/*
 * Checks that the partner keeps away from the first-person camera and does not settle in the
 * middle of the view. Each case starts her at a given point in a one-room test layout and runs 300
 * steps. FromCamera measures her distance and angle: the distance is followed at every step, the
 * angle matters only where she ends up.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.partner;

namespace Vaultbreak.Content.Tests.Scenes;

[Collection("static game state")]
public class PartnerSpaceSceneTests
{
    /// <summary>
    /// Both values are taken on the ground plane: height is dropped, so looking up or down does not
    /// change them. Seen from 0,0,-10, a partner at z = -7 straight ahead is 3 m away at 0 degrees.
    /// </summary>
    private static (float distance, float angle) FromCamera(Runtime rt, friendsAI zorelle)
    {
        var cam = rt.Scene!.Service<RenderWorld>().MainCamera!.Transform;
        var to = zorelle.Transform.Position - cam.Position;
        var flat = new Vector3(to.X, 0f, to.Z);
        var fwd = new Vector3(cam.Forward.X, 0f, cam.Forward.Z);
        return (flat.Length(), MathX.Angle(fwd, flat));
    }

    // Where she starts, in front of a player who stands at 0,0,-10 looking along +Z.
    [Theory]
    [InlineData(0f, -9.4f)]   // in the player's face
    [InlineData(0.3f, -7f)]   // three metres ahead, in the middle of the view
    public void ZorelleKeepsHerDistanceAndStepsOutOfTheView(float x, float z)
    {
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1, $"partner pos={x},0,{z} yaw=180\nguard kind=guard pos=12,0,12 yaw=0 faction=1\n"));
        var zorelle = rt.Scene!.FindComponent<friendsAI>()!;
        float closest = float.MaxValue;
        for (int i = 0; i < 50 * 6; i++)
        {
            loop.Step(1);
            // The smallest distance over the whole run is kept, so a brief brush past the camera
            // counts even if she ends far away.
            closest = MathF.Min(closest, FromCamera(rt, zorelle).distance);
        }
        var (distance, angle) = FromCamera(rt, zorelle);
        // Allows 5 cm below the minimum, and the first sample is taken after one step, not at the
        // starting point.
        Assert.True(closest >= PartnerPersonalSpace.MinDistance - 0.05f, $"she came within {closest:0.00} m of the camera");
        // One of the two is enough: she may rest near the player if she is off to the side, or
        // straight ahead if she is deep enough in the view.
        Assert.True(angle > PartnerPersonalSpace.ViewHalfAngle || distance > PartnerPersonalSpace.ViewDepth,
            $"she rests {distance:0.0} m away, {angle:0} degrees off the middle of the view");
    }
}
