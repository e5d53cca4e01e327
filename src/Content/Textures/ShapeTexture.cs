using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Textures;

/// <summary>
/// White-on-clear pictures drawn from signed distances over -1..1 (y down), each made once by name: the
/// HUD's and the menus' icons, tinted by the image that shows them.
/// </summary>
public static class ShapeTexture
{
    public const int Pixels = 64;
    private const int Samples = 3;

    private static readonly Dictionary<string, Texture2D> Made = new();
    private static readonly object Gate = new();

    /// <summary>The picture named <paramref name="name"/>: inside where <paramref name="distance"/> is negative, edges smoothed by a few samples a pixel.</summary>
    public static Texture2D Get(string name, Func<Vector2, float> distance)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var t)) return t;
            t = new Texture2D(name, Pixels, Pixels) { Repeat = false };
            float step = 2f / Pixels;
            for (int y = 0; y < Pixels; y++)
            for (int x = 0; x < Pixels; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                {
                    var p = new Vector2(-1f + (x + (sx + 0.5f) / Samples) * step, -1f + (y + (sy + 0.5f) / Samples) * step);
                    if (distance(p) < 0f) inside++;
                }
                t.SetPixel(x, y, new Color(1f, 1f, 1f, inside / (float)(Samples * Samples)));
            }
            t.Apply();
            Made[name] = t;
            return t;
        }
    }

    /// <summary>Signed distance to a centred box of half-size <paramref name="h"/> (negative inside).</summary>
    public static float Box(Vector2 p, Vector2 h)
    {
        var q = Vector2.Abs(p) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>Signed distance to a segment from <paramref name="a"/> to <paramref name="b"/>, <paramref name="r"/> thick on each side.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }
}
