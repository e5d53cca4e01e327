/*
 * Bakes small levels with NavMeshBuilder or NavBakeInput and checks the resulting mesh: the area
 * it covers, which surfaces are joined, and whether a repeated bake gives the same data. Levels
 * come from NavFixtures or are built in place where a test needs special geometry. Each test bakes
 * its own mesh, so they share no state and can run in any order. Connectivity is judged by
 * RegionCount or by planning a path across the join, and coverage by summing AreaXZ or sampling
 * points.
 */
using System.Numerics;
using Vaultbreak.Engine.Navigation;

namespace Vaultbreak.Engine.Tests.Navigation;

public class NavMeshBakeTests
{
    [Fact]
    public void Obstacle_footprint_grown_by_the_agent_radius_is_cut_out()
    {
        var mesh = NavFixtures.RoomWithCrate();
        float area = 0f;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out var a, out var b, out var c);
            area += mesh.AreaXZ(t);
            var centroid = (a + b + c) / 3f;
            // The distance is taken to the bare crate (8 to 12), so the centroid must be at least
            // the 0.4 radius away, less a small rounding allowance. Only centroids are tested
            // here; the area sum after the loop catches a hole of the wrong size.
            Assert.True(NavFixtures.DistanceToRect(centroid, 8, 8, 12, 12) >= NavFixtures.Radius - 1e-3f,
                $"triangle {t} at {centroid} lies inside the grown crate");
            Assert.True(mesh.AreaXZ(t) > 0f, "triangles must be counter-clockwise seen from above");
        }
        // The room minus the crate grown to 4.8 x 4.8 (square corners).
        Assert.Equal(400f - 4.8f * 4.8f, area, 1);
        Assert.Equal(1, mesh.RegionCount);
    }

    [Theory]
    [InlineData("ramp", 3)]
    [InlineData("stairwell", 7)]
    public void Ramps_join_the_floors_they_meet_into_one_region(string level, int surfaceGroups)
    {
        var mesh = level == "ramp" ? NavFixtures.Ramp() : NavFixtures.Stairwell();
        Assert.Equal(1, mesh.RegionCount);
        Assert.Empty(mesh.BakeWarnings);
        var groups = new HashSet<int>();
        for (int t = 0; t < mesh.TriangleCount; t++) groups.Add(mesh.SurfaceOf(t));
        // Floors of one height merge; each ramp keeps its own group.
        Assert.True(groups.Count <= surfaceGroups && groups.Count >= 3);
    }

    [Fact]
    public void A_ramp_that_runs_onto_the_upper_floor_still_joins_it()
    {
        // The ramp's top edge lies 0.3 m inside the upper floor instead of on its edge.
        var mesh = NavMeshBuilder.Bake(new[]
        {
            NavSurface.FloorRect(0, 0, 10, 10, 0),
            NavSurface.Ramp(new Vector3(10, 0, 4), new Vector3(10, 0, 6), new Vector3(16.3f, 3.15f, 6), new Vector3(16.3f, 3.15f, 4)),
            NavSurface.FloorRect(16, 0, 26, 10, 3.15f),
        }, Array.Empty<NavObstacle>());
        // The ramp rises 3.15 m over 6.3 m, so at the floor's edge (x = 16) it is still only 3 m
        // high, 0.15 m below the floor it has to join.
        Assert.Equal(1, mesh.RegionCount);
        var path = new NavPath();
        Assert.True(mesh.FindPath(new Vector3(2, 0, 5), new Vector3(22, 3.15f, 5), path));
        // FindPath also returns true for a partial path, so only the status proves that the upper
        // floor was reached.
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void A_ramp_replaces_the_floor_under_its_foot_but_not_the_floor_high_above_it()
    {
        var mesh = NavFixtures.Stairwell();
        // Under ramp A (x 0..2) the ground floor is gone; the ramp surface is above.
        Assert.False(mesh.SamplePosition(new Vector3(1, 0, 8), 0.5f, out _));
        // Ramp A rises 3 m from z = 2 to z = 10, so at z = 8 its height is 6 / 8 * 3 = 2.25.
        Assert.True(mesh.SamplePosition(new Vector3(1, 2.25f, 8), 0.05f, out var onA));
        Assert.Equal(2.25f, onA.Y, 2);
        // Under ramp B (starting 3 m up) the ground floor stays walkable.
        Assert.True(mesh.SamplePosition(new Vector3(5, 0, 8), 0.1f, out var underB));
        // Ramp B is 3.75 m above the ground floor at z = 8, which leaves room to walk beneath it.
        Assert.Equal(0f, underB.Y, 3);
    }

    [Fact]
    public async Task Baking_the_same_input_twice_even_on_parallel_threads_gives_the_same_mesh()
    {
        var (surfaces, obstacles) = NavFixtures.StairwellLevel();
        var reference = NavMeshBuilder.Bake(surfaces, obstacles);
        var parallel = Enumerable.Range(0, 6).Select(_ => NavMeshBuilder.BakeInBackground(surfaces, obstacles)).ToArray();
        var baked = await Task.WhenAll(parallel);
        // The prepended bake repeats the work on the test's own thread. Vertices and triangles are
        // compared index by index without tolerance, so their order must match as well as their
        // shape.
        foreach (var other in baked.Prepend(NavMeshBuilder.Bake(surfaces, obstacles)))
        {
            Assert.Equal(reference.TriangleCount, other.TriangleCount);
            Assert.Equal(reference.VertexCount, other.VertexCount);
            for (int v = 0; v < reference.VertexCount; v++) Assert.Equal(reference.GetVertex(v), other.GetVertex(v));
            for (int t = 0; t < reference.TriangleCount; t++)
            {
                Assert.Equal(reference.GetTriangleIndices(t), other.GetTriangleIndices(t));
                Assert.Equal(reference.NeighborCount(t), other.NeighborCount(t));
                for (int k = 0; k < reference.NeighborCount(t); k++) Assert.Equal(reference.GetNeighbor(t, k), other.GetNeighbor(t, k));
            }
        }
    }

    [Fact]
    public void Headroom_decides_which_obstacles_cut_a_floor()
    {
        var floor = new[] { NavSurface.FloorRect(0, 0, 10, 10, 0) };
        float Area(NavObstacle o)
        {
            var m = NavMeshBuilder.Bake(floor, new[] { o });
            float a = 0f;
            for (int t = 0; t < m.TriangleCount; t++) a += m.AreaXZ(t);
            return a;
        }
        // A table cuts; a kerb low enough to step over and a beam above head height do not.
        Assert.True(Area(NavObstacle.Box(new Vector3(5, 0.5f, 5), new Vector3(2, 1, 2))) < 95f);
        Assert.Equal(100f, Area(NavObstacle.Box(new Vector3(5, 0.1f, 5), new Vector3(2, 0.2f, 2))), 2);
        Assert.Equal(100f, Area(NavObstacle.Box(new Vector3(5, 2.5f, 5), new Vector3(2, 0.5f, 2))), 2);
    }

    [Theory]
    [InlineData(true, NavPathStatus.Complete)]
    [InlineData(false, NavPathStatus.Partial)]
    public void Walled_rooms_connect_only_through_their_doors(bool door, NavPathStatus expected)
    {
        // The rooms meet at x = 10 and each gets its own opening there with the same span, 4 to 6
        // in z.
        var doors = door ? new[] { (1, 4f, 6f) } : Array.Empty<(int, float, float)>();
        var doorsB = door ? new[] { (3, 4f, 6f) } : Array.Empty<(int, float, float)>();
        var mesh = new NavBakeInput()
            .AddRoom(0, 0, 10, 10, 0, doors: doors)
            .AddRoom(10, 0, 20, 10, 0, doors: doorsB)
            .Bake();
        var path = new NavPath();
        Assert.True(mesh.FindPath(new Vector3(2, 0, 2), new Vector3(18, 0, 2), path));
        Assert.Equal(expected, path.Status);
        // Walls keep agents a radius (plus half the wall) away from the room's edge.
        Assert.False(mesh.SamplePosition(new Vector3(0.2f, 0, 2), 0.1f, out _));
        // The opening loses the 0.4 radius at both ends, leaving 4.4 to 5.6. Start and goal both
        // lie at z = 2, so a corner in that range shows the detour through the door.
        if (door) Assert.Contains(path.Corners.ToArray(), c => c.Z >= 4.4f && c.Z <= 5.6f);
    }
}
