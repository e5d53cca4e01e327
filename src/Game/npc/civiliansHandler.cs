using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

/// <summary>Civilians panic, once, when the player fires inside their volume.</summary>
public sealed class civiliansHandler : Component
{
    public bool once;
    // needs InputControl: fireHandler
    public SceneObject[] civilians = Array.Empty<SceneObject>();

    protected override void OnTriggerStaying(Collider other) { }
}
