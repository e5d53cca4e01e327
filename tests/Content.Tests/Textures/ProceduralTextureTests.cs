/*
 * Checks that procedural textures tile without a visible seam, come out the same each time and are
 * shared between callers. ColumnGap and RowGap measure how much two lines of pixels differ, and
 * the seam test compares the gap across the wrap with the average gap inside. Make is judged by
 * its pixels and Get by the instance it returns.
 */
using Vaultbreak.Content.Textures;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Tests.Textures;

public class ProceduralTextureTests
{
    public static TheoryData<string> Names() => new(ProceduralTextures.Names);

    /// <summary>
    /// Adds the red, green and blue differences and averages over the height: 0.1 in each channel
    /// on every row gives 0.3.
    /// </summary>
    private static float ColumnGap(Texture2D t, int a, int b)
    {
        float sum = 0f;
        for (int y = 0; y < t.Height; y++)
        {
            var p = t.GetPixel(a, y); var q = t.GetPixel(b, y);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
        }
        return sum / t.Height;
    }

    private static float RowGap(Texture2D t, int a, int b)
    {
        float sum = 0f;
        for (int x = 0; x < t.Width; x++)
        {
            var p = t.GetPixel(x, a); var q = t.GetPixel(x, b);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
        }
        return sum / t.Width;
    }

    // A seam shows as a jump across the wrap much bigger than between neighbouring pixels inside.
    [Theory]
    [MemberData(nameof(Names))]
    public void TexturesTileWithoutASeam(string name)
    {
        var t = ProceduralTextures.Make(name);
        // This one index serves both columns and rows, so the test relies on square textures.
        int last = t.Width - 1;
        float columns = 0f, rows = 0f;
        for (int i = 0; i < last; i++) { columns += ColumnGap(t, i, i + 1); rows += RowGap(t, i, i + 1); }
        columns /= last;
        rows /= last;
        // The limit scales with the texture's own roughness: an average gap of 0.04 allows 0.12.
        // The added 0.02 keeps a nearly flat texture from failing on a tiny step.
        Assert.True(ColumnGap(t, last, 0) <= columns * 2.5f + 0.02f, $"{name}: seam between the right and left edges");
        Assert.True(RowGap(t, last, 0) <= rows * 2.5f + 0.02f, $"{name}: seam between the bottom and top edges");
    }

    [Fact]
    public void TexturesAreRepeatableAndDistinct()
    {
        Assert.Equal(ProceduralTextures.Make("marble").Pixels, ProceduralTextures.Make("marble").Pixels);
        Assert.NotEqual(ProceduralTextures.Make("marble").Pixels, ProceduralTextures.Make("darkmarble").Pixels);
        Assert.Same(ProceduralTextures.Get("wood"), ProceduralTextures.Get("wood"));
        Assert.Throws<ArgumentException>(() => ProceduralTextures.Make("velvet"));
    }

    [Fact]
    public void TexturesPaintedAheadAreTheOnesAScenePicksUp()
    {
        ProceduralTextures.PaintAhead();
        var fromScenes = new Texture2D[8];
        Parallel.For(0, fromScenes.Length, i => fromScenes[i] = ProceduralTextures.Get("tile"));
        // Eight parallel Get calls may arrive while painting is still going on, and all must
        // receive one instance.
        Assert.All(fromScenes, t => Assert.Same(fromScenes[0], t));
        Assert.Equal(ProceduralTextures.Make("tile").Pixels, fromScenes[0].Pixels);
    }
}
