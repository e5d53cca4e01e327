using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Kit.Props;

/// <summary>
/// A mine: blows up once, when a character walks into its radius trigger or when it takes any damage.
/// The radius trigger is a child trigger volume carrying a Mine with <see cref="isRadiusTrigger"/> set;
/// it ignores damage and hands its contacts to the mine above it.
/// </summary>
public sealed class Mine : Component, IDamageReceiver
{
    public bool isRadiusTrigger;
    public Mine? mainMine;
    /// <summary>Layers whose objects set the mine off by walking in (the player and NPCs).</summary>
    public int triggerMask = GameLayers.MineTriggers;
    public float radius = 5f;
    public float damage = 250f;
    public float force = 15f;
    public int damageMask = Layers.All;
    public float chainDelay = 0.15f;
    public SceneObject? explosionEffect;
    public float effectLifetime = 3f;
    public AudioClip? explosionSound;
    public bool detonated;

    private Explosion? _explosion;

    protected override void BeforeFirstFrame()
    {
        if (isRadiusTrigger && mainMine == null)
            mainMine = Transform.Parent?.Object.GetComponentInParent<Mine>();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!isRadiusTrigger || other.IsTrigger) return;
        if ((triggerMask & (1 << other.Object.Layer)) == 0 && !other.Object.CompareTag("Player")) return;
        mainMine?.Detonate();
    }

    public void ApplyDamage(float amount)
    {
        if (isRadiusTrigger) return;
        Detonate();
    }

    /// <summary>Sets the mine off; a second call does nothing.</summary>
    public void Detonate()
    {
        if (isRadiusTrigger) { mainMine?.Detonate(); return; }
        if (detonated) return;
        detonated = true;
        if (Explosions.InBlast) CallLater(Blow, chainDelay);
        else Blow();
    }

    private void Blow()
    {
        var pos = Transform.Position;
        Explosions.SpawnEffect(this, explosionEffect, explosionSound, pos, effectLifetime);
        _explosion ??= new Explosion();
        Explosions.Run(_explosion, Scene, pos, radius, damage, force, damageMask, this);
        Destroy(Object);
    }
}
