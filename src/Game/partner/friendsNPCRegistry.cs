using Vaultbreak.Game.characters;

namespace Vaultbreak.Game.partner;

/// <summary>
/// The friendly side's registry on "NPC Manager": a second list of hostile-type controllers with the same
/// closest-target search as the guards' registry. Nothing in the game fills it yet.
/// </summary>
public sealed class friendsNPCRegistry : NpcTargetRegistry
{
    /// <summary>The list holds guards' controllers, so a partner's never matches; kept for the shared contract.</summary>
    public void UnregisterNPC(friendsAI NpcAI) => Unregister(NpcAI);
}
