using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

/// <summary>Wakes a group of enemies the first time the player is inside the volume.</summary>
public sealed class ActivateEnemy : Component
{
    public SceneObject? enemies;
    public bool once;

    protected override void OnTriggerEntered(Collider other) => Check(other);
    // A player already inside when the volume turns on wakes the group too.
    protected override void OnTriggerStaying(Collider other) => Check(other);

    private void Check(Collider other)
    {
        if (!other.Object.CompareTag("Player") || once) return;
        once = true;
        enemies?.SetActive(true);
    }
}
