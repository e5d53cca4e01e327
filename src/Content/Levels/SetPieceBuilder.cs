/*
 * Creates the scene objects for a layout's hostages, Vantors, elevators, edge triggers, waves and
 * spawners, placing them under the layout's child transforms. Build is the way in, and its order
 * matters: the wave managers are made before the spawners, which look them up by name. Routes,
 * groups and the wake volumes under c[5] have to exist before Build is called. An unknown route or
 * group name throws from the dictionary lookup.
 */
using Vaultbreak.Kit;
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Kit.Npc;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Content.Levels;

/// <summary>Turns a layout's set pieces into objects: hostages, Vantor, the elevator, edges, spawners and waves.</summary>
internal static class SetPieceBuilder
{
    /// <param name="c">The layout's children, in <see cref="LevelBuilder.ChildNames"/> order.</param>
    public static void Build(Scene scene, Transform[] c, LevelData level, LevelActors actors, Dictionary<string, WaypointGroup> routes,
        Dictionary<string, SceneObject> groups)
    {
        foreach (var h in level.Hostages) HostageTemplate.Create(scene, c[8], h.Position, h.Yaw);
        foreach (var v in level.Vantors) VantorTemplate.Create(scene, c[8], v.Position, v.Yaw);
        foreach (var e in level.Elevators)
            Volume(scene, c[5], "Elevator", e.Min, e.Max).AddComponent<ElevatorCrushCollider>().squishSnd = actors.Squish;
        foreach (var e in level.Edges)
        {
            // The wake volume is found by its object name, 'Wake ' plus the group, under c[5].
            // When no such object is found, wake is null and the trigger is given null.
            var wake = c[5].Find($"Wake {e.Wake}")?.Object.GetComponent<BoxCollider>();
            Volume(scene, c[5], $"Edge {e.Wake}", e.Min, e.Max).AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = wake;
        }

        var waves = new Dictionary<string, friendsWaveManager>();
        foreach (var w in level.Waves) waves[w.Name] = Waves(scene, c[5], w);
        // A spawner with a group hangs under that group's object and so follows its active state;
        // without one it goes under c[3].
        foreach (var s in level.Spawners)
            HostileSpawner(scene, s.Group != null ? groups[s.Group].Transform : c[3], s, actors, routes, waves);
        foreach (var s in level.AllySpawners) AllySpawner(scene, c[8], s, actors, waves);
    }

    private static SceneObject Volume(Scene scene, Transform parent, string name, Vector3 min, Vector3 max)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = GameLayers.IgnoreRaycast;
        // The corners are in the parent's space: min (0, 0, 0) and max (4, 2, 6) give a box
        // centred on (2, 1, 3) with size (4, 2, 6). Max has to be the larger corner on each axis,
        // or the size turns negative.
        o.Transform.LocalPosition = (min + max) * 0.5f;
        var box = o.AddComponent<BoxCollider>();
        box.Size = max - min;
        box.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// Made once and shared: the wave managers all point at this same template.
    /// </summary>
    private static readonly SceneObject WaveReadOut = MakeWaveReadOut();

    private static SceneObject MakeWaveReadOut()
    {
        var t = SceneObject.CreateTemplate("Wave Read-out");
        t.AddComponent<WaveText>();
        return t;
    }

    private static friendsWaveManager Waves(Scene scene, Transform parent, WavesEntry w)
    {
        var manager = scene.CreateObject($"Waves {w.Name}", parent).AddComponent<friendsWaveManager>();
        manager.waveNumber = 1;
        manager.NpcsToSpawn = w.Total;
        manager.waveGuiObj = WaveReadOut;
        return manager;
    }

    // The spawner copies its template at its own place, and an NPC's root stands at its capsule's centre.
    private static Vector3 Standing(Vector3 feet) => feet + new Vector3(0f, NpcBuilder.BaseOffset, 0f);

    private static void HostileSpawner(Scene scene, Transform parent, SpawnerEntry s, LevelActors actors,
        Dictionary<string, WaypointGroup> routes, Dictionary<string, friendsWaveManager> waves)
    {
        var o = scene.CreateObject($"Spawner {s.Kind}", parent);
        o.Transform.LocalPosition = Standing(s.Position);
        o.Transform.LocalRotation = MathX.Euler(0f, s.Yaw, 0f);
        var spawner = o.AddComponent<NPCSpawner>();
        spawner.NPCPrefab = actors.EnemyTemplate?.Invoke(s.Kind);
        spawner.spawnDelay = s.Delay;
        spawner.maxActiveNpcs = s.Max;
        // No total means endless spawning, and the 0 below is then just a filler. With a total of
        // 12 the spawner is limited and NpcsToSpawn is 12.
        spawner.unlimitedSpawning = s.Total == null;
        spawner.NpcsToSpawn = s.Total ?? 0;
        spawner.huntPlayer = s.Hunt;
        spawner.waypointGroup = s.Route != null ? routes[s.Route] : null;
        // The wave read-out counts the spawner's dead down from its total.
        if (s.Waves != null && waves.TryGetValue(s.Waves, out var manager))
            spawner.NpcKilled += (_, _) => manager.killedNpcs++;
    }

    private static void AllySpawner(Scene scene, Transform parent, AllySpawnerEntry s, LevelActors actors, Dictionary<string, friendsWaveManager> waves)
    {
        var o = scene.CreateObject("Allies", parent);
        o.Transform.LocalPosition = Standing(s.Position);
        o.Transform.LocalRotation = MathX.Euler(0f, s.Yaw, 0f);
        var spawner = o.AddComponent<friendsNPCSpawner>();
        spawner.NPCPrefab = actors.AllyTemplate?.Invoke();
        spawner.spawnDelay = s.Delay;
        spawner.maxActiveNpcs = s.Max;
        spawner.unlimitedSpawning = s.Total == null;
        spawner.NpcsToSpawn = s.Total ?? 0;
        spawner.huntPlayer = s.Hunt;
        // An ally spawner is given the wave manager itself, where a hostile spawner reports its
        // dead through the NpcKilled event. An unknown name gives null here instead of throwing.
        if (s.Waves != null) spawner.WaveManager = waves.GetValueOrDefault(s.Waves);
    }
}
