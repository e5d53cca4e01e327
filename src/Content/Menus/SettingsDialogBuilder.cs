/*
 * Assembles the settings dialog and the controls screen out of shared widgets and wires them to
 * the components that run them. Build makes the dialog's root and face, attaches MySettings and
 * SettingsPanel, then adds the rows and buttons whose handlers are methods of those two. It then
 * calls BuildControls, links the resulting screen to the panel and registers both screens with a
 * keyboard handler. The components have to exist before the widgets, because each widget is given
 * its handler as it is made. Both screens are left inactive, and the caller reaches them through
 * the returned SettingsParts.
 */
using Vaultbreak.Game.frontend;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using static Vaultbreak.Content.Menus.MenuWidgets;
using static Vaultbreak.Content.Menus.SettingsWidgets;

namespace Vaultbreak.Content.Menus;

/// <summary>
/// Builds the one settings dialog that the menu and the levels share, and the controls screen it
/// opens. In the menu the dialog pops in and folds away; in a level it sits on a dimmed sheet and
/// goes at once. Its face is opaque, so a dialog under it never shows through.
/// </summary>
public static class SettingsDialogBuilder
{
    /// <summary>
    /// In the menu the face is raised by 30, so it spans y from -280 to 340, still inside the
    /// reference canvas's 360 above and below the centre.
    /// </summary>
    public static readonly Vector2 Size = new(1180f, 620f);
    /// <summary>
    /// Row centres, measured from the face's centre. A left row's value ends at -230 + 115 + 14 +
    /// 100 = -1 and a right row's caption starts at 370 - 115 - 20 - 230 = 5, so the columns have
    /// only 6 pixels between them. RowStep is one more than RowHeight, and the seventh row lands at
    /// 180 - 6 * 47 = -102, just above the control scheme caption.
    /// </summary>
    const float LeftColumn = -230f, RightColumn = 370f, FirstRow = 180f, RowStep = 47f;

    /// <param name="keyboard">The menu's keyboard handler; in a level the HUD takes Esc itself and arrows and Tab come from a handler of the dialog's own.</param>
    public static SettingsParts Build(Scene scene, Transform parent, soundManagerGamePlay? sound, bool inGame, MenuKeyboard? keyboard)
    {
        var parts = new SettingsParts();
        // The root is what gets shown and hidden and carries the components; the face is the
        // parent of the widgets. In a level they are two objects, in the menu one.
        SceneObject root, face;
        if (inGame)
        {
            root = Panel(scene, parent, "SettingsDialog", Dimmer);
            face = scene.CreateObject("Panel", root.Transform);
            Place(face, Vector2.Zero, Size);
            face.AddComponent<UiImage>().Color = DialogFace;
            Edge(scene, face.Transform);
            // Panel leaves its object active, unlike Dialog, which switches its own off.
            root.SetActive(false);
        }
        else
        {
            // With no opening clip given, Dialog names it after the object,
            // "SettingsDialogueOpen", so renaming the object renames that clip too.
            root = face = Dialog(scene, parent, "SettingsDialogue", Size, null, "settingGoneAnim");
            // Raised a little so its bottom edge stays above the advert banner.
            face.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, 30f);
        }
        parts.Dialog = root;
        var settings = root.AddComponent<MySettings>();
        settings.soundManager = sound!;
        settings.settingsDialogue = root;
        var panel = root.AddComponent<SettingsPanel>();
        panel.settings = settings;
        parts.Settings = settings;
        parts.Panel = panel;
        var t = face.Transform;

        Label(scene, t, "Heading", "SETTINGS", new Vector2(0f, 268f), new Vector2(600f, 56f), MenuFont.Heading, Brass);
        Label(scene, t, "SoundCaption", "SOUND, MOUSE AND VIEW", new Vector2(LeftColumn - 110f, 226f), new Vector2(520f, 30f), MenuFont.Caption, Dim);
        Label(scene, t, "DisplayCaption", "DISPLAY", new Vector2(RightColumn - 110f, 226f), new Vector2(520f, 30f), MenuFont.Caption, Dim);

