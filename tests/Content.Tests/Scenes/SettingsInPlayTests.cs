/*
 * Checks that stored key bindings and display settings take effect in a running level, and that
 * its dialogs change them. Each test opens a settings file in its own temporary folder and hands
 * it to a PlayedLevel, which applies the bindings while it starts. The objective has to be
 * confirmed before play keys or the pause are tried.
 */
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.frontend;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>The settings and the controls screen inside a level as the game builds it.</summary>
[Collection("static game state")]
public sealed class SettingsInPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no settings carry over between
    /// tests.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("vb-play-settings-").FullName;

    public void Dispose()
    {
        // The static options are pointed at a file in memory first, so they no longer refer to the
        // folder about to be deleted.
        DesktopOptions.Use(SettingsFile.InMemory());
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AKeyBoundInAnEarlierRunFiresTheGunAndTheOldButtonNoLonger()
    {
        // The block closes this file before the level opens the same folder, as a new run of the
        // game would.
        using (var earlier = SettingsFile.Open(_dir))
        {
            var table = InputTable.CreateDefault();
            Assert.Null(KeyBindings.Bind(table, earlier, InputNames.Fire, 0, InputBinding.Of(Key.F)));
        }
        using var run = new PlayedLevel(1, settings: SettingsFile.Open(_dir));
        run.ConfirmObjective();
        run.Step(2);
        run.Keys.HoldKey(Key.F);
        run.Step(2);
        Assert.True(run.Input.fireHold);
        run.Keys.ReleaseKey(Key.F);
        run.Step(2);
        Assert.False(run.Input.fireHold);
        // Binding slot 0 replaced the left button instead of adding F beside it, so holding it
        // must do nothing.
        run.Keys.HoldMouseButton(MouseButton.Left);
        run.Step(2);
        Assert.False(run.Input.fireHold);
    }

    [Fact]
    public void EscGivesUpAWaitingKeyThenLeavesTheControlsThenResumes()
    {
        using var run = new PlayedLevel(1, settings: SettingsFile.Open(_dir));
        run.ConfirmObjective();
        run.Step(2);
        run.Tap(Key.Escape);
        var controls = run.Ui.controlsScreen!;
        run.Ui.ControlsButtonClicked();
        run.Step();
        Assert.True(controls.IsOpen);
        // The keyboard reaches the screen opened from the pause: an arrow picks one of its boxes, Enter waits for a key.
        run.Tap(Key.Down);
        var picked = UiSystem.Of(run.Runtime).Selected;
        Assert.Contains(controls.cells, c => c.Button == picked);
        // Selected directly, so the test does not depend on where the Reload box sits in the grid.
        UiSystem.Of(run.Runtime).Select(controls.cells.First(c => c.Action.Button == InputNames.Reload && !c.Gamepad).Button);
        run.Tap(Key.Enter);
        Assert.True(controls.Capturing);
        // Each Escape undoes one layer: this one drops the wait for a key, the next closes the
        // controls and leaves the pause dialogue showing.
        run.Tap(Key.Escape);
        Assert.False(controls.Capturing);
        Assert.True(controls.IsOpen);
        run.Tap(Key.Escape);
        Assert.False(controls.IsOpen);
        Assert.True(run.Ui.PauseDialogue.ActiveSelf);
        Assert.Equal(new[] { Key.R }, InputState.Of(run.Runtime).Table.Buttons.Single(b => b.Name == InputNames.Reload).Keys);
    }

    [Fact]
    public void TheFrameTimeReadOutFollowsItsSettingMidLevel()
    {
        using var run = new PlayedLevel(1, settings: SettingsFile.Open(_dir));
        var readOut = run.Scene.FindIncludingInactive("Frame Time")!.GetComponent<UiText>()!;
        Assert.True(readOut.Enabled);
        // No frame is stepped before the check, so the read-out must react to the setter itself.
        DesktopOptions.ShowFrameTime = false;
        Assert.False(readOut.Enabled);
        // The in-level dialog is the menu's: its switch shows the stored state when it opens.
        run.Ui.SettingsButtonClicked();
        run.Step();
        var panel = run.Ui.SettingsDialog.GetComponent<SettingsPanel>()!;
        Assert.False(panel.frameTimeToggle.IsOn);
        panel.frameTimeToggle.IsOn = true;
        Assert.True(readOut.Enabled);
    }
}
