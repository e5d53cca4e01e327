/*
 * Checks transforms on scene objects built directly, without a runtime or a frame loop. The tests
 * cover the direction of rotations, world values through parents, the Version number that grows
 * with changes, and finding children by path. Many expected positions use whole numbers and simple
 * angles, so they can be worked out by hand.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw right turns forward to +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // positive pitch looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void EulerAnglesTurnForwardAsExpected(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject("O");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        // With no rotation forward is +Z, so a yaw of 180 gives -Z in the last case.
        var f = o.Transform.Forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 15f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        // The inputs lie from 0 up to 360 and come back in that form: 350 must return as 350, not
        // as -10.
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void WorldValuesComposeThroughParentsAndKeepWorldOnReparent()
    {
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = parent.AddChild("C");
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        var p = child.Transform.Position;
        // The parent's yaw of 90 turns the child's local +Z into world +X, so 2 ahead of x = 10 is
        // x = 12 and z = 0.
        Assert.Equal(12f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(5f, child.Transform.Position.Y, 4);

        // The parent is now at (0, 5, 0), which puts the child at (2, 5, 0) in the world.
        // Detaching must turn that position and the 90 degree yaw into the child's own values.
        child.Transform.SetParent(null, keepWorld: true);
        Assert.Equal(new Vector3(2, 5, 0).X, child.Transform.Position.X, 4);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
        Assert.Equal(child.Transform.Position, Vector3.Transform(Vector3.Zero, child.Transform.WorldMatrix));
    }

    [Fact]
    public void InverseTransformPointUndoesTransformPoint()
    {
        var o = new SceneObject("O");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.EulerAngles = new Vector3(10, 40, 5);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var local = new Vector3(0.5f, -1f, 4f);
        // The scale of 2 matters here: an inverse that undid only the move and the rotation would
        // not return the starting point.
        var back = o.Transform.InverseTransformPoint(o.Transform.TransformPoint(local));
        Assert.True(Vector3.Distance(local, back) < 1e-4f);
    }

    [Fact]
    public void A_grandchild_follows_every_ancestor_move_and_its_version_grows_each_time()
    {
        var root = new SceneObject("R");
        var mid = root.AddChild("M");
        var leaf = mid.AddChild("L");
        mid.Transform.LocalPosition = new Vector3(0, 0, 1);
        leaf.Transform.LocalPosition = new Vector3(0, 1, 0);
        long v0 = leaf.Transform.Version;
        // Two moves of the root without reading anything between them: the subtree is already dirty.
        root.Transform.Position = new Vector3(5, 0, 0);
        long v1 = leaf.Transform.Version;
        root.Transform.Position = new Vector3(7, 0, 0);
        long v2 = leaf.Transform.Version;
        // Version must grow on the second move too, or a reader comparing versions would miss it.
        Assert.True(v0 < v1 && v1 < v2);
        Assert.Equal(new Vector3(7, 1, 1), leaf.Transform.Position);
        // Reading the leaf cleans the chain; a later move of the middle reaches it again.
        mid.Transform.LocalPosition = new Vector3(0, 0, 3);
        Assert.Equal(new Vector3(7, 1, 3), leaf.Transform.Position);
    }

    [Fact]
    public void Moving_under_a_parent_with_fewer_changes_still_changes_the_version()
    {
        var busy = new SceneObject("Busy");
        // Twenty moves give this parent a longer history of changes than the quiet one. A child
        // version taken from the parent's alone could drop on the switch and look unchanged to a
        // reader.
        for (int i = 0; i < 20; i++) busy.Transform.Position = new Vector3(i, 0, 0);
        var quiet = new SceneObject("Quiet");
        var child = busy.AddChild("C");
        long before = child.Transform.Version;
        // With false the local position stays at zero and the world position changes, so the child
        // lands on the new parent rather than staying at x = 19.
        child.Transform.SetParent(quiet.Transform, false);
        Assert.True(child.Transform.Version > before);
        quiet.Transform.Position = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(0, 2, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData("Body", "Body")]
    [InlineData("Body/Arm/Hand", "Hand")]
    [InlineData("Body/Armor", "Armor")]       // a name that starts like a sibling's is its own part
    [InlineData("Body/Arm/", null)]           // an empty last part names a child called ""
    [InlineData("Body/Ar", null)]
    [InlineData("Leg/Arm", null)]
    [InlineData("", null)]
    public void Find_walks_a_path_one_name_at_a_time(string path, string? found)
    {
        var root = new SceneObject("Root");
        var body = root.AddChild("Body");
        body.AddChild("Arm").AddChild("Hand");
        body.AddChild("Armor");
        root.AddChild("Leg");
        // The search starts with the children of Root, and each part looks only below the object
        // found before it. So "Leg/Arm" fails although Body has an Arm, and an empty path gives
        // null rather than Root itself.
        Assert.Equal(found, root.Transform.Find(path)?.Name);
    }
}
