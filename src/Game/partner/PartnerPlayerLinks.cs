using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.player;

namespace Vaultbreak.Game.partner;

/// <summary>How the friendly side finds the player: through the main camera's kick component, else the link already set.</summary>
internal static class PartnerPlayerLinks
{
    public static CameraKick? Kick(Scene scene) =>
        scene.TryService<RenderWorld>()?.MainCamera?.Object.GetComponent<CameraKick>();

    public static SceneObject? FindPlayer(Scene scene, SceneObject? current)
    {
        var fromCamera = Kick(scene)?.playerObj;
        if (fromCamera != null && fromCamera.IsAlive) return fromCamera;
        return current != null && current.IsAlive ? current : null;
    }
}
