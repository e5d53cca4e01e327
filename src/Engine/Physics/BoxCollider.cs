using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vaultbreak.Engine.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var size = Vector3.Max(Abs(Size * scale), new Vector3(1e-4f));
        var at = offset + Vector3.Transform(Center * scale, rotation);
        if (JitterMath.IsIdentity(at, rotation)) into.Add(new OwnedBox(this, size.ToJ()));
        else into.Add(new OwnedTransformed(this, new BoxShape(size.ToJ()), at.ToJ(), rotation.ToJMatrix()));
    }
}
