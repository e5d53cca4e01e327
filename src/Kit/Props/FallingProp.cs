/*
 * Releases a resting body on the first damage of whatever amount. UseGravity is the latch: a body
 * that already has gravity ignores the hit, so the sound is not repeated. The body is looked up
 * again on damage, which covers a hit that arrives before the first frame.
 */
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Kit.Props;

/// <summary>A hanging or balanced object that drops when shot: gravity comes on and its sound plays, once.</summary>
public sealed class FallingProp : Component, IDamageReceiver
{
    public AudioClip? fallSound;
    public float fallVolume = 1f;
    public RigidBody? body;
    public bool fallen;

    protected override void BeforeFirstFrame() => body ??= GetComponent<RigidBody>();

    public void ApplyDamage(float damage)
    {
        body ??= GetComponent<RigidBody>();
        if (body == null || body.UseGravity) return;
        fallen = true;
        body.UseGravity = true;
        body.IsKinematic = false;
        body.WakeUp();
        if (fallSound != null)
        {
            var src = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
            src.PlayOneShot(fallSound, fallVolume);
        }
    }
}
