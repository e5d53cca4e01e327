/*
 * Turns an input binding into the short text a player reads, in the cells of the controls screen
 * and in the messages about a binding made or refused. The binding's kind picks the list of names,
 * and only then is its code read as a key, mouse button, pad button or trigger. Names that need
 * special wording are spelled out, other keys and mouse buttons go on to KeyNames, and a whole set
 * is joined in list order.
 */
using Vaultbreak.Engine.Input;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Game.frontend;

/// <summary>What the controls screen writes for a binding: "W", "Right-click", "Pad A", "Right trigger".</summary>
public static class BindingNames
{
    /// <summary>
    /// Kind has to be settled before Code is cast, because the bare number does not say which enum
    /// it belongs to. A pad button without its own arm shows its enum name, so GamepadButton.Back
    /// reads "Pad Back". The last arm takes whatever kind remains and calls every code but the left
    /// trigger "Right trigger", so a new kind or axis needs an arm of its own.
    /// </summary>
    public static string Of(InputBinding b) => b.Kind switch
    {
        BindingKind.Key => KeyName((Key)b.Code),
        BindingKind.Mouse => (MouseButton)b.Code switch
        {
            MouseButton.Back => "Mouse 4",
            MouseButton.Forward => "Mouse 5",
            var m => KeyNames.Of(m),
        },
        BindingKind.Pad => (GamepadButton)b.Code switch
        {
            GamepadButton.South => "Pad A",
            GamepadButton.East => "Pad B",
            GamepadButton.West => "Pad X",
            GamepadButton.North => "Pad Y",
            GamepadButton.LeftShoulder => "Left bumper",
            GamepadButton.RightShoulder => "Right bumper",
            GamepadButton.LeftStick => "Left stick press",
            GamepadButton.RightStick => "Right stick press",
            GamepadButton.DpadUp => "D-pad up",
            GamepadButton.DpadDown => "D-pad down",
            GamepadButton.DpadLeft => "D-pad left",
            GamepadButton.DpadRight => "D-pad right",
            var g => "Pad " + g,
        },
        _ => (GamepadAxis)b.Code == GamepadAxis.LeftTrigger ? "Left trigger" : "Right trigger",
    };

    // Left and right modifiers are told apart here, as they can be bound apart.
    static string KeyName(Key k) => k switch
    {
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + (k - Key.Keypad0),
        Key.KeypadEnter => "Keypad Enter",
        Key.KeypadPlus => "Keypad +",
        Key.KeypadMinus => "Keypad -",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        _ => KeyNames.Of(k),
    };

    /// <summary>An action's set as one line: "W, Up arrow"; a dash when it has none.</summary>
    public static string Line(List<InputBinding> set) => set.Count == 0 ? "-" : string.Join(", ", set.ConvertAll(Of));
}
