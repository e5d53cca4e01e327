using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;

namespace Vaultbreak.Game.frontend;

/// <summary>
/// The controls screen: every bindable action with its two keyboard-and-mouse bindings and its
/// gamepad one. Choosing a cell waits for the next key, mouse button or pad button and binds it;
/// Delete or Backspace empties the cell, Esc gives up. A binding another action already uses is
/// refused with a message naming that action. Reset puts every default back.
/// </summary>
public sealed class ControlsScreen : Component
{
    public sealed class Cell
    {
        public BindableAction Action = null!;
        public bool Gamepad;
        public int Slot;
        public UiButton Button = null!;
        public UiText Text = null!;
    }

    public readonly List<Cell> cells = new();
    public UiText message = null!;
    /// <summary>Covers the screen while a key is awaited: it swallows the pointer and says what to press.</summary>
    public SceneObject captureShield = null!;
    public UiText capturePrompt = null!;
    public soundManagerGamePlay? soundManager;

    Cell? capturing;
    long captureFrom, captureEndedFrame = -1;

    public bool IsOpen => Object.ActiveInHierarchy;
    public bool Capturing => capturing != null;

    public void Open()
    {
        Object.SetActive(true);
        message.Text = "";
        Refresh();
    }

    /// <summary>Esc or the back button: first gives up a capture, then leaves the screen.</summary>
    public void Back()
    {
        // The same Esc can reach here twice in a frame (the screen and the dialog's own back key).
        if (captureEndedFrame == Clock.FrameCount) return;
        if (capturing != null) { EndCapture("Nothing was changed."); return; }
        Click();
        Object.SetActive(false);
    }

    public void ResetClicked()
    {
        Click();
        EndCapture(null);
        KeyBindings.ResetAll(Table, DesktopOptions.File);
        Refresh();
        message.Text = "Every action is back on its default keys.";
    }

    public void CellClicked(Cell cell)
    {
        Click();
        capturing = cell;
        captureFrom = Clock.FrameCount + 1;
        capturePrompt.Text = (cell.Gamepad ? "Press a gamepad button or trigger for " : "Press a key or mouse button for ") + cell.Action.Label
            + "\nDelete clears it, Esc leaves it as it is";
        captureShield.SetActive(true);
        UiSystem.Of(Runtime).NavigationPaused = true;
    }

    protected override void EveryFrame()
    {
        if (capturing == null || Clock.FrameCount < captureFrom) return;
        var input = InputState.Of(Runtime);
        if (!input.TryGetPressed(out var pressed)) return;
        if (pressed.Kind == BindingKind.Key && (Key)pressed.Code == Key.Escape) { EndCapture("Nothing was changed."); return; }
        if (pressed.Kind == BindingKind.Pad && (GamepadButton)pressed.Code == GamepadButton.Back) { EndCapture("Nothing was changed."); return; }
        var cell = capturing;
        if (pressed.Kind == BindingKind.Key && (Key)pressed.Code is Key.Delete or Key.Backspace)
        {
            KeyBindings.Clear(Table, DesktopOptions.File, cell.Action.Button, cell.Gamepad, cell.Slot);
            Refresh();
            EndCapture(cell.Action.Label + " has one binding fewer.");
            return;
        }
        // A key in a gamepad cell, or a pad button in a keyboard one, is not what was asked for: keep waiting.
        if (pressed.IsGamepad != cell.Gamepad) return;
        string? refused = KeyBindings.Bind(Table, DesktopOptions.File, cell.Action.Button, cell.Slot, pressed);
        Refresh();
        EndCapture(refused ?? $"{cell.Action.Label} is now on {BindingNames.Of(pressed)}.");
    }

    void EndCapture(string? said)
    {
        if (capturing == null) { if (said != null) message.Text = said; return; }
        var cell = capturing;
        capturing = null;
        captureEndedFrame = Clock.FrameCount;
        captureShield.SetActive(false);
        UiSystem.Of(Runtime).NavigationPaused = false;
        if (said != null) message.Text = said;
        // The keyboard stays where it was, so the next cell is one arrow away.
        if (cell.Button.IsActiveAndEnabled) UiSystem.Of(Runtime).Select(cell.Button);
    }

    /// <summary>Writes every cell from the input table as it is now.</summary>
    public void Refresh()
    {
        var table = Table;
        foreach (var c in cells)
        {
            if (!table.TryGetButton(c.Action.Button, out var b)) { c.Text.Text = "-"; continue; }
            var set = KeyBindings.SetOf(b, c.Gamepad);
            c.Text.Text = c.Slot < set.Count ? BindingNames.Of(set[c.Slot]) : "-";
        }
    }

    protected override void OnDisabled()
    {
        if (capturing != null)
        {
            capturing = null;
            captureShield.SetActive(false);
            UiSystem.Of(Runtime).NavigationPaused = false;
        }
    }

    InputTable Table => InputState.Of(Runtime).Table;
    void Click() => soundManager?.playButtonClickedSound();
}
