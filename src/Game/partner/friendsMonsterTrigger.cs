using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.partner;

/// <summary>Keeps a group of NPCs switched off until the player walks into its volume; fires once.</summary>
public sealed class friendsMonsterTrigger : Component
{
    public SceneObject?[] npcsToTrigger = Array.Empty<SceneObject?>();

    private bool _fired;

    protected override void BeforeFirstFrame() => SetAll(npcsToTrigger, false);

    protected override void OnTriggerEntered(Collider other)
    {
        // The destroy lands at the end of the frame; a second collider in the same step must not fire it again.
        if (_fired || !other.Object.CompareTag("Player")) return;
        _fired = true;
        SetAll(npcsToTrigger, true);
        Destroy(Object);
    }

    internal static void SetAll(SceneObject?[] objects, bool active)
    {
        foreach (var o in objects)
            if (o != null && o.IsAlive) o.SetActive(active);
    }
}
