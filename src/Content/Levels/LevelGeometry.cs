using System.Numerics;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Levels;

/// <summary>A solid box for the physics: centre, full size and a turn about +Y.</summary>
public readonly record struct ColliderBox(Vector3 Center, Vector3 Size, float Yaw, string Material);

/// <summary>A walkable slope (a flight of stairs as the feet feel it): four corners, bottom edge first.</summary>
public readonly record struct ColliderRamp(Vector3 BottomA, Vector3 BottomB, Vector3 TopB, Vector3 TopA);

/// <summary>
/// Everything about a layout that can be made away from the scene: merged meshes per material,
/// the collider list and the baked navigation mesh. Safe to build on a loader thread.
/// </summary>
public sealed class LevelGeometry
{
    public const float TexelsPerMeter = 0.5f;
    public const float StepRise = 0.18f;
    /// <summary>Largest piece a floor or wall is drawn in.</summary>
    public const float TileSize = 8f;

    /// <summary>The drawn geometry: one merged mesh per material and area of <see cref="TileSize"/> square.</summary>
    public readonly List<(string Material, Mesh Mesh)> Meshes = new();
    public readonly List<ColliderBox> Boxes = new();
    public readonly List<ColliderRamp> Ramps = new();
    public readonly List<NavSurface> Surfaces = new();
    public readonly List<NavObstacle> Obstacles = new();
    public NavMesh? NavMesh;
    /// <summary>Where guards can hide beside the solids (see <see cref="CoverFinder"/>).</summary>
    public readonly List<Vector3> Cover = new();

    /// <summary>The level's meshes and colliders; <paramref name="navigation"/> false skips the navigation bake (for scenery nobody walks).</summary>
    public static LevelGeometry Bake(LevelData level, bool navigation = true)
    {
        var g = new LevelGeometry();
        var parts = new Dictionary<string, List<MeshPart>>();

        foreach (var f in level.Floors)
        {
            var size = f.Max - f.Min;
            var center = (f.Min + f.Max) * 0.5f;
            g.AddBox(parts, center, size, 0f, f.Material);
            if (f.Walkable) g.Surfaces.Add(NavSurface.FloorRect(f.Min.X, f.Min.Z, f.Max.X, f.Max.Z, f.Max.Y));
            // An upper floor seen from the room below is a plastered ceiling, not the carpet on top of it.
            if (f.Walkable && f.Min.Y > 0.5f && f.Material != "plaster")
            {
                var skin = new Vector3(size.X, 0.02f, size.Z);
                var m = Matrix4x4.CreateTranslation(new Vector3(center.X, f.Min.Y - 0.01f, center.Z));
                AddTiled(parts, "plaster", skin, m);
            }
        }
        foreach (var b in level.Blocks)
        {
            var size = b.Max - b.Min;
            var center = (b.Min + b.Max) * 0.5f;
            g.AddBox(parts, center, size, 0f, b.Material);
            g.Obstacles.Add(NavObstacle.Box(center, size));
        }
        foreach (var w in level.Walls)
        {
            var d = w.To - w.From;
            float length = d.Length();
            // Positive yaw turns +Z toward +X, so +X turns toward (cos, -sin).
            float yaw = MathF.Atan2(-d.Y, d.X) * (180f / MathF.PI);
            var mid = (w.From + w.To) * 0.5f;
            var center = new Vector3(mid.X, w.Base + w.Height * 0.5f, mid.Y);
            g.AddBox(parts, center, new Vector3(length + w.Thickness, w.Height, w.Thickness), yaw, w.Material);
            g.Obstacles.Add(NavObstacle.Wall(w.From, w.To, w.Thickness, w.Base, w.Height));
        }
        foreach (var p in level.Pillars)
        {
            var center = p.Position + new Vector3(0f, p.Height * 0.5f, 0f);
            var mesh = MeshFactory.Cylinder(p.Radius, p.Height, 12);
            Add(parts, p.Material, new MeshPart(mesh, Matrix4x4.CreateTranslation(center)));
            // A base and a capital in brass make the columns read as columns.
            var ring = MeshFactory.Cylinder(p.Radius * 1.2f, 0.3f, 12);
            Add(parts, "brass", new MeshPart(ring, Matrix4x4.CreateTranslation(p.Position + new Vector3(0f, 0.15f, 0f))));
            Add(parts, "brass", new MeshPart(ring, Matrix4x4.CreateTranslation(p.Position + new Vector3(0f, p.Height - 0.15f, 0f))));
            var size = new Vector3(p.Radius * 2f, p.Height, p.Radius * 2f);
            g.Boxes.Add(new ColliderBox(center, size, 0f, p.Material));
            g.Obstacles.Add(NavObstacle.Box(center, size));
        }
        foreach (var s in level.Stairs) g.AddStairs(parts, s);

        foreach (var (material, list) in parts)
        {
            // Merged by area rather than all at once, so that each draw is lit by the lamps near it.
            var byCell = new Dictionary<(int, int, int), List<MeshPart>>();
            foreach (var part in list)
            {
                var c = part.Mesh.Bounds.Transformed(part.Transform).Center;
                var cell = ((int)MathF.Floor(c.X / TileSize), (int)MathF.Floor(c.Y / TileSize), (int)MathF.Floor(c.Z / TileSize));
                if (!byCell.TryGetValue(cell, out var cellParts)) byCell[cell] = cellParts = new List<MeshPart>();
                cellParts.Add(part);
            }
            foreach (var ((x, y, z), cellParts) in byCell)
                g.Meshes.Add((material, MeshFactory.Merge($"{level.FileName}:{material}@{x},{y},{z}", cellParts)));
        }
        if (!navigation) return g;
        g.NavMesh = NavMeshBuilder.Bake(g.Surfaces, g.Obstacles);
        g.Cover.AddRange(CoverFinder.Find(g.Boxes, g.NavMesh));
        return g;
    }

