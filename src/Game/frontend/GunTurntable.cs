using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.frontend;

/// <summary>Turns a gun model slowly on the weapon selection so the player sees it from every side.</summary>
public class GunTurntable : Component
{
    public float degreesPerSecond = 40f;

    protected override void EveryFrame()
    {
        // Real time: the menu may be entered with the game still paused.
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, (e.Y + degreesPerSecond * Clock.RealDeltaTime) % 360f, e.Z);
    }
}