        // Turns a row index into a row centre, counting downwards from 0: Left(4) is (-230, 180 -
        // 4 * 47) = (-230, -8).
        Vector2 Left(int row) => new(LeftColumn, FirstRow - row * RowStep);
        Vector2 Right(int row) => new(RightColumn, FirstRow - row * RowStep);

        // Slider, Choice and Switch drop the new value when they call the handler, so each widget
        // is kept in a field of the object whose method handles it.
        panel.masterSlider = Slider(scene, t, "Master", "MASTER VOLUME", Left(0), 0f, 1f, SettingsPanel.Percent, panel.MasterChanged);
        settings.musicSlider = Slider(scene, t, "Music", "MUSIC", Left(1), 0f, 1f, SettingsPanel.Percent, settings.MusicSliderValueChanged);
        settings.soundSlider = Slider(scene, t, "Effects", "EFFECTS", Left(2), 0f, 1f, SettingsPanel.Percent, settings.SoundSliderValueChanged);
        panel.subtitlesToggle = Switch(scene, t, "Subtitles", "SUBTITLES", Left(3), "OFF", "ON", panel.SubtitlesToggled);
        settings.sensitivitySlider = Slider(scene, t, "Sensitivity", "MOUSE SENSITIVITY", Left(4),
            DesktopOptions.MinMouseSensitivity, DesktopOptions.MaxMouseSensitivity, SettingsPanel.Multiplier, settings.SensitivitySliderValueChanged);
        settings.invertYToggle = Switch(scene, t, "InvertY", "INVERT MOUSE Y", Left(5), "OFF", "ON", settings.InvertYToggled);
        // Whole numbers make the key step one over the range: a range 40 degrees wide would step
        // by 1/40.
        settings.fieldOfViewSlider = Slider(scene, t, "FieldOfView", "FIELD OF VIEW", Left(6),
            DesktopOptions.MinFieldOfView, DesktopOptions.MaxFieldOfView, SettingsPanel.Degrees, settings.FieldOfViewSliderValueChanged, wholeNumbers: true);

        panel.windowModeToggle = Switch(scene, t, "WindowMode", "WINDOW", Right(0), "WINDOWED", "BORDERLESS", panel.WindowModeToggled);
        // The borderless switch is also the dialog's fullscreen toggle, which F11 keeps in step.
        settings.fullscreenToggle = panel.windowModeToggle;
        // Eight entries make a slider from 0 to 7 whose rounded value is the index passed to
        // SizeName, so SizeName can be asked for any of those indices.
        panel.resolutionSlider = Choice(scene, t, "Resolution", "WINDOW SIZE", Right(1), 8, panel.SizeName, panel.ResolutionChanged);
        settings.vsyncToggle = Switch(scene, t, "VSync", "VSYNC", Right(2), "OFF", "ON", settings.VSyncToggled);
        // The count comes from the array, so a longer array of caps lengthens the slider without a
        // change here.
        panel.frameCapSlider = Choice(scene, t, "FrameCap", "FRAME RATE CAP", Right(3), DesktopOptions.FrameCaps.Length,
            SettingsPanel.FrameCapName, panel.FrameCapChanged);
        panel.renderQualitySlider = Choice(scene, t, "RenderQuality", "3-D RENDER QUALITY", Right(4), DesktopOptions.RenderScales.Length,
            SettingsPanel.RenderQualityName, panel.RenderQualityChanged);
        panel.frameTimeToggle = Switch(scene, t, "FrameTime", "FRAME TIME", Right(5), "HIDDEN", "SHOWN", panel.FrameTimeToggled);
        panel.difficultySlider = Choice(scene, t, "Difficulty", "DIFFICULTY", Right(6), SettingsPanel.DifficultyCount,
            SettingsPanel.DifficultyName, panel.DifficultyChanged);

