/*
 * Builds one physics sphere from a local centre and radius, placed by the caller's scale, offset
 * and rotation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vaultbreak.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set => Set(ref _center, value); }
    public float Radius { get => _radius; set => Set(ref _radius, value); }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var s = Abs(scale);
        // Takes the largest axis, since a sphere cannot stretch: radius 0.5 at scale (1, -3, 2)
        // gives 1.5.
        float r = MathF.Max(Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        var at = offset + Vector3.Transform(Center * scale, rotation);
        // Within 1e-6 of the origin, no offset wrapper is needed.
        if (at.LengthSquared() < 1e-12f) into.Add(new OwnedSphere(this, r));
        else into.Add(new OwnedTransformed(this, new SphereShape(r), at.ToJ(), Quaternion.Identity.ToJMatrix()));
    }
}
