using Vaultbreak.Content.Textures;
using Vaultbreak.Desktop.Backends;

namespace Vaultbreak.Desktop.Tests;

public class ClearMiddleTests
{
    private const uint Opaque = 0xFF0000FFu, Clear = 0x00FFFFFFu;

    // Every smooth sample the box allows reads only clear texels: the texels either side of it along each axis.
    private static void AssertOnlyClearTexelsRead(uint[] px, int w, int h, System.Numerics.Vector4 box)
    {
        for (float v = box.Y; v <= box.W; v += 0.25f / h)
            for (float u = box.X; u <= box.Z; u += 0.25f / w)
            {
                float tx = u * w - 0.5f, ty = v * h - 0.5f;
                int xa = (int)MathF.Floor(tx), ya = (int)MathF.Floor(ty);
                for (int y = ya; y <= ya + 1; y++)
                    for (int x = xa; x <= xa + 1; x++)
                    {
                        // A sample exactly on a texel centre gives the next texel no weight.
                        bool weighted = (x == xa || tx > xa) && (y == ya || ty > ya);
                        if (weighted) Assert.Equal(0u, px[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)] >> 24);
                    }
            }
    }

    [Fact]
    public void ThePainVignetteLeavesAThirdOfItsWidthUnpaintedAndReadsNothingOpaqueThere()
    {
        var t = PainVignette.Texture;
        var box = ClearMiddle.Find(t.Pixels, t.Width, t.Height);
        Assert.NotNull(box);
        Assert.True(box!.Value.Z - box.Value.X > 0.33f, $"box {box}");
        Assert.True(box.Value.W - box.Value.Y > 0.33f, $"box {box}");
        AssertOnlyClearTexelsRead(t.Pixels, t.Width, t.Height, box.Value);
    }

    [Theory]
    [InlineData(8, 8, -1, -1)]   // clear everywhere: the box is the whole picture but half a texel
    [InlineData(8, 8, 0, 0)]     // one painted corner stops the box a ring short of it
    [InlineData(9, 5, 6, 2)]     // odd sizes, a painted texel beside the middle on one side only
    [InlineData(7, 7, 3, 3)]     // the middle itself painted: nothing to leave out
    [InlineData(2, 2, -1, -1)]   // too small to have a middle
    public void TheBoxNeverReachesAPaintedTexel(int w, int h, int paintX, int paintY)
    {
        var px = new uint[w * h];
        Array.Fill(px, Clear);
        if (paintX >= 0) px[paintY * w + paintX] = Opaque;
        var box = ClearMiddle.Find(px, w, h);
        bool middlePainted = paintX == (w - 1) / 2 && paintY == (h - 1) / 2;
        if (w < 3 || h < 3 || middlePainted) { Assert.Null(box); return; }
        Assert.NotNull(box);
        AssertOnlyClearTexelsRead(px, w, h, box!.Value);
        if (paintX < 0) Assert.Equal(new System.Numerics.Vector4(0.5f / w, 0.5f / h, (w - 0.5f) / w, (h - 0.5f) / h), box.Value);
    }

    [Fact]
    public void AnOpaquePictureHasNoClearMiddle()
    {
        var px = new uint[16 * 16];
        Array.Fill(px, Opaque);
        Assert.Null(ClearMiddle.Find(px, 16, 16));
    }
}
