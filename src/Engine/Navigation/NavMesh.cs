using System.Numerics;

namespace Vaultbreak.Engine.Navigation;

/// <summary>
/// A baked navigation mesh: triangles with heights, the links between neighbours (also across
/// ramp joints), connected regions and a grid for finding triangles near a point. Immutable once
/// baked; queries may run from any thread.
/// </summary>
public sealed partial class NavMesh
{
    private const float MinCellSize = 2f;
    private const int MaxCellsPerAxis = 512;

    private readonly Vector3[] _vertices;
    private readonly int[] _indices;
    // Per triangle: the surface height as y = X * x + Y * z + Z.
    private readonly Vector3[] _planes;
    private readonly int[] _linkStart;
    private readonly NavLink[] _links;
    private readonly int[] _region;
    private readonly int[] _surface;

    private readonly float _gridX, _gridZ, _cellSize;
    private readonly int _cellsX, _cellsZ;
    private readonly int[] _cellStart;
    private readonly int[] _cellTris;

    internal NavMesh(Vector3[] vertices, int[] indices, int[] surfaceOfTriangle, int[] linkStart, NavLink[] links,
        NavBakeSettings settings, IReadOnlyList<string> warnings)
    {
        _vertices = vertices;
        _indices = indices;
        _surface = surfaceOfTriangle;
        _linkStart = linkStart;
        _links = links;
        Settings = settings;
        BakeWarnings = warnings;
        int n = indices.Length / 3;
        _planes = new Vector3[n];
        for (int t = 0; t < n; t++) _planes[t] = PlaneOf(vertices[indices[3 * t]], vertices[indices[3 * t + 1]], vertices[indices[3 * t + 2]]);
        _region = FloodRegions(n, linkStart, links, out int regions);
        RegionCount = regions;

        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        if (vertices.Length == 0) min = max = Vector3.Zero;
        BoundsMin = min; BoundsMax = max;
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z);
        _cellSize = MathF.Max(MinCellSize, extent / MaxCellsPerAxis);
        _gridX = min.X; _gridZ = min.Z;
        _cellsX = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / _cellSize) + 1);
        _cellsZ = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / _cellSize) + 1);
        (_cellStart, _cellTris) = BuildGrid(n);
        _scratch = new QueryScratch(n);
    }

    public NavBakeSettings Settings { get; }
    public IReadOnlyList<string> BakeWarnings { get; }
    public int TriangleCount => _indices.Length / 3;
    public int VertexCount => _vertices.Length;
    public int RegionCount { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public Vector3 GetVertex(int index) => _vertices[index];

    public void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _vertices[_indices[3 * triangle]];
        b = _vertices[_indices[3 * triangle + 1]];
        c = _vertices[_indices[3 * triangle + 2]];
    }

    /// <summary>Vertex indices of a triangle, counter-clockwise seen from above.</summary>
    public (int A, int B, int C) GetTriangleIndices(int triangle) =>
        (_indices[3 * triangle], _indices[3 * triangle + 1], _indices[3 * triangle + 2]);

    /// <summary>Connected piece of the mesh the triangle belongs to: agents never cross between regions.</summary>
    public int RegionOf(int triangle) => _region[triangle];

    /// <summary>Index of the input surface group (a floor level or a ramp) the triangle was cut from.</summary>
    public int SurfaceOf(int triangle) => _surface[triangle];

    public int NeighborCount(int triangle) => _linkStart[triangle + 1] - _linkStart[triangle];
    public int GetNeighbor(int triangle, int i) => _links[_linkStart[triangle] + i].Neighbor;

    /// <summary>Height of the triangle's plane under (x, z).</summary>
    public float HeightOn(int triangle, float x, float z)
    {
        var p = _planes[triangle];
        return p.X * x + p.Y * z + p.Z;
    }

    public float AreaXZ(int triangle)
    {
        GetTriangle(triangle, out var a, out var b, out var c);
        return 0.5f * NavGeometry.Cross2(a, b, c);
    }

    /// <summary>Nearest point on the mesh within <paramref name="maxDistance"/> of p.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 nearest) =>
        FindNearest(p, maxDistance, -1, out nearest) >= 0;

    /// <summary>Nearest triangle within <paramref name="maxDistance"/>, or -1; a region of -1 accepts any.</summary>
    public int FindNearest(Vector3 p, float maxDistance, int region, out Vector3 nearest)
    {
        nearest = p;
        if (TriangleCount == 0 || !(maxDistance >= 0f)) return -1;
        int x0 = CellX(p.X - maxDistance), x1 = CellX(p.X + maxDistance);
        int z0 = CellZ(p.Z - maxDistance), z1 = CellZ(p.Z + maxDistance);
        float best = maxDistance * maxDistance;
        int bestTri = -1;
        for (int cz = z0; cz <= z1; cz++)
        for (int cx = x0; cx <= x1; cx++)
        {
            int cell = cz * _cellsX + cx;
            for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
            {
                int t = _cellTris[k];
                if (region >= 0 && _region[t] != region) continue;
                GetTriangle(t, out var a, out var b, out var c);
                var q = NavGeometry.ClosestPointOnTriangle(p, a, b, c);
                float d = Vector3.DistanceSquared(p, q);
                // Ties go to the lower index so that the answer does not depend on cell order.
                if (d < best || (d == best && (bestTri < 0 || t < bestTri)))
                {
                    best = d; bestTri = t; nearest = q;
                }
            }
        }
        return bestTri;
    }

    /// <summary>True when (x, z) lies inside the triangle seen from above (edges included).</summary>
    public bool ContainsXZ(int triangle, float x, float z, float tolerance = 1e-5f)
    {
        GetTriangle(triangle, out var a, out var b, out var c);
        var p = new Vector3(x, 0f, z);
        return NavGeometry.Cross2(a, b, p) >= -tolerance && NavGeometry.Cross2(b, c, p) >= -tolerance && NavGeometry.Cross2(c, a, p) >= -tolerance;
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _gridX) / _cellSize), 0, _cellsX - 1);
    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _gridZ) / _cellSize), 0, _cellsZ - 1);

    private (int[] start, int[] tris) BuildGrid(int n)
    {
        int cells = _cellsX * _cellsZ;
        var count = new int[cells + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? items = pass == 1 ? new int[count[cells]] : null;
            var fill = pass == 1 ? (int[])count.Clone() : null;
            for (int t = 0; t < n; t++)
            {
                GetTriangle(t, out var a, out var b, out var c);
                int x0 = CellX(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = CellX(MathF.Max(a.X, MathF.Max(b.X, c.X)));
                int z0 = CellZ(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = CellZ(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
                for (int cz = z0; cz <= z1; cz++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    int cell = cz * _cellsX + cx;
                    if (pass == 0) count[cell + 1]++;
                    else items![fill![cell]++] = t;
                }
            }
            if (pass == 0) for (int i = 0; i < cells; i++) count[i + 1] += count[i];
            else return (count, items!);
        }
        throw new InvalidOperationException();
    }

    private static Vector3 PlaneOf(Vector3 a, Vector3 b, Vector3 c)
    {
        // Solve y = px * x + pz * z + k through the three corners (flat triangles give px = pz = 0).
        float det = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
        if (MathF.Abs(det) < 1e-12f) return new Vector3(0f, 0f, (a.Y + b.Y + c.Y) / 3f);
        float dy1 = b.Y - a.Y, dy2 = c.Y - a.Y;
        float px = (dy1 * (c.Z - a.Z) - dy2 * (b.Z - a.Z)) / det;
        float pz = ((b.X - a.X) * dy2 - (c.X - a.X) * dy1) / det;
        return new Vector3(px, pz, a.Y - px * a.X - pz * a.Z);
    }

    private static int[] FloodRegions(int n, int[] linkStart, NavLink[] links, out int count)
    {
        var region = new int[n];
        Array.Fill(region, -1);
        var stack = new Stack<int>();
        count = 0;
        for (int s = 0; s < n; s++)
        {
            if (region[s] >= 0) continue;
            region[s] = count;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int t = stack.Pop();
                for (int k = linkStart[t]; k < linkStart[t + 1]; k++)
                {
                    int nb = links[k].Neighbor;
                    if (region[nb] < 0) { region[nb] = count; stack.Push(nb); }
                }
            }
            count++;
        }
        return region;
    }
}
