/*
 * Checks the picture flashed over the screen when the player is hurt, and how the player setup
 * comes by it. One test samples alpha at chosen pixels of the shared PainVignette texture. The
 * other runs HudConnections.FillPlayerSetup on an empty setup and on one that already has a
 * picture.
 */
using Vaultbreak.Content.Interface;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.player;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Game.Tests.ui;

public class PainVignetteTests
{
    [Fact]
    public void TheFlashLeavesTheMiddleOfTheScreenClearAndReddensTheEdges()
    {
        var t = PainVignette.Texture;
        Assert.Equal(0f, t.GetPixel(t.Width / 2, t.Height / 2).A);
        // A quarter of the height is halfway from the centre to the edge, so the clear area must
        // reach at least that far.
        Assert.Equal(0f, t.GetPixel(t.Width / 2, t.Height / 4).A);
        Assert.True(t.GetPixel(0, 0).A > 0.95f);
        Assert.True(t.GetPixel(0, t.Height / 2).A > 0.1f);
    }

    [Fact]
    public void TheHudGivesThePlayerTheVignetteUnlessTheSceneBroughtAPicture()
    {
        var hud = new Hud();
        var bare = new PlayerSetup();
        HudConnections.FillPlayerSetup(hud, bare);
        // Same, not Equal: the setup must hold the shared texture itself, and below, a picture set
        // beforehand must survive the call.
        Assert.Same(PainVignette.Texture, bare.PainTexture);

        var own = Texture2D.Solid("own", Engine.Core.Color.White);
        var given = new PlayerSetup { PainTexture = own };
        HudConnections.FillPlayerSetup(hud, given);
        Assert.Same(own, given.PainTexture);
    }
}
