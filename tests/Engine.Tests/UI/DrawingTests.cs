/*
 * Checks what the interface puts in its draw list: position, size, uv, order and text size. Each
 * test builds a scene through MediaWorld, steps a frame so that layout and drawing run, then reads
 * UiSystem's DrawList. Elements are placed from the bottom left with Y up, while draw positions
 * are window pixels from the top left. The list object is filled again by each step, so a
 * reference taken earlier shows the newest frame.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Tests.Media;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Engine.Tests.UI;

public class DrawingTests
{
    private static readonly Texture2D Bar = Texture2D.Solid("bar", Color.Red, 8);

    /// <summary>
    /// The element is 200 x 100 at (100, 0) in a window 720 high, so its top is 720 - 100 = 620.
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A vertical
    /// fill of 0.4 from the bottom is 40 high, starts at 620 + 60 = 680 and shows the sprite from v
    /// = 0.6 down. An amount of 1.5 acts as 1, and FillMethod.None ignores the amount.
    /// </summary>
    public static TheoryData<FillMethod, int, float, Vector2, Vector2, Vector4> Fills => new()
    {
        // method, origin, amount -> position, size (window px), uv
        { FillMethod.Horizontal, 0, 0.25f, new(100, 620), new(50, 100), new(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, 1, 0.25f, new(250, 620), new(50, 100), new(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, 0, 0.4f, new(100, 680), new(200, 40), new(0, 0.6f, 1, 0.4f) },
        { FillMethod.Vertical, 1, 0.4f, new(100, 620), new(200, 40), new(0, 0, 1, 0.4f) },
        { FillMethod.Horizontal, 0, 1.5f, new(100, 620), new(200, 100), new(0, 0, 1, 1) },
        { FillMethod.None, 0, 0.1f, new(100, 620), new(200, 100), new(0, 0, 1, 1) },
    };

    [Theory, MemberData(nameof(Fills))]
    public void A_filled_image_draws_only_its_filled_share(FillMethod method, int origin, float amount, Vector2 pos, Vector2 size, Vector4 uv)
    {
        var w = new MediaWorld(s =>
        {
            var c = UiFixture.Canvas(s);
            var img = UiFixture.Element(c, "Health", 100, 0, 200, 100).Object.AddComponent<UiImage>();
            img.Sprite = Bar;
            img.FillMethod = method;
            img.FillOrigin = origin;
            img.FillAmount = amount;
        });
        w.Step();
        var list = UiSystem.Of(w.Runtime).DrawList;
        Assert.Equal(1, list.Count);
        var d = list[0];
        Assert.Equal(Draw2DKind.Image, d.Kind);
        Assert.Equal(pos, d.Position);
        // Sizes and uvs are products of fractions such as 0.4, so they are compared to three
        // decimals.
        Assert.Equal(size.X, d.Size.X, 3);
        Assert.Equal(size.Y, d.Size.Y, 3);
        Assert.Equal(uv.X, d.Uv.X, 3); Assert.Equal(uv.Y, d.Uv.Y, 3); Assert.Equal(uv.Z, d.Uv.Z, 3); Assert.Equal(uv.W, d.Uv.W, 3);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_radial_fill_goes_to_the_renderer()
    {
        UiImage img = null!;
        var w = new MediaWorld(s =>
        {
            img = UiFixture.Element(UiFixture.Canvas(s), "Timer", 0, 0, 64, 64).Object.AddComponent<UiImage>();
            img.Sprite = Bar;
            img.FillMethod = FillMethod.Radial360;
            // An amount below zero counts as empty, so no draw entry is made at all.
            img.FillAmount = -2f;
        });
        w.Step();
        var list = UiSystem.Of(w.Runtime).DrawList;
        Assert.Equal(0, list.Count);
        img.FillAmount = 0.3f;
        w.Step();
        // Unlike the straight fills, a radial one keeps the full 64 x 64 size and hands its method
        // and amount on in the draw entry.
        Assert.Equal(FillMethod.Radial360, list[0].Fill);
        Assert.Equal(0.3f, list[0].FillAmount, 4);
        Assert.Equal(new Vector2(64, 64), list[0].Size);
    }

    [Fact]
    public void Native_size_and_preserved_aspect_follow_the_sprite()
    {
        UiImage img = null!;
        var wide = new Texture2D("pistol", 120, 40);
        var w = new MediaWorld(s =>
        {
            var r = UiFixture.Element(UiFixture.Canvas(s), "Gun", 0, 0, 10, 10);
            // Stretched anchors would add the canvas size to the element's own; SetNativeSize must
            // still end at exactly 120 x 40.
            r.AnchorMax = Vector2.One;
            img = r.Object.AddComponent<UiImage>();
        });
        img.Sprite = wide;
        img.SetNativeSize();
        w.Step();
        Assert.Equal(new ScreenRect(0, 680, 120, 40), img.Rect.ScreenRect);

        img.Rect.SizeDelta = new Vector2(100, 100);
        img.PreserveAspect = true;
        w.Step();
        var d = UiSystem.Of(w.Runtime).DrawList[0];
        // The 3:1 sprite in a 100 x 100 box becomes 100 x 33.3. The 66.7 left over is split
        // evenly, so the image starts 33.3 below the box top at 620.
        Assert.Equal(new Vector2(0, 620 + 100f / 3f), d.Position);
        Assert.Equal(100f / 3f, d.Size.Y, 3);
    }

    /// <summary>
    /// Draws a label straight through the painter and also changes a canvas text during the
    /// interface pass, so one component covers both ways of showing text from there.
    /// </summary>
    private sealed class FrameReadout : Component
    {
        public UiText? Display;
        protected override void OnInterfacePass()
        {
            var p = Runtime.Service<IInterfacePainter>();
            p.Label(new ScreenRect(0, 0, p.ScreenWidth, 20), "16.7 ms (60 fps)", 14, Color.White);
            Display!.Text = $"frame {Clock.FrameCount}";
        }
    }

    [Fact]
    public void Overlays_draw_first_then_canvases_by_sort_order_then_the_interface_pass()
    {
        var w = new MediaWorld(s =>
        {
            // The dialog canvas is created first but has the higher sort order, so creation order
            // alone would give the wrong result.
            var top = UiFixture.Canvas(s, "Dialogs", sortOrder: 5);
            UiFixture.Element(top, "Dialog", 0, 0, 10, 10).Object.AddComponent<UiText>().Text = "Paused";
            var hud = UiFixture.Canvas(s, "HUD", sortOrder: 0);
            UiFixture.Element(hud, "Counter", 0, 0, 10, 10).Object.AddComponent<UiImage>();
            var cross = s.CreateObject("Crosshair").AddComponent<ScreenOverlay>();
            cross.Texture = Bar;
            cross.PixelSize = new Vector2(20, 20);
            s.CreateObject("Readout").AddComponent<FrameReadout>().Display =
                UiFixture.Element(hud, "Fps", 0, 0, 10, 10).Object.AddComponent<UiText>();
        });
        // The window size is set before the first step, so the first layout already uses it.
        UiSystem.Of(w.Runtime).Screen.Width = 1920;
        UiSystem.Of(w.Runtime).Screen.Height = 1080;
        w.Step();
        var list = UiSystem.Of(w.Runtime).DrawList;
        // Entries without text are named by their kind: "Image" is the textured crosshair and
        // "Rect" the HUD image that has no sprite.
        var order = Enumerable.Range(0, list.Count).Select(i => list[i].Text ?? list[i].Kind.ToString()).ToArray();
        // A text set during the interface pass shows in the same frame.
        Assert.Equal(new[] { "Image", "Rect", $"frame {w.Runtime.Clock.FrameCount}", "Paused", "16.7 ms (60 fps)" }, order);
        // The 20 x 20 overlay is centred in the window: 1920 / 2 - 10 = 950 and 1080 / 2 - 10 =
        // 530.
        Assert.Equal(new Vector2(950, 530), list[0].Position);
        // Text sizes scale with the canvas.
        Assert.Equal(36f, list[3].FontSize, 3);
    }

    [Fact]
    public void Best_fit_text_shrinks_until_it_fits_its_box()
    {
        UiText text = null!;
        var w = new MediaWorld(s =>
        {
            text = UiFixture.Element(UiFixture.Canvas(s), "Objective", 0, 0, 300, 60).Object.AddComponent<UiText>();
            text.BestFit = true;
            text.MinFontSize = 8;
            text.MaxFontSize = 40;
        });
        text.Text = "Eliminate the guards and clear the hall.";
        w.Step();
        float size = text.ShownFontSize;
        Assert.InRange(size, 8f, 39f);
        var m = new EstimatedTextMeasurer();
        // The words "Eliminate the guards" must fit the 300 wide box on one line, unless the size
        // has already reached its minimum of 8.
        Assert.True(m.Measure("Eliminate the guards", size).X <= 300f || size == 8f);
        text.Text = "OK";
        w.Step();
        // A short text returns to the maximum, so fitting starts afresh for a new text and does
        // not carry on from the last shrunken size.
        Assert.Equal(40f, text.ShownFontSize);
    }
}
