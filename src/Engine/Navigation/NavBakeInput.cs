using System.Numerics;

namespace Vaultbreak.Engine.Navigation;

/// <summary>
/// Collects a level's walkable surfaces and obstacles as the level builder walks its layout, then
/// bakes them. Plain data, so the collecting and the baking can both happen on a loader thread.
/// </summary>
public sealed class NavBakeInput
{
    public List<NavSurface> Surfaces { get; } = new();
    public List<NavObstacle> Obstacles { get; } = new();
    public NavBakeSettings Settings { get; set; } = NavBakeSettings.Default;

    public NavBakeInput() { }

    public NavBakeInput(IEnumerable<NavSurface> surfaces, IEnumerable<NavObstacle> obstacles)
    {
        Surfaces.AddRange(surfaces);
        Obstacles.AddRange(obstacles);
    }

    public NavBakeInput Add(NavSurface surface) { Surfaces.Add(surface); return this; }
    public NavBakeInput Add(NavObstacle obstacle) { Obstacles.Add(obstacle); return this; }

    public NavBakeInput AddFloor(float minX, float minZ, float maxX, float maxZ, float height) =>
        Add(NavSurface.FloorRect(minX, minZ, maxX, maxZ, height));

    public NavBakeInput AddRamp(Vector3 bottomMiddle, Vector3 topMiddle, float width) =>
        Add(NavSurface.RampBetween(bottomMiddle, topMiddle, width));

    public NavBakeInput AddBox(Vector3 center, Vector3 size, float yawDegrees = 0f) =>
        Add(NavObstacle.Box(center, size, yawDegrees));

    public NavBakeInput AddWall(Vector2 fromXZ, Vector2 toXZ, float thickness, float floorHeight, float height) =>
        Add(NavObstacle.Wall(fromXZ, toXZ, thickness, floorHeight, height));

    /// <summary>
    /// A walled room: its floor, and walls on the four sides standing just outside it, so that the
    /// grown walls keep agents a radius away from them. Doors are gaps (start, end along the side)
    /// in the walls, named by side: 0 south (min z), 1 east (max x), 2 north (max z), 3 west (min x).
    /// </summary>
    public NavBakeInput AddRoom(float minX, float minZ, float maxX, float maxZ, float height, float wallHeight = 3f,
        float wallThickness = 0.2f, params (int side, float from, float to)[] doors)
    {
        AddFloor(minX, minZ, maxX, maxZ, height);
        float h = wallThickness * 0.5f;
        for (int side = 0; side < 4; side++)
        {
            // Each side runs along one axis; walls sit half a thickness outside the floor's edge.
            bool alongX = side % 2 == 0;
            float fixedCoord = side switch { 0 => minZ - h, 1 => maxX + h, 2 => maxZ + h, _ => minX - h };
            float start = alongX ? minX - wallThickness : minZ - wallThickness;
            float end = alongX ? maxX + wallThickness : maxZ + wallThickness;
            var gaps = new List<(float from, float to)>();
            foreach (var d in doors) if (d.side == side) gaps.Add((Math.Min(d.from, d.to), Math.Max(d.from, d.to)));
            gaps.Sort();
            float cursor = start;
            foreach (var (from, to) in gaps)
            {
                if (from > cursor) AddWallRun(alongX, fixedCoord, cursor, from, wallThickness, height, wallHeight);
                cursor = Math.Max(cursor, to);
            }
            if (end > cursor) AddWallRun(alongX, fixedCoord, cursor, end, wallThickness, height, wallHeight);
        }
        return this;
    }

    private void AddWallRun(bool alongX, float fixedCoord, float from, float to, float thickness, float floor, float height)
    {
        if (to - from < 1e-3f) return;
        var a = alongX ? new Vector2(from, fixedCoord) : new Vector2(fixedCoord, from);
        var b = alongX ? new Vector2(to, fixedCoord) : new Vector2(fixedCoord, to);
        AddWall(a, b, thickness, floor, height);
    }

    public NavMesh Bake() => NavMeshBuilder.Bake(Surfaces, Obstacles, Settings);

    public Task<NavMesh> BakeInBackground()
    {
        // Snapshot the lists so that the caller may keep adding for another level meanwhile.
        var surfaces = Surfaces.ToArray();
        var obstacles = Obstacles.ToArray();
        var settings = Settings;
        return Task.Run(() => NavMeshBuilder.Bake(surfaces, obstacles, settings));
    }
}
