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
        Assert.Equal(12f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(5f, child.Transform.Position.Y, 4);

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
        var back = o.Transform.InverseTransformPoint(o.Transform.TransformPoint(local));
        Assert.True(Vector3.Distance(local, back) < 1e-4f);
    }
}
