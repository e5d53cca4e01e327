/*
 * Checks how canvases scale to the window and how anchors, pivots, offsets and parent scale turn
 * into window rectangles. The World helper builds the scene, sets the window size and runs one
 * frame; the tests then read the results from the canvas or element they captured while building.
 * Offsets are in canvas units with Y up, whereas a ScreenRect is in pixels with Y down from the
 * top of the window, so expected tops are worked out from the window height.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Tests.Media;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size is set after the scene is built but before the step, so the first layout runs with
    /// it. Callers must read rectangles only after this returns.
    /// </summary>
    private static (MediaWorld w, UiSystem ui) World(Action<Scene> build, int width = 1280, int height = 720)
    {
        var w = new MediaWorld(build);
        var ui = UiSystem.Of(w.Runtime);
        ui.Screen.Width = width;
        ui.Screen.Height = height;
        w.Step();
        return (w, ui);
    }

    /// <summary>
    /// The reference is 1280 x 720. A match of 0 takes the width ratio, 1 the height ratio, and
    /// values between blend them geometrically. At 1280 x 1024 the ratios are 1 and 1.4222, and
    /// halfway is sqrt(1.4222) = 1.1926. At 640 x 1440 they are 0.5 and 2, which cancel to 1, where
    /// a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1280, 1024, 0f, 1f)]
    [InlineData(1280, 1024, 1f, 1.4222f)]
    [InlineData(1280, 1024, 0.5f, 1.1926f)]
    [InlineData(640, 1440, 0.5f, 1f)]
    public void A_canvas_scales_from_its_reference_resolution_matching_width_or_height(int width, int height, float match, float scale)
    {
        Canvas canvas = null!;
        var (_, _) = World(s => canvas = UiFixture.Canvas(s, match: match), width, height);
        Assert.Equal(scale, canvas.Scale, 3);
        // The canvas, in its units, covers the whole window.
        Assert.Equal(width, canvas.Size.X * canvas.Scale, 2);
        Assert.Equal(height, canvas.Size.Y * canvas.Scale, 2);
    }

    [Theory]
    // The reference rectangle always fits: a 4:3 window gets room above and below, a wide one beside.
    [InlineData(800, 600, 0.625f)]
    [InlineData(2560, 1080, 1.5f)]
    [InlineData(1920, 1080, 1.5f)]
    public void A_fitting_canvas_keeps_its_whole_reference_rectangle_in_the_window(int width, int height, float scale)
    {
        Canvas canvas = null!;
        // Fitting takes the smaller ratio: 800 x 600 gives 0.625 and 0.833, so the scale is 0.625
        // and the canvas measures 1280 x 960 units.
        var (_, _) = World(s => { canvas = UiFixture.Canvas(s); canvas.ScaleMode = CanvasScaleMode.FitReference; }, width, height);
        Assert.Equal(scale, canvas.Scale, 3);
        Assert.True(canvas.Size.X >= 1280f - 0.01f && canvas.Size.Y >= 720f - 0.01f);
    }

    /// <summary>
    /// The scale is 1.5 here. The inset element has left 10 * 1.5 = 15, bottom 20 * 1.5 = 30 and
    /// height 75, so its top is 1080 - 30 - 75 = 975. Between spread anchors the size delta is
    /// added to the span: (1280 - 40) * 1.5 = 1860 wide. With pivot (0, 1) the anchored position
    /// places the top left corner, at (640 - 100) * 1.5 = 810.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> Rects => new()
    {
        // name, anchor min, anchor max, pivot, anchored position, size delta -> window rectangle at 1920 x 1080
        { "top-right corner", new(1, 1), new(1, 1), new(1, 1), new(0, 0), new(100, 50), new ScreenRect(1770, 0, 150, 75) },
        { "bottom-left inset", new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new ScreenRect(15, 975, 150, 75) },
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new ScreenRect(810, 465, 300, 150) },
        { "stretched with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -20), new ScreenRect(30, 15, 1860, 1050) },
        { "bottom strip", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(0, 80), new ScreenRect(0, 960, 1920, 120) },
        { "pivot offsets", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(-100, 0), new(100, 100), new ScreenRect(810, 540, 150, 150) },
    };

    [Theory, MemberData(nameof(Rects))]
    public void Anchors_pivot_and_offsets_place_an_element_on_a_scaled_canvas(string _, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 delta, ScreenRect expected)
    {
        UiRect r = null!;
        World(s =>
        {
            var c = UiFixture.Canvas(s);
            r = c.Object.AddChild("Element").AddComponent<UiRect>();
            r.AnchorMin = aMin; r.AnchorMax = aMax; r.Pivot = pivot; r.AnchoredPosition = pos; r.SizeDelta = delta;
        }, 1920, 1080);
        AssertRect(expected, r.ScreenRect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        UiRect child = null!;
        World(s =>
        {
            var c = UiFixture.Canvas(s);
            var panel = c.Object.AddChild("Panel").AddComponent<UiRect>();
            panel.SizeDelta = new Vector2(200, 100);
            panel.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
            // The parent's scale applies to the child's offset as well as its size: 10 becomes 20
            // across and 5 up, giving (460, 340), and 20 x 20 becomes 40 x 10.
            child = UiFixture.Element(panel, "Icon", 10, 10, 20, 20);
        });
        // Panel: centred, 400 x 50 px, bottom left at (440, 335) in Y-up pixels.
        AssertRect(new ScreenRect(460, 720 - 340 - 10, 40, 10), child.ScreenRect);
    }

    [Fact]
    public void Inactive_branches_are_neither_drawn_nor_laid_out()
    {
        UiRect hidden = null!;
        var (_, ui) = World(s =>
        {
            var c = UiFixture.Canvas(s);
            UiFixture.Element(c, "Shown", 0, 0, 10, 10).Object.AddComponent<UiImage>();
            var dialog = UiFixture.Element(c, "Dialog", 0, 0, 10, 10);
            hidden = UiFixture.Element(dialog, "Inside", 0, 0, 10, 10);
            hidden.Object.AddComponent<UiImage>();
            // Only the parent is switched off; the inner element must be skipped because of its
            // ancestor.
            dialog.Object.SetActive(false);
        });
        Assert.Equal(1, ui.DrawList.Count);
        // The branch was inactive before the first frame, so a stamp still at zero shows that
        // layout never reached it.
        Assert.Equal(0, hidden.LayoutStamp);
    }

    /// <summary>
    /// Compares field by field to two decimals, since scaled floats need not match exactly.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
