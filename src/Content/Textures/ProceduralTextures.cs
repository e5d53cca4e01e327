using System.Collections.Concurrent;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Textures;

/// <summary>
/// The building's surfaces, painted by code: every texture tiles seamlessly and comes out the same
/// on every run. Made once per process and shared by every scene.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 256;
    // One maker per name, so textures painted ahead on workers and ones asked for by a scene never clash.
    private static readonly ConcurrentDictionary<string, Lazy<Texture2D>> Cache = new(StringComparer.Ordinal);

    public static readonly string[] Names =
        { "marble", "darkmarble", "wood", "metal", "brass", "carpet", "concrete", "glass", "plaster", "tile", "steel" };

    public static Texture2D Get(string name) => Cache.GetOrAdd(name, n => new Lazy<Texture2D>(() => Make(n))).Value;

    /// <summary>
    /// Starts painting every texture on worker threads, so a scene that asks for one later finds it
    /// made (or waits only for the rest of it) instead of painting them one by one itself.
    /// </summary>
    public static void PaintAhead()
    {
        foreach (var name in Names) Task.Run(() => Get(name));
    }

    public static Texture2D Make(string name) => name switch
    {
        // Cream rather than white: under a lamp a white floor has nowhere left to go but flat white.
        "marble" => Marble(name, new(0.7f, 0.67f, 0.62f), new(0.32f, 0.3f, 0.31f), 11),
        "darkmarble" => Marble(name, new(0.12f, 0.13f, 0.15f), new(0.62f, 0.6f, 0.55f), 23),
        "wood" => Wood(name),
        "metal" => Brushed(name, new(0.5f, 0.52f, 0.55f), 31),
        "steel" => Brushed(name, new(0.68f, 0.7f, 0.73f), 37),
        "brass" => Brushed(name, new(0.78f, 0.6f, 0.28f), 41),
        "carpet" => Carpet(name),
        "concrete" => Concrete(name, new(0.52f, 0.51f, 0.49f), 53),
        "plaster" => Concrete(name, new(0.68f, 0.65f, 0.6f), 59, grain: 0.05f),
        "glass" => FrostedGlass(name),
        "tile" => Tile(name),
        _ => throw new ArgumentException($"No texture is called '{name}'.", nameof(name)),
    };

    /// <summary>Veins where warped noise crosses a sine's zero: thin dark lines meandering over a cloudy base.</summary>
    private static Texture2D Marble(string name, Color baseColor, Color veinColor, int seed)
    {
        var t = new Texture2D(name, Size, Size);
        var n = new Noise(seed, 8, 8);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float u = x * (8f / Size), v = y * (8f / Size);
            float warp = n.Fractal(u, v, 4);
            float s = MathF.Sin((u + v) * MathF.PI / 4f * 2f + warp * 9f);
            float vein = MathF.Pow(1f - MathF.Abs(s), 12f);
            float cloud = n.Fractal(u + 11f, v + 5f, 3) * 0.18f - 0.09f;
            var c = Color.Lerp(baseColor * (1f + cloud), veinColor, vein * 0.85f);
            t.SetPixel(x, y, c.WithAlpha(1f));
        }
        return t;
    }

    /// <summary>Rings along the board stretched by noise, with a darker grain line now and then.</summary>
    private static Texture2D Wood(string name)
    {
        var t = new Texture2D(name, Size, Size);
        var n = new Noise(17, 4, 4);
        var fine = new Noise(18, 32, 2);
        Color light = new(0.5f, 0.3f, 0.16f), dark = new(0.28f, 0.15f, 0.07f);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float u = x * (4f / Size), v = y * (32f / Size);
            float rings = (u * 3f + n.Fractal(u, v * 0.125f, 4) * 4f) % 1f;
            float grain = fine.At(x * (32f / Size), y * (2f / Size));
            float k = MathF.Pow(rings, 3f) * 0.7f + grain * 0.3f;
            t.SetPixel(x, y, Color.Lerp(light, dark, k));
        }
        return t;
    }

    /// <summary>Streaks along X: noise sampled long in X and short in Y.</summary>
    private static Texture2D Brushed(string name, Color tint, int seed)
    {
        var t = new Texture2D(name, Size, Size);
        var n = new Noise(seed, 2, 64);
        var b = new Noise(seed + 1, 4, 4);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float streak = n.Fractal(x * (2f / Size), y * (64f / Size), 3);
            float blotch = b.Fractal(x * (4f / Size), y * (4f / Size), 2);
            float k = 0.82f + streak * 0.3f + (blotch - 0.5f) * 0.12f;
            t.SetPixel(x, y, (tint * k).WithAlpha(1f));
        }
        return t;
    }

    /// <summary>Deep red pile with a gold diamond pattern and fibre noise.</summary>
    private static Texture2D Carpet(string name)
    {
        var t = new Texture2D(name, Size, Size);
        var n = new Noise(71, 128, 128);
        Color pile = new(0.36f, 0.07f, 0.08f), pattern = new(0.62f, 0.46f, 0.18f);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float fibre = n.At(x * 0.5f, y * 0.5f);
            int dx = Math.Abs((x % 64) - 32), dy = Math.Abs((y % 64) - 32);
            bool line = Math.Abs(dx + dy - 24) < 2;
            var c = line ? pattern : pile;
            t.SetPixel(x, y, (c * (0.8f + fibre * 0.35f)).WithAlpha(1f));
        }
        return t;
    }

    private static Texture2D Concrete(string name, Color tint, int seed, float grain = 0.14f)
    {
        var t = new Texture2D(name, Size, Size);
        var n = new Noise(seed, 8, 8);
        var speck = new Noise(seed + 1, 256, 256);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float cloud = n.Fractal(x * (8f / Size), y * (8f / Size), 4);
            float pit = speck.At(x, y) > 0.97f ? -0.18f : 0f;
            float k = 0.88f + (cloud - 0.5f) * 0.35f + (speck.At(x, y) - 0.5f) * grain + pit;
            t.SetPixel(x, y, (tint * k).WithAlpha(1f));
        }
        return t;
    }

    /// <summary>Pale, slightly see-through, with a fine frost grain; drawn with alpha blending.</summary>
    private static Texture2D FrostedGlass(string name)
    {
        var t = new Texture2D(name, Size, Size);
        var n = new Noise(83, 128, 128);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float frost = n.Fractal(x * 0.5f, y * 0.5f, 2);
            float edge = (x < 4 || y < 4 || x >= Size - 4 || y >= Size - 4) ? 0.25f : 0f;
            t.SetPixel(x, y, new Color(0.78f + frost * 0.15f, 0.86f + frost * 0.1f, 0.92f, 0.45f + frost * 0.2f + edge));
        }
        return t;
    }

    /// <summary>Large pale stone tiles with dark joints.</summary>
    private static Texture2D Tile(string name)
    {
        var t = new Texture2D(name, Size, Size);
        var n = new Noise(97, 8, 8);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Half a joint on each side of a tile, so the joint is whole across the wrap.
            bool joint = x % 128 < 2 || x % 128 >= 126 || y % 128 < 2 || y % 128 >= 126;
            int cell = (x / 128) + (y / 128) * 2;
            float shade = 0.9f + cell * 0.025f + (n.Fractal(x * (8f / Size), y * (8f / Size), 3) - 0.5f) * 0.12f;
            var c = joint ? new Color(0.25f, 0.24f, 0.23f) : new Color(0.72f, 0.7f, 0.66f) * shade;
            t.SetPixel(x, y, c.WithAlpha(1f));
        }
        return t;
    }
}
