using System.Collections;

namespace Vaultbreak.Kit.Npc;

/// <summary>A hostile NPC's behaviour controller as the spawner sets it up.</summary>
public interface ISpawnableNpc
{
    bool spawned { get; set; }
    NPCSpawner? NPCSpawnerComponent { get; set; }
    WaypointGroup? waypointGroup { get; set; }
    int firstWaypoint { get; set; }
    bool walkOnPatrol { get; set; }
    bool huntPlayer { get; set; }
    /// <summary>The NPC's start-up routine; the spawner runs it.</summary>
    IEnumerator SpawnNPC();
}
