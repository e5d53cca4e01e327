/*
 * Drives one level of the game through a LevelWorld and checks its start, objective, completion,
 * failure and pause. The tests set the kill count and flags on the game handler, call its
 * completion or failure method and then let game time pass. Results open after a delay, so most
 * timing checks look just before and just after the due moment. Kill total, chosen level and
 * profile are set when the world is made, because the first step reads them.
 */
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;
using Vaultbreak.Game.Tests.ui;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Game.Tests.state;

[Collection("static game state")]
public class GameHandlerTests
{
    [Fact]
    public void StartActivatesOnlyTheChosenLevelEquipsTheGunAndPlacesThePlayer()
    {
        using var w = new LevelWorld(5, profile: p => p.SetInt(MyPlayerPrefs.gun, 3));
        w.Step();
        Assert.Same(w.Game, GameHandler.gsh);
        var root = w.Game.levelObject.Transform;
        // Collects the indexes of the active children, so a second active level fails the test as
        // surely as a missing one.
        Assert.Equal(new[] { 5 }, Enumerable.Range(0, root.ChildCount).Where(i => root.GetChild(i).Object.ActiveSelf));
        Assert.Equal((3, 3), (w.Game.gunHandler.firstWeapon, w.Input.weaponNo));
        Assert.Equal(new System.Numerics.Vector3(5, 0, 0), w.Player.Transform.LocalPosition);
        Assert.Equal(50f, w.Camera.Transform.EulerAngles.Y, 3);
        Assert.False(w.Game.level1!.ActiveSelf || w.Game.extraCam!.ActiveSelf);
    }

    [Theory]
    // level -> seconds from start until the objective dialog opens
    [InlineData(0, 2f)]
    [InlineData(4, 2f)]
    public void TheObjectiveOpensTwoSecondsIntoTheLevel(int level, float after)
    {
        using var w = new LevelWorld(level);
        // Stops at 1.95 s and then runs to 2.05 s, so the opening must fall within a tenth of a
        // second around the two-second mark.
        w.Seconds(after - 0.05f);
        Assert.False(w.Ui.ObjectiveDialogue.ActiveSelf);
        w.Seconds(0.1f);
        Assert.True(w.Ui.ObjectiveDialogue.ActiveSelf);
        // The first level's intro leaves its extra camera on and the intro object off.
        Assert.Equal(level == 0, w.Game.extraCam!.ActiveSelf);
        Assert.False(w.Game.level1!.ActiveSelf);
    }

    public static TheoryData<int, float, string> Endings => new()
    {
        // level, seconds after the completion check until the dialog, which dialog
        { 8, 0f, "complete" },
        { 7, 0.55f, "complete" },
        { 11, 0.5f, "complete" },
        { 13, 0.55f, "complete" },
        { 17, 1f, "continued" },
    };

    [Theory, MemberData(nameof(Endings))]
    public void CompletionOpensTheLevelsEnding(int level, float cutScene, string dialog)
    {
        using var w = new LevelWorld(level, total: 2);
        w.Step();
        // Controls are shown first, so that finding none active later proves the ending hid them.
        w.Ui.showControls();
        w.Game.killCount = 2;
        w.Game.isLevelComplete = true;
        w.Game.levelCompleteHandler();
        // The ending begins one second after the check: nothing at 0.95 s, under way at 1.05 s.
        w.Seconds(0.95f);
        Assert.False(w.Ui.levelCompleteDialogue.ActiveSelf);
        w.Seconds(0.1f);
        Assert.DoesNotContain(w.Ui.controls, c => c.ActiveSelf);
        // Levels with a cut scene turn the weapons off while it runs; level 8, with a length of 0,
        // keeps them and has its dialog open already.
        Assert.Equal(cutScene > 0f, !w.Game.weapons!.ActiveSelf);
        if (cutScene > 0f)
        {
            Assert.False(w.Ui.levelCompleteDialogue.ActiveSelf || w.Ui.toBeContinuedDialogue.ActiveSelf);
            // For level 7 the dialog is due at 1 + 0.55 = 1.55 s, and this wait ends at 1.05 + 0.6
            // = 1.65 s.
            w.Seconds(cutScene + 0.05f);
        }
        Assert.Equal(dialog == "complete", w.Ui.levelCompleteDialogue.ActiveSelf);
        Assert.Equal(dialog == "continued", w.Ui.toBeContinuedDialogue.ActiveSelf);
    }

