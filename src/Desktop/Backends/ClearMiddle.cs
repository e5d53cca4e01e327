using System.Numerics;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// The clear middle of a picture that only paints its edges (the pain flash's vignette): the largest
/// centred box of wholly transparent texels, as the texture coordinates a smoothly filtered sample can
/// take inside it and still read nothing but those texels. The painter leaves that box out of a
/// screen-sized picture, since a software rasteriser pays for every pixel it blends, seen or not.
/// </summary>
internal static class ClearMiddle
{
    /// <summary>(u0, v0, u1, v1) of the clear box, or null when the middle texel is not clear.</summary>
    public static Vector4? Find(uint[] pixels, int width, int height)
    {
        if (width < 3 || height < 3) return null;
        // The box grows a texel on every side at a time while each new ring is clear.
        int x0 = (width - 1) / 2, x1 = width / 2, y0 = (height - 1) / 2, y1 = height / 2;
        if (!Clear(pixels, width, x0, y0, x1, y1)) return null;
        while (true)
        {
            bool grewX = x0 > 0 && Clear(pixels, width, x0 - 1, y0, x0 - 1, y1) && Clear(pixels, width, x1 + 1, y0, x1 + 1, y1);
            if (grewX) { x0--; x1++; }
            bool grewY = y0 > 0 && Clear(pixels, width, x0, y0 - 1, x1, y0 - 1) && Clear(pixels, width, x0, y1 + 1, x1, y1 + 1);
            if (grewY) { y0--; y1++; }
            if (!grewX && !grewY) break;
        }
        // A smooth sample at coordinate c blends the texels around c - 0.5 and c + 0.5: it reads only the
        // box while it keeps half a texel inside the box's outer edges.
        if (x1 - x0 < 1 || y1 - y0 < 1) return null;
        return new Vector4((x0 + 0.5f) / width, (y0 + 0.5f) / height, (x1 + 0.5f) / width, (y1 + 0.5f) / height);
    }

    private static bool Clear(uint[] pixels, int width, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (pixels[y * width + x] >> 24 != 0) return false;
        return true;
    }
}
