using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vaultbreak.Engine.Physics;

/// <summary>
/// The sweeps behind <see cref="CharacterMover.Move"/>: an upright capsule swept through the world,
/// sliding along what it meets. One per world; the filters are made once.
/// </summary>
internal sealed class CapsuleSweeper
{
    private const int MaxSlides = 4;

    private readonly PhysicsWorld _world;
    private readonly DynamicTree.SweepCastFilterPre _pre;
    private readonly DynamicTree.SweepCastFilterPost _post;
    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>Room for as many candidates as the world has bodies, made while the world is being filled.</summary>
    internal void MakeRoom(int bodies) => _candidates.EnsureCapacity(bodies);

    private CharacterMover _mover = null!;
    private float _radius, _half, _skin, _walkableY;
    private Vector3 _dir;

    public CapsuleSweeper(PhysicsWorld world)
    {
        _world = world;
        _pre = Accept;
        _post = AcceptHit;
        _rayPre = Accept;
        _rayPost = static r => r.Lambda > 0f;
    }

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;

    public void Begin(CharacterMover mover, float radius, float halfLength, float skin, float walkableY)
    {
        _mover = mover; _radius = radius; _half = halfLength; _skin = MathF.Max(skin, 1e-3f); _walkableY = walkableY;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        return c != _mover && c.Link != null && !c.IsTrigger && !_world.IsIgnored(_mover, c);
    }

