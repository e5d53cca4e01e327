using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Backends.Lighting;

/// <summary>A fixed lamp as the bake sees it: colour already times intensity.</summary>
internal readonly record struct BakeLamp(Vector3 Position, Vector3 Color, float Range);

/// <summary>The scene-wide light a bake works in: ambient and the moon (its travel direction, colour times intensity).</summary>
internal readonly record struct BakeSky(Vector3 Ambient, Vector3 MoonDirection, Vector3 MoonColor);

/// <summary>
/// Works the fixed lamps, ambient and moonlight into a static mesh's vertex colours, with the same
/// falloff and facing terms the lit shader uses per pixel. Triangles are split where a lamp's light
/// bends across them (and where fog would over long runs), so the vertex colours are dense where
/// the light changes and a bare wall in the moonlight stays two triangles. Splits are decided per
/// edge from its two ends alone, so triangles sharing an edge agree and no seam opens between them.
/// </summary>
internal static class LightBaker
{
    /// <summary>Brightest light the colours hold; above it the shader's roll-off takes over anyway.</summary>
    public const float MaxLight = 4f;

    // Largest gap between the true light at an edge's middle and the blend of its ends that is left alone.
    private const float Tolerance = 0.03f;
    private const float MinEdge = 0.3f;
    // A lamp's pool is never left to a triangle much larger than the lamp is far from it: the peak
    // could sit inside it, between the corners. Edges far from every lamp may be long.
    private const float NearRatio = 1f;
    // Fog is worked out per vertex too, and it bends over distance.
    private const float MaxEdge = 6f;
    private const int MaxDepth = 12;

    /// <summary>
    /// The mesh split as the light needs and its colours set to tint times light, in the encoding the
    /// baked shader reads (<see cref="Encode"/>). <paramref name="twoSided"/> lights both faces.
    /// </summary>
    public static Mesh Bake(Mesh source, IReadOnlyList<BakeLamp> lamps, BakeSky sky, bool twoSided)
    {
        var bounds = source.Bounds;
        var reaching = new List<BakeLamp>();
        foreach (var l in lamps)
            if (l.Range > 0f && Vector3.DistanceSquared(l.Position, Vector3.Clamp(l.Position, bounds.Min, bounds.Max)) < l.Range * l.Range)
                reaching.Add(l);
        var work = new Work(source, reaching, sky, twoSided);
        var idx = source.Indices;
        for (int t = 0; t < idx.Length; t += 3) work.Split(idx[t], idx[t + 1], idx[t + 2], 0);
        return work.ToMesh(source.Name);
    }

    /// <summary>The light at a point with a normal: the per-pixel sum of the lit shader, without highlights.</summary>
    public static Vector3 LightAt(Vector3 p, Vector3 n, IReadOnlyList<BakeLamp> lamps, BakeSky sky, bool twoSided)
    {
        float moon = Vector3.Dot(n, -sky.MoonDirection);
        var light = sky.Ambient + sky.MoonColor * (twoSided ? MathF.Abs(moon) : MathF.Max(moon, 0f));
        for (int i = 0; i < lamps.Count; i++)
        {
            var lamp = lamps[i];
            var d = lamp.Position - p;
            float dist = d.Length();
            float fall = Math.Clamp(1f - dist / lamp.Range, 0f, 1f);
            if (fall <= 0f) continue;
            float facing = Vector3.Dot(n, d / MathF.Max(dist, 1e-4f));
            light += lamp.Color * ((twoSided ? MathF.Abs(facing) : MathF.Max(facing, 0f)) * fall * fall);
        }
        return light;
    }

    /// <summary>Light (0..<see cref="MaxLight"/>) to a colour channel, by square root so dim light keeps its steps in 8 bits.</summary>
    public static float Encode(float light) => MathF.Sqrt(Math.Clamp(light / MaxLight, 0f, 1f));
    public static float Decode(float channel) => channel * channel * MaxLight;

    /// <summary>The brightest channel a baked mesh's colours hold, as the shader will read it (after 8-bit storage).</summary>
    public static float Brightest(Mesh baked)
    {
        float most = 0f;
        if (baked.Colors == null) return most;
        foreach (var c in baked.Colors) most = MathF.Max(most, MathF.Max(c.R, MathF.Max(c.G, c.B)));
        return Decode(MathF.Min(1f, MathF.Round(most * 255f) / 255f));
    }

    private sealed class Work
    {
        private readonly List<Vector3> _pos, _nrm;
        private readonly List<Vector2> _uv;
        private readonly List<Color> _tint;
        private readonly List<Vector3> _light = new();
        private readonly List<int> _indices = new();
        private readonly Dictionary<(int, int), int> _middles = new();
        private readonly IReadOnlyList<BakeLamp> _lamps;
        private readonly BakeSky _sky;
        private readonly bool _twoSided;

