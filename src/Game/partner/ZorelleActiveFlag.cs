using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.partner;

/// <summary>
/// Keeps the stored "IsZorelleActive" flag at 1 while Zorelle is switched on in the level and at 0
/// otherwise. Her gun shows its muzzle flash only while the flag is set, and nothing else ever set it,
/// so she used to fire without a flash.
/// </summary>
public sealed class ZorelleActiveFlag : Component
{
    protected override void OnEnabled() => Store(1);
    protected override void OnDisabled() => Store(0);

    // Only a change is written: the partner of every layout comes and goes while the scene is built.
    private static void Store(int value)
    {
        if (Profile.GetInt(MyPlayerPrefs.isZorelleActive, 0) != value) Profile.SetInt(MyPlayerPrefs.isZorelleActive, value);
    }
}
