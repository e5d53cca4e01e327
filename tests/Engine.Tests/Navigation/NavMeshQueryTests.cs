using System.Numerics;
using Vaultbreak.Engine.Navigation;

namespace Vaultbreak.Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    private static readonly NavMesh Room = NavFixtures.RoomWithCrate();

    public static TheoryData<Vector3, float, bool, Vector3> SampleCases => new()
    {
        // On the floor: the point itself.
        { new Vector3(3, 0, 4), 0.1f, true, new Vector3(3, 0, 4) },
        // Above the floor: dropped straight down.
        { new Vector3(3, 1.2f, 4), 1.5f, true, new Vector3(3, 0, 4) },
        // Beside the room: the nearest edge point.
        { new Vector3(-1, 0, 5), 1.5f, true, new Vector3(0, 0, 5) },
        // Too far for the search distance.
        { new Vector3(-3, 0, 5), 1.5f, false, new Vector3(-3, 0, 5) },
        // On the crate: pushed out to the grown footprint's edge.
        { new Vector3(11.5f, 0, 10), 2f, true, new Vector3(12.4f, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void SamplePosition_finds_the_nearest_point_on_the_mesh(Vector3 p, float maxDistance, bool found, Vector3 expected)
    {
        Assert.Equal(found, Room.SamplePosition(p, maxDistance, out var nearest));
        Assert.True(Vector3.Distance(expected, nearest) < 1e-3f, $"expected {expected}, got {nearest}");
    }

    [Fact]
    public void A_path_bends_around_the_grown_crate_and_is_short()
    {
        var path = new NavPath();
        Assert.True(Room.FindPath(new Vector3(2, 0, 10), new Vector3(18, 0, 10), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 10), path[0]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(18, 0, 10), path.End) < 1e-4f);
        // Round one side: two corners just off the grown crate's corners.
        Assert.Equal(4, path.CornerCount);
        for (int i = 1; i < path.CornerCount - 1; i++)
        {
            var nearestCorner = new Vector3(path[i].X < 10f ? 7.6f : 12.4f, 0f, path[i].Z < 10f ? 7.6f : 12.4f);
            Assert.InRange(Vector3.Distance(path[i], nearestCorner), 0.05f, NavMesh.CornerClearance + 1e-3f);
        }
        for (int i = 1; i < path.CornerCount; i++)
            for (float s = 0f; s <= 1f; s += 0.05f)
                Assert.True(NavFixtures.DistanceToRect(Vector3.Lerp(path[i - 1], path[i], s), 8, 8, 12, 12) >= NavFixtures.Radius - 1e-3f);
        float best = 2 * Vector2.Distance(new Vector2(2, 10), new Vector2(7.6f, 7.6f)) + 4.8f;
        Assert.InRange(path.Length, best, best + 0.2f);
    }

    [Theory]
    [InlineData(2f, 2f, 18f, 2f)]    // starts on an edge shared by two triangles
    [InlineData(2f, 18f, 18f, 18f)]
    [InlineData(2f, 2f, 2f, 18f)]
    [InlineData(7.6f, 7.6f, 18f, 1f)] // starts on a corner of the grown crate
    public void With_nothing_in_the_way_the_path_is_one_straight_line(float fx, float fz, float tx, float tz)
    {
        var path = new NavPath();
        Assert.True(Room.FindPath(new Vector3(fx, 0, fz), new Vector3(tx, 0, tz), path));
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void A_path_climbs_the_stairwell_through_all_three_floors()
    {
        var mesh = NavFixtures.Stairwell();
        var path = new NavPath();
        Assert.True(mesh.FindPath(new Vector3(8, 0, 6), new Vector3(12, 6, 6), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(6f, path.End.Y, 3);
        // It must pass the first landing (3 m) on the way: ramp A's top, then ramp B's foot.
        Assert.Contains(path.Corners.ToArray(), c => MathF.Abs(c.Y - 3f) < 0.01f);
    }

    [Theory]
    [InlineData(40f, 5f, 10f, 5f)]   // far out in the void east of the first room
    [InlineData(20f, 5f, 10f, 5f)]   // inside the other, unconnected room
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point(float gx, float gz, float ex, float ez)
    {
        var mesh = NavFixtures.TwoIslands();
        var path = new NavPath();
        Assert.True(mesh.FindPath(new Vector3(2, 0, 5), new Vector3(gx, 0, gz), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(Vector3.Distance(new Vector3(ex, 0, ez), path.End) < 1e-3f, $"ended at {path.End}");
    }

    [Fact]
    public void A_start_off_the_mesh_gives_no_path()
    {
        var path = new NavPath();
        Assert.False(Room.FindPath(new Vector3(-10, 0, -10), new Vector3(5, 0, 5), path));
        Assert.Equal(NavPathStatus.None, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Theory]
    [InlineData(2f, 10f, 18f, 10f, true, 7.6f, 10f)]   // straight into the crate: stops at its grown edge
    [InlineData(2f, 2f, 18f, 2f, false, 18f, 2f)]      // along the wall side: clear
    [InlineData(5f, 5f, 5f, 25f, true, 5f, 20f)]       // out of the room: stops at the edge
    public void Raycast_walks_the_surface_until_an_edge(float fx, float fz, float tx, float tz, bool hits, float hx, float hz)
    {
        Assert.Equal(hits, Room.Raycast(new Vector3(fx, 0, fz), new Vector3(tx, 0, tz), out var hit));
        Assert.True(new Vector2(hit.X - hx, hit.Z - hz).Length() < 0.01f, $"stopped at {hit}");
    }

    [Fact]
    public async Task Paths_planned_on_many_threads_at_once_match_those_planned_one_by_one()
    {
        var mesh = NavFixtures.Stairwell();
        var pairs = new[] { (new Vector3(8, 0, 6), new Vector3(12, 6, 6)), (new Vector3(12, 6, 6), new Vector3(3, 0, 1)), (new Vector3(10, 3, 2), new Vector3(1, 0, 11)) };
        var expected = pairs.Select(p => { var path = new NavPath(); mesh.FindPath(p.Item1, p.Item2, path); return path.Corners.ToArray(); }).ToArray();
        var runs = Enumerable.Range(0, 8).Select(worker => Task.Run(() =>
        {
            var path = new NavPath();
            for (int i = 0; i < 300; i++)
            {
                int k = (i + worker) % pairs.Length;
                mesh.FindPath(pairs[k].Item1, pairs[k].Item2, path);
                if (!path.Corners.SequenceEqual(expected[k])) return false;
            }
            return true;
        })).ToArray();
        Assert.All(await Task.WhenAll(runs), Assert.True);
    }

    [Fact]
    public void A_goal_that_is_not_a_number_gives_no_path()
    {
        var path = new NavPath();
        Assert.False(Room.FindPath(new Vector3(2, 0, 2), new Vector3(float.NaN, 0, 5), path));
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void Path_queries_allocate_nothing_once_warm()
    {
        var mesh = NavFixtures.Stairwell();
        var path = new NavPath();
        var from = new Vector3(8, 0, 6); var to = new Vector3(12, 6, 6);
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
            {
                mesh.FindPath(from, to, path);
                mesh.FindPath(to, from, path);
                mesh.SamplePosition(from, 1f, out _);
                mesh.Raycast(from, to, out _);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Round();
        // A query that allocates does so in every round; the runtime's own one-off work does not repeat.
        Assert.Equal(0, Math.Min(Round(), Round()));
    }
}