    private static void Add(Dictionary<string, List<MeshPart>> parts, string material, MeshPart part)
    {
        if (!parts.TryGetValue(material, out var list)) parts[material] = list = new List<MeshPart>();
        list.Add(part);
    }

    private void AddBox(Dictionary<string, List<MeshPart>> parts, Vector3 center, Vector3 size, float yaw, string material)
    {
        var m = Matrix4x4.CreateRotationY(yaw * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(center);
        AddTiled(parts, material, size, m);
        Boxes.Add(new ColliderBox(center, size, yaw, material));
    }

    /// <summary>
    /// A box drawn as pieces of at most <see cref="TileSize"/> across, textured as the one box: each
    /// piece is lit only by the lamps near it, where a whole floor would pay for every lamp in the room.
    /// A box square to the world is cut on the world's tile grid, so that its pieces merge with their
    /// neighbours' cell by cell. The collider stays one box.
    /// </summary>
    private static void AddTiled(Dictionary<string, List<MeshPart>> parts, string material, Vector3 size, in Matrix4x4 placement)
    {
        var h = size * 0.5f;
        var center = placement.Translation;
        bool square = placement.M11 > 0.99999f && MathF.Abs(placement.M13) < 1e-6f;
        var xs = Cuts(h.X, square ? center.X : float.NaN);
        var zs = Cuts(h.Z, square ? center.Z : float.NaN);
        if (xs.Count == 2 && zs.Count == 2)
        {
            Add(parts, material, new MeshPart(MeshFactory.Box(size, TexelsPerMeter), placement));
            return;
        }
        for (int ix = 0; ix + 1 < xs.Count; ix++)
        for (int iz = 0; iz + 1 < zs.Count; iz++)
        {
            var min = new Vector3(xs[ix], -h.Y, zs[iz]);
            var max = new Vector3(xs[ix + 1], h.Y, zs[iz + 1]);
            Add(parts, material, new MeshPart(MeshFactory.BoxPiece(size, min, max, TexelsPerMeter), placement));
        }
    }

    // Where a box of half-size `half` is cut along one axis, in its own frame: on the world grid when its
    // centre on that axis is known, else into equal parts.
    private static List<float> Cuts(float half, float worldCenter)
    {
        var cuts = new List<float> { -half };
        if (float.IsNaN(worldCenter))
        {
            int n = Math.Max(1, (int)MathF.Ceiling(2f * half / TileSize - 1e-3f));
            for (int i = 1; i < n; i++) cuts.Add(-half + 2f * half * i / n);
        }
        else
        {
            float first = MathF.Floor((worldCenter - half) / TileSize + 1f) * TileSize;
            // Slivers under 10 cm at either end are not worth a piece of their own.
            for (float w = first; w < worldCenter + half - 0.1f; w += TileSize)
                if (w - worldCenter > -half + 0.1f) cuts.Add(w - worldCenter);
        }
        cuts.Add(half);
        return cuts;
    }

    /// <summary>Steps to look at and a smooth ramp to walk on and to bake the navigation over.</summary>
    private void AddStairs(Dictionary<string, List<MeshPart>> parts, StairsEntry s)
    {
        var runXZ = new Vector2(s.To.X - s.From.X, s.To.Z - s.From.Z);
        float run = runXZ.Length();
        float rise = s.To.Y - s.From.Y;
        var dir = new Vector3(runXZ.X / run, 0f, runXZ.Y / run);
        var side = new Vector3(dir.Z, 0f, -dir.X) * (s.Width * 0.5f);
        float yaw = MathF.Atan2(dir.X, dir.Z);
        int steps = Math.Max(1, (int)MathF.Round(MathF.Abs(rise) / StepRise));
        float depth = run / steps;
        const float tread = 0.3f;
        for (int i = 0; i < steps; i++)
        {
            float top = s.From.Y + rise * (i + 1) / steps;
            var at = s.From + dir * (depth * (i + 0.5f));
            var center = new Vector3(at.X, top - tread * 0.5f, at.Z);
            var mesh = MeshFactory.Box(new Vector3(s.Width, tread, depth), TexelsPerMeter);
            var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(center);
            Add(parts, s.Material, new MeshPart(mesh, m));
        }
        Ramps.Add(new ColliderRamp(s.From - side, s.From + side, s.To + side, s.To - side));
        Surfaces.Add(NavSurface.RampBetween(s.From, s.To, s.Width));
    }
}
