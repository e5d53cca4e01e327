/*
 * Walking into the trigger and calling PickUpItem directly share one path, which heals, plays a
 * sound and may remove the pickup.
 */
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.player;

namespace Vaultbreak.Game.npc;

/// <summary>Heals the player who walks into it or uses it, unless already at full health.</summary>
public sealed class HealthPickup : Component
{
    public Transform? myTransform;
    public float healthToAdd = 25f;
    public bool removeOnUse = true;
    public AudioClip? pickupSound;
    public AudioClip? fullSound;
    public Texture2D? healthPickupReticle;
    public FPSPlayer? FPSPlayerComponent;

    protected override void BeforeFirstFrame() => myTransform = Transform;

    public void PickUpItem()
    {
        // Found on first need and kept; without a player the pickup stays unused.
        var player = FPSPlayerComponent ??= Scene.FindComponent<FPSPlayer>();
        if (player == null) return;
        // With a maximum of 100, 99 heals, but 100 or more only plays fullSound and keeps the
        // pickup.
        if (player.hitPoints < player.maximumHitPoints)
        {
            player.HealPlayer(healthToAdd);
            Play(pickupSound);
            if (removeOnUse) Destroy(Object);
        }
        else Play(fullSound);
    }

    private void Play(AudioClip? clip)
    {
        // The voice belongs to PlayAudioAtPos, so the sound outlives a destroyed pickup.
        if (clip != null) PlayAudioAtPos.instance?.PlayClipAt(clip, Transform.Position, 0.75f, 1f, 1f);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.CompareTag("Player")) PickUpItem();
    }
}
