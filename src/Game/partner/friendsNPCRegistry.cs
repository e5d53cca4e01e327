using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Game.partner;

/// <summary>
/// The friendly side's registry on "NPC Manager": a second list of hostile-type controllers with the same
/// closest-target search as the guards' registry. Nothing in the game fills it yet.
/// </summary>
public sealed class friendsNPCRegistry : Component
{
    private const float ProneFactor = 0.75f;

    public MovementController? FPSWalker;
    public List<AI> Npcs = new();
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public float nearestNpcDist;
    public float NpcDist;
    public float playerDist;
    public float playerDistMod;
    public RayHit hit;

    protected override void BeforeFirstFrame()
    {
        playerObj = PartnerPlayerLinks.FindPlayer(Scene, playerObj);
        FPSWalker = playerObj?.GetComponent<MovementController>();
    }

    public void FindClosestTarget(SceneObject NPC, float distance, int myFaction)
    {
        var a = NPC.GetComponent<AI>();
        if (a == null) return;
        var from = NPC.Transform.Position;
        nearestNpcDist = distance;
        playerTransform = playerObj != null && playerObj.IsAlive ? playerObj.Transform : null;
        playerDist = playerTransform != null ? Vector3.Distance(from, playerTransform.Position) : float.MaxValue;

        if (a.heardPlayer) playerDistMod = distance;
        else if (FPSWalker is { crouched: true }) playerDistMod = a.sneakRangeMod * distance;
        else if (FPSWalker is { prone: true }) playerDistMod = a.sneakRangeMod * ProneFactor * distance;
        else playerDistMod = distance;

        AI? nearest = null;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var n = Npcs[i];
            if (n == null || !n.IsAlive || !n.Object.ActiveInHierarchy || n == a) continue;
            NpcDist = Vector3.Distance(from, n.Transform.Position);
            // Strictly nearer: on equal distances the earlier entry stays.
            if (NpcDist < distance && NpcDist < nearestNpcDist && NPCRegistry.IsHostile(myFaction, n.factionNum))
            {
                nearestNpcDist = NpcDist;
                nearest = n;
            }
        }

        if (myFaction != 1 && playerTransform != null && playerDist < playerDistMod && playerDist < nearestNpcDist)
        {
            a.target = playerTransform;
            a.targetEyeHeight = 0.25f * (FPSWalker?.capsule?.Height ?? 1.8f);
            a.TargetAIComponent = null;
            return;
        }
        if (nearest == null) return;
        a.TargetAIComponent = nearest;
        a.targetEyeHeight = nearest.eyeHeight;
        a.target = nearest.Transform;
        a.lastVisibleTargetPosition = nearest.Transform.Position + nearest.Transform.Up * nearest.eyeHeight;
    }

    /// <summary>The list holds guards' controllers, so a partner's never matches; kept for the shared contract.</summary>
    public void UnregisterNPC(friendsAI NpcAI)
    {
        for (int i = 0; i < Npcs.Count; i++)
        {
            if (ReferenceEquals(Npcs[i], NpcAI))
            {
                Npcs.RemoveAt(i);
                return;
            }
        }
    }
}
