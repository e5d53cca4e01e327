using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

/// <summary>Opens one or two doors by their default clips: at start, on the player's first entry, or by a scene event.</summary>
public sealed class DoorAnimation : Component
{
    public SceneObject? door1;
    public SceneObject? door2;
    public bool openDoors;
    public bool once;

    protected override void BeforeFirstFrame()
    {
        if (openDoors) OpenTheDoors();
    }

    public void OpenTheDoors()
    {
        door1?.GetComponent<ClipAnimation>()?.Play();
        door2?.GetComponent<ClipAnimation>()?.Play();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Object.CompareTag("Player") || once) return;
        once = true;
        OpenTheDoors();
    }
}
