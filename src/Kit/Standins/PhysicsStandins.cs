// Local stand-in until the physics layer lands; deleted on merge.
using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

[Flags] public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }
public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
public enum TriggerRule { UseDefault, Ignore, Collide }

public static class Layers
{
    /// <summary>
    /// All 32 bits set, so a test against any layer bit passes.
    /// </summary>
    public const int All = ~0;
    /// <summary>
    /// Takes layer indices, not bits: Mask(0, 3) gives 1 | 8 = 9, and no arguments give 0, which
    /// matches nothing. Repeated layers are harmless. The shift uses the low five bits of an index,
    /// so 32 would wrap to layer 0.
    /// </summary>
    public static int Mask(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }
}

public struct RayHit
{
    public Vector3 Point; public Vector3 Normal; public float Distance;
    public Collider Collider; public RigidBody? Body; public Transform Transform;
}

public sealed class CapsuleCollider : Collider { public Vector3 Center; public float Radius = 0.5f; public float Height = 2f; public int Direction = 1; }
public sealed class SphereCollider : Collider { public Vector3 Center; public float Radius = 0.5f; }
public sealed class BoxCollider : Collider { public Vector3 Center; public Vector3 Size = Vector3.One; }

public sealed class RigidBody : Component
{
    public float Mass = 1f; public bool UseGravity = true; public bool IsKinematic;
    public Vector3 Velocity; public Vector3 AngularVelocity; public float Drag; public float AngularDrag = 0.05f;
    /// <summary>
    /// An impulse is divided by Mass, so 10 on a mass of 2 adds 5 to Velocity, while VelocityChange
    /// adds the vector whole. Force, the default, and Acceleration leave Velocity unchanged.
    /// </summary>
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force) { if (mode is ForceMode.Impulse) Velocity += f / Mass; else if (mode is ForceMode.VelocityChange) Velocity += f; }
    /// <summary>
    /// The point has no effect here: the body gains the same linear velocity wherever it is hit,
    /// and no spin.
    /// </summary>
    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint, ForceMode mode = ForceMode.Force) => AddForce(f, mode);
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force) { }
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwards = 0f) { }
    public void WakeUp() { }
}

public sealed class CharacterMover : Component
{
    public float Radius = 0.4f; public float Height = 1.8f; public Vector3 Center; public float StepHeight = 0.35f;
    public float SlopeLimit = 45f; public float SkinWidth = 0.02f;
    public bool IsGrounded; public Vector3 Velocity; public CollisionFlags LastFlags;
    /// <summary>
    /// Moves freely above a floor at world height 0 and clamps the feet to it. With Height 1.8 and
    /// Center.Y 0 the feet sit 0.9 below the position, so a move ending at 0.5 is lifted to 0.9 and
    /// reports Below. Feet exactly at 0 report None, so a caller must keep pushing down to stay
    /// grounded.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var p = Transform.Position + motion;
        float feet = Center.Y - Height / 2f;
        var flags = CollisionFlags.None;
        if (p.Y + feet < 0f) { p.Y = -feet; flags |= CollisionFlags.Below; }
        Transform.Position = p; IsGrounded = (flags & CollisionFlags.Below) != 0; LastFlags = flags;
        return flags;
    }
}

public static class PhysicsWorldStandin
{
    /// <summary>
    /// On a miss hit is default, with null references in it, so read it only after a true result.
    /// </summary>
    public static bool Raycast(this PhysicsWorld w, Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault) { hit = default; return false; }
    /// <summary>
    /// Clears the caller's list before returning, so a reused list never carries hits over from an
    /// earlier query.
    /// </summary>
    public static int OverlapSphere(this PhysicsWorld w, Vector3 center, float radius, List<Collider> results, int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault) { results.Clear(); return 0; }
    public static bool CheckCapsule(this PhysicsWorld w, Vector3 a, Vector3 b, float radius, int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault) => false;
    public static bool Linecast(this PhysicsWorld w, Vector3 from, Vector3 to, out RayHit hit, int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault) { hit = default; return false; }
}
