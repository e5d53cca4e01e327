using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Npc;

/// <summary>
/// Creates hostile NPCs from a template where it stands: one per <see cref="spawnDelay"/> while fewer
/// than <see cref="maxActiveNpcs"/> of its NPCs are alive, and, when limited, no more than
/// <see cref="NpcsToSpawn"/> in all. Each NPC is handed the route and started by the spawner.
/// </summary>
public sealed class NPCSpawner : Component
{
    public const string SpawnRoutine = "SpawnNPC";

    public SceneObject? NPCPrefab;
    public float spawnDelay = 30f;
    public float spawnTime;
    public SceneObject? NPCInstance;
    public List<ISpawnableNpc> Npcs = new();
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public ISpawnableNpc? AIcomponent;
    public bool unlimitedSpawning = true;
    public bool huntPlayer;
    public int maxActiveNpcs = 3;
    public int NpcsToSpawn = 5;
    public int spawnedNpcAmt;
    public int killedNpcs;
    public bool pauseSpawning;

    /// <summary>Raised when one of this spawner's NPCs dies.</summary>
    public event Action<NPCSpawner, ISpawnableNpc>? NpcKilled;

    protected override void BeforeFirstFrame() => spawnTime = -1024f;

    public bool Exhausted => !unlimitedSpawning && spawnedNpcAmt >= NpcsToSpawn;

    protected override void EveryFrame()
    {
        if (pauseSpawning || Npcs.Count >= maxActiveNpcs || Exhausted) return;
        if (Clock.GameTime > spawnTime + spawnDelay) Spawn(NPCPrefab);
    }

    public void Spawn(SceneObject? npcPrefab)
    {
        if (npcPrefab == null) return;
        var copy = Copy(npcPrefab, Transform.Position, Transform.Rotation);
        NPCInstance = copy;
        spawnTime = Clock.GameTime;
        spawnedNpcAmt++;
        var ai = copy.GetComponent<ISpawnableNpc>();
        if (ai == null) return;
        Npcs.Add(ai);
        ai.NPCSpawnerComponent = this;
        ai.spawned = true;
        ai.waypointGroup = waypointGroup;
        ai.firstWaypoint = firstWaypoint;
        ai.walkOnPatrol = false;
        if (huntPlayer) ai.huntPlayer = true;
        AIcomponent = ai;
        // The copy started its own start-up while being created; the spawner's run replaces it, so the
        // NPC's idle routines start once.
        if (ai is Component own) own.StopRoutine(SpawnRoutine);
        StartRoutine(SpawnRoutine, ai.SpawnNPC());
    }

    /// <summary>Drops a dead NPC from the alive list, freeing its slot.</summary>
    public void UnregisterSpawnedNPC(ISpawnableNpc npcAI)
    {
        int i = Npcs.IndexOf(npcAI);
        if (i < 0) return;
        Npcs.RemoveAt(i);
        killedNpcs++;
        NpcKilled?.Invoke(this, npcAI);
    }
}
