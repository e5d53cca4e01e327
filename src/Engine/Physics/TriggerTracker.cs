using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Physics;

/// <summary>
/// Trigger contacts: after each step each trigger's overlaps are compared with the previous step's.
/// A new overlap calls entered, one that lasts calls staying on every later step, and one that ends
/// (or whose collider left the world) calls exited, on the components of both objects.
/// </summary>
internal sealed class TriggerTracker
{
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int Seen;
        public bool Fresh;
    }

    private enum Kind { Entered, Staying, Exited }

    private readonly PhysicsWorld _world;
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<Pair> _list = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    // Ended pairs are kept for the next overlap: a guard walking through a doorway volume is common.
    private readonly Stack<Pair> _free = new();
    private int _stamp;

    public TriggerTracker(PhysicsWorld world) => _world = world;

    /// <summary>Room for as many overlaps as the world has bodies, made while the world is being filled.</summary>
    public void MakeRoom(int bodies)
    {
        _pairs.EnsureCapacity(bodies);
        _list.EnsureCapacity(bodies);
        _free.EnsureCapacity(bodies);
        _candidates.EnsureCapacity(bodies);
    }

    public void Update(List<Collider> triggers)
    {
        _stamp++;
        for (int i = 0; i < triggers.Count; i++) Detect(triggers[i]);

        // Snapshot the count: callbacks may add colliders, whose pairs wait for the next step.
        int n = _list.Count;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var p = _list[i];
            if (p.Seen == _stamp)
            {
                _list[w++] = p;
                if (p.Fresh) { p.Fresh = false; Dispatch(p, Kind.Entered); }
                else Dispatch(p, Kind.Staying);
            }
            else
            {
                _pairs.Remove(p.Key);
                Dispatch(p, Kind.Exited);
                p.A = p.B = null!;
                _free.Push(p);
            }
        }
        // Keep any pairs appended during callbacks.
        for (int i = n; i < _list.Count; i++) _list[w++] = _list[i];
        _list.RemoveRange(w, _list.Count - w);
    }

    public void Clear()
    {
        _pairs.Clear();
        _list.Clear();
    }

    private void Detect(Collider trigger)
    {
        var tl = trigger.Link;
        if (tl == null) return;
        var tree = _world.Native.DynamicTree;
        foreach (var ts in trigger.Shapes)
        {
            _candidates.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(_candidates, box);
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not IColliderShape os) continue;
                var other = os.Owner;
                var ol = other.Link;
                if (other == trigger || ol == null || ol == tl) continue;
                // Level geometry never moves into a trigger that never moves.
                if (tl.IsStatic && ol.IsStatic) continue;
                if (_world.IsIgnored(trigger, other)) continue;
                long key = PhysicsWorld.PairKey(trigger.Id, other.Id);
                _pairs.TryGetValue(key, out var pair);
                if (pair != null && pair.Seen == _stamp) continue;
                var shape = (RigidBodyShape)_candidates[i];
                var tb = tl.Body;
                var ob = ol.Body;
                if (!NarrowPhase.Overlap(ts, shape, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                if (pair == null)
                {
                    pair = _free.Count > 0 ? _free.Pop() : new Pair();
                    pair.A = trigger; pair.B = other; pair.Key = key; pair.Fresh = true;
                    _pairs.Add(key, pair);
                    _list.Add(pair);
                }
                pair.Seen = _stamp;
            }
        }
    }

    private void Dispatch(Pair p, Kind kind)
    {
        Deliver(p.A, p.B, kind);
        Deliver(p.B, p.A, kind);
    }

    private void Deliver(Collider self, Collider other, Kind kind)
    {
        var obj = self.Object;
        DeliverTo(obj, other, kind);
        var body = self.AttachedBody;
        if (body != null && body.Object != obj) DeliverTo(body.Object, other, kind);
    }

    private void DeliverTo(SceneObject obj, Collider other, Kind kind)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Entered: c.CallOnTriggerEntered(other); break;
                    case Kind.Staying: c.CallOnTriggerStaying(other); break;
                    default: c.CallOnTriggerExited(other); break;
                }
            }
            catch (Exception ex)
            {
                _world.Scene.Runtime.Log.Exception(ex, $"{c.GetType().Name} on '{obj.Name}' (trigger {kind.ToString().ToLowerInvariant()})");
            }
        }
    }
}
