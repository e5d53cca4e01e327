using System.Numerics;
using System.Runtime.CompilerServices;
using Vaultbreak.Desktop.Backends.Lighting;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Static opaque renderers merged into one mesh per material, object layer and 8 m cell, so a level
/// of thousands of boxes costs a hundred-odd draws and culls by area. The fixed lamps, ambient and
/// moonlight are baked into the lit batches' vertex colours when they are built, so drawing them
/// costs a texture, fog and only the passing lights (muzzle flashes) that reach the cell. A
/// renderer's tint is baked in too; the batches are rebuilt when the set of static renderers, the
/// fixed lamps or the sky change.
/// </summary>
internal sealed class StaticBatches
{
    private const float CellSize = 8f;

    public sealed class Batch
    {
        public required Material Material;
        public required int ObjectLayer;
        public required Mesh Mesh;
        public Bounds Bounds;
        /// <summary>The fixed lamps, ambient and moonlight are already in its vertex colours.</summary>
        public bool Baked;
        /// <summary>The brightest baked light of any channel of any vertex (tint included).</summary>
        public float Brightest;
    }

    private readonly List<Batch> _batches = new();
    private long _signature = -1;
    private int _count = -1;
    private readonly List<BakeLamp> _lamps = new();

    /// <summary>Where baked batches are kept between runs; null bakes every time.</summary>
    public BakeCache? Cache { get; set; }
    /// <summary>Time the last rebuild took, bake included (a level-load diagnostic).</summary>
    public double LastBuildMs { get; private set; }
    /// <summary>Vertices of the last rebuild's batches as merged, and after the bake split them where the light bends.</summary>
    public int MergedVertices { get; private set; }
    /// <summary>How many times the batches were rebuilt (a level load is one; more mean the static set changed in play).</summary>
    public int Rebuilds { get; private set; }
    public int BakedVertices { get; private set; }

    public IReadOnlyList<Batch> All => _batches;

    public static bool Qualifies(MeshRenderer r) =>
        r.Static && r.Layer == RenderLayer.Default && r.Mesh != null && r.Material != null && !r.Material.IsTransparent;

    /// <summary>Rebuilds when the static set changed; returns true if it did.</summary>
    public bool Update(Registry<MeshRenderer> renderers, Registry<PointLight> lights, SceneLighting sky, GpuResources gpu)
    {
        long sig = SkySignature(lights, sky);
        int count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Qualifies(r)) continue;
            count++;
            sig += (long)RuntimeHelpers.GetHashCode(r) * unchecked((long)0x9E3779B97F4A7C15UL);
        }
        if (sig == _signature && count == _count) return false;
        _signature = sig;
        _count = count;
        foreach (var b in _batches) gpu.Forget(b.Mesh);
        _batches.Clear();
        if (count > 0) Rebuild(renderers, lights, sky);
        return true;
    }

    // Apart from the check above, since the parallel bake's closure would otherwise be made on every frame's call.
    private void Rebuild(Registry<MeshRenderer> renderers, Registry<PointLight> lights, SceneLighting sky)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Rebuilds++;
        MergedVertices = BakedVertices = 0;
        CollectLamps(lights);
        var bakeSky = new BakeSky(Rgb(sky.Ambient), Vector3.Normalize(sky.MoonDirection), Rgb(sky.MoonColor) * sky.MoonIntensity);

        var groups = new Dictionary<(Material, int, int, int, int), List<MeshPart>>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Qualifies(r)) continue;
            var world = r.Transform.WorldMatrix;
            var c = r.Mesh!.Bounds.Transformed(world).Center;
            var key = (r.Material!, r.Object.Layer, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Y / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!groups.TryGetValue(key, out var parts)) groups[key] = parts = new List<MeshPart>();
            parts.Add(new MeshPart(r.Mesh, world, r.Tint == Vaultbreak.Engine.Core.Color.White ? null : r.Tint));
        }
        // Each batch is merged and baked (or read from the cache) on its own: all of them at once on the
        // worker threads, since a level load waits for the lot. They are kept in the groups' order.
        var work = new List<((Material, int, int, int, int) Key, List<MeshPart> Parts)>(groups.Count);
        foreach (var (key, parts) in groups) work.Add((key, parts));
        var made = new (Batch? Cool, Batch? Hot)[work.Count];
        var merged = new int[work.Count];
        var baked = new int[work.Count];
        var cache = Cache;
        Parallel.For(0, work.Count, i =>
        {
            var ((mat, layer, _, _, _), parts) = work[i];
            var mesh = MeshFactory.Merge($"static {mat.Name}", parts);
            bool bake = !mat.Unlit;
            merged[i] = mesh.VertexCount;
            if (bake) mesh = cache != null ? cache.GetOrBake(mesh, _lamps, bakeSky, mat.DoubleSided) : LightBaker.Bake(mesh, _lamps, bakeSky, mat.DoubleSided);
            baked[i] = mesh.VertexCount;
            if (!bake) { made[i] = (new Batch { Material = mat, ObjectLayer = layer, Mesh = mesh, Bounds = mesh.Bounds }, null); return; }
            // The lamps' pools apart from the rest, so most of the floor draws without the roll-off.
            var (cool, hot) = HeatSplit.Split(mesh, SceneShader.RollOffStart);
            made[i] = (Part(mat, layer, cool), Part(mat, layer, hot));
        });
        for (int i = 0; i < made.Length; i++)
        {
            MergedVertices += merged[i];
            BakedVertices += baked[i];
            if (made[i].Cool is { } cool) _batches.Add(cool);
            if (made[i].Hot is { } hot) _batches.Add(hot);
        }
        // Fewer texture and uniform changes when batches of one material follow each other.
        _batches.Sort((a, b) => RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material)));
        LastBuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private static Batch? Part(Material mat, int layer, Mesh? part) => part == null ? null
        : new Batch { Material = mat, ObjectLayer = layer, Mesh = part, Bounds = part.Bounds, Baked = true, Brightest = LightBaker.Brightest(part) };

    private void CollectLamps(Registry<PointLight> lights)
    {
        _lamps.Clear();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Fixed && l.Intensity > 0f && l.Range > 0f) _lamps.Add(new BakeLamp(l.Transform.Position, Rgb(l.Color) * l.Intensity, l.Range));
        }
    }

    // What the bake read besides the renderers: any change to a fixed lamp or the sky rebakes.
    private static long SkySignature(Registry<PointLight> lights, SceneLighting sky)
    {
        var h = new HashCode();
        h.Add(sky.Ambient); h.Add(sky.MoonDirection); h.Add(sky.MoonColor); h.Add(sky.MoonIntensity);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.Fixed) continue;
            h.Add(l.Transform.Position); h.Add(l.Color); h.Add(l.Intensity); h.Add(l.Range);
        }
        return h.ToHashCode();
    }

    private static Vector3 Rgb(Vaultbreak.Engine.Core.Color c) => new(c.R, c.G, c.B);
}
