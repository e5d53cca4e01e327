/*
 * Checks two parts of the on-screen display: the crosshair that reacts to what the camera looks
 * at, and the frame time label. Sight builds a camera facing a row of boxes, and the test compares
 * the component's answer with a table of rows. The label tests fix the loop's frame time, let the
 * figure settle and read the text. Neither group relies on static game state.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Game.Tests.ui;

public class CrosshairAndFrameTimeTests
{
    // A camera at the origin looking along +Z and a row of boxes ahead: (name, layer) at 5, 10, 15 m.
    static (GameWorld w, ChangeCrossHair c) Sight(params (string name, int layer)[] row)
    {
        // Assigned inside the scene builder, which has run by the time the GameWorld constructor
        // returns.
        ChangeCrossHair c = null!;
        var w = new GameWorld(s =>
        {
            var cam = s.CreateObject("Camera");
            cam.AddComponent<Camera>();
            c = cam.AddComponent<ChangeCrossHair>();
            for (int i = 0; i < row.Length; i++)
            {
                var o = s.CreateObject(row[i].name);
                o.Layer = row[i].layer;
                // The first box is at 5 m, the second at 10 m, each centred on the line of sight,
                // so order in the row is order of distance.
                o.Transform.Position = new Vector3(0f, 0f, 5f * (i + 1));
                o.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.5f);
            }
        });
        return (w, c);
    }

    /// <summary>
    /// Nothing in sight clears the answer, while a lone wall on layer 0 keeps the previous one. A
    /// hostage or crate in front of a guard settles it as no enemy, but a wall lets the guard
    /// behind it decide. The previous answer is mostly set opposite to the expected one, so that a
    /// stale value cannot pass.
    /// </summary>
    public static TheoryData<(string, int)[], bool, bool> Rows => new()
    {
        // boxes in line of sight, previous answer -> enemy crosshair
        { Array.Empty<(string, int)>(), true, false },
        { new[] { ("Guard Body", 13) }, false, true },
        { new[] { ("Solider Head", 27) }, false, true },
        { new[] { ("Hostage", 26), ("Guard Body", 13) }, false, false },
        { new[] { ("Crate", 19), ("Guard Body", 13) }, true, false },
        { new[] { ("Wall", 0), ("Guard Body", 13) }, false, true },
        { new[] { ("Wall", 0) }, true, true },
        { new[] { ("Wall", 0) }, false, false },
        { new[] { ("Partner", 13), ("Floor", 10) }, true, false },
        { new[] { ("Ignored Guard", 2), ("Guard Body", 13) }, false, true },
    };

    [Theory, MemberData(nameof(Rows))]
    public void TheFirstDecidingHitSetsTheCrosshair((string, int)[] row, bool previous, bool enemy)
    {
        var (w, c) = Sight(row);
        using (w)
        {
            // This step lets the component start; the previous answer is set only afterwards and
            // the next step does the judging.
            w.Step();
            c.isEnemyDetected = previous;
            w.Step();
            Assert.Equal(enemy, c.isEnemyDetected);
        }
    }

    /// <summary>
    /// 1000 / 60 gives 16.7 ms and 1000 / 30 gives 33.3 ms. With null no display service is
    /// registered and the text ends after the rate; 0.85 adds "view 85%".
    /// </summary>
    [Theory]
    [InlineData(60f, null, "16.7 ms (60 fps)")]
    [InlineData(30f, null, "33.3 ms (30 fps)")]
    [InlineData(30f, 0.85f, "33.3 ms (30 fps), view 85%")]
    [InlineData(60f, 1f, "16.7 ms (60 fps), view 100%")]
    public void TheFrameTimeReadOutSettlesOnTheSteadyRateAndSaysTheViewsScale(float fps, float? viewScale, string text)
    {
        UiText label = null!;
        using var w = new GameWorld(s =>
        {
            if (viewScale != null) s.Runtime.SetService(new Vaultbreak.Engine.Rendering.Display { ViewScale = viewScale });
            var o = s.CreateObject("Frame Time");
            label = o.AddComponent<UiText>();
            o.AddComponent<FPSDisplay>();
        });
        w.Loop.FrameTime = 1f / fps;
        // The read-out needs time to settle, so a single step would not be enough to judge the
        // steady figure.
        w.Step(200);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void AFigureShownBeforeIsNotFormattedAgain()
    {
        UiText label = null!;
        using var w = new GameWorld(s =>
        {
            var o = s.CreateObject("Frame Time");
            label = o.AddComponent<UiText>();
            o.AddComponent<FPSDisplay>();
        });
        w.Loop.FrameTime = 1f / 60f;
        w.Step(200);
        string first = label.Text;
        w.Loop.FrameTime = 1f / 30f;
        w.Step(200);
        Assert.Equal("33.3 ms (30 fps)", label.Text);
        w.Loop.FrameTime = 1f / 60f;
        w.Step(200);
        // Compares references, not text: the very same string object must return after the 30 fps
        // figure was shown in between, which proves it was kept and not built again.
        Assert.Same(first, label.Text);
    }
}