    [Fact]
    public void ASecondKillInsideTheDelayStillCompletesTheLevelOnce()
    {
        using var w = new LevelWorld(3, total: 2);
        w.Step();
        int before = Profile.GetInt(MyPlayerPrefs.coins, 0);
        w.Game.killCount = 2;
        w.Game.levelCompleteHandler();
        w.Seconds(0.5f);
        // The count passes the total while the first completion is still waiting, as when two
        // enemies die close together.
        w.Game.killCount = 3;
        w.Game.levelCompleteHandler();
        w.Seconds(1.5f);
        Assert.True(w.Ui.levelCompleteDialogue.ActiveSelf);
        // The reward is added when the dialog is shown, so a second completion would show up here
        // as twice LevelReward.
        Assert.Equal(before + uiHandler.LevelReward, Profile.GetInt(MyPlayerPrefs.coins, 0));
    }

    [Fact]
    public void AKillBelowTheTotalOrAfterDeathDoesNotComplete()
    {
        using var w = new LevelWorld(3, total: 2);
        w.Step();
        w.Game.killCount = 1;
        w.Game.levelCompleteHandler();
        w.Seconds(1.5f);
        Assert.False(w.Ui.levelCompleteDialogue.ActiveSelf);
        // The total is reached this time, so only the failed flag can keep the dialog shut.
        w.Game.isLevelFailed = true;
        w.Game.killCount = 2;
        w.Game.levelCompleteHandler();
        w.Seconds(1.5f);
        Assert.False(w.Ui.levelCompleteDialogue.ActiveSelf);
    }

    [Fact]
    public void TheFailureDialogOpensOnceTwoSecondsAfterDeath()
    {
        using var w = new LevelWorld(3);
        w.Step();
        int opened = 0;
        w.Game.levelFailHandler(true);
        w.Seconds(1f);
        // A repeat call halfway through must neither restart the delay nor queue a second dialog.
        // At 1.95 s the dialog is still closed, and it opens during the loop.
        w.Game.levelFailHandler(true);
        w.Seconds(0.95f);
        Assert.False(w.Ui.levelFailDialogue.ActiveSelf);
        for (int i = 0; i < 240; i++)
        {
            bool was = w.Ui.levelFailDialogue.ActiveSelf;
            w.Step();
            // Counts changes from hidden to shown, not steps on which the dialog is visible.
            if (!was && w.Ui.levelFailDialogue.ActiveSelf) opened++;
            // Closing the dialog lets a second opening show as another change; left open, it would
            // go unseen.
            if (i == 60) w.Ui.levelFailDialogue.SetActive(false);
        }
        Assert.Equal(1, opened);
    }

    [Fact]
    public void TheBackKeyPausesOnlyWhenNoBlockingDialogIsShown()
    {
        using var w = new LevelWorld(3);
        w.Step();
        // The objective dialog blocks the key. The same tap after it is closed pauses, which
        // proves that the first tap was refused and not lost.
        w.Ui.ObjectiveDialogue.SetActive(true);
        w.Keys.TapKey(Key.Escape);
        w.Step(2);
        Assert.False(w.Ui.PauseDialogue.ActiveSelf);
        w.Ui.ObjectiveDialogue.SetActive(false);
        w.Keys.TapKey(Key.Escape);
        w.Step(2);
        Assert.True(w.Ui.PauseDialogue.ActiveSelf);
        Assert.Equal(uiHandler.PausedTimeScale, w.Clock.TimeScale);
    }
}
