using System.Buffers;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

/// <summary>
/// The scene's physics world: bodies for colliders and rigid bodies, collision ignoring between
/// layers and collider pairs, trigger contacts and queries. Stepped by the runtime once per physics step.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<BodyLink> _lone = new();
    private readonly List<BodyLink> _moving = new();
    private readonly List<BodyLink> _rigid = new();
    // Moving colliders and bodies whose transforms changed since the last sync: queries sync only these.
    private readonly List<BodyLink> _moved = new();
    private readonly List<Collider> _triggers = new();
    private readonly uint[] _ignoredLayers = new uint[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly TriggerTracker _tracker;
    private readonly List<Collider> _scratchColliders = new();
    private int _nextId;
    private bool _disposed;
    // How many bodies the solver's lists and pools, and ours, have room for (see SolverRoom).
    private int _roomFor, _contactRoom;

    public PhysicsWorld(Scene scene)
    {
        _scene = scene;
        // Contacts solved in an order of their own rather than the library's, whose ids count up over the
        // whole process: without it a run plays differently after other scenes in the same process.
        _world = new World { SolveMode = SolveMode.Deterministic };
        _world.BroadPhaseFilter = new LayerContactFilter(this);
        _tracker = new TriggerTracker(this);
        Sweeper = new CapsuleSweeper(this);
        InitQueries();
    }

    internal Scene Scene => _scene;
    internal World Native => _world;
    internal CapsuleSweeper Sweeper { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Whether queries with <see cref="TriggerRule.UseDefault"/> see trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Lets resting bodies fall asleep (they wake when touched, pushed or moved).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public int BodyCount => _lone.Count + _rigid.Count;

    // ---- Collision ignoring ---------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _ignoredLayers[a] |= 1u << b; _ignoredLayers[b] |= 1u << a; }
        else { _ignoredLayers[a] &= ~(1u << b); _ignoredLayers[b] &= ~(1u << a); }
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_ignoredLayers[a] & (1u << b)) != 0;
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        EnsureId(a); EnsureId(b);
        if (ignore) _ignoredPairs.Add(PairKey(a.Id, b.Id));
        else _ignoredPairs.Remove(PairKey(a.Id, b.Id));
        a.AttachedBody?.WakeUp();
        b.AttachedBody?.WakeUp();
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a.Id != 0 && b.Id != 0 && _ignoredPairs.Contains(PairKey(a.Id, b.Id));

    /// <summary>True when contacts, character moves and trigger contacts between the two are switched off.</summary>
    internal bool IsIgnored(Collider a, Collider b) =>
        (_ignoredLayers[a.Object.Layer] & (1u << b.Object.Layer)) != 0 ||
        (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a.Id, b.Id)));

    internal bool IsLayerIgnored(int a, int b) => (_ignoredLayers[a] & (1u << b)) != 0;

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void CheckLayer(int l)
    {
        if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(l), l, "Layers run from 0 to 31.");
    }

    private void EnsureId(Collider c) { if (c.Id == 0) c.Id = ++_nextId; }

    private void WakeAll()
    {
        foreach (var l in _rigid) l.Body.SetActivationState(true);
    }

    // ---- Registration ---------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (_disposed || c.Link != null) return;
        EnsureId(c);
        // A mover is never part of a simulated body, even under one.
        var rb = c is CharacterMover ? null : FindBody(c);
        if (rb != null) Attach(c, rb.Link!);
        else CreateLone(c);
        c.RegisteredAsTrigger = c.IsTrigger;
        if (c.IsTrigger) _triggers.Add(c);
    }

    /// <summary>Brings a registered collider in line with changed settings.</summary>
    internal void Refresh(Collider c)
    {
        var link = c.Link;
        if (link == null || _disposed) return;
        if (link.Single == c && c.IsTrigger == c.RegisteredAsTrigger)
        {
            RebuildLone(link);
            return;
        }
        Unregister(c);
        Register(c);
    }

    internal void Unregister(Collider c)
    {
        var link = c.Link;
        if (link == null) return;
        if (c.RegisteredAsTrigger) _triggers.Remove(c);
        if (_disposed) { c.Link = null; c.Shapes.Clear(); return; }
        if (link.Single == c)
        {
            // Taken off first so that the shapes can join another body when the collider comes back.
            foreach (var s in c.Shapes) link.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            _world.Remove(link.Body);
            RemoveAt(_lone, link, ref link.LoneSlot);
            RemoveAt(_moving, link, ref link.MovingSlot);
        }
        else
        {
            foreach (var s in c.Shapes) link.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            link.Colliders.Remove(c);
            ApplyMass(link);
            link.Body.SetActivationState(true);
        }
        // The two lists trade places: keeping the shapes for a return copies nothing, and a collider
        // going for good (an NPC's body removed) allocates nothing.
        (c.SpareShapes, c.Shapes) = (c.Shapes, c.SpareShapes);
        c.Shapes.Clear();
        c.Link = null;
    }

    internal void Register(RigidBody rb)
    {
        if (_disposed || rb.Link != null) return;
        // A body switched off earlier waits in the world, without shapes and still: take it back.
        var link = rb.Parked;
        rb.Parked = null;
        if (link == null)
        {
            link = new BodyLink(_world.CreateRigidBody(), rb.Transform) { Component = rb };
            SolverRoom.ReserveBody(link.Body, ContactsPerBody);
        }
        else link.Version = long.MinValue;
        var body = link.Body;
        rb.Link = link;
        PlaceBody(link);
        body.AffectedByGravity = rb.UseGravity;
        AddAt(_rigid, link, ref link.RigidSlot);
        MakeRoom();

        // Colliders already in the world below this body now belong to it.
        _scratchColliders.Clear();
        rb.Object.GetComponentsInChildren(_scratchColliders);
        var found = RentCopy(_scratchColliders, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = found[i];
                if (c.Link == null || c.Link == link) continue;
                Unregister(c);
                Register(c);
            }
        }
        finally { ArrayPool<Collider>.Shared.Return(found, clearArray: true); }
        ApplyMotionType(link);
        ApplyMass(link);
        if (body.MotionType == MotionType.Dynamic)
        {
            body.Velocity = rb.PendingVelocity.ToJ();
            body.AngularVelocity = rb.PendingAngularVelocity.ToJ();
        }
    }

    internal void Unregister(RigidBody rb)
    {
        var link = rb.Link;
        if (link == null) return;
        var body = link.Body;
        rb.StoreVelocities(body.Velocity.ToN(), body.AngularVelocity.ToN());
        var colliders = RentCopy(link.Colliders, out int count);
        try
        {
            for (int i = 0; i < count; i++) Unregister(colliders[i]);
            RemoveAt(_rigid, link, ref link.RigidSlot);
            rb.Link = null;
            if (_disposed) return;
            Park(rb, link);
            // Colliders that stay enabled fall back to a parent body or stand alone.
            for (int i = 0; i < count; i++) if (colliders[i].IsActiveAndEnabled) Register(colliders[i]);
        }
        finally { ArrayPool<Collider>.Shared.Return(colliders, clearArray: true); }
    }

    // Kept in the world, shapeless and static, for when the component is switched on again (pooled
    // objects do that all the time); it leaves the world when the component is destroyed.
    private static void Park(RigidBody rb, BodyLink link)
    {
        var body = link.Body;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static;
        rb.Parked = link;
    }

    // Registration nests (a collider registered again may first register a body above it), so each
    // level walks its own pooled copy of a list rather than a shared one.
    private static Collider[] RentCopy(List<Collider> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<Collider>.Shared.Rent(Math.Max(1, count));
        list.CopyTo(copy);
        return copy;
    }

    /// <summary>The component is gone for good: its waiting body leaves the world.</summary>
    internal void Discard(RigidBody rb)
    {
        var parked = rb.Parked;
        rb.Parked = null;
        if (parked != null && !_disposed) _world.Remove(parked.Body);
    }

    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<RigidBody>();
            if (rb == null) continue;
            if (rb.Link != null) return rb;
            // Switched on together with this collider but not reached yet: it joins its body at once
            // rather than standing alone for a moment.
            if (rb.IsActiveAndEnabled)
            {
                Register(rb);
                if (rb.Link != null) return rb;
            }
        }
        return null;
    }

    private void CreateLone(Collider c)
    {
        var body = _world.CreateRigidBody();
        SolverRoom.ReserveBody(body, ContactsPerBody);
        var link = new BodyLink(body, c.Transform) { Single = c };
        link.Colliders.Add(c);
        c.Link = link;
        BuildLoneShapes(link);
        PlaceBody(link);
        bool moving = c is CharacterMover;
        body.MotionType = moving ? MotionType.Kinematic : MotionType.Static;
        if (moving) AddAt(_moving, link, ref link.MovingSlot);
        AddAt(_lone, link, ref link.LoneSlot);
        MakeRoom();
    }

    // A body touches a few others at once (the floor, a wall, a case): its contact set is made that big with it.
    private const int ContactsPerBody = 4;

    // Grows the solver's per-step lists and pools, and ours, while bodies are being made (level load, an
    // NPC sent in), so a step in the fight never has to: half as much again as the bodies there are, and
    // contacts for every body that moves touching a few others (level geometry only touches what moves).
    private void MakeRoom()
    {
        int bodies = BodyCount, contacts = ContactsPerBody * _rigid.Count + _moving.Count;
        if (bodies <= _roomFor && contacts <= _contactRoom) return;
        _roomFor = Math.Max(_roomFor, Math.Max(64, bodies + bodies / 2));
        _contactRoom = Math.Max(_contactRoom, Math.Max(16, contacts + contacts / 2));
        SolverRoom.Reserve(_world, _roomFor, _contactRoom);
        // Any lone collider may start to move, and any body may be moved by hand before a query.
        _moving.EnsureCapacity(_roomFor);
        _moved.EnsureCapacity(_roomFor);
        _tracker.MakeRoom(_roomFor);
        Sweeper.MakeRoom(_roomFor);
    }

    /// <summary>Rebuilds a lone collider's shapes (after a change of scale or size).</summary>
    internal void RebuildLone(BodyLink link)
    {
        var c = link.Single!;
        foreach (var s in c.Shapes) link.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        c.Shapes.Clear();
        BuildLoneShapes(link);
    }

    private static void BuildLoneShapes(BodyLink link)
    {
        var c = link.Single!;
        var scale = c is CharacterMover ? Vector3.One : c.Transform.LossyScale;
        link.BuiltScale = scale;
        MakeShapes(c, scale, Vector3.Zero, Quaternion.Identity);
        foreach (var s in c.Shapes) link.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Fills the collider's shapes: its spare ones when nothing about them has changed, else new ones.</summary>
    private static void MakeShapes(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        bool same = c.SpareShapes.Count > 0 && c.BuiltSettings == c.SettingsVersion
            && Vector3.DistanceSquared(c.BuiltScale, scale) < 1e-12f
            && Vector3.DistanceSquared(c.BuiltOffset, offset) < 1e-10f
            && MathF.Abs(Quaternion.Dot(c.BuiltRotation, rotation)) > 1f - 1e-7f;
        if (same && c.Shapes.Count == 0) (c.Shapes, c.SpareShapes) = (c.SpareShapes, c.Shapes);
        else if (same) c.Shapes.AddRange(c.SpareShapes);
        else c.BuildShapes(c.Shapes, scale, offset, rotation);
        c.SpareShapes.Clear();
        c.BuiltScale = scale; c.BuiltOffset = offset; c.BuiltRotation = rotation;
        c.BuiltSettings = c.SettingsVersion;
    }

    private void Attach(Collider c, BodyLink link)
    {
        var bodyT = link.Transform;
        var inv = Quaternion.Inverse(bodyT.Rotation);
        var offset = Vector3.Transform(c.Transform.Position - bodyT.Position, inv);
        var rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
        c.Link = link;
        link.Colliders.Add(c);
        MakeShapes(c, c.Transform.LossyScale, offset, rotation);
        foreach (var s in c.Shapes) link.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
        ApplyMass(link);
        link.Body.SetActivationState(true);
    }

    internal void ApplyMass(BodyLink link)
    {
        var rb = link.Component;
        if (rb == null) return;
        var body = link.Body;
        bool canCompute = body.Shapes.Count > 0;
        foreach (var s in body.Shapes) if (s is TriangleShape) { canCompute = false; break; }
        if (canCompute) body.SetMassInertia(rb.Mass);
        else
        {
            // No solid shapes to measure: treat it as a small ball of that mass.
            var inertia = JMatrix.Identity * (0.1f * rb.Mass);
            body.SetMassInertia(new JSymmetricMatrix(inertia.M11, inertia.M12, inertia.M13, inertia.M22, inertia.M23, inertia.M33), rb.Mass, false);
        }
    }

    internal void ApplyMotionType(BodyLink link)
    {
        var rb = link.Component!;
        link.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic) ApplyMass(link);
        link.Body.SetActivationState(true);
    }

    private static void PlaceBody(BodyLink link)
    {
        var t = link.Transform;
        var body = link.Body;
        // Each write re-sorts the body in the broad phase, so only what changed is written.
        var position = t.Position.ToJ();
        if (!position.Equals(body.Position)) body.Position = position;
        var orientation = link.Single is CharacterMover || (IsUprightCapsule(link.Single) && IsYawOnly(t.Rotation))
            ? JQuaternion.Identity
            : t.Rotation.ToJ();
        if (!orientation.Equals(body.Orientation)) body.Orientation = orientation;
        link.Version = t.Version;
    }

    // A capsule standing on its own axis looks the same at every heading: turning it need not move the body.
    private static bool IsUprightCapsule(Collider? c) =>
        c is CapsuleCollider { Direction: 1 } capsule && capsule.Center.X == 0f && capsule.Center.Z == 0f;

    private static bool IsYawOnly(Quaternion q) => MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    private void AddAt(List<BodyLink> list, BodyLink link, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(link);
        if (list == _moving || list == _rigid) Watch(link);
    }

    private void Watch(BodyLink link)
    {
        if (link.Watching != null) return;
        link.Watching = this;
        var t = link.Transform;
        link.NextWatcher = t.Watchers;
        t.Watchers = link;
        // It may have moved while nobody was listening.
        link.Queued = false;
        link.TransformMoved();
    }

    private static void Unwatch(BodyLink link)
    {
        if (link.Watching == null) return;
        link.Watching = null;
        var t = link.Transform;
        if (t.Watchers == link) t.Watchers = link.NextWatcher;
        else
            for (var w = t.Watchers; w != null; w = w.NextWatcher)
                if (w.NextWatcher == link) { w.NextWatcher = link.NextWatcher; break; }
        link.NextWatcher = null;
    }

    internal void QueueMoved(BodyLink link) => _moved.Add(link);

    private void RemoveAt(List<BodyLink> list, BodyLink link, ref int slot)
    {
        if (slot < 0) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        if (list == _lone) moved.LoneSlot = slot;
        else if (list == _moving) moved.MovingSlot = slot;
        else moved.RigidSlot = slot;
        list.RemoveAt(last);
        slot = -1;
        if (link.MovingSlot < 0 && link.RigidSlot < 0) Unwatch(link);
    }

    // ---- Stepping -------------------------------------------------------------------

    /// <summary>Advances bodies by one step and reports trigger contacts.</summary>
    public void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        SyncBeforeStep(dt);
        // The solver is tuned for steps of at most 1/60 s; longer steps are split.
        int substeps = Math.Clamp((int)MathF.Ceiling(dt * 60f - 1e-3f), 1, 8);
        if (_world.SubstepCount != substeps) _world.SubstepCount = substeps;
        long probe = AllocationProbe.Start();
        _world.Step(dt, false);
        AllocationProbe.StopEngine(probe, "engine: physics solver");
        WriteBack();
        probe = AllocationProbe.Start();
        _tracker.Update(_triggers);
        AllocationProbe.StopEngine(probe, "engine: trigger tracking");
    }

    /// <summary>Brings moving colliders and bodies moved by hand up to their transforms (cheap; called before queries).</summary>
    internal void SyncMoving()
    {
        // Only what moved since the last sync: a query per NPC would otherwise walk every NPC.
        for (int i = 0; i < _moved.Count; i++)
        {
            var link = _moved[i];
            link.Queued = false;
            if (link.Watching == null) continue;
            var t = link.Transform;
            if (t.Version != link.Version)
            {
                if (link.RigidSlot >= 0) Teleport(link);
                else MoveLone(link);
            }
            // Read even when unchanged, so the transform is clean and tells of its next move.
            else _ = t.WorldMatrix;
        }
        _moved.Clear();
    }

    private static void Teleport(BodyLink link)
    {
        PlaceBody(link);
        link.Body.SetActivationState(true);
    }

    private void SyncBeforeStep(float dt)
    {
        for (int i = 0; i < _lone.Count; i++)
        {
            var link = _lone[i];
            if (link.Transform.Version != link.Version) MoveLone(link);
        }
        for (int i = 0; i < _rigid.Count; i++)
        {
            var link = _rigid[i];
            var body = link.Body;
            if (link.Transform.Version != link.Version) Teleport(link);
            var rb = link.Component!;
            if (rb.Drag != link.DampedDrag || rb.AngularDrag != link.DampedAngularDrag || dt != link.DampedStep)
            {
                // Drag d slows by 1 / (1 + d dt) per step, whatever the step length.
                link.DampedDrag = rb.Drag; link.DampedAngularDrag = rb.AngularDrag; link.DampedStep = dt;
                float l = MathF.Max(rb.Drag, 0f) * dt, a = MathF.Max(rb.AngularDrag, 0f) * dt;
                body.Damping = (l / (1f + l), a / (1f + a));
            }
        }
    }

    private void MoveLone(BodyLink link)
    {
        var t = link.Transform;
        if (link.Single is not CharacterMover && t.LossyScale != link.BuiltScale) RebuildLone(link);
        if (link.IsStatic)
        {
            // A collider that moves once is treated as moving from then on.
            link.Body.MotionType = MotionType.Kinematic;
            AddAt(_moving, link, ref link.MovingSlot);
        }
        PlaceBody(link);
    }

    private void WriteBack()
    {
        for (int i = 0; i < _rigid.Count; i++)
        {
            var link = _rigid[i];
            var body = link.Body;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            var t = link.Transform;
            t.Position = body.Position.ToN();
            t.Rotation = body.Orientation.ToN();
            link.Version = t.Version;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _tracker.Clear();
        _world.Dispose();
    }
}
