using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.player;
using Vaultbreak.Kit;

namespace Vaultbreak.Game.ui;

/// <summary>Looks along the line of sight every frame and tells the player whether a hostile NPC is under the crosshair.</summary>
public class ChangeCrossHair : Component
{
    public FPSPlayer fpsPlayer = null!;
    public float DetectorLength = 20000f;
    public bool isEnemyDetected;
    public Camera? myCamera;

    readonly List<RayHit> hits = new();

    protected override void BeforeFirstFrame() => myCamera = GetComponent<Camera>();

    protected override void EveryFrame()
    {
        var screen = Screen.Of(Runtime);
        Vector3 origin = myCamera != null
            ? myCamera.ScreenPointToRay(new Vector2(screen.Width / 2, screen.Height / 2)).Origin
            : Transform.Position;
        Scene.Physics.RaycastAll(origin, Transform.Forward, DetectorLength, hits, GameLayers.CrosshairRay);
        isEnemyDetected = Decide(hits, isEnemyDetected);
        fpsPlayer?.ChangeCrossHair(isEnemyDetected);
    }

    /// <summary>The first deciding hit, nearest first; no deciding hit keeps the previous answer, no hit at all clears it.</summary>
    public static bool Decide(List<RayHit> hits, bool previous)
    {
        if (hits.Count == 0) return false;
        foreach (var hit in hits)
        {
            if (hit.Collider == null) continue;
            int layer = hit.Collider.Object.Layer;
            if (layer == GameLayers.Hostages) return false;
            string name = hit.Collider.Name;
            if ((layer == GameLayers.HostileNpcs || layer == GameLayers.OtherCharacters) && (name.Contains("Solider", StringComparison.Ordinal) || name.Contains("Guard", StringComparison.Ordinal)))
                return true;
            if (layer == GameLayers.World || layer == GameLayers.ExplosiveProps) return false;
        }
        return previous;
    }
}
