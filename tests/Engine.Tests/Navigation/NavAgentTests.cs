/*
 * Exercises NavAgent on small meshes from NavFixtures: finding a way, following slopes, being
 * placed, stopping, turning and keeping apart. NavWorld puts one agent at each start position
 * given to it, and world.Agent(i) fetches them. Nothing moves until world.Loop is stepped, by
 * frames, by seconds or through WalkUntilNear, whose callback lets a test inspect the agent during
 * the walk. Most tests therefore set a destination, run time forward and then check position,
 * velocity or path.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;

namespace Vaultbreak.Engine.Tests.Navigation;

public class NavAgentTests
{
    [Fact]
    public void Walks_around_the_crate_without_entering_its_grown_footprint_and_arrives()
    {
        var world = new NavWorld(NavFixtures.RoomWithCrate(), new Vector3(2, 0, 10));
        var agent = world.Agent();
        // The crate spans 8 to 12 on both axes, so the straight line from (2, 10) to (18, 10) runs
        // through its middle and a detour is needed.
        Assert.True(agent.SetDestination(new Vector3(18, 0, 10)));
        float closest = float.MaxValue;
        Assert.True(world.WalkUntilNear(agent, new Vector3(18, 0, 10), 20f, 0.01f,
            a => closest = MathF.Min(closest, NavFixtures.DistanceToRect(a.Transform.Position, 8, 8, 12, 12))));
        // The agent's centre must keep its own radius away from the crate; 1e-3 allows for
        // rounding.
        Assert.True(closest >= NavFixtures.Radius - 1e-3f, $"came within {closest} of the crate");
        // Extra frames let the agent settle, so the checks below see it at rest rather than just
        // arriving.
        world.Loop.Step(30);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.True(agent.RemainingDistance < 0.01f);
    }

    /// <summary>
    /// The numbers are the start and then the goal, each as x, y, z. The "-down" rows use the same
    /// mesh with the two ends exchanged.
    /// </summary>
    [Theory]
    [InlineData("ramp", 2f, 0f, 5f, 22f, 3f, 5f)]
    [InlineData("stairwell", 8f, 0f, 6f, 12f, 6f, 8f)]
    [InlineData("stairwell-down", 12f, 6f, 8f, 8f, 0f, 6f)]
    [InlineData("open-ramp", 2f, 0f, 2f, 18f, 3f, 2f)]
    [InlineData("open-ramp-down", 18f, 3f, 2f, 2f, 0f, 2f)]
    public void Follows_ramps_and_stairs_between_floors(string level, float sx, float sy, float sz, float gx, float gy, float gz)
    {
        // The name's prefix picks the mesh. A name starting with neither "ramp" nor "open" gets
        // the stairwell, so a new level needs a branch of its own.
        var mesh = level.StartsWith("ramp") ? NavFixtures.Ramp() : level.StartsWith("open") ? NavFixtures.RampOnOpenFloor() : NavFixtures.Stairwell();
        var world = new NavWorld(mesh, new Vector3(sx, sy, sz));
        var agent = world.Agent();
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(gx, gy, gz)));
        float lowest = float.MaxValue, highest = float.MinValue;
        Assert.True(world.WalkUntilNear(agent, new Vector3(gx, gy, gz), 60f, 0.05f, a =>
        {
            var p = a.Transform.Position;
            // The body stays on the surface all the way (never floats over or sinks through it).
            Assert.True(mesh.SamplePosition(p, 0.01f, out _), $"left the surface at {p}");
            lowest = MathF.Min(lowest, p.Y); highest = MathF.Max(highest, p.Y);
        }));
        Assert.Equal(gy, agent.Transform.Position.Y, 2);
        // The extremes of the walk have to equal the two floor heights, which rules out dipping
        // below the lower floor or overshooting the upper one on the way.
        Assert.Equal(MathF.Min(sy, gy), lowest, 2);
        Assert.Equal(MathF.Max(sy, gy), highest, 2);
    }

    [Fact]
    public void Far_off_the_mesh_it_is_not_on_it_until_warped_onto_it()
    {
        var world = new NavWorld(NavFixtures.RoomWithCrate(), new Vector3(50, 0, 50));
        var agent = world.Agent();
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        // Without a place on the mesh, stepping must leave the agent exactly where it is, with no
        // drift or snap toward the floor.
        world.Loop.Step(10);
        Assert.Equal(new Vector3(50, 0, 50), agent.Transform.Position);

        Assert.True(agent.Warp(new Vector3(3, 0.5f, 4)));
        Assert.True(agent.IsOnNavMesh);
        // The warp was aimed half a unit above the floor, and the agent lands on the surface at y
        // = 0.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), agent.Transform.Position) < 1e-4f);
        // A warp to nowhere leaves it where it stood.
        Assert.False(agent.Warp(new Vector3(-20, 0, 5)));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), agent.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Moving_the_object_by_hand_places_the_agent_where_it_was_put()
    {
        var world = new NavWorld(NavFixtures.Ramp(), new Vector3(2, 0, 5));
        var agent = world.Agent();
        agent.Transform.Position = new Vector3(20, 3.2f, 5);
        // The agent notices a hand-made move when the loop runs, so a step is needed before its
        // state can be checked. From y = 3.2 it settles on the surface at 3.
        world.Loop.Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(3f, agent.Transform.Position.Y, 3);
        agent.Transform.Position = new Vector3(60, 0, 5);
        world.Loop.Step();
        Assert.False(agent.IsOnNavMesh);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void Walking_takes_the_same_time_at_any_frame_rate(float fps)
    {
        var world = new NavWorld(NavFixtures.RoomWithCrate(), new Vector3(2, 0, 10));
        // The frame time has to be set before the walk begins, since it decides how finely the
        // movement is cut up.
        world.Loop.FrameTime = 1f / fps;
        var agent = world.Agent();
        agent.SetDestination(new Vector3(18, 0, 10));
        float start = world.Runtime.Clock.GameTime;
        Assert.True(world.WalkUntilNear(agent, new Vector3(18, 0, 10), 20f, 0.01f));
        float taken = world.Runtime.Clock.GameTime - start;
        // The same walk at 60 frames per second, for comparison.
        var reference = new NavWorld(NavFixtures.RoomWithCrate(), new Vector3(2, 0, 10));
        // Agent() is called again below and has to return this same agent, because the destination
        // is set on it here.
        reference.Agent().SetDestination(new Vector3(18, 0, 10));
        float refStart = reference.Runtime.Clock.GameTime;
        Assert.True(reference.WalkUntilNear(reference.Agent(), new Vector3(18, 0, 10), 20f, 0.01f));
        // Frame steps make an exact match impossible, so 0.1 s of game time is allowed between the
        // two walks.
        Assert.Equal(reference.Runtime.Clock.GameTime - refStart, taken, 0.1f);
    }

    [Fact]
    public void A_mesh_set_after_the_agent_woke_places_it()
    {
        var world = new NavWorld(null, new Vector3(3, 0, 3));
        var agent = world.Agent();
        Assert.False(agent.IsOnNavMesh);
        // The agent already exists without a mesh; one step after the service receives one, it
        // must have found its place.
        world.Scene.Service<Vaultbreak.Engine.Navigation.Navigation>().Mesh = NavFixtures.RoomWithCrate();
        world.Loop.Step();
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void Stopping_halts_the_agent_and_resuming_carries_on_along_the_same_path()
    {
        var world = new NavWorld(NavFixtures.RoomWithCrate(), new Vector3(2, 0, 2));
        var agent = world.Agent();
        agent.SetDestination(new Vector3(18, 0, 2));
        world.Loop.StepSeconds(1f);
        float before = agent.RemainingDistance;
        agent.IsStopped = true;
        // The first second lets the agent come to rest. The position is sampled after that and
        // must not change during the next second.
        world.Loop.StepSeconds(1f);
        var stoppedAt = agent.Transform.Position;
        world.Loop.StepSeconds(1f);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        // Stopping keeps the path, which is why no new SetDestination is needed after resuming.
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        agent.IsStopped = false;
        Assert.True(world.WalkUntilNear(agent, new Vector3(18, 0, 2), 10f));
        // Confirms that the agent was stopped well short of its goal, so the halt was not simply
        // an arrival.
        Assert.True(before > 10f);
    }

    [Fact]
    public void Remaining_distance_falls_as_the_agent_walks_and_it_keeps_the_stopping_distance()
    {
        var world = new NavWorld(NavFixtures.RoomWithCrate(), new Vector3(2, 0, 10));
        var agent = world.Agent();
        agent.StoppingDistance = 1.5f;
        agent.SetDestination(new Vector3(18, 0, 10));
        float last = agent.RemainingDistance;
        // The goal is 16 units away in a straight line, and the way around the crate is longer.
        Assert.True(last > 16f);
        // Twenty half-second steps cover 10 seconds. The remaining distance may stand still or
        // fall, with 1e-4 of slack for rounding.
        for (int i = 0; i < 20; i++)
        {
            world.Loop.StepSeconds(0.5f);
            Assert.True(agent.RemainingDistance <= last + 1e-4f);
            last = agent.RemainingDistance;
        }
        // It must halt inside the stopping distance of 1.5 without creeping much closer than 1.2.
        Assert.InRange(agent.RemainingDistance, 1.2f, 1.5f);
        Assert.True(agent.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void Lowering_the_base_offset_sinks_the_body_into_the_floor()
    {
        var world = new NavWorld(NavFixtures.Ramp(), new Vector3(20, 3, 5));
        var agent = world.Agent();
        agent.BaseOffset = 1f;
        world.Loop.Step();
        // The floor here is at y = 3, so an offset of 1 puts the body at 4.
        Assert.Equal(4f, agent.Transform.Position.Y, 4);
        agent.IsStopped = true;
        // Nine cuts of 0.1 leave an offset of 0.1 and the body at 3.1. The surface position stays
        // at 3, so the sinking is not mistaken for leaving the mesh.
        for (int i = 0; i < 9; i++) { agent.BaseOffset -= 0.1f; world.Loop.Step(); }
        Assert.Equal(3.1f, agent.Transform.Position.Y, 4);
        Assert.Equal(3f, agent.SurfacePosition.Y, 4);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void An_unreachable_destination_ends_at_the_nearest_reachable_point()
    {
        var world = new NavWorld(NavFixtures.TwoIslands(), new Vector3(2, 0, 5));
        var agent = world.Agent();
        Assert.True(agent.SetDestination(new Vector3(20, 0, 5)));
        // SetDestination accepts the far island although no way leads there; the path's status is
        // what tells the caller that it ends early.
        Assert.Equal(NavPathStatus.Partial, agent.Path.Status);
        Assert.True(world.WalkUntilNear(agent, new Vector3(10, 0, 5), 10f, 0.05f));
        // More time passes after arrival to show that the agent does not push on over the edge at
        // x = 10.
        world.Loop.StepSeconds(2f);
        Assert.True(agent.Transform.Position.X <= 10f + 1e-4f);
    }

    [Fact]
    public void Turns_toward_its_motion_no_faster_than_its_angular_speed()
    {
        var world = new NavWorld(NavFixtures.RoomWithCrate(), new Vector3(2, 0, 2));
        var agent = world.Agent();
        agent.AngularSpeed = 90f;
        // Facing +Z, sent toward +X: a 90 degree turn that must take about a second.
        agent.SetDestination(new Vector3(18, 0, 2));
        world.Loop.StepSeconds(0.5f);
        // Yaw is measured from +Z toward +X, so facing +Z is 0 and facing +X is 90 degrees.
        float yaw = MathF.Atan2(agent.Transform.Forward.X, agent.Transform.Forward.Z) * MathX.Rad2Deg;
        // At 90 degrees per second, half a second allows 45. The lower bound of 40 also demands
        // that it turns at nearly full speed.
        Assert.InRange(yaw, 40f, 46f);
        world.Loop.StepSeconds(1f);
        yaw = MathF.Atan2(agent.Transform.Forward.X, agent.Transform.Forward.Z) * MathX.Rad2Deg;
        Assert.Equal(90f, yaw, 1);
    }

    [Fact]
    public void Agents_sent_to_one_spot_push_each_other_apart()
    {
        var world = new NavWorld(NavFixtures.RoomWithCrate(), new Vector3(2, 0, 2), new Vector3(2, 0, 4), new Vector3(4, 0, 2));
        var goal = new Vector3(5, 0, 5);
        for (int i = 0; i < 3; i++) world.Agent(i).SetDestination(goal);
        world.Loop.StepSeconds(6f);
        for (int i = 0; i < 3; i++)
        for (int j = i + 1; j < 3; j++)
        {
            float d = NavGeometryDistance(world.Agent(i).Transform.Position, world.Agent(j).Transform.Position);
            Assert.True(d > 0.6f, $"agents {i} and {j} are {d} apart");
        }
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.8f)]
    public void A_crowd_sent_to_one_spot_spreads_out_around_it(float radius)
    {
        // Twenty agents converge: far more overlaps each than any one push looks at.
        var starts = new Vector3[20];
        // Lays the agents out in rows of five, 0.8 apart: number 7 stands in column 2 of row 1, at
        // (2.6, 0, 1.8). With a radius of 0.8 neighbours overlap from the start.
        for (int i = 0; i < starts.Length; i++) starts[i] = new Vector3(1 + (i % 5) * 0.8f, 0, 1 + (i / 5) * 0.8f);
        var world = new NavWorld(NavFixtures.RoomWithCrate(), starts);
        var goal = new Vector3(4, 0, 4);
        for (int i = 0; i < starts.Length; i++) { world.Agent(i).Radius = radius; world.Agent(i).SetDestination(goal); }
        world.Loop.StepSeconds(8f);
        float closest = float.MaxValue;
        var centre = Vector3.Zero;
        for (int i = 0; i < starts.Length; i++)
        {
            var p = world.Agent(i).Transform.Position;
            // Adds up the average position, which is checked against the goal below.
            centre += p / starts.Length;
            for (int j = i + 1; j < starts.Length; j++) closest = MathF.Min(closest, NavGeometryDistance(p, world.Agent(j).Transform.Position));
        }
        // Some overlap is tolerated in such a crowd, but two agents may not end up on nearly the
        // same spot.
        Assert.True(closest > radius * 0.5f, $"two agents are {closest} apart");
        // Pushing apart must not carry the group away, so its centre has to stay near the shared
        // goal.
        Assert.True(NavGeometryDistance(centre, goal) < 2f + radius, $"the crowd drifted to {centre}");
    }

    [Fact]
    public void A_copied_agent_plans_its_own_path()
    {
        var world = new NavWorld(NavFixtures.RoomWithCrate(), new Vector3(2, 0, 2));
        var original = world.Agent();
        original.SetDestination(new Vector3(18, 0, 2));
        // The copy is taken while the original already has a path, the moment at which the two
        // could end up sharing one.
        var copy = world.Scene.Copy(original.Object, new Vector3(2, 0, 18), Quaternion.Identity).GetComponent<NavAgent>()!;
        world.Loop.Step();
        copy.SetDestination(new Vector3(18, 0, 18));
        Assert.NotSame(original.Path, copy.Path);
        // If they shared a path, the copy's later destination would have replaced this end, and z
        // would read 18 instead of 2.
        Assert.Equal(2f, original.Path.End.Z, 3);
        Assert.Equal(18f, copy.Path.End.Z, 3);
    }

    /// <summary>
    /// Measures distance on the floor plane and ignores height: from (0, 9, 0) to (3, 0, 4) it is
    /// 5.
    /// </summary>
    private static float NavGeometryDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
