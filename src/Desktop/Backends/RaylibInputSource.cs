/*
 * Fills an InputSnapshot once per Poll from raylib's polled keyboard, mouse and gamepad state,
 * translating raylib's codes to the engine's through lookup tables. Poll reads focus first, then
 * keys and mouse, then the pad, and returns early when focus or the pad is missing.
 * SetCursorLocked and Poll share one flag that makes the next focused poll report no mouse
 * movement. PixelScale is static so that drawing code can use the same window-to-pixel ratio as
 * the mouse.
 */
using System.Numerics;
using Raylib_cs;
using Vaultbreak.Engine.Input;
using EButton = Vaultbreak.Engine.Input.GamepadButton;
using EMouse = Vaultbreak.Engine.Input.MouseButton;
using RButton = Raylib_cs.GamepadButton;
using RMouse = Raylib_cs.MouseButton;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Keyboard, mouse and the first gamepad from the window. Positions are in drawable pixels (the
/// interface's units), which differ from window units on high-density screens. An unfocused window
/// gives no input. Raylib's desktop touch points only mirror the mouse, so they are not read: the
/// input model already lets the mouse act as a finger.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int Pad = 0;

    /// <summary>
    /// LeftTrigger1 and RightTrigger1 are the shoulder buttons; the analogue triggers are read as
    /// axes in Poll.
    /// </summary>
    private static readonly (EButton ours, RButton theirs)[] PadButtons =
    {
        (EButton.South, RButton.RightFaceDown), (EButton.East, RButton.RightFaceRight),
        (EButton.West, RButton.RightFaceLeft), (EButton.North, RButton.RightFaceUp),
        (EButton.LeftShoulder, RButton.LeftTrigger1), (EButton.RightShoulder, RButton.RightTrigger1),
        (EButton.Back, RButton.MiddleLeft), (EButton.Start, RButton.MiddleRight), (EButton.Guide, RButton.Middle),
        (EButton.LeftStick, RButton.LeftThumb), (EButton.RightStick, RButton.RightThumb),
        (EButton.DpadUp, RButton.LeftFaceUp), (EButton.DpadDown, RButton.LeftFaceDown),
        (EButton.DpadLeft, RButton.LeftFaceLeft), (EButton.DpadRight, RButton.LeftFaceRight),
    };

    private static readonly (EMouse ours, RMouse theirs)[] MouseButtons =
    {
        (EMouse.Left, RMouse.Left), (EMouse.Right, RMouse.Right), (EMouse.Middle, RMouse.Middle),
        (EMouse.Back, RMouse.Side), (EMouse.Forward, RMouse.Extra),
    };

    private readonly GamepadReading _pad = new();
    private bool _locked;
    /// <summary>
    /// Starts true, so the first focused poll reports zero movement.
    /// </summary>
    private bool _skipDelta = true;
    private bool _hadPad;

    public bool CursorLocked => _locked;

    public void SetCursorLocked(bool locked)
    {
        // A repeated call with the same state must not set the skip flag, or a caller that sets it
        // each frame would lose all mouse movement.
        if (locked == _locked) return;
        _locked = locked;
        if (locked) Raylib.DisableCursor(); else Raylib.EnableCursor();
        // The cursor's jump to the centre arrives as one large movement.
        _skipDelta = true;
    }

    public void Poll(InputSnapshot into)
    {
        into.HasFocus = Raylib.IsWindowFocused();
        // Only HasFocus is written on this path; the snapshot's other fields are left as they
        // were. Movement made while away is dropped on return.
        if (!into.HasFocus) { _skipDelta = true; return; }

        foreach (var (key, code) in KeyMap.All) into.Keys[(int)key] = Raylib.IsKeyDown(code);
        foreach (var (ours, theirs) in MouseButtons) into.MouseButtons[(int)ours] = Raylib.IsMouseButtonDown(theirs);

        var scale = PixelScale();
        into.MousePosition = Raylib.GetMousePosition() * scale;
        var delta = Raylib.GetMouseDelta() * scale;
        // Only the delta is zeroed; the position and wheel of the same poll still go through.
        if (_skipDelta) { delta = Vector2.Zero; _skipDelta = false; }
        into.MouseDelta = delta;
        into.MouseWheel = Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(Pad);
        // Runs on connecting and on disconnecting, so state held in _pad does not pass from one
        // connection to the next.
        if (pad != _hadPad) { _pad.Reset(); _hadPad = pad; }
        into.GamepadConnected = pad;
        if (!pad)
        {
            // Without this, a button held as the pad disconnects would stay down in a reused
            // snapshot.
            Array.Clear(into.GamepadButtons);
            Array.Clear(into.GamepadAxes);
            return;
        }
        foreach (var (ours, theirs) in PadButtons) into.GamepadButtons[(int)ours] = Raylib.IsGamepadButtonDown(Pad, theirs);
        var left = GamepadReading.Stick(Axis(Raylib_cs.GamepadAxis.LeftX), Axis(Raylib_cs.GamepadAxis.LeftY));
        var right = GamepadReading.Stick(Axis(Raylib_cs.GamepadAxis.RightX), Axis(Raylib_cs.GamepadAxis.RightY));
        var axes = into.GamepadAxes;
        axes[(int)Engine.Input.GamepadAxis.LeftX] = left.X;
        axes[(int)Engine.Input.GamepadAxis.LeftY] = left.Y;
        axes[(int)Engine.Input.GamepadAxis.RightX] = right.X;
        axes[(int)Engine.Input.GamepadAxis.RightY] = right.Y;
        axes[(int)Engine.Input.GamepadAxis.LeftTrigger] = _pad.Trigger(0, Axis(Raylib_cs.GamepadAxis.LeftTrigger));
        axes[(int)Engine.Input.GamepadAxis.RightTrigger] = _pad.Trigger(1, Axis(Raylib_cs.GamepadAxis.RightTrigger));
    }

    private static float Axis(Raylib_cs.GamepadAxis a) => Raylib.GetGamepadAxisMovement(Pad, a);

    /// <summary>Drawable pixels per window unit (1 except on high-density screens).</summary>
    public static Vector2 PixelScale()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        // A zero size would make the ratio infinite or NaN and spoil every scaled position.
        if (sw <= 0 || sh <= 0) return Vector2.One;
        // A window 1280 units wide rendered at 2560 pixels gives X = 2, so a mouse at 100 becomes
        // 200.
        return new Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
    }
}
