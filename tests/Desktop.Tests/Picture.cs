/*
 * Copies a screenshot out of Raylib into managed memory and measures parts of it. Count and
 * LumaSpread both walk the pixels that Region yields, and its fractional edges let the same call
 * work at any picture size.
 */
using Raylib_cs;

namespace Vaultbreak.Desktop.Tests;

/// <summary>A screenshot's pixels, with counts and spreads over regions given as fractions of the picture.</summary>
internal sealed class Picture
{
    /// <summary>
    /// Stored row by row, so a pixel sits at y * width + x.
    /// </summary>
    readonly (byte r, byte g, byte b)[] _px;
    readonly int _w, _h;

    Picture((byte, byte, byte)[] px, int w, int h) { _px = px; _w = w; _h = h; }

    public int Width => _w;
    public int Height => _h;
    public (byte r, byte g, byte b) this[int x, int y] => _px[y * _w + x];

    public static unsafe Picture Load(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(img);
            var px = new (byte, byte, byte)[img.Width * img.Height];
            // Copied because the native buffer is freed right after; alpha is dropped.
            for (int i = 0; i < px.Length; i++) px[i] = (colors[i].R, colors[i].G, colors[i].B);
            Raylib.UnloadImageColors(colors);
            return new Picture(px, img.Width, img.Height);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>How many pixels of the region match, and their mean x as a fraction of the width.</summary>
    public (int n, double meanX) Count(float x0, float x1, float y0, float y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0; double sx = 0;
        foreach (var (x, y) in Region(x0, x1, y0, y1))
        {
            var (r, g, b) = _px[y * _w + x];
            if (match(r, g, b)) { n++; sx += x; }
        }
        // No match gives a mean of 0 instead of a division by zero.
        return (n, n == 0 ? 0 : sx / n / _w);
    }

    /// <summary>
    /// Standard deviation of brightness: 0 for a flat area. A region without pixels makes Average
    /// throw.
    /// </summary>
    public double LumaSpread(float x0, float x1, float y0, float y1)
    {
        var luma = Region(x0, x1, y0, y1).Select(p => { var (r, g, b) = _px[p.y * _w + p.x]; return 0.3 * r + 0.59 * g + 0.11 * b; }).ToList();
        double mean = luma.Average();
        return Math.Sqrt(luma.Average(v => (v - mean) * (v - mean)));
    }

    /// <summary>
    /// Keeps the top four bits per channel, so at most 4096 colours are told apart.
    /// </summary>
    public int Distinct => _px.Select(p => (p.r >> 4) << 8 | (p.g >> 4) << 4 | (p.b >> 4)).Distinct().Count();

    /// <summary>
    /// The far edges are excluded: 0.25 to 0.5 of 1280 gives columns 320 to 639.
    /// </summary>
    IEnumerable<(int x, int y)> Region(float x0, float x1, float y0, float y1)
    {
        for (int y = (int)(y0 * _h); y < (int)(y1 * _h); y++)
            for (int x = (int)(x0 * _w); x < (int)(x1 * _w); x++)
                yield return (x, y);
    }
}
