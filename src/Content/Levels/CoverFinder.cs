using System.Numerics;
using Vaultbreak.Engine.Navigation;

namespace Vaultbreak.Content.Levels;

/// <summary>
/// Finds where a guard can hide in a layout: spots on the walkable floor just off each face of every
/// solid that stands taller than a guard (walls, pillars, high blocks), a couple of metres apart. Whether
/// a spot hides a guard from the player is decided in the fight, from where the player is then.
/// </summary>
public static class CoverFinder
{
    /// <summary>Lower than this a solid does not hide a standing guard.</summary>
    public const float MinHeight = 1.8f;
    /// <summary>How far off the face a guard stands: his radius and a little air.</summary>
    public const float Standoff = 0.7f;
    public const float Spacing = 2f;
    private const float MinApart = 1.2f;

    public static List<Vector3> Find(IReadOnlyList<ColliderBox> boxes, NavMesh mesh)
    {
        var spots = new List<Vector3>();
        foreach (var b in boxes)
        {
            if (b.Size.Y < MinHeight) continue;
            float yaw = b.Yaw * (MathF.PI / 180f);
            // Positive yaw turns +Z toward +X.
            var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
            var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            var bottom = b.Center - new Vector3(0f, b.Size.Y * 0.5f, 0f);
            Face(spots, mesh, bottom, right, forward, b.Size.X * 0.5f, b.Size.Z * 0.5f);
            Face(spots, mesh, bottom, -right, forward, b.Size.X * 0.5f, b.Size.Z * 0.5f);
            Face(spots, mesh, bottom, forward, right, b.Size.Z * 0.5f, b.Size.X * 0.5f);
            Face(spots, mesh, bottom, -forward, right, b.Size.Z * 0.5f, b.Size.X * 0.5f);
        }
        return spots;
    }

    // Spots along the face whose outward normal is `normal`, at `depth` from the centre, `halfLength` either side.
    private static void Face(List<Vector3> spots, NavMesh mesh, Vector3 bottom, Vector3 normal, Vector3 along, float depth, float halfLength)
    {
        int n = Math.Max(1, (int)MathF.Round(2f * halfLength / Spacing));
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0f : -halfLength + (i + 0.5f) * (2f * halfLength / n);
            var p = bottom + normal * (depth + Standoff) + along * t;
            if (!mesh.SamplePosition(p, 1.2f, out var onMesh)) continue;
            // Off the mesh here (inside another solid, or over a drop): no place to stand.
            if (new Vector2(onMesh.X - p.X, onMesh.Z - p.Z).Length() > 0.25f || MathF.Abs(onMesh.Y - p.Y) > 1f) continue;
            if (Crowded(spots, onMesh)) continue;
            spots.Add(onMesh);
        }
    }

    private static bool Crowded(List<Vector3> spots, Vector3 p)
    {
        foreach (var s in spots)
            if (Vector3.DistanceSquared(s, p) < MinApart * MinApart) return true;
        return false;
    }
}
