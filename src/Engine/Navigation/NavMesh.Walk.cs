using System.Numerics;

namespace Vaultbreak.Engine.Navigation;

public sealed partial class NavMesh
{
    private const int MaxWalkSteps = 1024;
    private const float PortalTolerance = 1e-3f;
    // Stopped points are pulled this far inside so that the next walk starts cleanly within the triangle.
    private const float InsideNudge = 1e-3f;

    /// <summary>
    /// Walks along the surface from <paramref name="from"/> towards <paramref name="to"/> (seen from above).
    /// Returns true when an edge of the mesh stops the walk; <paramref name="hitPoint"/> is where it stopped,
    /// or the end point on the surface when nothing was in the way.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hitPoint)
    {
        int tri = FindNearest(from, StartSearchDistance, -1, out var start);
        if (tri < 0) { hitPoint = from; return true; }
        bool blocked = Walk(tri, start, to, out _, out hitPoint, out _, out _);
        return blocked;
    }

    /// <summary>
    /// Moves a point along the surface, sliding along the mesh's edges instead of leaving it.
    /// Returns the triangle the point ends in; <paramref name="blocked"/> tells whether an edge was met.
    /// </summary>
    public int MoveAlongSurface(int triangle, Vector3 from, Vector3 to, out Vector3 result, out bool blocked)
    {
        blocked = false;
        var target = to;
        var p = from;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (!Walk(triangle, p, target, out triangle, out p, out var edgeA, out var edgeB)) { result = p; return triangle; }
            blocked = true;
            // Keep the part of the remaining motion that runs along the edge.
            var edge = new Vector2(edgeB.X - edgeA.X, edgeB.Z - edgeA.Z);
            float len = edge.Length();
            if (len < 1e-6f) break;
            edge /= len;
            var rest = new Vector2(target.X - p.X, target.Z - p.Z);
            float along = Vector2.Dot(rest, edge);
            if (MathF.Abs(along) < 1e-5f) break;
            target = new Vector3(p.X + edge.X * along, p.Y, p.Z + edge.Y * along);
        }
        result = p;
        return triangle;
    }

    private bool Walk(int tri, Vector3 from, Vector3 to, out int endTri, out Vector3 end, out Vector3 hitA, out Vector3 hitB)
    {
        var p = from;
        int enterEdge = -1;
        hitA = hitB = default;
        for (int step = 0; step < MaxWalkSteps; step++)
        {
            GetTriangle(tri, out var v0, out var v1, out var v2);
            float tExit = float.MaxValue;
            int exitMask = 0;
            for (int e = 0; e < 3; e++)
            {
                if (e == enterEdge) continue;
                var a = e == 0 ? v0 : e == 1 ? v1 : v2;
                var b = e == 0 ? v1 : e == 1 ? v2 : v0;
                float dq = NavGeometry.Cross2(a, b, to);
                if (dq >= 0f) continue;
                float dp = NavGeometry.Cross2(a, b, p);
                float t = dp <= 0f ? 0f : dp / (dp - dq);
                if (t < tExit - 1e-6f) { tExit = t; exitMask = 1 << e; }
                else if (t <= tExit + 1e-6f) exitMask |= 1 << e;
            }
            if (exitMask == 0)
            {
                endTri = tri;
                end = new Vector3(to.X, HeightOn(tri, to.X, to.Z), to.Z);
                return false;
            }
            var x = p + (to - p) * tExit;
            int taken = -1;
            for (int k = _linkStart[tri]; k < _linkStart[tri + 1] && taken < 0; k++)
            {
                ref readonly var link = ref _links[k];
                if ((exitMask & (1 << link.Edge)) == 0) continue;
                float s = NavGeometry.ClosestParamXZ(x, link.A, link.B);
                var onPortal = Vector3.Lerp(link.A, link.B, s);
                if (NavGeometry.DistanceXZSquared(onPortal, x) <= PortalTolerance * PortalTolerance) taken = k;
            }
            if (taken < 0)
            {
                int e = exitMask switch { 1 or 3 or 5 or 7 => 0, 2 or 6 => 1, _ => 2 };
                hitA = e == 0 ? v0 : e == 1 ? v1 : v2;
                hitB = e == 0 ? v1 : e == 1 ? v2 : v0;
                var centroid = (v0 + v1 + v2) / 3f;
                var inward = new Vector3(centroid.X - x.X, 0f, centroid.Z - x.Z);
                float len = inward.Length();
                if (len > InsideNudge) x += inward * (InsideNudge / len);
                endTri = tri;
                end = new Vector3(x.X, HeightOn(tri, x.X, x.Z), x.Z);
                return true;
            }
            ref readonly var through = ref _links[taken];
            tri = through.Neighbor;
            enterEdge = through.NeighborEdge;
            p = x;
        }
        endTri = tri;
        end = new Vector3(p.X, HeightOn(tri, p.X, p.Z), p.Z);
        return true;
    }
}
