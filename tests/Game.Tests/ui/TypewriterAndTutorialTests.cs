/*
 * Times the objective typewriter and the first level's tutorial against the game clock, inside a
 * LevelWorld. Each test steps until something in the HUD changes, notes GameTime, and compares the
 * elapsed time with the expected waits plus a small allowance for frames. Tutorial tests go
 * through FirstLevelAtTutorial, which confirms the objective first because the tutorial appears
 * after that.
 */
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Game.Tests.ui;

/// <summary>
/// LevelWorld writes static fields, and xUnit does not run tests of one collection in parallel, so
/// sharing this collection keeps them from overwriting each other's level and profile.
/// </summary>
[Collection("static game state")]
public class TypewriterAndTutorialTests
{
    /// <summary>
    /// For 24 letters the least time is 1 + 24 * 0.08 = 2.92 s. The upper bound adds a frame per
    /// letter (0.4 s) and 0.05 s of slack, which makes 3.37 s.
    /// </summary>
    [Theory]
    // level 2 is "Take out all the guards." (24 characters); 3 is 41 characters
    [InlineData(2, 24)]
    [InlineData(3, 41)]
    public void TheObjectiveTypesOneLetterEvery80MsAfterASecond(int level, int letters)
    {
        using var w = new LevelWorld(level);
        Assert.True(w.Until(() => w.Ui.ObjectiveDialogue.ActiveSelf));
        float opened = w.Clock.GameTime;
        Assert.True(w.Until(() => w.Ui.okButton2.ActiveSelf));
        float took = w.Clock.GameTime - opened;
        // Each wait ends on a frame boundary, so a letter can take up to one frame longer.
        Assert.InRange(took, 1f + letters * 0.08f, 1f + letters * (0.08f + 1f / 60f) + 0.05f);
        Assert.Equal(w.Ui.objectiveTexts[level], w.Ui.objText.Text);
        Assert.Equal(uiHandler.PausedTimeScale, w.Clock.TimeScale);
    }

    [Fact]
    public void SkipDuringTheFirstSecondShowsTheWholeTextWhenTypingWouldStart()
    {
        using var w = new LevelWorld(3);
        Assert.True(w.Until(() => w.Ui.ObjectiveDialogue.ActiveSelf));
        // The skip comes during the opening one-second wait. It does not cut that wait short: the
        // text is still empty at 0.9 s and complete at 1.05 s.
        w.Hud.Typewriter.skipIt();
        w.Seconds(0.9f);
        Assert.Equal("", w.Ui.objText.Text);
        w.Seconds(0.15f);
        Assert.Equal(w.Ui.objectiveTexts[3], w.Ui.objText.Text);
        Assert.True(w.Ui.okButton2.ActiveSelf);
    }

    /// <summary>
    /// Level 0 is the one used here to reach the tutorial. The world is returned open, so the
    /// caller owns it and must dispose it.
    /// </summary>
    static LevelWorld FirstLevelAtTutorial(bool joystick)
    {
        var w = new LevelWorld(0, joystick: joystick);
        w.ConfirmObjective();
        Assert.True(w.Ui.tutorialObj.ActiveSelf);
        return w;
    }

    [Fact]
    public void JoystickModeStepZeroTeachesOnlyTheJoystick()
    {
        using var w = FirstLevelAtTutorial(joystick: true);
        var t = w.Hud.Tutorial;
        // The index moves on to 1 while the text and controls of step zero are still showing, so
        // this is the moment to inspect step zero.
        Assert.True(w.Until(() => t.index == 1));
        Assert.Equal("Use Joystick to Move", t.tutorialText.Text);
        Assert.True(t.joyStick.ActiveSelf);
        Assert.False(t.walkButton.ActiveSelf || t.runButton.ActiveSelf || t.fireButton.ActiveSelf);
        Assert.False(t.IsRoutineRunning(nameof(Tutorial.PlayWalkButtonAnim)));
    }

    [Fact]
    public void ButtonsModeReleasesTheHoldsFiveSecondsAfterRevealingWalkAndRun()
    {
        using var w = FirstLevelAtTutorial(joystick: false);
        var t = w.Hud.Tutorial;
        Assert.True(w.Until(() => t.walkButton.ActiveSelf));
        Assert.Equal("Press to Move Around", t.tutorialText.Text);
        float revealed = w.Clock.GameTime;
        // Both holds are set by hand as soon as the buttons appear, so that their release can only
        // come from the tutorial.
        w.Input.forward_button_Down();
        w.Input.sprintButton_Down();
        Assert.True(w.Until(() => !w.Input.forwardHold));
        Assert.False(w.Input.sprintHold);
        Assert.InRange(w.Clock.GameTime - revealed, 5f, 5.05f);
    }

    [Fact]
    public void SkipDuringStepTwoShowsEveryControlAtNormalScale()
    {
        using var w = FirstLevelAtTutorial(joystick: true);
        var t = w.Hud.Tutorial;
        Assert.True(w.Until(() => t.index == 2));
        w.Step();
        // Puts the button at an enlarged scale, as if caught in mid-animation, so the check below
        // proves that skipping restores it to exactly one.
        t.fireButton.Transform.LocalScale = new(1.3f, 1.3f, 1f);
        t.SkipButtonTutorialClicked();
        Assert.True(t.swipeScreen.ActiveSelf);
        Assert.False(t.hand.ActiveSelf || t.tutorialBar.ActiveSelf || t.tutorialSkipButton.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, t.fireButton.Transform.LocalScale);
        Assert.True(t.fireButton.ActiveSelf && t.reloadButton.ActiveSelf && t.zoomButton.ActiveSelf && t.joyStick.ActiveSelf);
        int index = t.index;
        // Eight seconds is longer than the six-second pause of a step, so an index that has not
        // moved shows that the tutorial has really stopped.
        w.Seconds(8f);
        Assert.Equal(index, t.index);
    }

    [Fact]
    public void TheWholeTutorialEndsWithTheControlsShown()
    {
        using var w = FirstLevelAtTutorial(joystick: true);
        var t = w.Hud.Tutorial;
        float start = w.Clock.GameTime;
        // Allows 3600 steps, a minute at 60 frames a second, instead of the much larger default.
        Assert.True(w.Until(() => !t.tutorialBar.ActiveSelf, 60 * 60));
        int letters = t.joystickText.Length + t.swipeText.Length + t.fireText.Length + t.reloadText.Length + t.zoomText.Length;
        // Five steps each take 6 s besides their typing, so the least time is 30 s plus 0.08 s per
        // letter. The upper bound adds a frame per letter and 0.2 s for the steps' own frame
        // rounding.
        Assert.InRange(w.Clock.GameTime - start, 5 * 6f + letters * 0.08f, 5 * 6f + letters * (0.08f + 1f / 60f) + 0.2f);
        Assert.True(w.Ui.controls[1].ActiveSelf && w.Ui.controls[0].ActiveSelf);
        Assert.False(MyGameConstants.isJoystick && w.Ui.controls[9].ActiveSelf);
    }
}
