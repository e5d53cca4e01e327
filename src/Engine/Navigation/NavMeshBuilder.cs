/*
 * Cuts surface outlines in whole-number (x, z) coordinates, triangulates what is left and records
 * which triangles can be walked between. Bake drives the work: GroupSurfaces makes one Piece per
 * floor level or ramp, obstacles and ramps are cut out of it, and its triangles go into a
 * MeshAccumulator. Heights stay out of the polygon work and return through Piece.HeightAt when a
 * vertex is made. The accumulator needs all pieces first, then links inside pieces, then links
 * across them, then Finish, because each stage reads what the earlier ones stored.
 */
using System.Numerics;
using Clipper2Lib;

namespace Vaultbreak.Engine.Navigation;

/// <summary>
/// Bakes a navigation mesh from walkable surfaces and obstacles. Pure data in, mesh out: no scene
/// objects and no shared state, so a level can bake on a loader thread. The same input always gives
/// the same mesh (polygon work is done in whole millimetres).
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Polygon units per metre, so 1.25 m becomes 1250. Lengths compared with polygon coordinates
    /// must be scaled too, as MinPortalLength is (20 units).
    /// </summary>
    private const double Scale = 1000.0;
    // Joints shorter than this are rounding slivers, not ways through.
    private const double MinPortalLength = 0.02 * Scale;
    /// <summary>
    /// In polygon units, so an edge's end may lie up to 2 mm off the other edge's line. Corners are
    /// rounded one by one, which can push slanted joints slightly out of line.
    /// </summary>
    private const double CollinearTolerance = 2.0;

    /// <summary>
    /// Both lists are read during the whole bake, so a caller of BakeInBackground must leave them
    /// unchanged until the task completes.
    /// </summary>
    public static NavMesh Bake(IReadOnlyList<NavSurface> surfaces, IReadOnlyList<NavObstacle> obstacles, NavBakeSettings? settings = null)
    {
        settings ??= NavBakeSettings.Default;
        var warnings = new List<string>();
        var pieces = GroupSurfaces(surfaces, settings);
        // Each footprint is grown by the agent's radius once and reused for every piece it blocks.
        // Paths can then treat the agent as a point beside obstacles.
        var inflated = new Paths64[obstacles.Count];
        for (int i = 0; i < obstacles.Count; i++)
            inflated[i] = Clipper.InflatePaths(new Paths64 { ToPath(obstacles[i].Footprint) }, settings.AgentRadius * Scale, JoinType.Miter, EndType.Polygon, 2.0);

        var mesh = new MeshAccumulator();
        for (int pi = 0; pi < pieces.Count; pi++)
        {
            var piece = pieces[pi];
            var cut = new Paths64();
            for (int i = 0; i < obstacles.Count; i++)
                if (piece.IsBlockedBy(obstacles[i].MinY, obstacles[i].MaxY, settings)) cut.AddRange(inflated[i]);
            // A ramp replaces the floors it starts from and ends on where it overlaps them (so their edges
            // meet its ends) and roofs over floors just below it.
            if (!piece.IsRamp)
                foreach (var other in pieces)
                    if (other.IsRamp && (piece.IsBlockedBy(other.MinY, other.MaxY, settings) || piece.Touches(other, settings)))
                        cut.AddRange(other.Outline);
            // NonZero keeps the overlap of two cutters with the same winding cut out, where
            // even-odd filling would turn it back into floor.
            var walkable = cut.Count > 0 ? Clipper.Difference(piece.Outline, cut, FillRule.NonZero) : piece.Outline;
            // A fully covered piece adds no triangles and no warning, but its index stays used, so
            // later surface numbers do not shift.
            if (walkable.Count == 0) continue;
            var result = Clipper.Triangulate(walkable, out var triangles, true);
            if (result != TriangulateResult.success)
            {
                warnings.Add($"Surface {pi} at height {piece.MinY:0.##} could not be triangulated ({result}); it is left out.");
                continue;
            }
            // pi is a position in the grouped list, not in the caller's surfaces;
            // NavMesh.SurfaceOf returns it later.
            mesh.AddPiece(pi, piece, triangles);
        }
        // Has to run before LinkAcrossPieces, which takes every edge left unlinked here for a
        // boundary edge.
        mesh.LinkInsidePieces();
        mesh.LinkAcrossPieces(settings);
        return mesh.Finish(settings, warnings);
    }

    /// <summary>Bakes on the thread pool; the caller swaps the mesh in when the task is done.</summary>
    public static Task<NavMesh> BakeInBackground(IReadOnlyList<NavSurface> surfaces, IReadOnlyList<NavObstacle> obstacles, NavBakeSettings? settings = null) =>
        Task.Run(() => Bake(surfaces, obstacles, settings));

    /// <summary>
    /// Halves round away from zero on both sides of the origin: 0.0625 gives 62.5 and then 63, and
    /// -0.0625 gives -63. Unq turns 63 into 0.063, so a round trip can move a point by half a
    /// millimetre.
    /// </summary>
    internal static long Q(float v) => (long)Math.Round(v * Scale, MidpointRounding.AwayFromZero);
    internal static float Unq(long v) => (float)(v / Scale);

    private static Path64 ToPath(IReadOnlyList<Vector2> xz)
    {
        var path = new Path64(xz.Count);
        foreach (var p in xz) path.Add(new Point64(Q(p.X), Q(p.Y)));
        return path;
    }

    private static Path64 ToPath(IReadOnlyList<Vector3> v)
    {
        var path = new Path64(v.Count);
        foreach (var p in v) path.Add(new Point64(Q(p.X), Q(p.Z)));
        return path;
    }

    /// <summary>Flat surfaces of one height become one piece; every ramp is a piece of its own.</summary>
    private static List<Piece> GroupSurfaces(IReadOnlyList<NavSurface> surfaces, NavBakeSettings settings)
    {
        var flats = new List<(float h, int index)>();
        var ramps = new List<Piece>();
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (s.IsRamp) ramps.Add(Piece.Ramp(new Paths64 { ToPath(s.Vertices) }, s));
            else flats.Add((s.Vertices[0].Y, i));
        }
        // The grouping loop needs equal levels side by side. The index breaks ties because
        // List.Sort is not stable, and piece order must depend on the input alone.
        flats.Sort((a, b) => a.h != b.h ? a.h.CompareTo(b.h) : a.index.CompareTo(b.index));
        var pieces = new List<Piece>();
        for (int i = 0; i < flats.Count;)
        {
            float h = flats[i].h;
            var outline = new Paths64();
            int j = i;
            // Heights are compared with the lowest of the group, not with the previous surface, so
            // small steps cannot chain into one level. With a tolerance of 0.1, heights 0, 0.08
            // and 0.16 give the groups {0, 0.08} and {0.16}.
            for (; j < flats.Count && flats[j].h - h <= settings.LevelTolerance; j++) outline.Add(ToPath(surfaces[flats[j].index].Vertices));
            pieces.Add(Piece.Flat(Clipper.Union(outline, FillRule.NonZero), h));
            i = j;
        }
        pieces.AddRange(ramps);
        return pieces;
    }

    /// <summary>
    /// Outline is in polygon units while the heights and the plane are in metres; HeightAt converts
    /// between them.
    /// </summary>
    private sealed class Piece
    {
        public Paths64 Outline = null!;
        public bool IsRamp;
        public float MinY, MaxY;
        // Ramp plane: y = A * x + B * z + C, with x and z in metres.
        public double A, B, C;

        public static Piece Flat(Paths64 outline, float h) => new() { Outline = outline, MinY = h, MaxY = h, C = h };

        public static Piece Ramp(Paths64 outline, NavSurface s)
        {
            var (a, b, c) = FitPlane(s.Vertices);
            return new Piece { Outline = Clipper.Union(outline, FillRule.NonZero), IsRamp = true, MinY = s.MinHeight, MaxY = s.MaxHeight, A = a, B = b, C = c };
        }

        /// <summary>
        /// Takes polygon units. Flat pieces give one height everywhere, so surfaces merged within
        /// LevelTolerance all drop to the lowest of them.
        /// </summary>
        public float HeightAt(long x, long z) => IsRamp ? (float)(A * (x / Scale) + B * (z / Scale) + C) : MinY;

        /// <summary>Something between these heights takes away this surface's headroom (and cannot be stepped over).</summary>
        public bool IsBlockedBy(float minY, float maxY, NavBakeSettings s) =>
            minY < MaxY + s.AgentHeight && maxY > MinY + s.StepHeight;

        /// <summary>A flat piece at the height of one of the ramp's ends.</summary>
        public bool Touches(Piece ramp, NavBakeSettings s) =>
            MathF.Abs(MinY - ramp.MinY) <= s.LevelTolerance || MathF.Abs(MinY - ramp.MaxY) <= s.LevelTolerance;

        private static (double a, double b, double c) FitPlane(IReadOnlyList<Vector3> v)
        {
            // Least squares through the corners, so a slightly warped quad still gives one plane.
            double sxx = 0, sxz = 0, szz = 0, sx = 0, sz = 0, sy = 0, sxy = 0, szy = 0;
            int n = v.Count;
            foreach (var p in v)
            {
                sxx += p.X * (double)p.X; sxz += p.X * (double)p.Z; szz += p.Z * (double)p.Z;
                sx += p.X; sz += p.Z; sy += p.Y; sxy += p.X * (double)p.Y; szy += p.Z * (double)p.Y;
            }
            // Normal equations for a, b and c, with the right-hand side in the fourth column.
            var m = new double[3, 4] { { sxx, sxz, sx, sxy }, { sxz, szz, sz, szy }, { sx, sz, n, sy } };
            // Gauss-Jordan elimination: each column is cleared above and below its pivot, so only
            // the diagonal remains and each unknown is one division at the end. Taking the largest
            // pivot limits rounding error.
            for (int col = 0; col < 3; col++)
            {
                int pivot = col;
                for (int r = col + 1; r < 3; r++) if (Math.Abs(m[r, col]) > Math.Abs(m[pivot, col])) pivot = r;
                // A pivot near zero means the corners span no area seen from above, so no single
                // plane fits. The exception leaves Bake and no mesh is produced.
                if (Math.Abs(m[pivot, col]) < 1e-12) throw new ArgumentException("A ramp's corners must not all lie on one line.");
                for (int k = 0; k < 4; k++) (m[col, k], m[pivot, k]) = (m[pivot, k], m[col, k]);
                for (int r = 0; r < 3; r++)
                {
                    if (r == col) continue;
                    double f = m[r, col] / m[col, col];
                    for (int k = col; k < 4; k++) m[r, k] -= f * m[col, k];
                }
            }
            return (m[0, 3] / m[0, 0], m[1, 3] / m[1, 1], m[2, 3] / m[2, 2]);
        }
    }

    /// <summary>Collects triangles piece by piece and joins them into links.</summary>
    private sealed class MeshAccumulator
    {
        private readonly List<Vector3> _vertices = new();
        /// <summary>
        /// Runs parallel to _vertices with the same indices. It keeps the whole-number positions,
        /// so edge tests across pieces avoid float error.
        /// </summary>
        private readonly List<(long x, long z)> _qv = new();
        private readonly List<int> _indices = new();
        private readonly List<int> _pieceOf = new();
        private readonly List<int> _surfaceOf = new();
        /// <summary>
        /// One entry per direction: a to b follows tri's own edge, and the neighbour has a separate
        /// entry running the other way.
        /// </summary>
        private readonly List<(int tri, int edge, int nbTri, int nbEdge, Vector3 a, Vector3 b)> _links = new();
        private readonly List<(int start, int count)> _pieceRanges = new();
        /// <summary>
        /// Holds only edges linked inside a piece. Joins across pieces are not added, so one long
        /// floor edge can join several neighbours.
        /// </summary>
        private readonly HashSet<(int tri, int edge)> _linkedEdges = new();

        private int TriangleCount => _indices.Count / 3;

        public void AddPiece(int surfaceIndex, Piece piece, Paths64 triangles)
        {
            // A new lookup for each piece keeps corners shared within it but separate between
            // pieces, since a floor and a ramp may have different heights at the same (x, z).
            var lookup = new Dictionary<(long, long), int>();
            int first = TriangleCount;
            foreach (var t in triangles)
            {
                if (t.Count != 3) continue;
                var p0 = t[0]; var p1 = t[1]; var p2 = t[2];
                // Twice the signed area; zero means the corners lie on one line. For (0,0),
                // (0,10), (10,0) it is 0 * 0 - 10 * 10 = -100, so the last two corners are
                // swapped.
                long cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
                if (cross == 0) continue;
                // Keep every triangle counter-clockwise seen from above in (x, z).
                if (cross < 0) (p1, p2) = (p2, p1);
                _indices.Add(Vertex(lookup, piece, p0));
                _indices.Add(Vertex(lookup, piece, p1));
                _indices.Add(Vertex(lookup, piece, p2));
                // The piece's range is added only after this loop, so the current count is already
                // its number.
                _pieceOf.Add(_pieceRanges.Count);
                _surfaceOf.Add(surfaceIndex);
            }
            _pieceRanges.Add((first, TriangleCount - first));
        }

        private int Vertex(Dictionary<(long, long), int> lookup, Piece piece, Point64 p)
        {
            if (lookup.TryGetValue((p.X, p.Y), out int i)) return i;
            i = _vertices.Count;
            _vertices.Add(new Vector3(Unq(p.X), piece.HeightAt(p.X, p.Y), Unq(p.Y)));
            _qv.Add((p.X, p.Y));
            lookup[(p.X, p.Y)] = i;
            return i;
        }

        /// <summary>
        /// Edge e runs from corner e to the next one, wrapping round: edge 2 with end 1 gives
        /// corner 3 % 3 = 0. NavMesh.Walk numbers edges the same way.
        /// </summary>
        private int V(int tri, int edge, int end) => _indices[3 * tri + (edge + end) % 3];

        public void LinkInsidePieces()
        {
            foreach (var (start, count) in _pieceRanges)
            {
                var open = new Dictionary<(int, int), (int tri, int edge)>();
                for (int t = start; t < start + count; t++)
                for (int e = 0; e < 3; e++)
                {
                    int a = V(t, e, 0), b = V(t, e, 1);
                    // With equal winding, two neighbours run along their shared edge in opposite
                    // directions. Triangle (0,1,2) leaves (2,0) open; triangle (0,2,3) arrives
                    // with (0,2), finds it and links. Edges that find no partner are the piece's
                    // boundary.
                    if (open.Remove((b, a), out var other))
                    {
                        AddLinkPair(t, e, other.tri, other.edge, _vertices[a], _vertices[b]);
                    }
                    else open[(a, b)] = (t, e);
                }
            }
        }

        private void AddLinkPair(int t, int e, int u, int f, Vector3 a, Vector3 b)
        {
            // a-b runs along t's edge; the same stretch runs b-a along u's edge.
            _links.Add((t, e, u, f, a, b));
            _links.Add((u, f, t, e, b, a));
            _linkedEdges.Add((t, e));
            _linkedEdges.Add((u, f));
        }

        /// <summary>Joins boundary edges of different pieces that lie on one line at matching heights (ramp ends, low steps).</summary>
        public void LinkAcrossPieces(NavBakeSettings settings)
        {
            var edges = new List<(int tri, int edge)>();
            for (int t = 0; t < TriangleCount; t++)
                for (int e = 0; e < 3; e++)
                    if (!_linkedEdges.Contains((t, e))) edges.Add((t, e));
            if (edges.Count == 0 || _pieceRanges.Count < 2) return;

            const long cell = 4000;
            var buckets = new Dictionary<(long, long), List<int>>();
            for (int i = 0; i < edges.Count; i++)
            {
                var (a, b) = (_qv[V(edges[i].tri, edges[i].edge, 0)], _qv[V(edges[i].tri, edges[i].edge, 1)]);
                // The range starts one cell early, so nearly touching edges on either side of a
                // cell border still meet: x = 3999 covers cells -1 to 0, x = 4001 covers 0 to 1,
                // and both list cell 0.
                for (long cx = Math.Min(a.x, b.x) / cell - 1; cx <= Math.Max(a.x, b.x) / cell; cx++)
                for (long cz = Math.Min(a.z, b.z) / cell - 1; cz <= Math.Max(a.z, b.z) / cell; cz++)
                {
                    if (!buckets.TryGetValue((cx, cz), out var list)) buckets[(cx, cz)] = list = new List<int>();
                    list.Add(i);
                }
            }
            // Two edges can share several cells; without this set they would be linked once per
            // cell.
            var tried = new HashSet<(int, int)>();
            // Sorted keys make the order of the joins independent of how the dictionary
            // enumerates.
            foreach (var key in buckets.Keys.OrderBy(k => k))
            {
                var list = buckets[key];
                for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    int ei = Math.Min(list[i], list[j]), ej = Math.Max(list[i], list[j]);
                    var (ti, fi) = edges[ei]; var (tj, fj) = edges[ej];
                    if (_pieceOf[ti] == _pieceOf[tj] || !tried.Add((ei, ej))) continue;
                    TryJoin(ti, fi, tj, fj, settings);
                }
            }
        }

        private void TryJoin(int t, int e, int u, int f, NavBakeSettings settings)
        {
            var a = _qv[V(t, e, 0)]; var b = _qv[V(t, e, 1)];
            var c = _qv[V(u, f, 0)]; var d = _qv[V(u, f, 1)];
            double ex = b.x - a.x, ez = b.z - a.z;
            double len = Math.Sqrt(ex * ex + ez * ez);
            // Also keeps the divisions by len below away from zero.
            if (len < MinPortalLength) return;
            // Both ends of the other edge must lie on this edge's line, and it must run the other way.
            double crossC = (ex * (c.z - a.z) - ez * (c.x - a.x)) / len;
            double crossD = (ex * (d.z - a.z) - ez * (d.x - a.x)) / len;
            if (Math.Abs(crossC) > CollinearTolerance || Math.Abs(crossD) > CollinearTolerance) return;
            // Positions of c and d along a-b, with 0 at a and 1 at b. For a = 0, b = 4000, c =
            // 5000, d = 1000 along one line, sc = 1.25 and sd = 0.25, so the overlap is 0.25 to 1,
            // or 3000 units.
            double sc = ((c.x - a.x) * ex + (c.z - a.z) * ez) / (len * len);
            double sd = ((d.x - a.x) * ex + (d.z - a.z) * ez) / (len * len);
            // Edges running the same way have their triangles on the same side, so there is
            // nothing to cross. Past this point sc - sd is positive and can be divided by.
            if (sd >= sc) return;
            double s0 = Math.Max(0.0, sd), s1 = Math.Min(1.0, sc);
            if ((s1 - s0) * len < MinPortalLength) return;

            var va0 = _vertices[V(t, e, 0)]; var va1 = _vertices[V(t, e, 1)];
            var vc0 = _vertices[V(u, f, 0)]; var vc1 = _vertices[V(u, f, 1)];
            var p0 = At(va0, va1, s0);
            var p1 = At(va0, va1, s1);
            // Same points measured along the other edge (which runs from c to d, i.e. from s = sc down to sd).
            var q0 = At(vc0, vc1, (sc - s0) / (sc - sd));
            var q1 = At(vc0, vc1, (sc - s1) / (sc - sd));
            // Height changes linearly along both edges, so if the gap fits at the two ends it fits
            // everywhere between them.
            if (MathF.Abs(p0.Y - q0.Y) > settings.StepHeight || MathF.Abs(p1.Y - q1.Y) > settings.StepHeight) return;
            _links.Add((t, e, u, f, p0, p1));
            // Each side stores the portal at its own height. The points are swapped because u's
            // edge runs from c to d, and q1 is the one nearer c.
            _links.Add((u, f, t, e, q1, q0));
        }

        // Exact corners at the ends, so that portals meet the vertices they start from.
        private static Vector3 At(Vector3 a, Vector3 b, double s) =>
            s <= 1e-9 ? a : s >= 1 - 1e-9 ? b : Vector3.Lerp(a, b, (float)s);

        public NavMesh Finish(NavBakeSettings settings, List<string> warnings)
        {
            // Finish needs each triangle's links in one unbroken run; edge and neighbour then
            // order them within it.
            _links.Sort((x, y) =>
            {
                int c = x.tri.CompareTo(y.tri);
                if (c != 0) return c;
                c = x.edge.CompareTo(y.edge);
                return c != 0 ? c : x.nbTri.CompareTo(y.nbTri);
            });
            int n = TriangleCount;
            var start = new int[n + 1];
            var links = new NavLink[_links.Count];
            for (int i = 0; i < _links.Count; i++)
            {
                var l = _links[i];
                // Counting one slot ahead lets the running sum below turn counts into start
                // positions. Link counts 2, 0, 1 become 0, 2, 2, 3, so triangle t owns links
                // start[t] up to but not including start[t + 1], and triangle 1 has none.
                start[l.tri + 1]++;
                links[i] = new NavLink(l.nbTri, l.edge, l.nbEdge, l.a, l.b);
            }
            for (int i = 0; i < n; i++) start[i + 1] += start[i];
            return new NavMesh(_vertices.ToArray(), _indices.ToArray(), _surfaceOf.ToArray(), start, links, settings, warnings);
        }
    }
}
