using System.Collections;

namespace Vaultbreak.Kit.Npc;

/// <summary>
/// Creates hostile NPCs from a template where it stands (see <see cref="NpcSpawnerBase{TNpc}"/>) and
/// counts their deaths.
/// </summary>
public sealed class NPCSpawner : NpcSpawnerBase<ISpawnableNpc>
{
    public WaypointGroup? waypointGroup;
    public int killedNpcs;

    /// <summary>Raised when one of this spawner's NPCs dies.</summary>
    public event Action<NPCSpawner, ISpawnableNpc>? NpcKilled;

    protected override void HandOver(ISpawnableNpc ai)
    {
        ai.Spawner = this;
        ai.Spawned = true;
        ai.Route = waypointGroup;
        ai.FirstWaypoint = firstWaypoint;
        ai.Patrols = false;
        if (huntPlayer) ai.HuntsPlayer = true;
    }

    protected override IEnumerator StartUp(ISpawnableNpc ai) => ai.Spawn();

    protected override void OnNpcDied(ISpawnableNpc npc)
    {
        killedNpcs++;
        NpcKilled?.Invoke(this, npc);
    }
}
