/*
 * Drives the settings dialog and the controls screen of a built menu, then looks at
 * DesktopOptions, the text of the settings file and the input table. Most tests open the file in a
 * temporary folder, and a restart is played by disposing one MenuWorld and building another on the
 * same folder. Such a test has to flush the file before the first world goes, because the second
 * reads only what is on disk. The profile starts empty in each world, so a setting that survives
 * can only have come from the file.
 */
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.Tests.frontend;

/// <summary>
/// Profile.Current and DesktopOptions are static, so xUnit must not run these tests beside others
/// that replace them; classes in one collection run one after another.
/// </summary>
[Collection("static game state")]
public sealed class SettingsDialogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no case sees the settings
    /// another one wrote.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("vb-settings-").FullName;

    public void Dispose()
    {
        // The options go over to a file in memory first, so that the static no longer points into
        // the folder when it is deleted.
        DesktopOptions.Use(SettingsFile.InMemory());
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Calling this twice in one test gives two runs over the same folder.
    /// </summary>
    MenuWorld Menu(Action<ProfileStore>? profile = null) => new(profile, settings: SettingsFile.Open(_dir));

    [Fact]
    public void EveryRowAppliesAtOnceAndIsThereAfterARestartWhileTheVolumesStayInTheProfile()
    {
        using (var w = Menu())
        {
            // The master slider needs an audio system for its effect to be seen. One with a silent
            // output is installed if the menu world has none.
            var audio = w.Runtime.TryService<AudioSystem>() ?? AudioSystem.Install(w.Runtime, new NullAudioOutput());
            var parts = w.Parts.SettingsDialog;
            w.Parts.Menu.showSettingDialogue();
            w.Step();
            var (s, p) = (parts.Settings, parts.Panel);
            p.masterSlider.Value = 0.5f;
            Assert.Equal(0.5f, audio.MasterVolume);
            s.musicSlider.Value = 0.3f;
            s.sensitivitySlider!.Value = 2.5f;
            // The fraction is there on purpose: 104.4 must come back as 104 after the restart, so
            // the field of view is kept in whole degrees.
            s.fieldOfViewSlider!.Value = 104.4f;
            s.invertYToggle!.IsOn = true;
            s.vsyncToggle!.IsOn = false;
            p.windowModeToggle.IsOn = true;
            // These sliders hold a position in a list, not the value itself: position 2 is read
            // back below as a cap of 60, render quality 3 as a scale of 0.7 and difficulty 2 as
            // Veteran.
            p.frameCapSlider.Value = 2;
            p.renderQualitySlider.Value = 3;
            p.frameTimeToggle.IsOn = false;
            p.subtitlesToggle.IsOn = false;
            p.difficultySlider!.Value = 2;
            // Without the flush neither the text check nor the second menu could count on finding
            // the changes on disk.
            DesktopOptions.File.Flush();
        }
        string text = File.ReadAllText(Path.Combine(_dir, SettingsFile.FileName));
        // The two volumes and the scheme stay in the profile, where the rest of the game reads them.
        Assert.DoesNotContain("MusicValue", text);
        // The file is meant to be read by people: a number has a decimal point and a difficulty is
        // stored by its lower-case name, not by its slider position.
        Assert.Contains("mouse.sensitivity = 2.5", text);
        Assert.Contains("game.difficulty = veteran", text);

        // The static options now hold what was parsed from the file, so the checks below cannot
        // pass on values left over from the first run.
        using var again = Menu();
        Assert.Equal(0.5f, DesktopOptions.MasterVolume);
        Assert.Equal(2.5f, DesktopOptions.MouseSensitivity);
        Assert.Equal(104f, DesktopOptions.FieldOfView);
        Assert.True(DesktopOptions.InvertY);
        Assert.False(DesktopOptions.VSync);
        Assert.Equal(WindowMode.Borderless, DesktopOptions.WindowMode);
        Assert.Equal(60, DesktopOptions.FrameCap);
        Assert.Equal(0.7f, DesktopOptions.RenderScale);
        Assert.False(DesktopOptions.ShowFrameTime);
        Assert.False(DesktopOptions.Subtitles);
        Assert.Equal(Vaultbreak.Game.characters.Difficulty.Veteran, DesktopOptions.Difficulty);
        // Opening the dialog shows what is stored, not what the widgets were built with.
        again.Parts.Menu.showSettingDialogue();
        again.Step();
        var panel = again.Parts.SettingsDialog.Panel;
        Assert.True(panel.windowModeToggle.IsOn);
        Assert.False(panel.subtitlesToggle.IsOn);
        Assert.Equal(0.5f, panel.masterSlider.Value);
        Assert.Equal(2f, panel.difficultySlider!.Value);
    }

    [Fact]
    public void AFreshSettingsFileHasTheDefaultsAndSubtitlesOn()
    {
        using var w = Menu();
        Assert.True(DesktopOptions.Subtitles);
        Assert.True(DesktopOptions.ShowFrameTime);
        Assert.True(DesktopOptions.VSync);
        Assert.Equal(WindowMode.Windowed, DesktopOptions.WindowMode);
        // Zero here and null for the window size are what is read while the player has chosen
        // nothing.
        Assert.Equal(0f, DesktopOptions.RenderScale);
        Assert.Null(DesktopOptions.WindowSize);
    }

    [Fact]
    public void ChoosingAWindowSizeLeavesBorderlessAndIsKept()
    {
        using var w = Menu();
        // Full screen is on at the start so that the choice of a size has something to turn off.
        DesktopOptions.Fullscreen = true;
        // The display is registered before the dialog opens, since the row of sizes depends on the
        // monitor and starts at the present window size, here 1600 x 900.
        w.Runtime.SetService(new Vaultbreak.Engine.Rendering.Display { Width = 1600, Height = 900, MonitorWidth = 1920, MonitorHeight = 1080 });
        w.Parts.Menu.showSettingDialogue();
        w.Step();
        var p = w.Parts.SettingsDialog.Panel;
        var sizes = WindowSizes.ChoicesFor(1920, 1080);
        Assert.Equal(sizes.IndexOf((1600, 900)), (int)p.resolutionSlider.Value);
        // The slider value is an index into the list for this monitor. Setting it must store the
        // size, clear full screen and move the toggle with it, or the dialog would show a mode
        // that is no longer in force.
        p.resolutionSlider.Value = sizes.IndexOf((1280, 720));
        Assert.Equal((1280, 720), DesktopOptions.WindowSize);
        Assert.False(DesktopOptions.Fullscreen);
        Assert.False(p.windowModeToggle.IsOn);
    }

    [Fact]
    public void SettingsKeptInTheProfileByOlderVersionsMoveToTheFileOnceAndLoseNothing()
    {
        // MenuWorld runs this callback before it hands the settings file to DesktopOptions, so the
        // old values are already in the profile when the move happens.
        using var w = new MenuWorld(pr =>
        {
            pr.SetFloat(ProfileMigration.OldSensitivity, 2f);
            pr.SetFloat(ProfileMigration.OldFieldOfView, 100f);
            pr.SetInt(ProfileMigration.OldInvertY, 1);
            pr.SetInt(ProfileMigration.OldFullscreen, 1);
            pr.SetInt(ProfileMigration.OldVSync, 0);
        }, settings: SettingsFile.Open(_dir));
        Assert.Equal(2f, DesktopOptions.MouseSensitivity);
        Assert.Equal(100f, DesktopOptions.FieldOfView);
        Assert.True(DesktopOptions.InvertY);
        Assert.True(DesktopOptions.Fullscreen);
        Assert.False(DesktopOptions.VSync);
        // The profile keeps its copies for an older version.
        Assert.Equal(2f, Profile.GetFloat(ProfileMigration.OldSensitivity, 0f));

        // After the move the file is the one that counts: a later profile value is not carried again.
        DesktopOptions.MouseSensitivity = 3f;
        // The profile now says 0.5 while the file says 3. If the move ran again when the file is
        // reopened, 0.5 would win and the player's newer choice would be lost.
        Profile.SetFloat(ProfileMigration.OldSensitivity, 0.5f);
        DesktopOptions.File.Flush();
        DesktopOptions.Use(SettingsFile.Open(_dir));
        Assert.Equal(3f, DesktopOptions.MouseSensitivity);
    }

    /// <summary>
    /// Action, device and slot together name one box. Single throws when none or several match, so
    /// a wrong slot number fails here and not in a later check.
    /// </summary>
    static ControlsScreen.Cell Cell(ControlsScreen c, string action, bool pad = false, int slot = 0) =>
        c.cells.Single(x => x.Action.Button == action && x.Gamepad == pad && x.Slot == slot);

    /// <summary>
    /// Goes the player's way, through the settings dialog, with a frame after each press so that
    /// the opened screen has run before it is used.
    /// </summary>
    ControlsScreen OpenControls(MenuWorld w)
    {
        w.Parts.Menu.showSettingDialogue();
        w.Step();
        w.Parts.SettingsDialog.Panel.ControlsClicked();
        w.Step();
        return w.Parts.SettingsDialog.Controls;
    }

    // Picks a cell, lets the frame that picked it pass, then taps the new key.
    static void Rebind(MenuWorld w, ControlsScreen.Cell cell, Action press)
    {
        cell.Button.Click();
        // If the key were tapped in the frame of the click, it could be read before the screen
        // waits for one.
        w.Step();
        press();
        w.Step();
        w.Step();
    }

    [Fact]
    public void ARebindingDrivesTheActionAndSurvivesARestart()
    {
        using (var w = Menu())
        {
            var controls = OpenControls(w);
            Rebind(w, Cell(controls, InputNames.Fire), () => w.Keys.TapKey(Key.F));
            Assert.Equal("F", Cell(controls, InputNames.Fire).Text.Text);
            Assert.Equal("FIRE is now on F.", controls.message.Text);
            Rebind(w, Cell(controls, InputNames.Jump, pad: true), () => w.Keys.TapGamepadButton(GamepadButton.North));
            DesktopOptions.File.Flush();
        }

        using var again = Menu();
        // MenuWorld applied the stored bindings to this table while it was built. The controls
        // screen is not opened in this run, so the bindings must work without it.
        var input = InputState.Of(again.Runtime);
        again.Keys.HoldKey(Key.F);
        again.Step();
        Assert.True(input.GetButton(InputNames.Fire));
        again.Keys.ReleaseKey(Key.F);
        // The old key is gone from the slot it filled; the other set of the action is untouched.
        again.Keys.HoldMouseButton(MouseButton.Left);
        again.Keys.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        again.Step();
        var fire = input.Table.Buttons.Single(b => b.Name == InputNames.Fire);
        Assert.DoesNotContain(MouseButton.Left, fire.MouseButtons);
        Assert.Equal(GamepadAxis.RightTrigger, fire.Axis);
        var jump = input.Table.Buttons.Single(b => b.Name == InputNames.Jump);
        // A rebinding replaces one slot on one device: the pad button of JUMP is now North alone,
        // while its keyboard key is still Space.
        Assert.Equal(new[] { GamepadButton.North }, jump.GamepadButtons);
        Assert.Equal(new[] { Key.Space }, jump.Keys);
    }

    [Theory]
    // Another action's key is refused and named; the menu's own keys cannot be taken; Delete empties the box.
    [InlineData(Key.Space, "Space is already used for JUMP", "-")]
    [InlineData(Key.Tab, "Tab is kept for the menus", "-")]
    [InlineData(Key.Escape, "Nothing was changed", "-")]
    [InlineData(Key.Delete, "one binding fewer", null)]
    public void AConflictOrAReservedKeyIsRefusedWithAMessage(Key key, string said, string? secondSlotAfter)
    {
        using var w = Menu();
        var controls = OpenControls(w);
        // The second box of RELOAD is empty and shows a dash, so a refused key must leave R alone
        // in the first box and the dash in this one.
        var reload = Cell(controls, InputNames.Reload, slot: 1);
        Rebind(w, reload, () => w.Keys.TapKey(key));
        Assert.Contains(said, controls.message.Text);
        // Waiting ends after a refusal too, and the shield goes down with it; otherwise the menu
        // would stay blocked.
        Assert.False(controls.Capturing);
        Assert.False(w.Parts.SettingsDialog.Controls.captureShield.ActiveSelf);
        var table = InputState.Of(w.Runtime).Table;
        var reloadKeys = table.Buttons.Single(b => b.Name == InputNames.Reload).Keys;
        // Null marks the Delete row, for which only the message and the end of the wait are
        // checked.
        if (secondSlotAfter != null)
        {
            Assert.Equal(new[] { Key.R }, reloadKeys);
            Assert.Equal(secondSlotAfter, reload.Text.Text);
            Assert.Equal(new[] { Key.Space }, table.Buttons.Single(b => b.Name == InputNames.Jump).Keys);
        }
        // The screen is still open: Esc while waiting gives up the wait, not the screen.
        Assert.True(controls.IsOpen);
    }

    [Fact]
    public void DeleteEmptiesABoxAndResetBringsEveryDefaultBack()
    {
        using var w = Menu();
        var controls = OpenControls(w);
        Rebind(w, Cell(controls, InputNames.Reload), () => w.Keys.TapKey(Key.Delete));
        var table = InputState.Of(w.Runtime).Table;
        Assert.Empty(table.Buttons.Single(b => b.Name == InputNames.Reload).Keys);
        Rebind(w, Cell(controls, InputNames.Jump), () => w.Keys.TapKey(Key.J));
        // By now RELOAD has no key and JUMP is on J, so the reset has to undo both a cleared box
        // and a changed one, in the live table as well as in the texts.
        controls.ResetClicked();
        Assert.Equal(new[] { Key.R }, table.Buttons.Single(b => b.Name == InputNames.Reload).Keys);
        Assert.Equal(new[] { Key.Space }, table.Buttons.Single(b => b.Name == InputNames.Jump).Keys);
        Assert.Equal("R", Cell(controls, InputNames.Reload).Text.Text);
        // Reset takes the entries out of the file instead of writing the defaults into it, so no
        // name with this prefix may remain.
        Assert.Empty(DesktopOptions.File.NamesStartingWith("bind."));
    }

    [Fact]
    public void WhileAKeyIsAwaitedEnterAndTheArrowsBindInsteadOfMovingTheSelection()
    {
        using var w = Menu();
        var controls = OpenControls(w);
        var ui = UiSystem.Of(w.Runtime);
        var cell = Cell(controls, InputNames.Weapon1, slot: 1);
        // Enter presses whatever is selected, so selecting the cell first lets the keyboard alone
        // start the wait.
        ui.Select(cell.Button);
        w.Keys.TapKey(Key.Enter);
        w.Step();
        Assert.True(controls.Capturing);
        // A frame without a new key separates the Enter that picked the cell from the key being
        // waited for.
        w.Step();
        w.Keys.TapKey(Key.Down);
        w.Step();
        Assert.False(controls.Capturing);
        Assert.Equal("Down arrow is already used for MOVE BACK. Clear it there first, or pick another.", controls.message.Text);
        // Down would normally move to another widget. That the same cell is still selected shows
        // the key went to the capture and not to the menu.
        Assert.Same(cell.Button, ui.Selected);
    }

    /// <summary>
    /// Only http and https addresses come through, with the spaces around them cut off. An empty
    /// text, another scheme or a bare file name reads as null.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("  https://vaultbreak.example/notice.txt ", "https://vaultbreak.example/notice.txt")]
    [InlineData("http://vaultbreak.example/n.txt", "http://vaultbreak.example/n.txt")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://vaultbreak.example/n.txt", null)]
    [InlineData("notice.txt", null)]
    public void OnlyAWebAddressIsTakenForTheConsentNotice(string? stored, string? taken)
    {
        var file = SettingsFile.InMemory();
        // With null the key is left out of the file altogether, which is a different case from the
        // empty text in the second row.
        if (stored != null) file.Set(DesktopOptions.PrivacyTextAddressKey, stored);
        DesktopOptions.Use(file);
        Assert.Equal(taken, DesktopOptions.PrivacyTextAddress);
    }
}
