using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.player;

namespace Vaultbreak.Game.npc;

/// <summary>A closing elevator that crushes the player once.</summary>
public sealed class ElevatorCrushCollider : Component
{
    public AudioClip? squishSnd;
    public bool fxPlayed;

    protected override void OnTriggerEntered(Collider other)
    {
        if (fxPlayed || !other.Object.CompareTag("Player")) return;
        var player = other.Object.GetComponent<FPSPlayer>();
        if (player == null) return;
        // More than the player has: at the start of a level the hit points stand above the healing cap,
        // so the cap alone would leave the player standing. Unlimited health still survives it.
        player.ApplyDamage(MathF.Max(player.maximumHitPoints, player.hitPoints) + 1f);
        if (squishSnd != null) PlayAudioAtPos.instance?.PlayClipAt(squishSnd, player.Transform.Position, 0.75f, 1f, 1f);
        fxPlayed = true;
    }
}
