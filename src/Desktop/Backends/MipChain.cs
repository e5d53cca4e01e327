namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// A texture's smaller levels worked out here, each the 2x2 average of the one above, so the upload
/// hands the driver the whole chain at once. Asking the driver to make them costs a software
/// rasteriser a blit program of its own, compiled on first use (over 100 ms at start-up).
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a power-of-two texture has down to 1 x 1, its own size included.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// The pixels (0xAABBGGRR, row by row) followed by every smaller level, in the order an upload
    /// reads them. Only for power-of-two sizes; a side that reaches 1 stays 1 while the other halves.
    /// </summary>
    public static uint[] Build(uint[] pixels, int width, int height)
    {
        int levels = Levels(width, height);
        int total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1)) total += w * h;
        var chain = new uint[total];
        pixels.AsSpan(0, width * height).CopyTo(chain);
        int from = 0, to = width * height;
        for (int i = 1, w = width, h = height; i < levels; i++)
        {
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            // A side of 1 takes its one row or column twice.
            int dx = w > 1 ? 1 : 0, dy = h > 1 ? w : 0;
            for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int s = from + (y * 2 * w) + x * 2;
                chain[to + y * nw + x] = Average(chain[s], chain[s + dx], chain[s + dy], chain[s + dx + dy]);
            }
            from = to;
            to += nw * nh;
            w = nw; h = nh;
        }
        return chain;
    }

    private static uint Average(uint a, uint b, uint c, uint d)
    {
        uint result = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            uint sum = ((a >> shift) & 0xFF) + ((b >> shift) & 0xFF) + ((c >> shift) & 0xFF) + ((d >> shift) & 0xFF);
            result |= ((sum + 2) >> 2) << shift;
        }
        return result;
    }
}
