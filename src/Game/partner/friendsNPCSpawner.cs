using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.partner;

/// <summary>
/// Creates partner-type NPCs from a template where it stands: one per <see cref="spawnDelay"/> while fewer
/// than <see cref="maxActiveNpcs"/> of its NPCs live, and no more than <see cref="NpcsToSpawn"/> when limited.
/// </summary>
public sealed class friendsNPCSpawner : Component
{
    public friendsWaveManager? WaveManager;
    public SceneObject? NPCPrefab;
    public float spawnDelay = 30f;
    public float spawnTime;
    public SceneObject? NPCInstance;
    public List<friendsAI> Npcs = new();
    public float timeLeft;
    public friendsWaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public friendsAI? AIcomponent;
    public bool unlimitedSpawning = true;
    public bool huntPlayer;
    public int maxActiveNpcs = 3;
    public int NpcsToSpawn = 5;
    public int spawnedNpcAmt;
    public bool pauseSpawning;

    protected override void BeforeFirstFrame() => spawnTime = -1024f;

    protected override void EveryFrame()
    {
        if (pauseSpawning || Npcs.Count >= maxActiveNpcs) return;
        if (!unlimitedSpawning && spawnedNpcAmt >= NpcsToSpawn) return;
        if (Clock.GameTime > spawnTime + spawnDelay) Spawn(NPCPrefab);
    }

    public void Spawn(SceneObject? NpcPrefab)
    {
        if (NPCPrefab == null || NpcPrefab == null) return;
        var copy = Copy(NpcPrefab, Transform.Position, Transform.Rotation);
        NPCInstance = copy;
        var ai = copy.GetComponent<friendsAI>();
        if (ai != null)
        {
            Npcs.Add(ai);
            ai.NPCSpawnerComponent = this;
            ai.spawned = true;
            ai.waypointGroup = waypointGroup;
            ai.firstWaypoint = firstWaypoint;
            ai.walkOnPatrol = false;
            if (huntPlayer) ai.huntPlayer = true;
            AIcomponent = ai;
            // The copy started its own spawn routine while being created; the spawner's run replaces it.
            ai.StopRoutine(nameof(friendsAI.SpawnNPC));
            StartRoutine(nameof(friendsAI.SpawnNPC), ai.SpawnNPC());
        }
        spawnTime = Clock.GameTime;
        spawnedNpcAmt++;
    }

    public void UnregisterSpawnedNPC(friendsAI NpcAI)
    {
        int i = Npcs.IndexOf(NpcAI);
        if (i < 0) return;
        Npcs.RemoveAt(i);
        var waves = WaveManager;
        if (waves == null || !waves.IsAlive) return;
        waves.killedNpcs++;
        if (waves.killedNpcs >= waves.NpcsToSpawn) StartRoutine(nameof(friendsWaveManager.StartWave), waves.StartWave());
    }
}
