/*
 * Checks how the installed services work together on a headless runtime: the order things are
 * drawn in, adverts that hold back input, the modifier that keeps adverts away and the placing of
 * the big banner. Start wires up the runtime, services, renderer and a small scene; a test then
 * steps a HeadlessLoop and reads the last frame drawn or the state of the services. Requests go
 * through the static AdsUtility, which points at the network of the run installed last, so these
 * classes share a collection that does not run in parallel.
 */
using System.Numerics;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.services;
using Vaultbreak.Kit.Ui;
using Vaultbreak.Platform.Ads;

namespace Vaultbreak.Desktop.Tests;

/// <summary>The facade's statics are shared by every run in the process.</summary>
[CollectionDefinition("Host statics", DisableParallelization = true)]
public class HostStatics { }

[Collection("Host statics")]
public class ServicesTests
{
    /// <summary>
    /// Covers the whole screen from the overlay surface, so a test can pick it out of the draw list
    /// by its size.
    /// </summary>
    private sealed class Curtain : Component
    {
        protected override void OnInterfacePass() =>
            Runtime.Service<OverlaySurface>().List.Rect(Vector2.Zero, OverlaySurface.ScreenSize(Runtime), new Color(0, 0, 0, 0.5f));
    }

    /// <summary>
    /// The order matters: the renderer is built from the installed services, and the scene starts
    /// once the renderer is in place. The scene has one canvas text and one Curtain, so both layers
    /// have something to find. No frame has been stepped on return.
    /// </summary>
    private static (Runtime rt, RuntimeServices services, HeadlessRenderer renderer) Start(GameModifiers modifiers = GameModifiers.None)
    {
        var rt = new Runtime(seed: 1);
        var services = RuntimeServices.Install(rt, new Options { Headless = true, Modifiers = modifiers }, DataPaths.ForCurrentUser(),
            new ScriptedInputSource(), new NullAudioOutput(), windowed: false);
        var renderer = new HeadlessRenderer(services);
        rt.Renderer = renderer;
        rt.Scenes.Register(0, "Test", new DelegateSceneBuilder(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            var label = s.CreateObject("Label", canvas.Transform);
            label.AddComponent<UiRect>().Stretch();
            label.AddComponent<UiText>().Text = "canvas";
            s.CreateObject("Curtain").AddComponent<Curtain>();
        }));
        rt.Scenes.StartWith(0);
        return (rt, services, renderer);
    }

    /// <summary>
    /// Gives the first match, or -1 when nothing matches, which callers must allow for.
    /// </summary>
    private static int IndexOf(DrawList2D list, Func<Draw2D, bool> match)
    {
        for (int i = 0; i < list.Count; i++) if (match(list[i])) return i;
        return -1;
    }

    [Fact]
    public void A_frame_draws_the_canvases_then_the_overlays_then_the_popups()
    {
        var (rt, services, renderer) = Start();
        var loop = new HeadlessLoop(rt);
        loop.Step(2);
        // Asked for between frames, so the message shows up in the third frame, the one LastFrame
        // holds below.
        AdsUtility.showRewardedVideo(null);
        loop.Step(1);
        var list = renderer.LastFrame!;
        int canvas = IndexOf(list, d => d.Text == "canvas");
        int curtain = IndexOf(list, d => d.Kind == Draw2DKind.Rect && d.Size == new Vector2(1280, 720));
        int toast = IndexOf(list, d => d.Text == "No Video is Availble, Please Try Later.");
        // The chain also proves that all three were found: a missing curtain or toast gives -1,
        // which cannot be greater than an index of 0 or more.
        Assert.True(canvas >= 0 && curtain > canvas && toast > curtain, $"canvas {canvas}, overlay {curtain}, toast {toast}");
        // The overlay list starts empty each frame: one curtain, not one per frame so far.
        int curtains = 0;
        // Three frames have run by now, so a list that was not emptied would hold three curtains.
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == Draw2DKind.Rect && list[i].Size == new Vector2(1280, 720)) curtains++;
        Assert.Equal(1, curtains);
        Assert.Same(services.Network, AdsUtility.Mediation);
    }

    [Fact]
    public void An_advert_from_the_facade_holds_the_scripted_input_until_closed()
    {
        var (rt, services, _) = Start();
        var loop = new HeadlessLoop(rt);
        var script = rt.Service<ScriptedInputSource>();
        // The script holds W for the whole test and never presses it again, so a change in GetKey
        // comes from the advert.
        script.HoldKey(Key.W);
        loop.Step(1);
        Assert.True(services.Input.GetKey(Key.W));
        // Past the network's first two minutes, when it lets an interstitial through.
        services.Network.Update(HouseAdNetwork.FirstInterstitialAfter);
        AdsUtility.showAd(1);
        loop.Step(1);
        Assert.Equal(HouseAdKind.Interstitial, services.Network.Showing);
        Assert.False(services.Input.GetKey(Key.W));
        // The network runs on real time from the host's frames.
        loop.Step((int)(HouseAdNetwork.CloseDelay * 60) + 2);
        // Five pixels in from the button's corner, so the tap lands inside it and not on its edge.
        script.SetMousePosition(Backends.HouseAdPresenter.CloseButton(services.ScreenSize).pos + new Vector2(5));
        script.TapMouseButton(MouseButton.Left);
        loop.Step(2);
        Assert.Equal(HouseAdKind.None, services.Network.Showing);
        // W reads as held again without a new press: the advert masked the key and did not clear
        // it.
        Assert.True(services.Input.GetKey(Key.W));
    }

    [Fact]
    public void No_ads_modifier_keeps_adverts_away()
    {
        var (rt, services, _) = Start(GameModifiers.NoAds);
        new HeadlessLoop(rt).Step(1);
        // Both requests go through the facade as game code would make them, so the modifier has to
        // act behind it.
        AdsUtility.showAd(1);
        AdsUtility.showBanner();
        Assert.Equal(HouseAdKind.None, services.Network.Showing);
        Assert.False(services.Network.BannerVisible);
    }
}

