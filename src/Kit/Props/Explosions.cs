/*
 * Wraps each blast in a nesting count and builds the timed object that carries its visuals and
 * sound. Damage is dealt inside Run, so a receiver that reads InBlast while being hit sees true
 * and can delay its own detonation. The finally block keeps the count balanced when a receiver
 * throws.
 */
using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Props;

/// <summary>Blast bookkeeping shared by props and mines: the effect object and chain detection.</summary>
internal static class Explosions
{
    [ThreadStatic] private static int _depth;

    public static bool InBlast => _depth > 0;

    public static void Run(Explosion e, Scene scene, Vector3 center, float radius, float damage, float force, int mask, IDamageReceiver self)
    {
        _depth++;
        try { e.Blast(scene, center, radius, damage, force, mask, self); }
        finally { _depth--; }
    }

    public static void SpawnEffect(Component owner, SceneObject? template, AudioClip? sound, Vector3 at, float lifetime)
    {
        SceneObject? fx = template != null ? owner.Copy(template, at, Quaternion.Identity) : null;
        if (sound != null)
        {
            fx ??= owner.Scene.CreateObject("ExplosionSound");
            fx.Transform.Position = at;
            var src = fx.GetComponent<AudioSource>() ?? fx.AddComponent<AudioSource>();
            src.SpatialBlend = 1f;
            src.PlayOneShot(sound, 1f);
            // The longer time wins, so a lifetime of 3 with a sound of length 5 destroys the
            // object after 5.
            lifetime = MathF.Max(lifetime, sound.Length);
        }
        if (fx != null) owner.Destroy(fx, lifetime);
    }
}
