using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

/// <summary>One body in the physics world and what it stands for: a lone collider or a rigid body with its colliders.</summary>
internal sealed class BodyLink : ITransformWatcher
{
    public BodyLink(Jitter2.Dynamics.RigidBody body, Transform transform)
    {
        Body = body;
        Transform = transform;
        body.Tag = this;
    }

    public readonly Jitter2.Dynamics.RigidBody Body;
    public readonly Transform Transform;
    /// <summary>Set for a rigid body; null for a collider standing alone.</summary>
    public RigidBody? Component;
    /// <summary>The lone collider, for links without a rigid body.</summary>
    public Collider? Single;
    public readonly List<Collider> Colliders = new();
    /// <summary>Transform version last copied to or from the body.</summary>
    public long Version = long.MinValue;
    public Vector3 BuiltScale;
    /// <summary>Index in the world's list of moving lone colliders, or -1.</summary>
    public int MovingSlot = -1;
    public int LoneSlot = -1;
    public int RigidSlot = -1;
    public float DampedDrag = float.NaN, DampedAngularDrag = float.NaN, DampedStep = float.NaN;

    public bool IsStatic => Body.MotionType == Jitter2.Dynamics.MotionType.Static;

    // Following the transform: the world queues this link when the transform moves.
    public PhysicsWorld? Watching;
    public bool Queued;
    public ITransformWatcher? NextWatcher { get; set; }

    public void TransformMoved()
    {
        if (Queued || Watching == null) return;
        Queued = true;
        Watching.QueueMoved(this);
    }
}
