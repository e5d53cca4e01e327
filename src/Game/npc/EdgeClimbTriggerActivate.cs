using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

/// <summary>Turns on another trigger box when anything enters this one.</summary>
public sealed class EdgeClimbTriggerActivate : Component
{
    public BoxCollider? triggerToActivate;

    protected override void OnTriggerEntered(Collider other)
    {
        if (triggerToActivate != null) triggerToActivate.Enabled = true;
    }
}
