using System.Numerics;
using Vaultbreak.Engine.Navigation;

namespace Vaultbreak.Bench.Navigation;

/// <summary>A made-up bank level: two 120 x 80 m floors, two stair runs, partition walls and scattered furniture.</summary>
internal static class FloorPlan
{
    public static (List<NavSurface> surfaces, List<NavObstacle> obstacles) Build(int seed)
    {
        var rng = new Random(seed);
        var surfaces = new List<NavSurface>
        {
            NavSurface.FloorRect(0, 0, 120, 80, 0),
            // The upper floor leaves a stairwell open over each stair run.
            NavSurface.FloorRect(0, 0, 120, 30, 4),
            NavSurface.FloorRect(0, 38, 120, 80, 4),
            NavSurface.FloorRect(0, 30, 50, 38, 4),
            NavSurface.FloorRect(64, 30, 90, 38, 4),
            NavSurface.FloorRect(104, 30, 120, 38, 4),
            NavSurface.Ramp(new Vector3(50, 0, 30), new Vector3(50, 0, 38), new Vector3(64, 4, 38), new Vector3(64, 4, 30)),
            NavSurface.Ramp(new Vector3(104, 0, 30), new Vector3(104, 0, 38), new Vector3(90, 4, 38), new Vector3(90, 4, 30)),
        };
        var obstacles = new List<NavObstacle>();
        // Partition walls with door gaps on both floors.
        for (int level = 0; level < 2; level++)
        {
            float y = level * 4f;
            for (int x = 20; x < 120; x += 20)
            {
                obstacles.Add(NavObstacle.Wall(new Vector2(x, 0), new Vector2(x, 12), 0.3f, y, 3f));
                obstacles.Add(NavObstacle.Wall(new Vector2(x, 15), new Vector2(x, 28), 0.3f, y, 3f));
                obstacles.Add(NavObstacle.Wall(new Vector2(x, 40), new Vector2(x, 60), 0.3f, y, 3f));
                obstacles.Add(NavObstacle.Wall(new Vector2(x, 63), new Vector2(x, 80), 0.3f, y, 3f));
            }
        }
        while (obstacles.Count < 200)
        {
            int level = rng.Next(2);
            var c = new Vector3((float)rng.NextDouble() * 116f + 2f, level * 4f + 0.5f, (float)rng.NextDouble() * 76f + 2f);
            // Keep the stair runs and their landings clear.
            if (c.Z > 26f && c.Z < 42f) continue;
            var size = new Vector3(0.5f + (float)rng.NextDouble() * 2f, 1f, 0.5f + (float)rng.NextDouble() * 2f);
            obstacles.Add(NavObstacle.Box(c, size, (float)rng.NextDouble() * 90f));
        }
        return (surfaces, obstacles);
    }
}