    // Starting overlaps are left to depenetration; back faces of one-sided triangles do not block.
    private bool AcceptHit(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda <= 0f) return false;
        return r.Entity is not TriangleShape tri || Vector3.Dot(TriangleNormal(tri), _dir) < 0f;
    }

    private static Vector3 TriangleNormal(TriangleShape tri)
    {
        tri.GetWorldVertices(out var a, out var b, out var c);
        return Vector3.Cross(b.ToN() - a.ToN(), c.ToN() - a.ToN());
    }

    private bool Sweep(Vector3 pos, Vector3 dir, float distance, out float lambda, out Vector3 normal) =>
        Sweep(pos, dir, distance, out lambda, out normal, out _);

    private bool Sweep(Vector3 pos, Vector3 dir, float distance, out float lambda, out Vector3 normal, out Vector3 point)
    {
        _dir = dir;
        var rot = JQuaternion.Identity;
        var p = pos.ToJ();
        var d = dir.ToJ();
        bool hit = _world.Native.DynamicTree.SweepCastCapsule(_radius, _half, rot, p, d, distance, _pre, _post,
            out var proxy, out _, out var pB, out var n, out lambda);
        point = pB.ToN();
        if (!hit || proxy == null) { normal = default; lambda = distance; return false; }
        var nn = n.ToN();
        if (nn.LengthSquared() < 1e-12f) nn = -dir;
        nn = Vector3.Normalize(nn);
        if (Vector3.Dot(nn, dir) > 0f) nn = -nn;
        normal = nn;
        return true;
    }

    /// <summary>
    /// Moves along <paramref name="move"/>, sliding along surfaces. A horizontal pass treats steep
    /// surfaces as upright walls (it never climbs them); a downward pass stops on walkable ground.
    /// </summary>
    public CollisionFlags Slide(ref Vector3 pos, Vector3 move, bool horizontalPass, out Vector3 ground)
    {
        var flags = CollisionFlags.None;
        ground = Vector3.UnitY;
        var remaining = move;
        var firstNormal = Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = remaining.Length();
            if (len < 1e-5f) break;
            var dir = remaining / len;
            if (!Sweep(pos, dir, len + _skin, out float lambda, out var n, out var contact))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Min(MathF.Max(lambda - _skin, 0f), len);
            pos += dir * travel;
            // Hold the skin gap along the surface normal, not only along the motion.
            float gap = lambda - travel;
            float normalGap = gap * -Vector3.Dot(dir, n);
            if (normalGap < _skin) pos += n * (_skin - normalGap);
            remaining = dir * (len - travel);

            bool walkable = n.Y >= _walkableY;
            if (!walkable && !horizontalPass && move.Y < 0f && Supports(n, contact, pos)) { walkable = true; n = Vector3.UnitY; }
            if (walkable) { flags |= CollisionFlags.Below; ground = n; }
            else if (n.Y < -0.3f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            if (!horizontalPass && walkable && move.Y < 0f) break;
            if (!horizontalPass && move.Y > 0f && n.Y < -0.3f) break;

            var plane = n;
            if (horizontalPass && !walkable)
            {
                plane = new Vector3(n.X, 0f, n.Z);
                if (plane.LengthSquared() < 1e-8f) { remaining = Vector3.Zero; break; }
                plane = Vector3.Normalize(plane);
            }
            float into = Vector3.Dot(remaining, plane);
            if (into < 0f) remaining -= plane * into;
            // In a crease between two surfaces slide along their common line.
            if (i > 0 && firstNormal != Vector3.Zero && Vector3.Dot(remaining, firstNormal) < 0f)
            {
                var crease = Vector3.Cross(firstNormal, plane);
                remaining = crease.LengthSquared() > 1e-8f
                    ? Vector3.Normalize(crease) * Vector3.Dot(remaining, Vector3.Normalize(crease))
                    : Vector3.Zero;
            }
            if (i == 0) firstNormal = plane;
        }
        return flags;
    }

    /// <summary>Up by the step height, across, and back down onto walkable ground.</summary>
    public bool TryStep(Vector3 start, Vector3 horizontal, float stepHeight, out Vector3 pos, out CollisionFlags flags, out Vector3 ground)
    {
        pos = start;
        flags = CollisionFlags.None;
        ground = Vector3.UnitY;
        float up = stepHeight;
        if (Sweep(pos, Vector3.UnitY, stepHeight + _skin, out float ceiling, out _)) up = MathF.Max(ceiling - _skin, 0f);
        if (up < 1e-3f) return false;
        pos.Y += up;
        flags = Slide(ref pos, horizontal, horizontalPass: true, out _) & ~CollisionFlags.Below;
        float reach = up + _skin * 2f;
        if (!Sweep(pos, -Vector3.UnitY, reach, out float down, out var n, out var at) || !Supports(n, at, pos)) return false;
        // Only what the feet could have stepped onto: an edge higher than that is a wall's top.
        float foot = start.Y - _half - _radius;
        if (at.Y > foot + stepHeight + _skin) return false;
        pos.Y -= MathF.Max(down - _skin, 0f);
        ground = n;
        return true;
    }

    /// <summary>Looks straight down for walkable ground within <paramref name="reach"/>.</summary>
    public bool Probe(Vector3 pos, float reach, out float distance, out Vector3 normal) =>
        Sweep(pos, -Vector3.UnitY, reach, out distance, out normal, out var at) && Supports(normal, at, pos);

    /// <summary>
    /// Whether a contact can carry the capsule: walkable ground, or the edge of walkable ground (a stair
    /// nosing meets the round bottom at a tilt, but a steep slope is steep on both sides of the contact).
    /// </summary>
    public bool Supports(Vector3 normal, Vector3 point, Vector3 capsuleCenter)
    {
        if (normal.Y >= _walkableY) return true;
        if (normal.Y <= 0.05f || point.Y > capsuleCenter.Y - _half) return false;
        var side = new Vector3(point.X - capsuleCenter.X, 0f, point.Z - capsuleCenter.Z);
        side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitZ;
        return WalkableBelow(point + side * EdgeProbe) || WalkableBelow(point - side * EdgeProbe);
    }

    private const float EdgeProbe = 0.03f;

    private bool WalkableBelow(Vector3 at)
    {
        var from = at + new Vector3(0f, EdgeProbe * 2f, 0f);
        if (!_world.Native.DynamicTree.RayCast(from.ToJ(), (-Vector3.UnitY).ToJ(), EdgeProbe * 4f, _rayPre, _rayPost, out _, out var n, out _))
            return false;
        return n.Y >= _walkableY;
    }

    /// <summary>Pushes the capsule out of anything it overlaps (moving bodies can walk into it).</summary>
    public void Depenetrate(ref Vector3 pos)
    {
        var tree = _world.Native.DynamicTree;
        var capsule = SupportPrimitives.CreateCapsule(_radius + _skin, _half);
        var identity = JQuaternion.Identity;
        for (int iter = 0; iter < 4; iter++)
        {
            var ext = new Vector3(_radius + _skin, _radius + _skin + _half, _radius + _skin);
            var box = new JBoundingBox((pos - ext).ToJ(), (pos + ext).ToJ());
            _candidates.Clear();
            tree.Query(_candidates, box);
            bool moved = false;
            var at = pos.ToJ();
            for (int i = 0; i < _candidates.Count; i++)
            {
                var proxy = _candidates[i];
                if (!Accept(proxy)) continue;
                var shape = (RigidBodyShape)proxy;
                var body = shape.RigidBody;
                if (!NarrowPhase.MprEpa(capsule, shape, identity, body.Orientation, at, body.Position,
                        out _, out _, out var normal, out float depth, 0.05f)) continue;
                if (!(depth > 1e-5f)) continue;
                var push = -normal.ToN();
                if (push.LengthSquared() < 1e-12f) continue;
                push = Vector3.Normalize(push);
                if (shape is TriangleShape tri && Vector3.Dot(push, TriangleNormal(tri)) < 0f) continue;
                pos += push * (depth + 1e-4f);
                at = pos.ToJ();
                moved = true;
            }
            if (!moved) break;
        }
    }
}
