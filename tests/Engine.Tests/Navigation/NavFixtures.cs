using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;

namespace Vaultbreak.Engine.Tests.Navigation;

/// <summary>Small levels for the navigation tests, and a scene that runs agents on them.</summary>
internal static class NavFixtures
{
    public const float Radius = 0.4f;

    /// <summary>A 20 x 20 room with a 4 x 4 crate in the middle (x and z 8..12).</summary>
    public static NavMesh RoomWithCrate() => NavMeshBuilder.Bake(
        new[] { NavSurface.FloorRect(0, 0, 20, 20, 0) },
        new[] { NavObstacle.Box(new Vector3(10, 0.5f, 10), new Vector3(4, 1, 4)) });

    /// <summary>Ground floor x 0..10, a ramp x 10..16 rising to 3 m, upper floor x 16..26.</summary>
    public static (NavSurface[] surfaces, NavObstacle[] obstacles) RampLevel() => (new[]
    {
        NavSurface.FloorRect(0, 0, 10, 10, 0),
        NavSurface.RampBetween(new Vector3(10, 0, 5), new Vector3(16, 3, 5), 2),
        NavSurface.FloorRect(16, 0, 26, 10, 3),
    }, Array.Empty<NavObstacle>());

    public static NavMesh Ramp() { var (s, o) = RampLevel(); return NavMeshBuilder.Bake(s, o); }

    /// <summary>
    /// A switchback stairwell over three floors (0, 3 and 6 m): ramp A climbs north along x 0..2 to a
    /// landing, ramp B climbs back south along x 4..6 to the top landing; each upper floor has a room east.
    /// </summary>
    public static (NavSurface[] surfaces, NavObstacle[] obstacles) StairwellLevel() => (new[]
    {
        NavSurface.FloorRect(0, 0, 10, 12, 0),
        NavSurface.RampBetween(new Vector3(1, 0, 2), new Vector3(1, 3, 10), 2),
        NavSurface.FloorRect(0, 10, 6, 12, 3),
        NavSurface.FloorRect(6, 0, 14, 12, 3),
        NavSurface.RampBetween(new Vector3(5, 3, 10), new Vector3(5, 6, 2), 2),
        NavSurface.FloorRect(0, 0, 6, 2, 6),
        NavSurface.FloorRect(6, 0, 14, 12, 6),
    }, new[] { NavObstacle.Box(new Vector3(10, 1, 6), new Vector3(2, 2, 2)) });

    public static NavMesh Stairwell() { var (s, o) = StairwellLevel(); return NavMeshBuilder.Bake(s, o); }

    /// <summary>
    /// A ramp standing on an open floor (x 8..14 along z 8..10, up to 3 m) onto an upper floor over the
    /// floor's east part: a route round the ramp's foot runs along the seam between ramp and floor.
    /// </summary>
    public static NavMesh RampOnOpenFloor() => NavMeshBuilder.Bake(new[]
    {
        NavSurface.FloorRect(0, 0, 20, 20, 0),
        NavSurface.RampBetween(new Vector3(8, 0, 9), new Vector3(14, 3, 9), 2),
        NavSurface.FloorRect(14, 0, 20, 20, 3),
    }, Array.Empty<NavObstacle>());

    /// <summary>Two rooms with no way between them.</summary>
    public static NavMesh TwoIslands() => NavMeshBuilder.Bake(
        new[] { NavSurface.FloorRect(0, 0, 10, 10, 0), NavSurface.FloorRect(15, 0, 25, 10, 0) },
        Array.Empty<NavObstacle>());

    /// <summary>Distance in (x, z) from p to the axis-aligned rectangle.</summary>
    public static float DistanceToRect(Vector3 p, float minX, float minZ, float maxX, float maxZ)
    {
        float dx = MathF.Max(MathF.Max(minX - p.X, 0f), p.X - maxX);
        float dz = MathF.Max(MathF.Max(minZ - p.Z, 0f), p.Z - maxZ);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>A running headless scene holding a navigation mesh and agents placed by the test.</summary>
internal sealed class NavWorld
{
    public NavWorld(NavMesh? mesh, params Vector3[] agentPositions)
    {
        Runtime = new Runtime(seed: 1);
        Runtime.Scenes.Register(0, "Nav", new DelegateSceneBuilder(s =>
        {
            s.Service<Vaultbreak.Engine.Navigation.Navigation>().Mesh = mesh;
            for (int i = 0; i < agentPositions.Length; i++)
            {
                var o = s.CreateObject($"Agent{i}");
                o.Transform.Position = agentPositions[i];
                o.AddComponent<NavAgent>();
            }
        }));
        Runtime.Scenes.StartWith(0);
        Loop = new HeadlessLoop(Runtime);
        Loop.Step();
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public Scene Scene => Runtime.Scene!;
    public NavAgent Agent(int i = 0) => Scene.Find($"Agent{i}")!.GetComponent<NavAgent>()!;

    /// <summary>Steps until the agent is within <paramref name="tolerance"/> of the point (x, z), calling a check each frame.</summary>
    public bool WalkUntilNear(NavAgent agent, Vector3 goal, float seconds, float tolerance = 0.15f, Action<NavAgent>? everyFrame = null)
    {
        int frames = (int)(seconds / Loop.FrameTime);
        for (int f = 0; f < frames; f++)
        {
            Loop.Step();
            everyFrame?.Invoke(agent);
            var p = agent.Transform.Position;
            if (new Vector2(p.X - goal.X, p.Z - goal.Z).Length() <= tolerance && MathF.Abs(agent.SurfacePosition.Y - goal.Y) < 0.3f) return true;
        }
        return false;
    }
}
