/*
 * Checks the main menu from its start-up to its dialogs: the rate prompt, control schemes, volume
 * sliders, the exit prompt on the back key, timed reveals and the ways into level and gun
 * selection. MenuWorld supplies the running menu with its profile and recorders for links, native
 * dialogs and adverts. Tests call button handlers directly and advance time in steps, usually
 * checking just before and just after a deadline. Profile values carry over between visits within
 * one MenuWorld, while MyGameConstants is static and has to be set where a test depends on it.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.Tests.frontend;

[Collection("static game state")]
public sealed class MainMenuTests
{
    public enum RateButton { None, RateNow, NotNow, Never, SettingsRateUs }

    // Visits 1..9 of a fresh profile; the given button is pressed on the first visit the prompt shows
    // (the settings dialog's rate-us on visit 1).
    [Theory]
    [InlineData(RateButton.None, new[] { 3, 6, 9 })]
    [InlineData(RateButton.NotNow, new[] { 3, 6, 9 })]
    [InlineData(RateButton.RateNow, new[] { 3 })]
    [InlineData(RateButton.Never, new[] { 3 })]
    [InlineData(RateButton.SettingsRateUs, new int[0])]
    public void RatePromptShowsOnEveryThirdVisitUntilRatedOrDeclined(RateButton button, int[] expected)
    {
        using var w = new MenuWorld();
        var shown = new List<int>();
        bool pressed = false;
        for (int visit = 1; visit <= 9; visit++)
        {
            if (visit > 1) w.Revisit();
            var rate = w.Parts.RateUs;
            // Rating from the settings comes before the prompt's first turn on visit 3, so the
            // prompt is expected on no visit.
            if (button == RateButton.SettingsRateUs && visit == 1) w.Parts.Settings.RateUsClicked();
            if (!rate.RateUsDialogue.ActiveSelf) continue;
            shown.Add(visit);
            // Only the first prompt gets an answer; later ones are just recorded. That is how
            // NotNow can still yield 3, 6 and 9 while RateNow and Never stop at 3.
            if (pressed) continue;
            pressed = true;
            switch (button)
            {
                case RateButton.RateNow: rate.RateUsClicked(); break;
                case RateButton.NotNow: rate.NotNowClicked(); break;
                case RateButton.Never: rate.NeverClicked(); break;
            }
            if (button != RateButton.None)
            {
                // Leaves the dialog time to close before its state is read.
                w.Seconds(1.6f);
                Assert.False(rate.RateUsDialogue.ActiveSelf);
            }
        }
        Assert.Equal(expected, shown);
        // Both ways of rating must open exactly one link over the nine visits.
        if (button is RateButton.RateNow or RateButton.SettingsRateUs)
            Assert.Single(w.Links.Opened);
    }

    [Fact]
    public void ThirdVisitLeavesTheCounterAtFour()
    {
        using var w = new MenuWorld();
        w.Revisit();
        w.Revisit();
        Assert.True(w.Parts.RateUs.RateUsDialogue.ActiveSelf);
        // A fresh counter reads as 1, and the three visits raise it to 2, 3 and 4. The prompt
        // appears on the visit that begins with 3.
        Assert.Equal(4, Profile.GetInt("RateIt", 1));
    }

    [Theory]
    [InlineData(null, ControlScheme.KeyboardAndMouse)]
    [InlineData(0, ControlScheme.Buttons)]
    [InlineData(1, ControlScheme.Joystick)]
    [InlineData(2, ControlScheme.KeyboardAndMouse)]
    public void StoredSchemeIsHighlightedAndApplied(int? stored, ControlScheme scheme)
    {
        // Null leaves the key unwritten, which must give the same result as a stored 2: keyboard
        // and mouse.
        using var w = new MenuWorld(p => { if (stored is int v) p.SetInt("ControlsSelected", v); });
        w.Parts.Settings.Object.SetActive(true);
        w.Step();
        var s = w.Parts.Settings;
        Assert.Equal(scheme == ControlScheme.Joystick, s.joystickImage.Enabled);
        Assert.Equal(scheme == ControlScheme.Buttons, s.buttonsImage.Enabled);
        Assert.Equal(scheme == ControlScheme.KeyboardAndMouse, s.keyboardImage!.Enabled);
        Assert.Equal(scheme, MyGameConstants.controlScheme);
    }

    [Fact]
    public void SchemeChoiceSurvivesLeavingTheMenu()
    {
        using var w = new MenuWorld();
        w.Parts.Settings.Object.SetActive(true);
        w.Step();
        Assert.True(w.Clicks(w.Parts.Settings.JoystickButtonClicked));
        // The fallback differs from the expected value, here and in the reads below, so a key that
        // was not written fails the test.
        Assert.Equal(1, Profile.GetInt("ControlsSelected", 0));
        w.Revisit();
        // Cleared by hand so that the true value checked below can only come from the stored
        // choice being applied again when the dialog opens.
        MyGameConstants.isJoystick = false;
        w.Parts.Settings.Object.SetActive(true);
        w.Step();
        Assert.True(w.Parts.Settings.joystickImage.Enabled);
        Assert.False(w.Parts.Settings.buttonsImage.Enabled);
        Assert.True(MyGameConstants.isJoystick);

        w.Parts.Settings.ButtonsButtonClicked();
        Assert.Equal(0, Profile.GetInt("ControlsSelected", 1));
        Assert.Equal(ControlScheme.Buttons, MyGameConstants.controlScheme);

        w.Parts.Settings.KeyboardButtonClicked();
        Assert.Equal(2, Profile.GetInt("ControlsSelected", 1));
        Assert.Equal(ControlScheme.KeyboardAndMouse, MyGameConstants.controlScheme);
        Assert.True(w.Parts.Settings.keyboardImage!.Enabled);
        Assert.False(w.Parts.Settings.buttonsImage.Enabled);
    }

    [Fact]
    public void SlidersStoreVolumesAndLoudenTheMenuMusicWhileMoving()
    {
        using var w = new MenuWorld(p => { p.SetFloat("MusicValue", 0.25f); p.SetFloat("FXValue", 0.5f); });
        var s = w.Parts.Settings;
        s.Object.SetActive(true);
        w.Step();
        Assert.Equal(0.25f, s.musicSlider.Value);
        Assert.Equal(0.5f, s.soundSlider.Value);

        // Setting the value is enough to run the slider's handler; no frame passes before the
        // profile and both menu tracks are checked.
        s.musicSlider.Value = 0.9f;
        s.soundSlider.Value = 0.1f;
        Assert.Equal(0.9f, Profile.GetFloat("MusicValue", 0f));
        Assert.Equal(0.1f, Profile.GetFloat("FXValue", 0f));
        Assert.Equal(0.9f, w.Sound.MainMenuMusic!.Volume);
        Assert.Equal(0.9f, w.Sound.SelectionScreenMusic!.Volume);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void SettingsCloseFoldsAwayInTheMenuAndVanishesAtOnceInGame(int sceneToLoad, bool animated)
    {
        using var w = new MenuWorld();
        var dialog = w.Parts.Settings.Object;
        dialog.SetActive(true);
        w.Step();
        // Set after the dialog is open and just before the click, because the value at closing
        // time decides the outcome: 1 folds the dialog away, 2 hides it at once.
        MyGameConstants.sceneToLoad = sceneToLoad;
        Assert.True(w.Clicks(w.Parts.Settings.CrossButtonClicked));
        // Read straight after the click, the only moment at which the two cases differ; 1.6 s
        // later both are hidden.
        Assert.Equal(animated, dialog.ActiveSelf);
        w.Seconds(1.6f);
        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void HeldBackKeyRaisesTheExitPromptOncePerSecondOnTheFrontPanelOnly()
    {
        using var w = new MenuWorld();
        w.Keys.HoldKey(Key.Escape);
        // The first frame with the key down raises the prompt at once. At about 0.9 s there is
        // still one, and at about 1.1 s the held key has raised the second.
        w.Step();
        Assert.Equal(new[] { "exit dialog" }, w.Native);
        w.Seconds(0.9f);
        Assert.Single(w.Native);
        w.Seconds(0.2f);
        Assert.Equal(2, w.Native.Count);
        w.Keys.ReleaseKey(Key.Escape);
        // Waits out the one-second pause between prompts, so that the silence below can only be
        // due to the front panel being gone.
        w.Seconds(1.1f);

        w.Parts.Menu.playButtonClicked();
        // Esc would also press the level selection's back button; only the prompt rule is tested here.
        w.Parts.Keyboard.Enabled = false;
        w.Keys.HoldKey(Key.Escape);
        w.Seconds(2f);
        Assert.Equal(2, w.Native.Count);
    }

    [Fact]
    public void BannerIsAskedForFiveSecondsAfterStart()
    {
        using var w = new MenuWorld();
        // Checks at 4.8 s and 5.2 s enclose the five-second mark with 0.2 s to spare on either
        // side.
        w.Seconds(4.8f);
        Assert.DoesNotContain("banner 0", w.Ads.History);
        w.Seconds(0.4f);
        Assert.Contains("banner 0", w.Ads.History);
    }

    [Fact]
    public void IntroRevealsTheButtonsAndKeepsPlayDisabledUntilTheyAreThere()
    {
        using var w = new MenuWorld();
        var m = w.Parts.Menu;
        Assert.False(m.settingsButton.ActiveSelf);
        // At 0.6 s the play button is visible but cannot be pressed; by 1.3 s the other buttons
        // are there and it can.
        w.Seconds(0.6f);
        Assert.True(m.playButton.ActiveSelf);
        Assert.False(m.playButton.GetComponent<Engine.UI.UiButton>()!.Interactable);
        w.Seconds(0.7f);
        Assert.True(m.settingsButton.ActiveSelf && m.storeButton.ActiveSelf);
        Assert.True(m.playButton.GetComponent<Engine.UI.UiButton>()!.Interactable);
    }

    [Fact]
    public void PlayOpensLevelSelectionWithItsMusic()
    {
        using var w = new MenuWorld();
        Clock clock = w.Runtime.Clock;
        // Leaves the clock almost stopped, so the test shows that pressing play puts the time
        // scale back to 1.
        clock.TimeScale = 0.00001f;
        Assert.True(w.Clicks(w.Parts.Menu.playButtonClicked));
        Assert.Equal(1f, clock.TimeScale);
        Assert.True(w.Parts.LevelSelection.Object.ActiveSelf);
        Assert.False(w.Parts.Menu.mainMenu.ActiveSelf);
        Assert.True(w.Sound.SelectionScreenMusic!.IsPlaying);
        Assert.False(w.Sound.MainMenuMusic!.IsPlaying);
    }

    [Fact]
    public void NextLevelLandsOnTheGunSelectionWithoutRatePromptOrMenuMusic()
    {
        // Visit 3 would show the rate prompt.
        using var w = new MenuWorld(p => p.SetInt("RateIt", 3), start: false);
        MyGameConstants.takeToWeaponSelection = 1;
        MyGameConstants.currentLevel = 4;
        w.Start();
        // The request is used up by this start, so it does not send the following menu visit to
        // the gun selection as well.
        Assert.Equal(0, MyGameConstants.takeToWeaponSelection);
        Assert.True(w.Parts.Shop.Object.ActiveSelf);
        Assert.True(w.Parts.Shop.gunSelection.ActiveSelf && w.Parts.Shop.overlayCanvas.ActiveSelf);
        Assert.True(w.Parts.Shop.m1911.ActiveInHierarchy);
        Assert.False(w.Parts.Menu.mainMenu.ActiveSelf);
        Assert.False(w.Parts.RateUs.RateUsDialogue.ActiveSelf);
        // The counter stays at 3: a start that goes straight to the gun selection does not count
        // as a visit, and the prompt remains due.
        Assert.Equal(3, Profile.GetInt("RateIt", 1));
        Assert.True(w.Sound.SelectionScreenMusic!.IsPlaying);
        Assert.False(w.Sound.MainMenuMusic!.IsPlaying);
        Assert.Equal(4, MyGameConstants.currentLevel);
    }

    [Fact]
    public void StoreDialogOpensAndFoldsAway()
    {
        using var w = new MenuWorld();
        var store = w.Parts.Menu.storeDialogue;
        Assert.True(w.Clicks(w.Parts.Menu.storeButtonUp));
        Assert.True(store.ActiveSelf);
        w.Parts.Menu.crossClicked2();
        // The dialog stays active while it folds: still there after 1.4 s, gone by 1.6 s.
        w.Seconds(1.4f);
        Assert.True(store.ActiveSelf);
        w.Seconds(0.2f);
        Assert.False(store.ActiveSelf);
    }
}
