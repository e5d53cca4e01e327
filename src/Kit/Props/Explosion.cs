using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Kit.Props;

/// <summary>Radius damage and push shared by explosive props and mines.</summary>
public sealed class Explosion
{
    private readonly List<Collider> _hits = new();
    private readonly List<IDamageReceiver> _damaged = new();

    /// <summary>Damages each receiver in the radius once (full at the centre, nothing at the edge) and pushes bodies.</summary>
    public void Blast(Scene scene, Vector3 center, float radius, float damage, float force, int mask, IDamageReceiver? self)
    {
        scene.Physics.OverlapSphere(center, radius, _hits, mask, TriggerRule.Ignore);
        _damaged.Clear();
        foreach (var col in _hits)
        {
            if (!col.IsAlive) continue;
            var obj = col.Object;
            float dist = Vector3.Distance(center, obj.Transform.Position);
            float falloff = MathX.Clamp01(1f - dist / MathF.Max(radius, 0.001f));
            var receiver = obj.GetComponentInParent<IDamageReceiver>();
            if (receiver != null && receiver != self && !_damaged.Contains(receiver))
            {
                _damaged.Add(receiver);
                if (falloff > 0f) receiver.ApplyDamage(damage * falloff);
            }
            var body = obj.GetComponentInParent<RigidBody>();
            if (body != null && !body.IsKinematic) body.AddExplosionForce(force, center, radius, 0.5f);
        }
        _hits.Clear();
        _damaged.Clear();
    }
}
