/*
 * Builds a single capsule shape from radius, full height and axis, folding the given scale into
 * the two dimensions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vaultbreak.Engine.Physics;

/// <summary>A capsule along the local axis <see cref="Direction"/> (0 x, 1 y, 2 z); Height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set => Set(ref _center, value); }
    public float Radius { get => _radius; set => Set(ref _radius, value); }
    public float Height { get => _height; set => Set(ref _height, value); }
    public int Direction { get => _direction; set => Set(ref _direction, value); }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var s = Abs(scale);
        int axis = Math.Clamp(Direction, 0, 2);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        // The cross-section must stay round, so the larger cross-axis scale wins: on axis 1, scale
        // (1, 3, 2) gives 2.
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Max(Radius * across, 1e-4f);
        // Length leaves out the caps: the defaults at that scale give 2 * 3 - 2 * 1 = 4, and a
        // height below both caps gives 0, a sphere.
        float length = MathF.Max(Height * along - 2f * r, 0f);
        var at = offset + Vector3.Transform(Center * scale, rotation);
        // Concatenate applies its first argument first, so the capsule is laid along its axis
        // before the given rotation turns it.
        var rot = Quaternion.Normalize(Quaternion.Concatenate(JitterMath.AxisFromY(axis), rotation));
        if (JitterMath.IsIdentity(at, rot)) into.Add(new OwnedCapsule(this, r, length));
        else into.Add(new OwnedTransformed(this, new CapsuleShape(r, length), at.ToJ(), rot.ToJMatrix()));
    }
}
