using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

/// <summary>A guard's alarm volume: a wounded or firing guard inside it pulls this guard into the fight, and back.</summary>
public sealed class AlertPlayer : Component
{
    public Transform? playerObj;
    public bool once;

    protected override void OnTriggerStaying(Collider other) { }
}
