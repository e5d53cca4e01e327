/*
 * Runs the game with its test scene, lets it save a screenshot and judges that picture by its
 * pixels. One pass over the image gathers counts, column sums and floor brightness; the checks
 * after it turn these into average positions and a spread.
 */
namespace Vaultbreak.Desktop.Tests;

/// <summary>Opens a real window (under Xvfb in CI), renders the test scene and checks the picture.</summary>
public class SmokeTests
{
    [SkippableFact]
    public void Test_scene_renders_lit_with_plus_x_on_the_right_and_its_canvas_text()
    {
        Skip.IfNot(GameProcess.HasDisplay, "No DISPLAY: run under xvfb-run to open a window for the smoke test.");
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shot.png");
        var (code, stderr) = GameProcess.Run(dir.Path, null, "--test-scene", "--quit-after", "1.5", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var picture = Picture.Load(shot);
        int w = picture.Width, h = picture.Height;
        var distinct = new HashSet<int>();
        // Each pair is a sum of columns and a count, so X divided by N is the average column of
        // that colour.
        double redX = 0, redN = 0, blueX = 0, blueN = 0, captionX = 0, captionN = 0;
        var floorLum = new List<double>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = picture[x, y];
                // Keeps the top four bits of each channel, so slight shading does not count as a
                // new colour: (200, 100, 50) becomes 12, 6, 3, packed as 0xC63.
                distinct.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
                // Compares channels as ratios so that a shaded face still counts: (150, 60, 60) is
                // red, while (200, 120, 60) is not.
                if (r > 120 && r > 2 * g && r > 2 * b) { redX += x; redN++; }
                if (b > 120 && b > 2 * r && b > 1.5 * g) { blueX += x; blueN++; }
                if (y > h * 3 / 4 && x < w / 2) floorLum.Add(0.3 * r + 0.59 * g + 0.11 * b);
                // The canvas caption is the only cyan in the picture, along the bottom.
                if (y > h * 4 / 5 && g > 170 && b > 170 && r < 120) { captionX += x; captionN++; }
            }
        Assert.True(distinct.Count > 40, $"only {distinct.Count} distinct colours: blank or flat frame");
        // Has to come before the position checks, which divide by these counts.
        Assert.True(redN > 500 && blueN > 500, $"red {redN} / blue {blueN} pixels: boxes missing");
        Assert.True(redX / redN > w / 2.0, "the box at +X is not on the right: the view is mirrored");
        Assert.True(blueX / blueN < w / 2.0, "the box at -X is not on the left");
        Assert.True(captionN > 400, $"{captionN} caption pixels: the canvas text was not drawn");
        Assert.InRange(captionX / captionN, w * 0.4, w * 0.6);
        double mean = floorLum.Average();
        // The standard deviation of the brightness: an evenly filled floor would give 0.
        double sd = Math.Sqrt(floorLum.Average(v => (v - mean) * (v - mean)));
        Assert.True(sd > 10, $"floor luminance spread {sd:0.0}: no lighting or texture");
    }
}
