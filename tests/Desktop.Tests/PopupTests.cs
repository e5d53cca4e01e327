/*
 * Drives adverts and dialogs with scripted devices and checks both what the game would see and
 * what would be drawn. In the Rig, input runs from the devices through an InputGate, which knows
 * the dialogs and adverts, to the InputState that stands for the game's view. Tests change the
 * devices or show something, call Frame to let it take effect, then read Input, Texts or the
 * network's state. Times are counted in frames of a sixtieth of a second.
 */
using System.Numerics;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Platform.Ads;

namespace Vaultbreak.Desktop.Tests;

/// <summary>The adverts and dialogs in front of a scripted input model, with no window.</summary>
public class PopupTests
{
    /// <summary>
    /// The gate, the drawing and the button positions all use this one size, so a computed centre
    /// hits what is drawn there.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);

    private sealed class Rig
    {
        public readonly HouseAdNetwork Network = new();
        public readonly ScriptedInputSource Devices = new();
        public readonly HouseAdPresenter Adverts;
        public readonly NativeDialogs Dialogs;
        public readonly InputGate Gate;
        public readonly InputState Input;
        /// <summary>
        /// Counts calls of the quit callback, so quitting twice would show as well as not quitting.
        /// </summary>
        public int Quits;

        public Rig()
        {
            Adverts = new HouseAdPresenter(Network);
            Dialogs = new NativeDialogs(() => Quits++);
            Gate = new InputGate(Devices, () => Screen, Dialogs, Adverts);
            Input = new InputState(Gate);
            // A run old enough for the network's frequency caps to let interstitials through.
            Network.Update(HouseAdNetwork.FirstInterstitialAfter);
        }

        /// <summary>
        /// Input is polled before the network and dialogs move on, so whatever a test showed
        /// between frames already governs this poll.
        /// </summary>
        public void Frame(float dt = 1f / 60f)
        {
            Input.Poll(dt);
            Network.Update(dt);
            Dialogs.Update(dt);
        }

        /// <summary>A click at a point: pressed for one frame, released the next.</summary>
        public bool ClickSeenByGame(Vector2 at)
        {
            Devices.SetMousePosition(at);
            Devices.HoldMouseButton(MouseButton.Left);
            Frame();
            // Read between the two frames, while the button is still down. The release gets a
            // frame of its own, so that the next click starts as a new press.
            bool seen = Input.GetMouseButton(0);
            Devices.ReleaseMouseButton(MouseButton.Left);
            Frame();
            return seen;
        }

        /// <summary>
        /// Draws adverts and dialogs into a fresh list and keeps the text entries, which shows what
        /// a player could read without any rendering.
        /// </summary>
        public List<string> Texts()
        {
            var list = new DrawList2D();
            Adverts.Draw(list, Screen);
            Dialogs.Draw(list, Screen);
            var texts = new List<string>();
            for (int i = 0; i < list.Count; i++) if (list[i].Kind == Draw2DKind.Text) texts.Add(list[i].Text!);
            return texts;
        }
    }

    private static Vector2 Centre((Vector2 pos, Vector2 size) r) => r.pos + r.size * 0.5f;

    [Fact]
    public void An_interstitial_holds_all_input_and_closes_only_after_its_delay()
    {
        var rig = new Rig();
        rig.Devices.HoldKey(Key.W);
        rig.Frame();
        Assert.True(rig.Input.GetKey(Key.W));

        rig.Network.ShowInterstitial(2);
        rig.Frame();
        Assert.False(rig.Input.GetKey(Key.W));
        Assert.DoesNotContain("X", rig.Texts());

        var close = Centre(HouseAdPresenter.CloseButton(Screen));
        // Too early: the point is right, but the delay has not passed, so the advert stays and the
        // game still sees nothing.
        Assert.False(rig.ClickSeenByGame(close));
        Assert.Equal(HouseAdKind.Interstitial, rig.Network.Showing);

        // Two more seconds bring the advert past its delay, and the X appears.
        for (int i = 0; i < 120; i++) rig.Frame();
        Assert.Contains("X", rig.Texts());
        // A press elsewhere neither closes the advert nor reaches the game.
        Assert.False(rig.ClickSeenByGame(new Vector2(300, 300)));
        Assert.Equal(HouseAdKind.Interstitial, rig.Network.Showing);
        Assert.False(rig.ClickSeenByGame(close));
        Assert.Equal(HouseAdKind.None, rig.Network.Showing);

        rig.Frame();
        // W has been held since the start, so it comes back without a new press once the advert is
        // gone.
        Assert.True(rig.Input.GetKey(Key.W));
        Assert.True(rig.ClickSeenByGame(close));
    }

