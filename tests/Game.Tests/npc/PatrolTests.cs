/*
 * Checks how a guard follows a waypoint route and when it gives up walking to stand watch. Walk
 * builds a world with one guard on a route, steps it frame by frame and returns an Outcome, which
 * two of the route tests judge in full and one by its order alone. The last two tests build their
 * own world, since they need a first waypoint that does not exist or a spot off the mesh.
 */
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.Tests.npc;

public class PatrolTests
{
    private static readonly Vector3[] Square =
    {
        new(-8, 0, -8), new(8, 0, -8), new(8, 0, 8), new(-8, 0, 8),
    };

    /// <summary>Runs a guard on the route and records the waypoint numbers it heads for, in order.</summary>
    private sealed record Outcome(List<int> Order, bool Watching, bool Patrolling, Vector3 Post, float FromPost, float ArrivalRadius);

    private static Outcome Walk(Vector3[] points, bool patrolOnce, float seconds)
    {
        AI ai = null!;
        Kit.Npc.WaypointGroup route = null!;
        using var w = new NpcWorld(world =>
        {
            route = world.Route(points);
            // Far from the player and hostile to nobody, so nothing interrupts the walk.
            ai = world.Guard(new Vector3(-8, 0, -12), setUp: a =>
            {
                a.waypointGroup = route;
                a.patrolOnce = patrolOnce;
                a.factionNum = 1;
                // Equal speeds keep the pace the same whether the guard walks or runs. Eight
                // headings on the square take 4 m plus six sides of 16 m, about 25 s at 4 m/s,
                // well inside the 40 s that test allows.
                a.walkSpeed = 4f;
                a.runSpeed = 4f;
            });
        });
        var order = new List<int>();
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            w.Step();
            // Null counts as no heading. Comparing with the last entry alone folds the many frames
            // of one leg into a single number, yet still records a waypoint the guard comes back
            // to.
            int i = ai.curWayPoint == null ? -1 : route.wayPoints.IndexOf(ai.curWayPoint);
            if (i >= 0 && (order.Count == 0 || order[^1] != i)) order.Add(i);
        }
        // The transform sits BaseOffset above the feet, so that height is taken off before
        // measuring to the post, which lies at floor level.
        return new Outcome(order, ai.IsRoutineRunning(nameof(AI.StandWatch)), ai.IsRoutineRunning(nameof(AI.Patrol)),
            ai.startPosition, Vector3.Distance(ai.Transform.Position - new Vector3(0, NpcBuilder.BaseOffset, 0), ai.startPosition), ai.pickNextWaypointDistance);
    }

    [Fact]
    public void Four_waypoints_are_walked_back_and_forth()
    {
        var order = Walk(Square, patrolOnce: false, seconds: 40f).Order;
        Assert.True(order.Count >= 8, string.Join(",", order));
        // The turn at either end must not repeat the end waypoint: 3 is followed by 2, and 0 by 1.
        Assert.Equal(new[] { 0, 1, 2, 3, 2, 1, 0, 1 }, order.Take(8));
    }

    [Fact]
    public void Patrol_once_stops_at_the_last_waypoint_and_stands_watch_there()
    {
        var o = Walk(Square, patrolOnce: true, seconds: 30f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, o.Order);
        Assert.True(o.Watching);
        Assert.False(o.Patrolling);
        Assert.Equal(Square[3], o.Post);
        // The guard may halt short of the post, anywhere within its arrival radius.
        Assert.True(o.FromPost < o.ArrivalRadius);
    }

    [Fact]
    public void A_one_waypoint_route_ends_in_standing_watch_at_it()
    {
        var o = Walk(new[] { new Vector3(6, 0, 6) }, patrolOnce: false, seconds: 12f);
        Assert.Equal(new[] { 0 }, o.Order);
        Assert.True(o.Watching);
        Assert.False(o.Patrolling);
        Assert.Equal(new Vector3(6, 0, 6), o.Post);
    }

    [Fact]
    public void A_missing_first_waypoint_means_standing_watch_at_the_start()
    {
        AI ai = null!;
        using var w = new NpcWorld(world =>
        {
            var route = world.Route(Square);
            // The route has four waypoints, so number 9 matches none.
            ai = world.Guard(new Vector3(3, 0, 3), setUp: a => { a.waypointGroup = route; a.firstWaypoint = 9; a.factionNum = 1; });
        });
        w.Seconds(2f);
        Assert.True(ai.IsRoutineRunning(nameof(AI.StandWatch)));
        Assert.Null(ai.curWayPoint);
    }

    [Fact]
    public void Off_the_mesh_the_guard_logs_the_diagnostic_and_stays_idle()
    {
        AI ai = null!;
        // The floor spans -20 to 20 on both axes, so (60, 0, 60) has no mesh under it.
        using var w = new NpcWorld(world => ai = world.Guard(new Vector3(60, 0, 60)));
        w.Seconds(1.5f);
        Assert.Contains(w.Log.Recent, l => l.Contains(AI.NoNavMeshMessage));
        Assert.False(ai.IsRoutineRunning(nameof(AI.StandWatch)));
        Assert.False(ai.IsRoutineRunning(nameof(AI.PlayFootSteps)));
    }
}
