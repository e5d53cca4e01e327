using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.player;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Game.npc;

/// <summary>How NPCs of either side find the player: through the main camera's kick component, else the links already set.</summary>
internal static class PlayerLinks
{
    public static SceneObject? FindPlayer(Scene scene, SceneObject? current)
    {
        var kick = Kick(scene);
        if (kick?.playerObj is { IsAlive: true } fromCamera) return fromCamera;
        return current != null && current.IsAlive ? current : null;
    }

    /// <summary>The main camera's kick component, which names the player and the weapon holder.</summary>
    public static CameraKick? Kick(Scene scene) => scene.TryService<RenderWorld>()?.MainCamera?.GetComponent<CameraKick>();

    /// <summary>The weapon holder the main camera's kick component names.</summary>
    public static SceneObject? WeaponHolder(Scene scene) => Kick(scene)?.weaponObj;

    public static MovementController? Movement(SceneObject? player) => player?.GetComponent<MovementController>();

    public static IShooterPlayer? Vitals(SceneObject? player) => player?.GetComponent<IShooterPlayer>();
}
