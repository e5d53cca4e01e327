/*
 * Sends keys, gamepad buttons and mouse input to a played level and checks the pause, the
 * objective dialog and the firing state around them. Most tests start from InPlay, where the
 * objective is already confirmed; those about the objective itself create the level directly.
 * Resuming leads through a countdown sheet, so tests wait for that sheet to vanish before judging
 * normal play. Time scale, look angles and fireHold show whether input reached the game.
 */
using Vaultbreak.Content.Interface;
using System.Numerics;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using Vaultbreak.Platform.Ads;
using Vaultbreak.Kit.Look;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>Esc, Enter and Space in the level's dialogs, and a mouse that stays out of play while one is open.</summary>
[Collection("static game state")]
public class PauseAndDialogKeysTests
{
    const int Level = 1;

    /// <summary>
    /// Confirms the objective and runs five steps, so the caller gets a level with no dialog in the
    /// way. The caller owns the run and disposes it.
    /// </summary>
    static PlayedLevel InPlay()
    {
        var run = new PlayedLevel(Level);
        run.ConfirmObjective();
        run.Step(5);
        return run;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscPausesAndEscInThePauseResumesThroughTheCountdown(bool gamepadStart)
    {
        using var run = InPlay();
        // The same press is used three times, to pause, to resume and to disturb the countdown, so
        // keyboard and gamepad follow one path through the test.
        void Pause()
        {
            if (!gamepadStart) { run.Tap(Key.Escape); return; }
            run.Keys.TapGamepadButton(GamepadButton.Start);
            run.Step(2);
        }
        Pause();
        Assert.True(run.Ui.PauseDialogue.ActiveSelf);
        Assert.Equal(uiHandler.PausedTimeScale, run.Clock.TimeScale);

        Pause();
        Assert.False(run.Ui.PauseDialogue.ActiveSelf);
        Assert.True(run.Ui.afterResumeSheet.ActiveSelf);
        // Esc during the countdown neither pauses again nor cuts it short.
        Pause();
        Assert.False(run.Ui.PauseDialogue.ActiveSelf);
        Assert.True(run.Ui.afterResumeSheet.ActiveSelf);

        Assert.True(run.Until(() => !run.Ui.afterResumeSheet.ActiveSelf, 1000));
        // Normal speed is due only once the countdown has gone; closing the pause dialog alone
        // does not finish the resume.
        Assert.Equal(1f, run.Clock.TimeScale);
        Assert.False(run.Ui.PauseDialogue.ActiveSelf);
    }

    [Fact]
    public void WhilePausedTheMouseNeitherTurnsTheViewNorFiresAndAHeldClickWaitsForTheNextPress()
    {
        using var run = InPlay();
        var look = run.Scene.FindComponent<LookController>()!;
        float yaw = look.yaw;
        run.Keys.MoveMouse(new Vector2(120f, 0f));
        run.Step(2);
        // Shows that the mouse does turn the view in play; without this the unchanged angles below
        // would prove nothing.
        Assert.NotEqual(yaw, look.yaw);

        run.Tap(Key.Escape);
        // Read again after pausing, since the move above has already changed the yaw.
        yaw = look.yaw;
        float pitch = look.pitch;
        run.Keys.MoveMouse(new Vector2(200f, 80f));
        run.Keys.HoldMouseButton(MouseButton.Left);
        run.Step(5);
        Assert.Equal(yaw, look.yaw);
        Assert.Equal(pitch, look.pitch);
        Assert.False(run.Input.fireHold);

        // Resumed with the button still down from the pause: no shot until it is pressed again.
        run.Tap(Key.Escape);
        Assert.True(run.Until(() => !run.Ui.afterResumeSheet.ActiveSelf, 1000));
        run.Step(5);
        Assert.False(run.Input.fireHold);
        run.Keys.ReleaseMouseButton(MouseButton.Left);
        // The release needs a step of its own, so that the game sees the button up before it goes
        // down again. Without it the new press would look like the old one still held.
        run.Step();
        run.Keys.HoldMouseButton(MouseButton.Left);
        run.Step(2);
        Assert.True(run.Input.fireHold);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    public void TheObjectiveAnswersEnterSpaceAndEscFirstWithTheWholeTextThenByClosing(Key key)
    {
        using var run = new PlayedLevel(Level);
        Assert.True(run.Until(() => run.Ui.ObjectiveDialogue.ActiveSelf, 600));
        run.Tap(key);
        string objective = run.Ui.objectiveTexts[Level];
        // The first key only completes the text, which shows by the OK button appearing; the
        // dialog closes with the second.
        Assert.True(run.Until(() => run.Ui.okButton2.ActiveSelf, 200), "a key did not skip the typing");
        Assert.Equal(objective, run.Ui.objText.Text);

        run.Tap(key);
        Assert.False(run.Ui.ObjectiveDialogue.ActiveSelf);
        // Matters most for the Escape row: the key that closes the objective must not open the
        // pause as well.
        Assert.False(run.Ui.PauseDialogue.ActiveSelf);
        Assert.Equal(1f, run.Clock.TimeScale);
    }

    [Fact]
    public void AClickPressedOnTheObjectiveNeverFiresWhenTheDialogCloses()
    {
        using var run = new PlayedLevel(Level);
        Assert.True(run.Until(() => run.Ui.okButton2.ActiveSelf));
        // The button gets one step on screen before its rectangle is read, as its place comes from
        // the layout.
        run.Step();
        var ok = run.Ui.okButton2.GetComponent<UiRect>()!.ScreenRect.Center;
        run.Keys.SetMousePosition(ok);
        run.Keys.HoldMouseButton(MouseButton.Left);
        run.Step(2);
        // Enter closes the dialog while the press on its button is still down.
        run.Tap(Key.Enter);
        Assert.False(run.Ui.ObjectiveDialogue.ActiveSelf);
        // Checked after every single step, because fireHold set for just one frame would already
        // be a shot. The same is done after the release, in case letting go sets it off.
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            Assert.False(run.Input.fireHold);
        }
        run.Keys.ReleaseMouseButton(MouseButton.Left);
        for (int i = 0; i < 5; i++)
        {
            run.Step();
            Assert.False(run.Input.fireHold);
        }
    }

    [Fact]
    public void PausingWithEscAsksForNoAdvertThePauseButtonStillDoes()
    {
        using var run = new PlayedLevel(Level, p => p.SetInt(MyPlayerPrefs.controlsSelected, (int)ControlScheme.Buttons));
        run.ConfirmObjective();
        // The cast relies on the played level using the house network, whose history and clock the
        // test needs.
        var network = (HouseAdNetwork)AdsUtility.Mediation;
        // Uses up the network's first waiting time and shows adverts, so that the empty history
        // after Esc is due to the key and not to a block elsewhere.
        network.Update(HouseAdNetwork.FirstInterstitialAfter);
        AdsUtility.adsHidden = false;

        run.Tap(Key.Escape);
        Assert.True(run.Ui.PauseDialogue.ActiveSelf);
        Assert.DoesNotContain(network.History, h => h.StartsWith("interstitial", StringComparison.Ordinal));
        run.Tap(Key.Escape);
        Assert.True(run.Until(() => !run.Ui.afterResumeSheet.ActiveSelf, 1000));

        // Opens the same dialog as Esc did, but by the button on screen, and this time placement 3
        // must be in the history.
        run.Ui.controls[HudBuilder.PauseControl].GetComponent<UiButton>()!.Click();
        Assert.True(run.Ui.PauseDialogue.ActiveSelf);
        Assert.Contains("interstitial 3", network.History);
    }
}
