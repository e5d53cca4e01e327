using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vaultbreak.Engine.Physics;

/// <summary>A physics shape that knows which of our colliders it stands for; hits and overlaps return it.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox : BoxShape, IColliderShape
{
    public OwnedBox(Collider owner, JVector size) : base(size) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class OwnedSphere : SphereShape, IColliderShape
{
    public OwnedSphere(Collider owner, float radius) : base(radius) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class OwnedCapsule : CapsuleShape, IColliderShape
{
    public OwnedCapsule(Collider owner, float radius, float length) : base(radius, length) => Owner = owner;
    public Collider Owner { get; }
}

/// <summary>A shape moved and turned inside its body (collider centres, capsule axes, compound children).</summary>
internal sealed class OwnedTransformed : TransformedShape, IColliderShape
{
    public OwnedTransformed(Collider owner, RigidBodyShape inner, JVector offset, JMatrix rotation)
        : base(inner, offset, rotation) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class OwnedTriangle : TriangleShape, IColliderShape
{
    public OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;
    public Collider Owner { get; }
}
