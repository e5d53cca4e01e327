using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Backends.Lighting;

/// <summary>
/// Parts a baked mesh into the triangles whose light stays below the roll-off at every corner and
/// the rest. Light blends linearly across a triangle, so a cool triangle is cool at every pixel and
/// may draw with the plain program; only the pools right under the lamps pay for the roll-off.
/// </summary>
internal static class HeatSplit
{
    /// <summary>The cool and the hot triangles, each with only the vertices it uses; null where a part is empty.</summary>
    public static (Mesh? Cool, Mesh? Hot) Split(Mesh baked, float rollOffStart)
    {
        var colors = baked.Colors;
        if (colors == null) return (null, baked);
        var hotVertex = new bool[baked.VertexCount];
        for (int i = 0; i < hotVertex.Length; i++)
        {
            var c = colors[i];
            hotVertex[i] = Stored(MathF.Max(c.R, MathF.Max(c.G, c.B))) > rollOffStart;
        }
        var cool = new List<int>();
        var hot = new List<int>();
        var idx = baked.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var into = hotVertex[idx[t]] || hotVertex[idx[t + 1]] || hotVertex[idx[t + 2]] ? hot : cool;
            into.Add(idx[t]); into.Add(idx[t + 1]); into.Add(idx[t + 2]);
        }
        if (hot.Count == 0) return (baked, null);
        if (cool.Count == 0) return (null, baked);
        return (Part(baked, baked.Name + " (cool)", cool), Part(baked, baked.Name + " (hot)", hot));
    }

    // The light the shader reads from a channel once it is stored in a byte.
    private static float Stored(float channel) => LightBaker.Decode(MathF.Min(1f, MathF.Round(channel * 255f) / 255f));

    private static Mesh Part(Mesh m, string name, List<int> indices)
    {
        var remap = new Dictionary<int, int>();
        var pos = new List<System.Numerics.Vector3>();
        var nrm = new List<System.Numerics.Vector3>();
        var uv = new List<System.Numerics.Vector2>();
        var col = new List<Color>();
        var local = new int[indices.Count];
        for (int i = 0; i < indices.Count; i++)
        {
            int v = indices[i];
            if (!remap.TryGetValue(v, out int at))
            {
                at = pos.Count;
                remap[v] = at;
                pos.Add(m.Positions[v]); nrm.Add(m.Normals[v]); uv.Add(m.Uvs[v]); col.Add(m.Colors![v]);
            }
            local[i] = at;
        }
        return new Mesh(name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), local, col.ToArray());
    }
}
