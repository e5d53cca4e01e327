using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Kit.Props;

/// <summary>A barrel or gas tank: loses hit points to damage and blows up once at zero.</summary>
public sealed class ExplosiveProp : Component, IDamageReceiver
{
    public float hitPoints = 30f;
    public float radius = 6f;
    public float damage = 200f;
    public float force = 12f;
    public int damageMask = Layers.All;
    /// <summary>Seconds before a blast set off by another blast goes up, so chains ripple outwards.</summary>
    public float chainDelay = 0.15f;
    public SceneObject? explosionEffect;
    public float effectLifetime = 3f;
    public AudioClip? explosionSound;
    public bool detonated;

    private Explosion? _explosion;

    public void ApplyDamage(float amount)
    {
        if (detonated) return;
        hitPoints -= amount;
        if (hitPoints > 0f) return;
        detonated = true;
        // Inside another blast the detonation waits a moment; a shot sets it off at once.
        if (Explosions.InBlast) CallLater(Detonate, chainDelay);
        else Detonate();
    }

    private void Detonate()
    {
        var pos = Transform.Position;
        Explosions.SpawnEffect(this, explosionEffect, explosionSound, pos, effectLifetime);
        _explosion ??= new Explosion();
        Explosions.Run(_explosion, Scene, pos, radius, damage, force, damageMask, this);
        Destroy(Object);
    }
}
