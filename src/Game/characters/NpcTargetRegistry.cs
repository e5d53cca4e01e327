using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Game.characters;

/// <summary>
/// A list of hostile-type NPC controllers on "NPC Manager" and the closest-target search over it: the
/// nearest NPC of a hostile faction within range, or the player when closer still and not sneaking past.
/// Each side keeps its own registry; only the guards fill theirs.
/// </summary>
public abstract class NpcTargetRegistry : Component
{
    private const float ProneFactor = 0.75f;

    public MovementController? FPSWalker;
    public readonly NpcRoster Npcs = new();
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public float nearestNpcDist, NpcDist, playerDist, playerDistMod;
    public RayHit hit;

    protected override void BeforeFirstFrame()
    {
        playerObj = PlayerLinks.FindPlayer(Scene, playerObj);
        FPSWalker = PlayerLinks.Movement(playerObj);
    }

    /// <summary>Whether an NPC of faction <paramref name="myFaction"/> fights one of <paramref name="other"/>.</summary>
    public static bool IsHostile(int myFaction, int other) => myFaction switch
    {
        1 => other is 2 or 3,
        2 => other is 1 or 3,
        3 => other is 1 or 2,
        _ => false,
    };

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
        // Only those near enough to be chosen, met in roster order as a walk down the whole list would.
        var near = Npcs.Near(from, distance);
        for (int i = 0; i < near.Count; i++)
        {
            var n = near[i];
            // The faction test first: most of a crowd is on the asker's own side.
            if (n == null || !IsHostile(myFaction, n.factionNum) || n == a || !n.IsAlive || !n.Object.ActiveInHierarchy) continue;
            NpcDist = Vector3.Distance(from, n.Transform.Position);
            // Strictly nearer: on equal distances the earlier entry stays.
            if (NpcDist < distance && NpcDist < nearestNpcDist)
            {
                nearestNpcDist = NpcDist;
                nearest = n;
            }
        }
        Npcs.Return(near);

        if (myFaction != 1 && playerTransform != null && playerDist < playerDistMod && playerDist < nearestNpcDist)
        {
            a.target = playerTransform;
            a.targetEyeHeight = a.PlayerEyeHeight;
            a.TargetAIComponent = null;
            return;
        }
        if (nearest == null) return;
        a.TargetAIComponent = nearest;
        a.targetEyeHeight = nearest.eyeHeight;
        a.target = nearest.Transform;
        a.lastVisibleTargetPosition = nearest.Transform.Position + nearest.Transform.Up * nearest.eyeHeight;
    }

    /// <summary>Removes the first entry that is <paramref name="npc"/>; nothing if absent.</summary>
    protected void Unregister(NpcBrain npc)
    {
        if (npc is AI ai) Npcs.Remove(ai);
    }
}
