/*
 * Holds the small values that pass between the physics world and its callers: layer masks and
 * trigger rules go into queries, while hits and boxes come out. PhysicsWorld fills RayHit in
 * MakeHit, and Collider.Bounds returns an Aabb.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>Whether a query sees trigger colliders; the default follows <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
public enum TriggerRule { UseDefault, Ignore, Collide }

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>An axis-aligned box in world space.</summary>
public struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Size => Max - Min;
    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>
    /// Points on the faces count as inside, and Intersects likewise counts boxes that only share a
    /// face.
    /// </summary>
    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public readonly bool Intersects(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public override readonly string ToString() => $"[{Min} .. {Max}]";
}

/// <summary>One hit of a ray, line or sphere cast.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>
    /// Distance along the unit direction; for a sphere cast it is the centre's travel, not the
    /// distance to Point.
    /// </summary>
    public float Distance;
    public Collider Collider;
    public RigidBody? Body;
    /// <summary>The hit collider's transform.</summary>
    public Transform Transform;

    /// <summary>
    /// Read only after a successful cast: a miss leaves the hit at its default, where Collider is
    /// null.
    /// </summary>
    public readonly SceneObject Object => Collider.Object;
}

public static class Layers
{
    /// <summary>
    /// All 32 bits set, so layer 31, the sign bit, is included.
    /// </summary>
    public const int All = ~0;

    /// <summary>
    /// Mask(0, 3) gives 1 | 8 = 9. No arguments give 0, which matches no layer, and repeated layers
    /// do no harm.
    /// </summary>
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers)
        {
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers run from 0 to 31.");
            m |= 1 << l;
        }
        return m;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