        Label(scene, t, "SchemeCaption", "CONTROL SCHEME", new Vector2(0f, -146f), new Vector2(600f, 30f), MenuFont.Caption, Dim);
        settings.keyboardImage = Highlight(scene, t, "KeyboardHighlight", new Vector2(-260f, -186f));
        Button(scene, t, "Keyboard", "KEYBOARD & MOUSE", new Vector2(-260f, -186f), SchemeButton, settings.KeyboardButtonClicked, MenuFont.Caption);
        settings.joystickImage = Highlight(scene, t, "JoystickHighlight", new Vector2(0f, -186f));
        Button(scene, t, "Joystick", "TOUCH JOYSTICK", new Vector2(0f, -186f), SchemeButton, settings.JoystickButtonClicked, MenuFont.Caption);
        settings.buttonsImage = Highlight(scene, t, "ButtonsHighlight", new Vector2(260f, -186f));
        Button(scene, t, "Buttons", "TOUCH BUTTONS", new Vector2(260f, -186f), SchemeButton, settings.ButtonsButtonClicked, MenuFont.Caption);

        Button(scene, t, "Controls", "CONTROLS", new Vector2(-260f, -258f), MenuSize.SettingsButton, panel.ControlsClicked);
        Button(scene, t, "RateUs", "RATE US", new Vector2(0f, -258f), MenuSize.SettingsButton, settings.RateUsClicked);
        var close = Button(scene, t, "Close", "CLOSE", new Vector2(260f, -258f), MenuSize.SettingsButton, settings.CrossButtonClicked);

