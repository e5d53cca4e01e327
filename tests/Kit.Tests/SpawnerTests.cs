/*
 * Exercises NPCSpawner's timing, limits and bookkeeping with FakeNpc guards, and the order in
 * which WaypointGroup lists its points. Setup builds a world with a guard template, a route and a
 * spawner, and the tests then advance simulated time and kill guards to free slots. Npcs holds the
 * living ones, while spawnedNpcAmt is a running total that deaths do not reduce.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Kit.Tests;

public class SpawnerTests
{
    /// <summary>
    /// The configure callback runs after the shared defaults and before the first step, so its
    /// settings are in place when the spawner starts. The caller owns the returned world and must
    /// dispose it.
    /// </summary>
    private static (KitWorld w, NPCSpawner spawner) Setup(Action<NPCSpawner> configure)
    {
        // A coarse frame of 0.1 seconds keeps the long waits cheap: 120 seconds take 1200 frames.
        var w = new KitWorld(frameTime: 0.1f);
        var template = SceneObject.CreateTemplate("Guard");
        template.AddComponent<FakeNpc>();
        var route = w.Scene.CreateObject("Route");
        route.AddChild("A"); route.AddChild("B");
        var group = route.AddComponent<WaypointGroup>();
        var o = w.Scene.CreateObject("Spawner");
        o.Transform.Position = new Vector3(3f, 0f, 4f);
        var s = o.AddComponent<NPCSpawner>();
        s.NPCPrefab = template;
        s.waypointGroup = group;
        s.firstWaypoint = 2;
        configure(s);
        return (w, s);
    }

    /// <summary>
    /// Finds guards by the template's name, which the spawned copies must keep.
    /// </summary>
    private static List<FakeNpc> Alive(KitWorld w) =>
        w.Scene.AllObjects.Where(o => o.Name == "Guard" && !o.IsDestroyed).Select(o => o.GetComponent<FakeNpc>()!).ToList();

    [Fact]
    public void It_spawns_at_once_then_once_per_delay_up_to_the_active_limit_and_a_death_frees_a_slot()
    {
        var (w, s) = Setup(s => { s.maxActiveNpcs = 3; s.spawnDelay = 30f; s.huntPlayer = true; });
        using var _w = w;
        w.Step();
        Assert.Single(Alive(w));
        var first = Alive(w)[0];
        Assert.True(first.Spawned);
        Assert.Same(s, first.Spawner);
        Assert.Same(s.waypointGroup, first.Route);
        Assert.Equal(2, first.FirstWaypoint);
        Assert.False(first.WalkOnPatrol);
        Assert.True(first.Hunt);
        Assert.Equal(1, first.SpawnRoutinesRun);
        Assert.Equal(new Vector3(3f, 0f, 4f), first.Transform.Position);

        // The delay is 30 seconds, so 29 must add nothing and 31 must add the second guard.
        w.StepSeconds(29f);
        Assert.Single(Alive(w));
        w.StepSeconds(2f);
        Assert.Equal(2, Alive(w).Count);
        // Enough time for four more spawns, but the limit of three active guards stops it after
        // one.
        w.StepSeconds(120f);
        Assert.Equal(3, Alive(w).Count);
        Assert.Equal(3, s.spawnedNpcAmt);

        first.Die();
        // A second report of the same death is ignored.
        s.UnregisterSpawnedNPC(first);
        Assert.Equal(2, s.Npcs.Count);
        Assert.Equal(1, s.killedNpcs);
        w.StepSeconds(31f);
        Assert.Equal(3, s.Npcs.Count);
        Assert.Equal(4, s.spawnedNpcAmt);
    }

    [Fact]
    public void A_limited_spawner_stops_after_its_total_whatever_happens_to_them()
    {
        var (w, s) = Setup(s => { s.unlimitedSpawning = false; s.NpcsToSpawn = 5; s.maxActiveNpcs = 2; s.spawnDelay = 1f; });
        using var _w = w;
        for (int i = 0; i < 40; i++)
        {
            w.StepSeconds(1f);
            // Die takes the guard out of s.Npcs, so the loop walks a copy. Forty rounds leave far
            // more time than five spawns need.
            foreach (var npc in s.Npcs.ToArray()) ((FakeNpc)npc).Die();
        }
        Assert.Equal(5, s.spawnedNpcAmt);
        Assert.True(s.Exhausted);
        Assert.Empty(s.Npcs);
    }

    [Fact]
    public void A_waypoint_group_lists_its_children_in_order()
    {
        using var w = new KitWorld();
        var route = w.Scene.CreateObject("Route");
        foreach (var n in new[] { "W1", "W2", "W3" }) route.AddChild(n);
        var g = route.AddComponent<WaypointGroup>();
        w.Step();
        Assert.Equal(new[] { "W1", "W2", "W3" }, g.wayPoints.Select(t => t.Name));
    }
}
