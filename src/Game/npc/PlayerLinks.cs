using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Game.npc;

/// <summary>How the NPC side finds the player: through the main camera's kick component, else the links already set.</summary>
internal static class PlayerLinks
{
    public static SceneObject? FindPlayer(Scene scene, SceneObject? current)
    {
        // needs CameraKick: CameraKick.playerObj of the main camera
        return current != null && current.IsAlive ? current : null;
    }

    public static MovementController? Movement(SceneObject? player) => player?.GetComponent<MovementController>();

    public static IShooterPlayer? Vitals(SceneObject? player) => player?.GetComponent<IShooterPlayer>();
}
