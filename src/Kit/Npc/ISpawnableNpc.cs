using System.Collections;

namespace Vaultbreak.Kit.Npc;

/// <summary>A hostile NPC's behaviour controller as the spawner sets it up.</summary>
public interface ISpawnableNpc
{
    bool Spawned { get; set; }
    NPCSpawner? Spawner { get; set; }
    WaypointGroup? Route { get; set; }
    int FirstWaypoint { get; set; }
    bool Patrols { get; set; }
    bool HuntsPlayer { get; set; }
    /// <summary>The NPC's start-up routine; the spawner runs it.</summary>
    IEnumerator Spawn();
}
