using System.Numerics;
using System.Runtime.CompilerServices;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Static opaque renderers merged into one mesh per material, object layer and 8 m cell, so a level
/// of thousands of boxes costs a hundred-odd draws, culls by area, and each draw is lit only by the
/// lamps that reach its cell. A renderer's tint is
/// baked in when the batch is built; the batches are rebuilt when the set of static renderers changes.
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
    }

    private readonly List<Batch> _batches = new();
    private long _signature = -1;
    private int _count = -1;

    public IReadOnlyList<Batch> All => _batches;

    public static bool Qualifies(MeshRenderer r) =>
        r.Static && r.Layer == RenderLayer.Default && r.Mesh != null && r.Material != null && !r.Material.IsTransparent;

    /// <summary>Rebuilds when the static set changed; returns true if it did.</summary>
    public bool Update(Registry<MeshRenderer> renderers, GpuResources gpu)
    {
        long sig = 17;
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
        if (count == 0) return true;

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
        foreach (var ((mat, layer, _, _, _), parts) in groups)
        {
            var mesh = MeshFactory.Merge($"static {mat.Name}", parts);
            _batches.Add(new Batch { Material = mat, ObjectLayer = layer, Mesh = mesh, Bounds = mesh.Bounds });
        }
        // Fewer texture and uniform changes when batches of one material follow each other.
        _batches.Sort((a, b) => RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material)));
        return true;
    }
}
