using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.player;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Game.npc;

/// <summary>How the NPC side finds the player: through the main camera's kick component, else the links already set.</summary>
internal static class PlayerLinks
{
    public static SceneObject? FindPlayer(Scene scene, SceneObject? current)
    {
        var kick = scene.Service<RenderWorld>().MainCamera?.GetComponent<CameraKick>();
        if (kick?.playerObj is { IsAlive: true } fromCamera) return fromCamera;
        return current != null && current.IsAlive ? current : null;
    }

    /// <summary>The weapon holder the main camera's kick component names.</summary>
    public static SceneObject? WeaponHolder(Scene scene) => scene.Service<RenderWorld>().MainCamera?.GetComponent<CameraKick>()?.weaponObj;

    public static MovementController? Movement(SceneObject? player) => player?.GetComponent<MovementController>();

    public static IShooterPlayer? Vitals(SceneObject? player) => player?.GetComponent<IShooterPlayer>();
}
