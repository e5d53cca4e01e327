using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Textures;

/// <summary>
/// The held guns' muzzle flash as the player sees it down the barrel: a white-hot core with short
/// uneven tongues of flame around it, yellow going orange to their tips. Colour and strength are the
/// picture's own (its alpha is how much light a pixel adds); the edge is clear all round, so the card
/// it is drawn on never shows.
/// </summary>
internal static class MuzzleFlashTexture
{
    public const int Size = 128;
    private const int Samples = 3;
    private const int Tongues = 7;

    private static readonly Lazy<Texture2D> _made = new(Make);

    public static Texture2D Star => _made.Value;

    private static readonly Color Hot = new(1f, 0.97f, 0.86f);
    private static readonly Color Flame = new(1f, 0.66f, 0.26f);

    private static Texture2D Make()
    {
        // The tongues' directions and lengths, uneven so the random turn of each shot reads as a new flash.
        Span<Vector2> along = stackalloc Vector2[Tongues];
        Span<float> reach = stackalloc float[Tongues];
        for (int k = 0; k < Tongues; k++)
        {
            float turn = (k + (Hash(k, 1) - 0.5f) * 0.5f) * MathF.Tau / Tongues;
            along[k] = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
            reach[k] = 0.6f + 0.35f * Hash(k, 2);
        }
        var t = new Texture2D("Muzzle Flash", Size, Size) { Repeat = false };
        float step = 2f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float glow = 0f, core = 0f;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(-1f + (x + (sx + 0.5f) / Samples) * step, -1f + (y + (sy + 0.5f) / Samples) * step);
                        var (g, c) = Sample(p, along, reach);
                        glow += g; core += c;
                    }
                glow /= Samples * Samples; core /= Samples * Samples;
                t.SetPixel(x, y, Lerp(Flame, Hot, MathX.Clamp01(core * 1.4f)).WithAlpha(glow));
            }
        t.Apply();
        return t;
    }

    // How much light a point adds (0..1), and how much of that is the white-hot core.
    private static (float glow, float core) Sample(Vector2 p, ReadOnlySpan<Vector2> along, ReadOnlySpan<float> reach)
    {
        float r2 = p.LengthSquared();
        if (r2 >= 1f) return (0f, 0f);
        float core = MathF.Exp(-r2 / (0.22f * 0.22f));
        float halo = 0.35f * MathF.Exp(-r2 / (0.5f * 0.5f));
        float tongues = 0f;
        for (int k = 0; k < along.Length; k++)
        {
            float ahead = Vector2.Dot(p, along[k]) / reach[k];
            if (ahead <= 0f || ahead >= 1f) continue;
            // Distance across the tongue, which narrows to a point at its tip.
            float off = p.X * along[k].Y - p.Y * along[k].X;
            float width = 0.11f * (1f - ahead) + 0.01f;
            float across = MathF.Exp(-(off * off) / (width * width));
            tongues = MathF.Max(tongues, across * (1f - ahead * ahead));
        }
        float glow = 1f - (1f - core) * (1f - halo) * (1f - 0.85f * tongues);
        // Nothing reaches the card's edge: the last fifth of the radius fades out.
        float edge = MathX.Clamp01((1f - MathF.Sqrt(r2)) / 0.2f);
        edge *= edge * (3f - 2f * edge);
        return (glow * edge, core);
    }

    private static Color Lerp(Color a, Color b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k);

    private static float Hash(int i, int seed)
    {
        uint h = (uint)i * 374761393u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65536f;
    }
}
