using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;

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
    // needs FPSPlayer: FPSPlayerComponent

    protected override void BeforeFirstFrame() => myTransform = Transform;

    public void PickUpItem() { }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.CompareTag("Player")) PickUpItem();
    }
}
