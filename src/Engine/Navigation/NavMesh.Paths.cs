using System.Numerics;

namespace Vaultbreak.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>How far from the mesh a start point may be and still count as on it.</summary>
    public const float StartSearchDistance = 2f;
    /// <summary>A goal within this distance of the mesh is reached by the point of the mesh under it.</summary>
    public const float GoalSearchDistance = 2f;

    // One set of search buffers is lent out at a time; a second caller on another thread gets its own.
    private QueryScratch? _scratch;

    private QueryScratch RentScratch() => Interlocked.Exchange(ref _scratch, null) ?? new QueryScratch(TriangleCount);
    private void ReturnScratch(QueryScratch s) => Volatile.Write(ref _scratch, s);

    /// <summary>
    /// Plans a path from the mesh near <paramref name="from"/> towards <paramref name="to"/>. When the goal
    /// cannot be reached the path ends at the nearest reachable point and its status is Partial.
    /// Returns false (and an empty path) when the start is off the mesh.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        if (!IsFinite(to)) return false;
        int startTri = FindNearest(from, StartSearchDistance, -1, out var start);
        if (startTri < 0) return false;
        return FindPath(startTri, start, to, path);
    }

    internal bool FindPath(int startTri, Vector3 start, Vector3 to, NavPath path)
    {
        path.Clear();
        // A NaN goal would spread into every corner and from there into the agent's position.
        if (!IsFinite(to)) return false;
        int region = _region[startTri];
        int goalTri = FindNearest(to, GoalSearchDistance, -1, out var goal);
        var status = NavPathStatus.Complete;
        if (goalTri < 0 || _region[goalTri] != region)
        {
            goalTri = NearestInRegion(to, region, out goal);
            status = NavPathStatus.Partial;
        }

        var s = RentScratch();
        try
        {
            int corridor = Search(s, startTri, start, goalTri, goal);
            BuildPortals(s, corridor, start, goal);
            Funnel(s, path);
        }
        finally { ReturnScratch(s); }
        path.Status = status;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private int NearestInRegion(Vector3 p, int region, out Vector3 nearest)
    {
        float best = float.MaxValue;
        int bestTri = -1;
        nearest = p;
        for (int t = 0; t < TriangleCount; t++)
        {
            if (_region[t] != region) continue;
            GetTriangle(t, out var a, out var b, out var c);
            var q = NavGeometry.ClosestPointOnTriangle(p, a, b, c);
            float d = Vector3.DistanceSquared(p, q);
            if (d < best) { best = d; bestTri = t; nearest = q; }
        }
        return bestTri;
    }

    /// <summary>A* over triangles; fills the scratch corridor (links from start to goal) and returns its length.</summary>
    private int Search(QueryScratch s, int startTri, Vector3 start, int goalTri, Vector3 goal)
    {
        if (startTri == goalTri) return 0;
        int gen = s.NextGeneration();
        s.HeapClear();
        s.Seen[startTri] = gen;
        s.G[startTri] = 0f;
        s.Entry[startTri] = start;
        s.ParentLink[startTri] = -1;
        s.HeapPush(startTri, Vector3.Distance(start, goal));
        bool found = false;
        while (s.HeapCount > 0)
        {
            int t = s.HeapPop(out float f);
            if (s.Closed[t] == gen) continue;
            s.Closed[t] = gen;
            if (t == goalTri) { found = true; break; }
            var here = s.Entry[t];
            float gHere = s.G[t];
            for (int k = _linkStart[t]; k < _linkStart[t + 1]; k++)
            {
                ref readonly var link = ref _links[k];
                int nb = link.Neighbor;
                if (s.Closed[nb] == gen) continue;
                var cross = CrossingPoint(link, here, goal);
                float g = gHere + Vector3.Distance(here, cross);
                if (s.Seen[nb] == gen && g >= s.G[nb]) continue;
                s.Seen[nb] = gen;
                s.G[nb] = g;
                s.Entry[nb] = cross;
                s.ParentLink[nb] = k;
                s.HeapPush(nb, g + Vector3.Distance(cross, goal));
            }
        }
        // The goal lies in the start's region, so the search always reaches it.
        if (!found) return 0;
        int n = 0;
        for (int t = goalTri; s.ParentLink[t] >= 0; t = TriangleOfLink(s.ParentLink[t])) n++;
        s.EnsureCorridor(n);
        int i = n;
        for (int t = goalTri; s.ParentLink[t] >= 0; t = TriangleOfLink(s.ParentLink[t])) s.Corridor[--i] = s.ParentLink[t];
        return n;
    }

    private int TriangleOfLink(int link)
    {
        // Links are stored per triangle in order; a binary search over the start table finds the owner.
        int lo = 0, hi = TriangleCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_linkStart[mid] <= link) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Where the straight line towards the goal crosses the portal, kept a little inside its ends.</summary>
    private static Vector3 CrossingPoint(in NavLink link, Vector3 from, Vector3 goal)
    {
        float ex = link.B.X - link.A.X, ez = link.B.Z - link.A.Z;
        float dx = goal.X - from.X, dz = goal.Z - from.Z;
        float denom = dx * ez - dz * ex;
        float s;
        if (MathF.Abs(denom) > 1e-9f) s = (dx * (from.Z - link.A.Z) - dz * (from.X - link.A.X)) / denom;
        else s = NavGeometry.ClosestParamXZ(from, link.A, link.B);
        s = s < 0.1f ? 0.1f : s > 0.9f ? 0.9f : s;
        return Vector3.Lerp(link.A, link.B, s);
    }

    private void BuildPortals(QueryScratch s, int corridor, Vector3 start, Vector3 goal)
    {
        s.EnsurePortals(corridor + 2);
        s.PortalLeft[0] = start; s.PortalRight[0] = start;
        int n = 1;
        // A start or goal lying on a portal (on a shared edge) would pinch the funnel flat: drop those portals.
        int first = 0, last = corridor;
        while (first < last && OnPortal(_links[s.Corridor[first]], start)) first++;
        while (last > first && OnPortal(_links[s.Corridor[last - 1]], goal)) last--;
        for (int i = first; i < last; i++)
        {
            ref readonly var link = ref _links[s.Corridor[i]];
            // The owner is counter-clockwise, so leaving it across A-B puts B on the left.
            s.PortalLeft[n] = link.B;
            s.PortalRight[n] = link.A;
            n++;
        }
        s.PortalLeft[n] = goal; s.PortalRight[n] = goal;
        s.PortalCount = n + 1;
    }

    private static bool OnPortal(in NavLink link, Vector3 p)
    {
        float t = NavGeometry.ClosestParamXZ(p, link.A, link.B);
        return NavGeometry.DistanceXZSquared(Vector3.Lerp(link.A, link.B, t), p) < 1e-8f;
    }

    private static bool Same(Vector3 a, Vector3 b) => NavGeometry.DistanceXZSquared(a, b) < 1e-10f;

    /// <summary>Pulls the corridor tight: the corners are the portal ends the straight route must bend around.</summary>
    private static void Funnel(QueryScratch s, NavPath path)
    {
        var left = s.PortalLeft; var right = s.PortalRight;
        int n = s.PortalCount;
        var apex = left[0]; var fl = left[0]; var fr = right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        path.Add(apex);
        for (int i = 1; i < n; i++)
        {
            var l = left[i]; var r = right[i];
            if (NavGeometry.Cross2(apex, fr, r) >= 0f)
            {
                if (Same(apex, fr) || NavGeometry.Cross2(apex, fl, r) < 0f) { fr = r; rightIndex = i; }
                else
                {
                    apex = fl; apexIndex = leftIndex;
                    AddCorner(path, apex);
                    fl = fr = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (NavGeometry.Cross2(apex, fl, l) <= 0f)
            {
                if (Same(apex, fl) || NavGeometry.Cross2(apex, fr, l) > 0f) { fl = l; leftIndex = i; }
                else
                {
                    apex = fr; apexIndex = rightIndex;
                    AddCorner(path, apex);
                    fl = fr = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(path, left[n - 1]);
        EaseCorners(path);
    }

    /// <summary>How far corners are moved off the mesh edge they bend around.</summary>
    public const float CornerClearance = 0.1f;

    /// <summary>
    /// Moves each bend a little away from the edge it wraps round, into the open side of the turn. A route
    /// that ran exactly along an edge could otherwise be walked on the wrong side of it, which matters where a
    /// ramp's side meets the floor beside or under it.
    /// </summary>
    private static void EaseCorners(NavPath path)
    {
        int n = path.CornerCount;
        if (n < 3) return;
        var prev = path[0];
        for (int i = 1; i < n - 1; i++)
        {
            var c = path[i];
            var next = path[i + 1];
            var a = new Vector2(prev.X - c.X, prev.Z - c.Z);
            var b = new Vector2(next.X - c.X, next.Z - c.Z);
            float la = a.Length(), lb = b.Length();
            prev = c;
            if (la < 1e-5f || lb < 1e-5f) continue;
            var inward = a / la + b / lb;
            float len = inward.Length();
            if (len < 1e-4f) continue;
            float amount = MathF.Min(CornerClearance, 0.25f * MathF.Min(la, lb));
            var shift = -inward / len * amount;
            path.Set(i, new Vector3(c.X + shift.X, c.Y, c.Z + shift.Y));
        }
    }

    private static void AddCorner(NavPath path, Vector3 p)
    {
        if (path.CornerCount > 0 && Vector3.DistanceSquared(path[path.CornerCount - 1], p) < 1e-10f) return;
        path.Add(p);
    }

    private sealed class QueryScratch
    {
        public readonly float[] G;
        public readonly int[] Seen, Closed, ParentLink;
        public readonly Vector3[] Entry;
        public int[] Corridor = new int[64];
        public Vector3[] PortalLeft = new Vector3[64], PortalRight = new Vector3[64];
        public int PortalCount;
        private int _generation;
        private int[] _heapTri = new int[256];
        private float[] _heapKey = new float[256];
        public int HeapCount;

        public QueryScratch(int triangles)
        {
            G = new float[triangles];
            Seen = new int[triangles];
            Closed = new int[triangles];
            ParentLink = new int[triangles];
            Entry = new Vector3[triangles];
        }

        public int NextGeneration()
        {
            if (++_generation == int.MaxValue)
            {
                Array.Clear(Seen); Array.Clear(Closed);
                _generation = 1;
            }
            return _generation;
        }

        public void EnsureCorridor(int n) { if (Corridor.Length < n) Corridor = new int[Math.Max(n, Corridor.Length * 2)]; }

        public void EnsurePortals(int n)
        {
            if (PortalLeft.Length >= n) return;
            int size = Math.Max(n, PortalLeft.Length * 2);
            PortalLeft = new Vector3[size]; PortalRight = new Vector3[size];
        }

        public void HeapClear() => HeapCount = 0;

        public void HeapPush(int tri, float key)
        {
            if (HeapCount == _heapTri.Length)
            {
                Array.Resize(ref _heapTri, HeapCount * 2);
                Array.Resize(ref _heapKey, HeapCount * 2);
            }
            int i = HeapCount++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                // Equal keys keep the lower triangle first so that results never depend on push order quirks.
                if (_heapKey[parent] < key || (_heapKey[parent] == key && _heapTri[parent] <= tri)) break;
                _heapTri[i] = _heapTri[parent]; _heapKey[i] = _heapKey[parent];
                i = parent;
            }
            _heapTri[i] = tri; _heapKey[i] = key;
        }

        public int HeapPop(out float key)
        {
            int top = _heapTri[0];
            key = _heapKey[0];
            int lastTri = _heapTri[--HeapCount];
            float lastKey = _heapKey[HeapCount];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= HeapCount) break;
                if (c + 1 < HeapCount && Less(c + 1, c)) c++;
                if (lastKey < _heapKey[c] || (lastKey == _heapKey[c] && lastTri <= _heapTri[c])) break;
                _heapTri[i] = _heapTri[c]; _heapKey[i] = _heapKey[c];
                i = c;
            }
            _heapTri[i] = lastTri; _heapKey[i] = lastKey;
            return top;
        }

        private bool Less(int a, int b) => _heapKey[a] < _heapKey[b] || (_heapKey[a] == _heapKey[b] && _heapTri[a] < _heapTri[b]);
    }
}
