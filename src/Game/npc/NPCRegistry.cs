using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

/// <summary>The hostile NPCs of the scene (on "NPC Manager") and the closest-target search by faction.</summary>
public sealed class NPCRegistry : Component
{
    // needs MovementController: FPSWalker
    public List<AI> Npcs = new();
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public float nearestNpcDist, NpcDist, playerDist, playerDistMod;
    public RayHit hit;

    public void FindClosestTarget(SceneObject NPC, float distance, int myFaction) { }

    public void UnregisterNPC(AI NpcAI)
    {
        int i = Npcs.IndexOf(NpcAI);
        if (i >= 0) Npcs.RemoveAt(i);
    }
}
