using System.Numerics;

namespace Vaultbreak.Engine.Navigation;

/// <summary>
/// Something agents walk around: a footprint polygon (x, z) standing between two heights.
/// It cuts every walkable surface whose headroom it intrudes on.
/// </summary>
public sealed class NavObstacle
{
    public NavObstacle(IReadOnlyList<Vector2> footprintXZ, float minY, float maxY)
    {
        if (footprintXZ.Count < 3) throw new ArgumentException("An obstacle footprint needs at least three corners.", nameof(footprintXZ));
        if (maxY < minY) throw new ArgumentException("An obstacle's top is below its bottom.");
        Footprint = footprintXZ.ToArray();
        MinY = minY;
        MaxY = maxY;
    }

    public IReadOnlyList<Vector2> Footprint { get; }
    public float MinY { get; }
    public float MaxY { get; }

    /// <summary>A box by centre and full size, turned about the vertical axis by <paramref name="yawDegrees"/>.</summary>
    public static NavObstacle Box(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        float rad = yawDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var corners = new Vector2[4];
        ReadOnlySpan<(float x, float z)> local = [(-hx, -hz), (hx, -hz), (hx, hz), (-hx, hz)];
        for (int i = 0; i < 4; i++)
        {
            // Positive yaw turns +Z toward +X.
            float x = local[i].x * c + local[i].z * s;
            float z = -local[i].x * s + local[i].z * c;
            corners[i] = new Vector2(center.X + x, center.Z + z);
        }
        return new NavObstacle(corners, center.Y - size.Y * 0.5f, center.Y + size.Y * 0.5f);
    }

    /// <summary>A wall segment on a floor: from one (x, z) point to another, with thickness and height.</summary>
    public static NavObstacle Wall(Vector2 fromXZ, Vector2 toXZ, float thickness, float floorHeight, float height)
    {
        var along = toXZ - fromXZ;
        if (along.LengthSquared() < 1e-8f) throw new ArgumentException("A wall needs a length.");
        var n = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (thickness * 0.5f);
        return new NavObstacle(new[] { fromXZ - n, toXZ - n, toXZ + n, fromXZ + n }, floorHeight, floorHeight + height);
    }
}
