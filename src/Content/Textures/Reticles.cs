using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Textures;

/// <summary>Drawn crosshairs for scenes that bring none: a white cross for aiming, a red one over a guard, a ring over a usable object.</summary>
public static class Reticles
{
    private const int Size = 32;

    public static Texture2D Cross(string name, Color color)
    {
        var t = new Texture2D(name, Size, Size) { Repeat = false };
        int c = Size / 2;
        for (int i = 0; i < Size; i++)
        {
            // Four arms with a gap at the centre, two pixels thick.
            if (Math.Abs(i - c) < 4) continue;
            for (int k = -1; k <= 0; k++)
            {
                t.SetPixel(i, c + k, color);
                t.SetPixel(c + k, i, color);
            }
        }
        return t;
    }

    public static Texture2D Ring(string name, Color color)
    {
        var t = new Texture2D(name, Size, Size) { Repeat = false };
        float c = (Size - 1) * 0.5f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                if (d > 10f && d < 13f) t.SetPixel(x, y, color);
            }
        return t;
    }
}
