using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Textures;

/// <summary>
/// The pain flash's picture: clear in the middle, opaque at the edges. A hit's flash is tinted far past
/// full alpha, so a flat picture would paint the whole screen red and hide the HUD and any dialog.
/// </summary>
public static class PainVignette
{
    const int Size = 64;
    // Fraction of the half-diagonal that stays completely clear.
    const float ClearRadius = 0.45f;

    static Texture2D? texture;

    public static Texture2D Texture => texture ??= Build();

    static Texture2D Build()
    {
        var t = new Texture2D("pain-vignette", Size, Size) { Repeat = false };
        float half = (Size - 1) * 0.5f;
        float reach = MathF.Sqrt(2f) * half;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x - half) / reach, dy = (y - half) / reach;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathX.Clamp01((d - ClearRadius) / (1f - ClearRadius));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        t.Apply();
        return t;
    }
}
