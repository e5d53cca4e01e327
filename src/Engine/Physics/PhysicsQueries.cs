/*
 * Finds what a ray or a swept sphere meets, and which colliders touch a sphere or capsule. A query
 * rejects unusable input, calls Prepare to bring moved bodies up to date and store its settings,
 * then lets the broad-phase tree offer proxies that AcceptProxy takes or refuses. Casts turn hits
 * into results through MakeHit, by way of Collect when all hits are wanted; overlap tests narrow
 * the list from Candidates with Touches. Settings, candidates and the collecting list are fields
 * shared by these queries, so on one world they must run one at a time and never nest.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vaultbreak.Engine.Physics;

// Ray, sphere and overlap queries. The filter delegates are made once and read the query's
// settings from fields, so a query allocates nothing. Queries use layer masks, never the
// ignored layer pairs; a cast that starts inside a collider does not hit that collider.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Null only until InitQueries runs in the constructor; queries rely on these delegates being
    /// set.
    /// </summary>
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayFirst = null!;
    private DynamicTree.RayCastFilterPost _rayCollect = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepFirst = null!;
    private DynamicTree.SweepCastFilterPost _sweepCollect = null!;
    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>
    /// Settings of the query in progress, written by Prepare and read by AcceptProxy.
    /// </summary>
    private int _qMask;
    private bool _qTriggers;
    private Collider? _qExclude;
    /// <summary>
    /// Origin, unit direction and target list for the collecting delegates; only the All casts set
    /// them.
    /// </summary>
    private Vector3 _qOrigin;
    private Vector3 _qDir;
    private List<RayHit>? _qResults;

    private static readonly Comparison<RayHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// The "first" delegates accept a hit, so the tree keeps the nearest one. The "collect"
    /// delegates note the hit and return false, so the tree accepts none and goes on to the other
    /// shapes along the path.
    /// </summary>
    private void InitQueries()
    {
        _rayPre = AcceptProxy;
        _rayFirst = static r => r.Lambda > 0f;
        _rayCollect = r =>
        {
            // The direction has unit length, so lambda is the distance itself and gives the point
            // directly.
            if (r.Lambda > 0f && r.Entity != null) Collect(r.Entity, _qOrigin + _qDir * r.Lambda, r.Normal.ToN(), r.Lambda);
            return false;
        };
        _sweepPre = AcceptProxy;
        _sweepFirst = static r => r.Lambda > 0f;
        _sweepCollect = r =>
        {
            if (r.Lambda > 0f && r.Entity != null) Collect(r.Entity, r.PointB.ToN(), FaceBack(r.Normal.ToN(), _qDir), r.Lambda);
            return false;
        };
    }

    /// <summary>
    /// Filters for casts and overlaps alike. Whatever passes is an IColliderShape, which the casts
    /// in MakeHit, Collect and the overlap loops depend on. The mask holds one bit per layer: a
    /// collider on layer 3 needs bit 8 set.
    /// </summary>
    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        return c.Link != null && c != _qExclude
            && (_qMask & (1 << c.Object.Layer)) != 0
            && (!c.IsTrigger || _qTriggers);
    }

    private void Prepare(int mask, TriggerRule triggers, Collider? exclude = null)
    {
        // Must come before the tree is searched, or colliders moved since the last sync would be
        // met at their old places.
        SyncMoving();
        _qMask = mask;
        _qTriggers = triggers == TriggerRule.Collide || (triggers == TriggerRule.UseDefault && QueriesHitTriggers);
        _qExclude = exclude;
    }

    /// <summary>
    /// The proxy must have passed AcceptProxy. Body stays null for a collider that stands alone,
    /// since its link has no component.
    /// </summary>
    private static RayHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        var c = ((IColliderShape)proxy).Owner;
        return new RayHit
        {
            Point = point, Normal = normal, Distance = distance,
            Collider = c, Body = c.AttachedBody, Transform = c.Transform,
        };
    }

    // Sweep normals are turned to face the caster, like a ray's surface normal.
    private static Vector3 FaceBack(Vector3 n, Vector3 dir)
    {
        // A normal of almost no length cannot be normalised, so the reversed travel direction
        // stands in for it.
        if (n.LengthSquared() < 1e-12f) return -dir;
        n = Vector3.Normalize(n);
        // For a sweep going down, (0, -1, 0), a normal of (0, -1, 0) gives a dot product of 1 and
        // is flipped to (0, 1, 0).
        return Vector3.Dot(n, dir) > 0f ? -n : n;
    }

    // One hit per collider (a mesh reports its nearest triangle).
    private void Collect(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        // Searches the list linearly, so the cost grows with the number of colliders hit. If
        // triangles of one mesh arrive at distances 5 and then 3, the entry for 5 is overwritten;
        // a later one at 4 changes nothing.
        var list = _qResults!;
        var c = ((IColliderShape)proxy).Owner;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Collider != c) continue;
            if (distance < list[i].Distance) list[i] = MakeHit(proxy, point, normal, distance);
            return;
        }
        list.Add(MakeHit(proxy, point, normal, distance));
    }

    /// <summary>
    /// Normalises a direction, so that lambda can be read as distance. The negated comparison also
    /// turns down NaN, which a plain "len &lt;= 1e-12f" would let through to the next test.
    /// </summary>
    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) { unit = default; return false; }
        unit = direction / len;
        return true;
    }

    // ---- Rays -----------------------------------------------------------------------

    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault)
    {
        hit = default;
        // Checked before Prepare, so a refused call costs no sync. A zero, negative or NaN
        // distance counts as a miss.
        if (_disposed || !(maxDistance > 0f) || !Direction(direction, out var dir)) return false;
        Prepare(mask, triggers);
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayFirst, out var proxy, out var n, out var lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayFirst, out proxy, out n, out lambda);
        _qExclude = null;
        if (!found || proxy == null) return false;
        hit = MakeHit(proxy, origin + dir * lambda, n.ToN(), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault) =>
        Raycast(origin, direction, out _, maxDistance, mask, triggers);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> results,
        int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault)
    {
        // Cleared before the input checks, so a refused call never leaves an earlier query's hits
        // in the list.
        results.Clear();
        if (_disposed || !(maxDistance > 0f) || !Direction(direction, out var dir)) return 0;
        Prepare(mask, triggers);
        _qOrigin = origin; _qDir = dir; _qResults = results;
        var tree = _world.DynamicTree;
        // The outputs are discarded because _rayCollect turns every hit down; the results arrive
        // through Collect.
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayCollect, out _, out _, out _);
        else tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        // Dropped so that the world does not hold on to the caller's list.
        _qResults = null;
        // Hits arrive in the tree's order, not by distance. The sort is not stable, so equal
        // distances have no promised order.
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>Ray from <paramref name="from"/> to <paramref name="to"/>; true when something lies between.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RayHit hit, int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault)
    {
        var d = to - from;
        float len = d.Length();
        // Points closer than this, or NaN, count as a miss. Otherwise the raw difference is passed
        // on with its length as the limit, as Raycast normalises it.
        if (!(len > 1e-6f)) { hit = default; return false; }
        return Raycast(from, d, out hit, len, mask, triggers);
    }

    public bool Linecast(Vector3 from, Vector3 to, int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault) =>
        Linecast(from, to, out _, mask, triggers);

    // ---- Sphere casts ---------------------------------------------------------------

    /// <summary>Sweeps a sphere; <see cref="RayHit.Point"/> is the contact point, Distance how far the centre travelled.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f) || !(radius > 0f) || !Direction(direction, out var dir)) return false;
        // The sweep is always given a finite length, so an endless one is cut to 1e7 units.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e7f;
        Prepare(mask, triggers);
        var o = origin.ToJ(); var d = dir.ToJ();
        bool found = _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepFirst,
            out var proxy, out _, out var pB, out var n, out var lambda);
        if (!found || proxy == null) return false;
        hit = MakeHit(proxy, pB.ToN(), FaceBack(n.ToN(), dir), lambda);
        return true;
    }

    /// <summary>
    /// Works like RaycastAll: one entry per collider, sorted by how far the centre travelled, with
    /// the list cleared even when the input is refused.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, List<RayHit> results,
        int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault)
    {
        results.Clear();
        if (_disposed || !(maxDistance > 0f) || !(radius > 0f) || !Direction(direction, out var dir)) return 0;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e7f;
        Prepare(mask, triggers);
        _qOrigin = origin; _qDir = dir; _qResults = results;
        var o = origin.ToJ(); var d = dir.ToJ();
        _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepCollect, out _, out _, out _, out _, out _);
        _qResults = null;
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    // ---- Overlaps -------------------------------------------------------------------

    /// <summary>Colliders that touch the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault)
    {
        results.Clear();
        // Radius zero is allowed and acts as a point test; negative and NaN radii find nothing.
        if (_disposed || !(radius >= 0f)) return 0;
        Prepare(mask, triggers);
        // The probe keeps a tiny size even at radius zero, while the search box below uses the
        // radius as given.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var c = center.ToJ();
        var r = new JVector(radius);
        Candidates(new JBoundingBox(c - r, c + r));
        for (int i = 0; i < _candidates.Count; i++)
        {
            var owner = ((IColliderShape)_candidates[i]).Owner;
            // A collider can own many shapes, such as a mesh's triangles. Once one has touched,
            // the rest skip the exact test and the collider is listed once.
            if (results.Contains(owner)) continue;
            if (Touches(sphere, JQuaternion.Identity, c, (RigidBodyShape)_candidates[i])) results.Add(owner);
        }
        return results.Count;
    }

    /// <summary>
    /// Same test as OverlapSphere, but it stops at the first touch and needs no list.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault)
    {
        if (_disposed || !(radius >= 0f)) return false;
        Prepare(mask, triggers);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var c = center.ToJ();
        var r = new JVector(radius);
        Candidates(new JBoundingBox(c - r, c + r));
        for (int i = 0; i < _candidates.Count; i++)
            if (Touches(sphere, JQuaternion.Identity, c, (RigidBodyShape)_candidates[i])) return true;
        return false;
    }

    /// <summary>Whether anything touches the capsule whose cap centres are <paramref name="a"/> and <paramref name="b"/>.</summary>
    public bool CheckCapsule(Vector3 a, Vector3 b, float radius, int mask = Layers.All, TriggerRule triggers = TriggerRule.UseDefault)
    {
        if (_disposed || !(radius >= 0f)) return false;
        Prepare(mask, triggers);
        var axis = b - a;
        float len = axis.Length();
        // The capsule primitive runs along Y, so it is turned onto the line from a to b. When the
        // ends coincide there is no axis to divide out, and the identity will do for what is
        // nearly a sphere.
        var rot = len > 1e-6f ? JQuaternion.CreateFromToRotation(JVector.UnitY, (axis / len).ToJ()) : JQuaternion.Identity;
        // Takes half the distance between the cap centres. With a = (0, 0, 0), b = (0, 2, 0) and
        // radius 0.5, the half length is 1, the middle (0, 1, 0), and the search box runs from y =
        // -0.5 to 2.5.
        var capsule = SupportPrimitives.CreateCapsule(MathF.Max(radius, 1e-5f), len * 0.5f);
        var mid = ((a + b) * 0.5f).ToJ();
        var min = Vector3.Min(a, b) - new Vector3(radius);
        var max = Vector3.Max(a, b) + new Vector3(radius);
        Candidates(new JBoundingBox(min.ToJ(), max.ToJ()));
        for (int i = 0; i < _candidates.Count; i++)
            if (Touches(capsule, rot, mid, (RigidBodyShape)_candidates[i])) return true;
        return false;
    }

    /// <summary>
    /// Fills _candidates with the accepted proxies whose boxes meet the given box. These are only
    /// near misses or better, so callers still need Touches for the exact answer.
    /// </summary>
    private void Candidates(in JBoundingBox box)
    {
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        // Packs accepted entries to the front in place. The write index never passes the read
        // index, so no unread entry is lost, and the tail is then cut off.
        int w = 0;
        for (int i = 0; i < _candidates.Count; i++)
            if (AcceptProxy(_candidates[i])) _candidates[w++] = _candidates[i];
        _candidates.RemoveRange(w, _candidates.Count - w);
        _qExclude = null;
    }

    /// <summary>
    /// A shape carries its own offset within its body, so the body's position and orientation are
    /// what place it in the world.
    /// </summary>
    private static bool Touches<T>(in T probe, in JQuaternion rot, in JVector pos, RigidBodyShape shape) where T : ISupportMappable
    {
        var body = shape.RigidBody;
        return NarrowPhase.Overlap(probe, shape, rot, body.Orientation, pos, body.Position);
    }
}