        public Work(Mesh m, IReadOnlyList<BakeLamp> lamps, BakeSky sky, bool twoSided)
        {
            _pos = new List<Vector3>(m.Positions);
            _nrm = new List<Vector3>(m.Normals);
            _uv = new List<Vector2>(m.Uvs);
            _tint = m.Colors != null ? new List<Color>(m.Colors) : Enumerable.Repeat(Color.White, m.VertexCount).ToList();
            _lamps = lamps; _sky = sky; _twoSided = twoSided;
            for (int i = 0; i < _pos.Count; i++) _light.Add(LightAt(_pos[i], _nrm[i], lamps, sky, twoSided));
        }

        public void Split(int a, int b, int c, int depth)
        {
            bool ab = false, bc = false, ca = false;
            if (depth < MaxDepth) { ab = Splits(a, b); bc = Splits(b, c); ca = Splits(c, a); }
            int count = (ab ? 1 : 0) + (bc ? 1 : 0) + (ca ? 1 : 0);
            if (count == 0) { _indices.Add(a); _indices.Add(b); _indices.Add(c); return; }
            depth++;
            if (count == 3)
            {
                int mab = Middle(a, b), mbc = Middle(b, c), mca = Middle(c, a);
                Split(a, mab, mca, depth); Split(mab, b, mbc, depth); Split(mca, mbc, c, depth); Split(mab, mbc, mca, depth);
                return;
            }
            // Turned so the split edges come first (one: a-b; two: a-b and b-c); the winding is kept.
            if (count == 1) { if (bc) (a, b, c) = (b, c, a); else if (ca) (a, b, c) = (c, a, b); }
            else { if (!ab) (a, b, c) = (b, c, a); else if (!bc) (a, b, c) = (c, a, b); }
            int m1 = Middle(a, b);
            if (count == 1) { Split(a, m1, c, depth); Split(m1, b, c, depth); return; }
            int m2 = Middle(b, c);
            Split(m1, b, m2, depth); Split(a, m1, m2, depth); Split(a, m2, c, depth);
        }

        // Depends only on the edge's two ends (in either order), so both triangles on an edge agree.
        private bool Splits(int i, int j)
        {
            if (i > j) (i, j) = (j, i);
            if (_middles.ContainsKey((i, j))) return true;
            float len = Vector3.Distance(_pos[i], _pos[j]);
            if (len < MinEdge) return false;
            if (len > MaxEdge) return true;
            var mid = (_pos[i] + _pos[j]) * 0.5f;
            bool lit = false;
            for (int k = 0; k < _lamps.Count; k++)
            {
                var lamp = _lamps[k];
                float away = DistanceToSegment(lamp.Position, _pos[i], _pos[j]);
                if (away >= lamp.Range) continue;
                if (len > NearRatio * away) return true;
                lit = true;
            }
            if (!lit) return false;
            var truth = LightAt(mid, MiddleNormal(i, j), _lamps, _sky, _twoSided);
            var blend = (_light[i] + _light[j]) * 0.5f;
            var gap = Vector3.Abs(truth - blend);
            return MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) > Tolerance;
        }

        private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            return Vector3.Distance(p, a + ab * t);
        }

        private Vector3 MiddleNormal(int i, int j)
        {
            var n = _nrm[i] + _nrm[j];
            return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : _nrm[i];
        }

        private int Middle(int i, int j)
        {
            if (i > j) (i, j) = (j, i);
            if (_middles.TryGetValue((i, j), out int m)) return m;
            m = _pos.Count;
            var p = (_pos[i] + _pos[j]) * 0.5f;
            var n = MiddleNormal(i, j);
            _pos.Add(p); _nrm.Add(n); _uv.Add((_uv[i] + _uv[j]) * 0.5f); _tint.Add(Color.Lerp(_tint[i], _tint[j], 0.5f));
            _light.Add(LightAt(p, n, _lamps, _sky, _twoSided));
            _middles[(i, j)] = m;
            return m;
        }

        public Mesh ToMesh(string name)
        {
            var colors = new Color[_pos.Count];
            for (int i = 0; i < colors.Length; i++)
            {
                var t = _tint[i]; var l = _light[i];
                colors[i] = new Color(Encode(t.R * l.X), Encode(t.G * l.Y), Encode(t.B * l.Z), t.A);
            }
            return new Mesh(name, _pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _indices.ToArray(), colors);
        }
    }
}
