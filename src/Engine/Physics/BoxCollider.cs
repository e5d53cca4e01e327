/*
 * Builds a single box shape from a local centre and size, wrapping it in a transform only when it
 * is shifted or turned.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vaultbreak.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set => Set(ref _center, value); }
    /// <summary>Full edge lengths in local space.</summary>
    public Vector3 Size { get => _size; set => Set(ref _size, value); }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // A negative scale still gives positive edges, and a zero edge becomes 1e-4 so the box
        // keeps some volume.
        var size = Vector3.Max(Abs(Size * scale), new Vector3(1e-4f));
        var at = offset + Vector3.Transform(Center * scale, rotation);
        if (JitterMath.IsIdentity(at, rotation)) into.Add(new OwnedBox(this, size.ToJ()));
        else into.Add(new OwnedTransformed(this, new BoxShape(size.ToJ()), at.ToJ(), rotation.ToJMatrix()));
    }
}
