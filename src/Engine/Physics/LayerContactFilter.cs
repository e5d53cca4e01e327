using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Vaultbreak.Engine.Physics;

/// <summary>Drops contact pairs before the narrow phase: triggers, ignored layers and pairs, and pairs with nothing to simulate.</summary>
internal sealed class LayerContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public LayerContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        var la = ca.Link;
        var lb = cb.Link;
        if (la == null || lb == null) return false;
        // Static and kinematic bodies never react to contacts, so pairs of them cost work for nothing.
        if (la.Body.MotionType != MotionType.Dynamic && lb.Body.MotionType != MotionType.Dynamic) return false;
        return !_world.IsIgnored(ca, cb);
    }
}
