using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Textures;

/// <summary>
/// Small procedural surface patterns for the first-person guns, made once and shared by every scene.
/// The gun meshes map one texture repeat to <see cref="GunMesh.UvPerMeter"/>; U runs along the barrel.
/// </summary>
internal static class GunTextures
{
    private static readonly Lazy<Texture2D> _blued = new(() => Metal("Blued Steel", 0.07f, streak: true));
    private static readonly Lazy<Texture2D> _parkerised = new(() => Metal("Parkerised Steel", 0.16f, streak: false));
    private static readonly Lazy<Texture2D> _wood = new(() => Wood("Walnut", checkered: false));
    private static readonly Lazy<Texture2D> _checkered = new(() => Wood("Checkered Walnut", checkered: true));
    private static readonly Lazy<Texture2D> _polymer = new(() => Polymer("Polymer"));

    /// <summary>Polished, nearly even steel with faint lengthwise polishing marks.</summary>
    public static Texture2D Blued => _blued.Value;
    /// <summary>Matte phosphate finish: a fine, grainy speckle.</summary>
    public static Texture2D Parkerised => _parkerised.Value;
    public static Texture2D WoodGrain => _wood.Value;
    /// <summary>Walnut cut with a diamond pattern, for grip panels.</summary>
    public static Texture2D CheckeredWood => _checkered.Value;
    /// <summary>Stippled black plastic.</summary>
    public static Texture2D PolymerGrain => _polymer.Value;

    private const int Size = 64;

    private static Texture2D Metal(string name, float grain, bool streak)
    {
        var t = new Texture2D(name, Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float n = (Hash(x, y, 1) - 0.5f) * grain;
                if (streak) n += (Smooth(y, 7) - 0.5f) * 0.08f;
                else n += (Smooth(x, 3) * Smooth(y, 5) - 0.25f) * 0.1f;
                float v = 1f + n;
                t.SetPixel(x, y, new Color(v, v, v * 1.02f));
            }
        t.Apply();
        return t;
    }

    private static Texture2D Wood(string name, bool checkered)
    {
        const int w = 128, h = 64;
        var t = new Texture2D(name, w, h);
        var light = new Color(1f, 0.82f, 0.62f);
        var dark = new Color(0.62f, 0.42f, 0.27f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Grain runs along U: rings bent by a slow wobble, with fine pores on top.
                float bend = MathF.Sin(x * MathF.Tau / w) * 5f + MathF.Sin(x * MathF.Tau * 3f / w + 1f) * 1.5f;
                float ring = 0.5f + 0.5f * MathF.Sin((y + bend) * MathF.Tau / 9f);
                ring = MathF.Pow(ring, 3f);
                float pore = (Hash(x, y, 2) - 0.5f) * 0.12f;
                var c = Lerp(light, dark, MathX.Clamp01(ring * 0.8f + 0.1f + pore));
                if (checkered)
                {
                    // Diamond lines cut into the wood show darker.
                    float a = ((x + y) % 8) / 8f, b = ((x - y + 1024) % 8) / 8f;
                    float cut = MathF.Min(MathF.Min(a, 1f - a), MathF.Min(b, 1f - b));
                    c = c * (cut < 0.13f ? 0.5f : 0.85f + cut);
                }
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        t.Apply();
        return t;
    }

    private static Texture2D Polymer(string name)
    {
        var t = new Texture2D(name, Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float v = 1f + (Hash(x, y, 3) - 0.5f) * 0.22f + (Hash(x / 2, y / 2, 4) - 0.5f) * 0.12f;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    }

    private static Color Lerp(Color a, Color b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k);

    // Integer hash in [0, 1); wraps at the texture size so the patterns tile.
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x & 63) * 374761393u + (uint)(y & 63) * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65536f;
    }

    // One-dimensional value noise, periodic over 64 units.
    private static float Smooth(float t, int seed)
    {
        int i = (int)MathF.Floor(t);
        float f = t - i;
        f = f * f * (3f - 2f * f);
        return Hash(i, seed, seed) * (1f - f) + Hash(i + 1, seed, seed) * f;
    }
}
