using System.Numerics;

namespace Vaultbreak.Engine.Input;

/// <summary>
/// Input driven by code: tests and the autoplay bot. Holds last until released; a tap holds for
/// exactly one poll; mouse motion and wheel notches are delivered at the next poll.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputSnapshot _state = new();
    private readonly List<Key> _tappedKeys = new();
    private readonly List<MouseButton> _tappedMouse = new();
    private readonly List<GamepadButton> _tappedPad = new();
    private Vector2 _pendingDelta;
    private float _pendingWheel;
    // Taps the last poll delivered; a tap made after that poll is left for the next one.
    private int _keysDelivered, _mouseDelivered, _padDelivered;

    public bool CursorLocked { get; private set; }

    public void HoldKey(Key key) => _state.Keys[(int)key] = true;
    public void ReleaseKey(Key key) => _state.Keys[(int)key] = false;
    /// <summary>Down in the next frame, up in the one after.</summary>
    public void TapKey(Key key) { _state.Keys[(int)key] = true; _tappedKeys.Add(key); }

    public void HoldMouseButton(MouseButton b) => _state.MouseButtons[(int)b] = true;
    public void ReleaseMouseButton(MouseButton b) => _state.MouseButtons[(int)b] = false;
    public void TapMouseButton(MouseButton b) { _state.MouseButtons[(int)b] = true; _tappedMouse.Add(b); }

    public void HoldGamepadButton(GamepadButton b) { _state.GamepadConnected = true; _state.GamepadButtons[(int)b] = true; }
    public void ReleaseGamepadButton(GamepadButton b) => _state.GamepadButtons[(int)b] = false;
    public void TapGamepadButton(GamepadButton b) { HoldGamepadButton(b); _tappedPad.Add(b); }
    public void SetGamepadAxis(GamepadAxis axis, float value) { _state.GamepadConnected = true; _state.GamepadAxes[(int)axis] = value; }

    /// <summary>Moves the mouse by this many pixels before the next poll (down the screen is +Y).</summary>
    public void MoveMouse(Vector2 delta)
    {
        _pendingDelta += delta;
        _state.MousePosition += delta;
    }

    public void SetMousePosition(Vector2 position)
    {
        _pendingDelta += position - _state.MousePosition;
        _state.MousePosition = position;
    }

    public void ScrollWheel(float notches) => _pendingWheel += notches;

    public void TouchDown(int id, Vector2 position) { TouchUp(id); _state.Touches.Add(new TouchPoint { Id = id, Position = position }); }
    public void TouchMove(int id, Vector2 position)
    {
        for (int i = 0; i < _state.Touches.Count; i++)
            if (_state.Touches[i].Id == id) _state.Touches[i] = new TouchPoint { Id = id, Position = position };
    }
    public void TouchUp(int id) => _state.Touches.RemoveAll(t => t.Id == id);

    public void SetFocus(bool focused) => _state.HasFocus = focused;

    public void ReleaseAll()
    {
        _state.ReleaseAll();
        _tappedKeys.Clear(); _tappedMouse.Clear(); _tappedPad.Clear();
        _keysDelivered = _mouseDelivered = _padDelivered = 0;
        _pendingDelta = Vector2.Zero; _pendingWheel = 0f;
    }

    public void Poll(InputSnapshot into)
    {
        // Taps delivered by the previous poll are released before this one.
        for (int i = 0; i < _keysDelivered; i++) _state.Keys[(int)_tappedKeys[i]] = false;
        for (int i = 0; i < _mouseDelivered; i++) _state.MouseButtons[(int)_tappedMouse[i]] = false;
        for (int i = 0; i < _padDelivered; i++) _state.GamepadButtons[(int)_tappedPad[i]] = false;
        _tappedKeys.RemoveRange(0, _keysDelivered);
        _tappedMouse.RemoveRange(0, _mouseDelivered);
        _tappedPad.RemoveRange(0, _padDelivered);
        // A tap made again while it was still down stays down for this poll.
        foreach (var k in _tappedKeys) _state.Keys[(int)k] = true;
        foreach (var b in _tappedMouse) _state.MouseButtons[(int)b] = true;
        foreach (var g in _tappedPad) _state.GamepadButtons[(int)g] = true;
        _state.MouseDelta = _pendingDelta;
        _state.MouseWheel = _pendingWheel;
        _pendingDelta = Vector2.Zero;
        _pendingWheel = 0f;
        into.CopyFrom(_state);
        _keysDelivered = _tappedKeys.Count;
        _mouseDelivered = _tappedMouse.Count;
        _padDelivered = _tappedPad.Count;
    }

    public void SetCursorLocked(bool locked) => CursorLocked = locked;
}