[Collection("Host statics")]
public class BigBannerPlacementTests
{
    // 32 dpi is what a virtual display's made-up monitor size works out to; 0 and NaN are no answer at all.
    [Theory]
    [InlineData(1280, 720, 96f, 96f)]
    [InlineData(1280, 720, 32f, 96f)]
    [InlineData(1280, 720, 0f, 96f)]
    [InlineData(1280, 720, float.NaN, 96f)]
    [InlineData(2560, 1440, 192f, 192f)]
    [InlineData(1920, 1080, 141f, 141f)]
    public void The_big_banner_takes_a_third_of_the_window_at_the_right_whatever_the_density(int w, int h, float reported, float used)
    {
        var rt = new Runtime(seed: 1);
        var services = RuntimeServices.Install(rt, new Options { Headless = true }, DataPaths.ForCurrentUser(),
            new ScriptedInputSource(), new NullAudioOutput(), windowed: false);
        // Must come before the banner is asked for, since its width is worked out from the window
        // and the density in use.
        services.SetScreen(w, h, reported, focused: true);
        Assert.Equal(used, services.Screen.Dpi);

        AdsUtility.showBigBanner(BigBannerPosition.Right);
        var view = services.Network.BigBanners[^1];
        // The advert network is told density-independent units: never more of them than the window could hold.
        Assert.InRange(view.Width, 1, w * 160f / used / 3f + 1f);
        // For 1280 by 720 at 96 dpi the checks below allow a width of about 424 to 428 pixels, a
        // height of 317 to 331, a right margin of 61 to 67 and a middle between 360 and 372, at or
        // just under the window's own middle.
        var (pos, size) = services.Adverts.BigBanner(view);
        Assert.InRange(size.X, w / 3f - 3f, w / 3f + 1f);
        Assert.InRange(size.Y / h, 0.44f, 0.46f);
        Assert.InRange(w - (pos.X + size.X), w / 20f - 3f, w / 20f + 3f);
        Assert.InRange(pos.Y + size.Y * 0.5f, h * 0.5f, h * 0.5f + 15f * used / 160f + 3f);
    }
}
