using System.Numerics;
using Vaultbreak.Engine.Input;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Sits between the devices and the game's input model. Presses go to the popups first (topmost
/// first); a press that lands on one is hidden from the game until it is let go, and while any
/// popup holds the input the game sees nothing at all (and the cursor is freed so the player can
/// reach the buttons, then locked again if the game wanted it so).
/// </summary>
public sealed class InputGate : IInputSource
{
    private static readonly Key[] PopupKeys = { Key.Escape, Key.Enter };

    private readonly IScreenPopup[] _topFirst;
    private readonly Func<Vector2> _screen;
    private readonly HashSet<int> _capturedTouches = new();
    private readonly List<int> _lastTouchIds = new();
    private readonly bool[] _keysBefore = new bool[PopupKeys.Length];
    private bool _padBackBefore;
    private bool _mouseBefore;
    private bool _mouseCaptured;
    private bool _gameWantsLock;
    private bool _lockApplied;
    private readonly Predicate<int> _touchGone;
    private readonly Predicate<TouchPoint> _touchCaptured;

    /// <param name="topFirst">The popups, the one drawn on top first.</param>
    public InputGate(IInputSource devices, Func<Vector2> screen, params IScreenPopup[] topFirst)
    {
        Devices = devices;
        _screen = screen;
        _topFirst = topFirst;
        _touchGone = id => !_lastTouchIds.Contains(id);
        _touchCaptured = t => _capturedTouches.Contains(t.Id);
    }

    public IInputSource Devices { get; }
    public bool Holding { get; private set; }

    public void SetCursorLocked(bool locked)
    {
        _gameWantsLock = locked;
        ApplyLock();
    }

    private void ApplyLock()
    {
        bool want = _gameWantsLock && !Holding;
        if (want == _lockApplied) return;
        _lockApplied = want;
        Devices.SetCursorLocked(want);
    }

    public void Poll(InputSnapshot into)
    {
        Devices.Poll(into);
        var screen = _screen();

        bool mouse = into.MouseButtons[(int)MouseButton.Left];
        // With the cursor held for mouse look there is no pointer to press with.
        if (mouse && !_mouseBefore && !_lockApplied && Offer(into.MousePosition, screen)) _mouseCaptured = true;
        if (!mouse) _mouseCaptured = false;
        _mouseBefore = mouse;

        for (int i = 0; i < into.Touches.Count; i++)
        {
            var t = into.Touches[i];
            if (!_lastTouchIds.Contains(t.Id) && Offer(t.Position, screen)) _capturedTouches.Add(t.Id);
        }
        _lastTouchIds.Clear();
        foreach (var t in into.Touches) _lastTouchIds.Add(t.Id);
        if (_capturedTouches.Count > 0) _capturedTouches.RemoveWhere(_touchGone);

        for (int k = 0; k < PopupKeys.Length; k++)
        {
            bool down = into.Keys[(int)PopupKeys[k]];
            if (down && !_keysBefore[k]) KeyToTop(PopupKeys[k]);
            _keysBefore[k] = down;
        }
        // The gamepad's back button answers a popup as Esc does.
        bool back = into.GamepadButtons[(int)GamepadButton.Back];
        if (back && !_padBackBefore) KeyToTop(Key.Escape);
        _padBackBefore = back;

        Holding = false;
        foreach (var p in _topFirst) Holding |= p.HoldsInput;
        ApplyLock();
        if (Holding)
        {
            var position = into.MousePosition;
            bool focus = into.HasFocus, pad = into.GamepadConnected;
            into.ReleaseAll();
            into.MousePosition = position;
            into.HasFocus = focus;
            into.GamepadConnected = pad;
            return;
        }
        if (_mouseCaptured) into.MouseButtons[(int)MouseButton.Left] = false;
        if (_capturedTouches.Count > 0) into.Touches.RemoveAll(_touchCaptured);
    }

    private bool Offer(Vector2 point, Vector2 screen)
    {
        foreach (var p in _topFirst) if (p.Press(point, screen)) return true;
        return false;
    }

    private void KeyToTop(Key key)
    {
        foreach (var p in _topFirst)
            if (p.HoldsInput) { p.KeyPressed(key); return; }
    }
}
