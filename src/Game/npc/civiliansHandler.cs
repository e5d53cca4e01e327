/*
 * Checks while a collider stays inside, so a player who enters first and fires later still sets
 * the listed civilians' "terrified" flag.
 */
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.player;

namespace Vaultbreak.Game.npc;

/// <summary>Civilians panic, once, when the player fires inside their volume.</summary>
public sealed class civiliansHandler : Component
{
    public bool once;
    public InputControl? fireHandler;
    public SceneObject[] civilians = Array.Empty<SceneObject>();

    protected override void OnTriggerStaying(Collider other)
    {
        // An unset fireHandler counts as not firing, so once stays false.
        if (once || !other.Object.CompareTag("Player") || fireHandler is not { fireHold: true }) return;
        once = true;
        foreach (var civilian in civilians) civilian?.GetComponent<StateAnimator>()?.SetBool("terrified", true);
    }
}
