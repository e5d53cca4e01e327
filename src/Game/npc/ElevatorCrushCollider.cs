using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

/// <summary>A closing elevator that crushes the player once.</summary>
public sealed class ElevatorCrushCollider : Component
{
    public AudioClip? squishSnd;
    public bool fxPlayed;

    protected override void OnTriggerEntered(Collider other) { }
}