    [Fact]
    public void A_rewarded_video_counts_down_and_rewards_only_when_watched()
    {
        var rig = new Rig();
        int rewards = 0;
        rig.Network.RewardedVideoCompleted += () => rewards++;
        rig.Network.LoadRewardedVideo(4);
        // One long frame gives the load a full second to finish before the video is shown.
        rig.Frame(1f);
        rig.Network.ShowRewardedVideo(4);
        rig.Frame();
        Assert.Contains("Reward in 5 s", rig.Texts());
        // With the frame above this makes 181 frames, about 3.02 s, so some 1.98 s remain and are
        // shown rounded up as 2.
        for (int i = 0; i < 60 * 3; i++) rig.Frame();
        Assert.Contains("Reward in 2 s", rig.Texts());
        // The two extra frames step past the end: 303 frames are 5.05 s.
        for (int i = 0; i < 60 * 2 + 2; i++) rig.Frame();
        Assert.Equal(1, rewards);
        Assert.False(rig.Network.HoldsInput);

        // Skipped with the close button: no reward.
        rig.Network.LoadRewardedVideo(4);
        rig.Frame(1f);
        rig.Network.ShowRewardedVideo(4);
        rig.Frame();
        Assert.False(rig.ClickSeenByGame(Centre(HouseAdPresenter.CloseButton(Screen))));
        // Six seconds outlast the whole video, so a reward still running after the skip would be
        // counted here.
        for (int i = 0; i < 60 * 6; i++) rig.Frame();
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Banners_swallow_presses_on_them_for_as_long_as_they_are_held()
    {
        var rig = new Rig();
        rig.Network.ShowBanner(0);
        var big = rig.Network.CreateBanner(rig.Network.BigBannerUnitId, 400, 300, 50, 40);
        big.Load(new AdRequest());
        var onBig = Centre(rig.Adverts.BigBanner(big));
        var onStrip = Centre(HouseAdPresenter.BannerStrip(Screen));
        // A banner does not hold all input, only the presses that begin on it.
        Assert.False(rig.Network.HoldsInput);

        rig.Devices.SetMousePosition(onStrip);
        rig.Devices.HoldMouseButton(MouseButton.Left);
        rig.Frame();
        // Dragging off the banner does not hand the press to the game.
        rig.Devices.SetMousePosition(new Vector2(640, 300));
        rig.Frame();
        Assert.False(rig.Input.GetMouseButton(0));
        // The press must be missing from the pointer list too, not just from the mouse button.
        Assert.Empty(rig.Input.Pointers);
        rig.Devices.ReleaseMouseButton(MouseButton.Left);
        rig.Frame();

        Assert.False(rig.ClickSeenByGame(onBig));
        Assert.True(rig.ClickSeenByGame(new Vector2(640, 300)));
        big.Destroy();
        rig.Network.HideBanner();
        // The same two points reach the game once the banners are gone, so it was the banners that
        // stopped the presses.
        Assert.True(rig.ClickSeenByGame(onBig));
        Assert.True(rig.ClickSeenByGame(onStrip));
    }

    [Fact]
    public void Touches_on_an_advert_never_reach_the_game()
    {
        var rig = new Rig();
        rig.Network.ShowBanner(0);
        rig.Devices.TouchDown(7, Centre(HouseAdPresenter.BannerStrip(Screen)));
        rig.Devices.TouchDown(8, new Vector2(200, 200));
        rig.Frame();
        // Both touches begin in the same frame and only the one on the banner is dropped, so
        // touches are judged one by one.
        Assert.Equal(new[] { 8 }, rig.Input.Pointers.Select(p => p.Id));
    }

    [Theory]
    [InlineData("quit", 1, false)]
    [InlineData("stay", 0, false)]
    [InlineData("outside", 0, true)]
    [InlineData("escape", 0, false)]
    public void The_exit_dialog_is_modal_and_quit_ends_the_run(string action, int quits, bool stillOpen)
    {
        var rig = new Rig();
        rig.Dialogs.ShowExitDialog();
        // Space stays held to the end, so the last check can tell whether the dialog has given
        // input back.
        rig.Devices.HoldKey(Key.Space);
        rig.Frame();
        Assert.False(rig.Input.GetKey(Key.Space));
        Assert.Contains(NativeDialogs.ExitQuestion, rig.Texts());
        switch (action)
        {
            case "quit": Assert.False(rig.ClickSeenByGame(Centre(NativeDialogs.QuitButton(Screen)))); break;
            case "stay": Assert.False(rig.ClickSeenByGame(Centre(NativeDialogs.StayButton(Screen)))); break;
            case "outside": Assert.False(rig.ClickSeenByGame(new Vector2(10, 10))); break;
            // The second frame polls again after the dialog has closed, which lets the held Space
            // through; a click runs two frames as well.
            case "escape": rig.Devices.TapKey(Key.Escape); rig.Frame(); rig.Frame(); break;
        }
        Assert.Equal(quits, rig.Quits);
        Assert.Equal(stillOpen, rig.Dialogs.ExitDialogOpen);
        Assert.Equal(!stillOpen, rig.Input.GetKey(Key.Space));
    }

    [Fact]
    public void The_dialog_over_an_advert_takes_the_press_first()
    {
        var rig = new Rig();
        rig.Network.ShowInterstitial(0);
        // 130 frames are about 2.17 s, past the closing delay, so only the dialog can keep the
        // advert open.
        for (int i = 0; i < 130; i++) rig.Frame();
        rig.Dialogs.ShowExitDialog();
        // The close button lies beside the dialog: the modal dialog takes the press, the advert stays.
        rig.ClickSeenByGame(Centre(HouseAdPresenter.CloseButton(Screen)));
        Assert.Equal(HouseAdKind.Interstitial, rig.Network.Showing);
        rig.ClickSeenByGame(Centre(NativeDialogs.StayButton(Screen)));
        Assert.False(rig.Dialogs.ExitDialogOpen);
        // The same click now closes the advert, because no dialog is in front of it.
        rig.ClickSeenByGame(Centre(HouseAdPresenter.CloseButton(Screen)));
        Assert.Equal(HouseAdKind.None, rig.Network.Showing);
    }

    [Fact]
    public void The_cursor_is_freed_for_an_advert_and_locked_again_after()
    {
        var rig = new Rig();
        // The game's wish is set once and not touched again; the gate frees the devices' cursor
        // for the advert and must restore the lock by itself.
        rig.Input.CursorLocked = true;
        rig.Frame();
        Assert.True(rig.Devices.CursorLocked);
        rig.Network.ShowInterstitial(0);
        rig.Frame();
        Assert.False(rig.Devices.CursorLocked);
        for (int i = 0; i < 130; i++) rig.Frame();
        rig.ClickSeenByGame(Centre(HouseAdPresenter.CloseButton(Screen)));
        Assert.True(rig.Devices.CursorLocked);
    }

    [Fact]
    public void A_toast_shows_for_about_two_and_a_half_seconds()
    {
        var rig = new Rig();
        rig.Dialogs.ShowToast("No Video is Availble, Please Try Later.");
        // 140 frames are 2.33 s and the toast is still up; 20 more make 2.67 s and it is gone,
        // which brackets the time.
        for (int i = 0; i < 140; i++) rig.Frame();
        Assert.Contains("No Video is Availble, Please Try Later.", rig.Texts());
        // Unlike the exit dialog, a toast leaves input with the game.
        Assert.False(rig.Dialogs.HoldsInput);
        for (int i = 0; i < 20; i++) rig.Frame();
        Assert.Empty(rig.Texts());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_or_the_gamepads_back_button_closes_an_advert_once_it_may_close(bool gamepad)
    {
        var rig = new Rig();
        rig.Network.ShowInterstitial(2);
        rig.Frame();
        // One frame takes the tap and a second lets it end, so that a later call is a new press.
        void Back()
        {
            if (gamepad) rig.Devices.TapGamepadButton(GamepadButton.Back);
            else rig.Devices.TapKey(Key.Escape);
            rig.Frame();
            rig.Frame();
        }
        // Only one frame has passed since the advert appeared, so this attempt must be ignored.
        Back();
        Assert.Equal(HouseAdKind.Interstitial, rig.Network.Showing);
        for (int i = 0; i < 130; i++) rig.Frame();
        Back();
        Assert.Equal(HouseAdKind.None, rig.Network.Showing);
        // The key that closed it never reached the game.
        Assert.False(rig.Input.GetKeyDown(Key.Escape));
    }
}
