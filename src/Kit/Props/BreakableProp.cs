/*
 * Counts damage off hitPoints and breaks the prop on the hit that brings them to zero or below.
 * The broken latch is set before any effect runs, so later hits return at once. Breaking only
 * disables renderers and colliders and leaves the object in the scene, so its own AudioSource can
 * go on playing the sound.
 */
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Kit.Props;

/// <summary>Glass, crates, bottles: at zero hit points it plays its break sound, vanishes and stops blocking, once.</summary>
public sealed class BreakableProp : Component, IDamageReceiver
{
    public float hitPoints = 20f;
    public AudioClip? breakSound;
    public float breakVolume = 1f;
    public SceneObject? debris;
    public float debrisLifetime = 4f;
    public bool broken;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Collider> _colliders = new();

    public void ApplyDamage(float damage)
    {
        if (broken) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        broken = true;

        if (breakSound != null)
        {
            var src = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
            float scale = Clock.TimeScale;
            // Pitch follows the time scale, with up to 5% taken off for variety: at a scale of 0.5
            // it falls between 0.475 and 0.5.
            src.Pitch = Random.Range(0.95f * scale, scale);
            src.Volume = breakVolume;
            src.Clip = breakSound;
            src.Play();
        }
        _renderers.Clear();
        Object.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers) r.Enabled = false;
        _colliders.Clear();
        Object.GetComponents(_colliders);
        foreach (var c in _colliders) c.Enabled = false;
        if (debris != null) Destroy(Copy(debris, Transform.Position, Transform.Rotation), debrisLifetime);
    }
}
