using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.partner;

/// <summary>Keeps a group of NPCs switched off until a scene event calls <see cref="ActivateObject"/>.</summary>
public sealed class friendsMonsterItemTrap : Component
{
    public SceneObject?[] npcsToTrigger = Array.Empty<SceneObject?>();

    protected override void BeforeFirstFrame() => friendsMonsterTrigger.SetAll(npcsToTrigger, false);

    public void ActivateObject() => friendsMonsterTrigger.SetAll(npcsToTrigger, true);
}
