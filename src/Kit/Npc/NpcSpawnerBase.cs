using System.Collections;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Npc;

/// <summary>
/// Creates NPCs from a template where it stands: one per <see cref="spawnDelay"/> while fewer than
/// <see cref="maxActiveNpcs"/> of its NPCs are alive, and, when limited, no more than
/// <see cref="NpcsToSpawn"/> in all. Each NPC is handed the route and started by the spawner; which
/// controller it finds on the copy and what it hands over belong to the side.
/// </summary>
public abstract class NpcSpawnerBase<TNpc> : Component where TNpc : class
{
    public const string SpawnRoutine = "SpawnNPC";

    public SceneObject? NPCPrefab;
    public float spawnDelay = 30f;
    public float spawnTime;
    public SceneObject? NPCInstance;
    public List<TNpc> Npcs = new();
    public int firstWaypoint = 1;
    public TNpc? AIcomponent;
    public bool unlimitedSpawning = true;
    public bool huntPlayer;
    public int maxActiveNpcs = 3;
    public int NpcsToSpawn = 5;
    public int spawnedNpcAmt;
    public bool pauseSpawning;

    protected override void BeforeFirstFrame() => spawnTime = -1024f;

    public bool Exhausted => !unlimitedSpawning && spawnedNpcAmt >= NpcsToSpawn;

    protected override void EveryFrame()
    {
        if (pauseSpawning || Npcs.Count >= maxActiveNpcs || Exhausted) return;
        if (Clock.GameTime > spawnTime + spawnDelay) Spawn(NPCPrefab);
    }

    public void Spawn(SceneObject? npcPrefab)
    {
        if (npcPrefab == null || !Ready) return;
        var copy = Copy(npcPrefab, Transform.Position, Transform.Rotation);
        NPCInstance = copy;
        spawnTime = Clock.GameTime;
        spawnedNpcAmt++;
        var ai = copy.GetComponent<TNpc>();
        if (ai == null) return;
        Npcs.Add(ai);
        HandOver(ai);
        AIcomponent = ai;
        // The copy started its own start-up while being created; the spawner's run replaces it, so the
        // NPC's idle routines start once.
        if (ai is Component own) own.StopRoutine(SpawnRoutine);
        StartRoutine(SpawnRoutine, StartUp(ai));
    }

    /// <summary>Whether a spawn may happen at all.</summary>
    protected virtual bool Ready => true;

    /// <summary>Sets up a new NPC: this spawner, spawned, the route, the first waypoint, running, hunting.</summary>
    protected abstract void HandOver(TNpc npc);

    /// <summary>The new NPC's start-up routine, which this spawner runs.</summary>
    protected abstract IEnumerator StartUp(TNpc npc);

    /// <summary>Drops a dead NPC from the alive list, freeing its slot.</summary>
    public void UnregisterSpawnedNPC(TNpc npcAI)
    {
        int i = Npcs.IndexOf(npcAI);
        if (i < 0) return;
        Npcs.RemoveAt(i);
        OnNpcDied(npcAI);
    }

    /// <summary>A death of one of this spawner's NPCs, after its slot was freed.</summary>
    protected abstract void OnNpcDied(TNpc npc);
}
