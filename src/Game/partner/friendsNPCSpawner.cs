using System.Collections;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Game.partner;

/// <summary>
/// Creates partner-type NPCs from a template where it stands (see <see cref="NpcSpawnerBase{TNpc}"/>)
/// and tells its wave manager of their deaths.
/// </summary>
public sealed class friendsNPCSpawner : NpcSpawnerBase<friendsAI>
{
    public friendsWaveManager? WaveManager;
    public float timeLeft;
    public friendsWaypointGroup? waypointGroup;

    protected override bool Ready => NPCPrefab != null;

    protected override void HandOver(friendsAI ai)
    {
        ai.NPCSpawnerComponent = this;
        ai.spawned = true;
        ai.waypointGroup = waypointGroup;
        ai.firstWaypoint = firstWaypoint;
        ai.walkOnPatrol = false;
        if (huntPlayer) ai.huntPlayer = true;
        // The copy started its own spawn routine while being created; the spawner's run replaces it.
        ai.StopRoutine(nameof(friendsAI.SpawnNPC));
    }

    protected override IEnumerator StartUp(friendsAI ai) => ai.SpawnNPC();

    protected override void OnNpcDied(friendsAI npc)
    {
        var waves = WaveManager;
        if (waves == null || !waves.IsAlive) return;
        waves.killedNpcs++;
        if (waves.killedNpcs >= waves.NpcsToSpawn) StartRoutine(nameof(friendsWaveManager.StartWave), waves.StartWave());
    }
}
