/*
 * Plays real gameplay levels under each control scheme and checks what the HUD shows and what the
 * keys do. InPlay stores a scheme, starts the level and gets past the objective;
 * TouchControlsShown then lists the touch buttons and joysticks on the HUD. Around these, the
 * tests cover the key hints, the health pack key, the pause and settings dialogs and the
 * tutorial's wording. The tutorial test starts its own level 0, because it has to watch the lesson
 * from its first step.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>The three control schemes in the real gameplay scene: what each draws, and the keys that stand in for touch controls.</summary>
[Collection("static game state")]
public class ControlSchemeTests
{
    /// <summary>
    /// A null scheme leaves the preference unset, so those cases test the default, which must
    /// behave as the stored keyboard scheme does. The objective has to be confirmed before play
    /// controls can be judged, and the two steps let the HUD settle.
    /// </summary>
    static PlayedLevel InPlay(ControlScheme? stored, int level = 1)
    {
        var run = new PlayedLevel(level, p => { if (stored is { } s) p.SetInt(MyPlayerPrefs.controlsSelected, (int)s); });
        run.ConfirmObjective();
        run.Step(2);
        return run;
    }

    static List<string> TouchControlsShown(PlayedLevel run)
    {
        // The lookup includes inactive objects, so a canvas that has been switched off is still
        // found.
        var hud = run.Scene.FindIncludingInactive("HUD Canvas")!;
        var shown = new List<string>();
        // The tutorial's skip button says its key and is no control of play.
        foreach (var b in hud.GetComponentsInChildren<UiButton>()) if (b.Object.Name != "Skip") shown.Add(b.Object.Name);
        foreach (var j in hud.GetComponentsInChildren<VirtualJoystick>()) shown.Add(j.Object.Name);
        return shown;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(ControlScheme.KeyboardAndMouse, false)]
    [InlineData(ControlScheme.Joystick, true)]
    [InlineData(ControlScheme.Buttons, true)]
    public void OnlyTheTouchSchemesDrawTouchControlsTheKeyboardSchemeShowsItsKeys(ControlScheme? stored, bool touch)
    {
        using var run = InPlay(stored);
        var shown = TouchControlsShown(run);
        if (touch) Assert.Contains("Fire", shown);
        else Assert.Empty(shown);
        Assert.All(run.Ui.keyboardHints, h => Assert.Equal(!touch, h.ActiveSelf));
        // The static flag has to agree with what is drawn, since code without access to the HUD
        // can read it.
        Assert.Equal(touch, MyGameConstants.touchControls);
        // A dialog hides the keys' read-outs too.
        run.Tap(Key.Escape);
        Assert.All(run.Ui.keyboardHints, h => Assert.False(h.ActiveSelf));
        Assert.Empty(TouchControlsShown(run));
    }

    [Fact]
    public void HUsesAHealthPackOnceWoundedAndTheReadOutSaysWhy()
    {
        using var run = InPlay(null);
        var packs = run.Ui.keyboardHealthPacksText!;
        Assert.Equal("1", packs.Text);
        Assert.Equal(uiHandler.HealthPackNotNeeded, run.Ui.healthPackKeyText!.Text);
        run.Tap(Key.H);
        // Unhurt, the key must not spend the pack: the count stays at 1.
        Assert.Equal("1", packs.Text);

        // The damage is worked out from the current hit points to leave 100, whatever the level
        // starts with; the 150 expected after the pack builds on that.
        run.Player.ApplyDamage(run.Player.hitPoints - 100f);
        // No step runs between the damage and this check, so the read-out must change with the hit
        // itself, not on a later frame.
        Assert.Equal(uiHandler.HealthPackReady, run.Ui.healthPackKeyText.Text);
        run.Tap(Key.H);
        Assert.Equal("0", packs.Text);
        Assert.Equal(150f, run.Player.hitPoints);
        Assert.Equal(uiHandler.HealthPackNoneLeft, run.Ui.healthPackKeyText.Text);
    }

    [Fact]
    public void ThePauseReachesTheSettingsWhichEscClosesAndQuitsToTheDesktop()
    {
        using var run = InPlay(null);
        run.Tap(Key.Escape);
        var buttons = run.Ui.PauseDialogue.GetComponentsInChildren<UiButton>();
        // This pins both the captions and their order. The clicks below look buttons up by object
        // name instead, so a caption can change without breaking them.
        Assert.Equal(new[] { "RESUME", "SETTINGS", "CONTROLS", "RESTART", "MAIN MENU", "QUIT TO DESKTOP" },
            buttons.Select(b => b.GetComponentInChildren<UiText>()!.Text));
        buttons.Single(b => b.Object.Name == "Settings").Click();
        Assert.True(run.Ui.SettingsDialog.ActiveSelf);
        // Esc must close only the topmost dialog: settings go, the pause stays open beneath.
        run.Tap(Key.Escape);
        Assert.False(run.Ui.SettingsDialog.ActiveSelf);
        Assert.True(run.Ui.PauseDialogue.ActiveSelf);

        // Checked before the click, so that the request is known to come from the Quit button and
        // not from opening or closing dialogs.
        Assert.False(run.Runtime.QuitRequested);
        buttons.Single(b => b.Object.Name == "Quit").Click();
        Assert.True(run.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(null, new[] { "W A S D to move", "Move the mouse to look", "Click to shoot", "Press R to reload", "Right-click to aim" })]
    [InlineData(ControlScheme.Buttons, new[] { "Press to Move Around", "Swipe for Rotation", "Tap to Shoot", "Press to Reload Bullets", "Tap to Zoom " })]
    [InlineData(ControlScheme.Joystick, new[] { "Use Joystick to Move", "Swipe for Rotation", "Tap to Shoot", "Press to Reload Bullets", "Tap to Zoom " })]
    public void TheTutorialSpeaksTheSchemesLanguage(ControlScheme? stored, string[] steps)
    {
        using var run = new PlayedLevel(0, p => { if (stored is { } s) p.SetInt(MyPlayerPrefs.controlsSelected, (int)s); });
        run.ConfirmObjective();
        var tutorial = run.Ui.tutorialObj.GetComponent<Tutorial>()!;
        // Among these cases a stored scheme is a touch scheme, so null alone stands for the
        // keyboard.
        bool touch = stored is not null;
        foreach (var step in steps)
        {
            // Each wait starts where the last one ended, so the texts must come in this order,
            // each within the 3000 limit. The whole string is compared: a half-typed text does not
            // match, and the space ending "Tap to Zoom " counts.
            Assert.True(run.Until(() => tutorial.tutorialText.Text == step, 3000), $"never typed '{step}', last '{tutorial.tutorialText.Text}'");
            // The keyboard scheme has no swipe hand nor any touch control to point at.
            if (!touch) Assert.False(tutorial.hand.ActiveInHierarchy);
            if (!touch) Assert.Empty(TouchControlsShown(run));
            // The health packs stay at hand while the lesson runs.
            if (!touch) Assert.True(run.Ui.ControlsShown);
        }
        // Enter skips what is left.
        run.Tap(Key.Enter);
        // The skip must take the tutorial bar away yet leave the play controls up.
        Assert.False(tutorial.tutorialBar.ActiveSelf);
        Assert.True(run.Ui.ControlsShown);
    }
}
