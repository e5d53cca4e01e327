using Vaultbreak.Game.characters;

namespace Vaultbreak.Game.npc;

/// <summary>The hostile NPCs of the scene (on "NPC Manager"): guards add themselves and leave on death.</summary>
public sealed class NPCRegistry : NpcTargetRegistry
{
    public void UnregisterNPC(AI NpcAI) => Unregister(NpcAI);
}
