using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.partner;

/// <summary>Removes a dead body after a while, leaving the gun it carried lying in the world.</summary>
public sealed class friendsRemoveBody : Component
{
    public bool spawned;
    public float startTime;
    public float bodyStayTime = 15f;
    public SceneObject? GunPickup;

    protected override void BeforeFirstFrame() => startTime = Clock.GameTime;

    protected override void EveryPhysicsStep()
    {
        if (Clock.GameTime <= startTime + bodyStayTime) return;
        if (GunPickup != null && GunPickup.IsAlive && !spawned) GunPickup.Transform.SetParent(null);
        Destroy(Object);
        Enabled = false;
    }
}