        parts.Close = close;
        // Built under the dialog's parent, not under the dialog, so it neither scales with the
        // dialog's clips nor disappears when the dialog is switched off.
        parts.Controls = BuildControls(scene, parent, sound);
        panel.controls = parts.Controls;
        if (keyboard != null)
        {
            keyboard.AddScreen(root, close);
            // The back button is found through the ControlsBackButton component that BuildControls
            // puts on the screen.
            keyboard.AddScreen(parts.Controls.Object, parts.Controls.Object.GetComponent<ControlsBackButton>()!.button);
        }
        else
        {
            // In a level Esc is the HUD's: the keyboard handler only picks and steps through buttons. It sits on the
            // always-active canvas, so the controls screen opened from the pause has it too.
            var keys = parent.Object.GetComponent<MenuKeyboard>() ?? parent.Object.AddComponent<MenuKeyboard>();
            keys.AddScreen(root, null);
            keys.AddScreen(parts.Controls.Object, null);
        }
        return parts;
    }

    static readonly Vector2 SchemeButton = new(230f, 52f);

    /// <summary>
    /// A brass plate of 244 by 66 behind a 230 by 52 button, which leaves a 7 pixel rim showing on
    /// each side. Neighbouring buttons are 260 apart, so two plates keep 16 pixels between them.
    /// </summary>
    static UiImage Highlight(Scene scene, Transform parent, string name, Vector2 position)
    {
        var o = scene.CreateObject(name, parent);
        Place(o, position, SchemeButton + new Vector2(14f, 14f));
        var img = o.AddComponent<UiImage>();
        img.Color = Brass;
        // The rim must not take the pointer from the button it surrounds.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A column runs from its left edge x0 to x0 + 608: the action's name, then three cells 148
    /// apart. The two columns therefore cover -614 to -6 and 20 to 628, inside the canvas's 640
    /// either side.
    /// </summary>
    const float CellWidth = 140f, ActionWidth = 160f, CellHeight = 38f, RowGap = 43f;

    /// <summary>The controls screen, full-window and opaque, inactive, under <paramref name="parent"/>.</summary>
    public static ControlsScreen BuildControls(Scene scene, Transform parent, soundManagerGamePlay? sound)
    {
        var screen = Panel(scene, parent, "ControlsScreen", Opaque);
        var controls = screen.AddComponent<ControlsScreen>();
        controls.soundManager = sound;
        var t = screen.Transform;
        Label(scene, t, "Heading", "CONTROLS", new Vector2(0f, 318f), new Vector2(600f, 60f), MenuFont.Heading, Brass);
        var actions = KeyBindings.Actions;
        // Rounded up, so an odd count puts the extra action in the first column: 13 actions split
        // into 7 and 6. With no actions this is 0, but the loop that divides by it never runs.
        int perColumn = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            int col = i / perColumn, row = i % perColumn;
            float x0 = col == 0 ? -614f : 20f;
            // Nine rows fit: the ninth is centred at 232 - 8 * 43 = -112 and ends at -131, above
            // the message line's top at -140. A tenth would run into it.
            float y = 232f - row * RowGap;
            if (row == 0)
            {
                Label(scene, t, "KeysHeading" + col, "KEYBOARD AND MOUSE", new Vector2(x0 + ActionWidth + 8f + CellWidth + 4f, 278f),
                    new Vector2(CellWidth * 2f + 8f, 30f), MenuFont.Hint, Dim);
                // Repeats the x of the third cell below (c = 2), so the two formulas have to
                // change together.
                Label(scene, t, "PadHeading" + col, "GAMEPAD", new Vector2(x0 + ActionWidth + 8f + 2.5f * (CellWidth + 8f), 278f),
                    new Vector2(CellWidth, 30f), MenuFont.Hint, Dim);
            }
            var action = actions[i];
            Label(scene, t, action.Button + " Action", action.Label, new Vector2(x0 + ActionWidth * 0.5f, y), new Vector2(ActionWidth, CellHeight),
                MenuFont.Hint, Ink, TextAlign.MiddleLeft);
            for (int c = 0; c < 3; c++)
            {
                // Cells 0 and 1 are the keyboard and mouse slots 0 and 1; cell 2 is the gamepad's
                // slot 0. The variable is declared inside the loop so that each click handler
                // captures its own cell.
                var cell = new ControlsScreen.Cell { Action = action, Gamepad = c == 2, Slot = c == 2 ? 0 : c };
                float x = x0 + ActionWidth + 8f + (c + 0.5f) * (CellWidth + 8f);
                cell.Button = Button(scene, t, $"{action.Button} {(cell.Gamepad ? "Pad" : "Key " + (c + 1))}", "", new Vector2(x, y),
                    new Vector2(CellWidth, CellHeight), () => controls.CellClicked(cell));
                // The button was made with an empty label, for which Button adds no text, so the
                // cell gets its own here and keeps a reference to it.
                cell.Text = Label(scene, cell.Button.Transform, "Binding", "-", Vector2.Zero, new Vector2(CellWidth - 8f, CellHeight), MenuFont.Hint, Brass);
                cell.Text.BestFit = true;
                cell.Text.MaxFontSize = MenuFont.Hint;
                // A long binding name shrinks from 18 down to 12 on a single line.
                cell.Text.MinFontSize = 12f;
                cell.Text.Wrap = false;
                // Cells are stored three to an action, in the order of KeyBindings.Actions: cell c
                // of action i is at 3 * i + c.
                controls.cells.Add(cell);
            }
        }
        controls.message = Label(scene, t, "Message", "", new Vector2(0f, -160f), new Vector2(1180f, 40f), MenuFont.Label, Brass);
        Button(scene, t, "Reset", "RESET TO DEFAULTS", new Vector2(-180f, -215f), new Vector2(300f, 60f), controls.ResetClicked, MenuFont.Label);
        var back = Button(scene, t, "Back", "BACK", new Vector2(180f, -215f), MenuSize.BackButton, controls.Back);
        // Keeps the back button reachable from the screen's object, since only the ControlsScreen
        // is returned.
        screen.AddComponent<ControlsBackButton>().button = back;
        Label(scene, t, "Keys", "Choose a box and press the new key. Delete clears a box, Esc goes back.", new Vector2(0f, -262f),
            new Vector2(1100f, 30f), MenuFont.Hint, Dim);

        // Holds the prompt as its child, so one switch shows or hides both. It is added after the
        // rows and buttons that it has to cover.
        var shield = Panel(scene, t, "CaptureShield", new Color(0f, 0f, 0f, 0.6f));
        var box = scene.CreateObject("Prompt", shield.Transform);
        Place(box, Vector2.Zero, new Vector2(760f, 170f));
        box.AddComponent<UiImage>().Color = DialogFace;
        Edge(scene, box.Transform);
        controls.capturePrompt = Label(scene, box.Transform, "Text", "", Vector2.Zero, new Vector2(720f, 150f), MenuFont.Notice, Ink);
        // Switched off separately from the screen, so that showing the screen doesn't bring up the
        // prompt.
        shield.SetActive(false);
        controls.captureShield = shield;
        screen.SetActive(false);
        return controls;
    }
}

