namespace Vaultbreak.Engine.Input;

/// <summary>
/// A named axis. Keys and gamepad buttons act as a digital axis that moves toward its target at
/// <see cref="Sensitivity"/> per second and falls back at <see cref="Gravity"/> (jumping to zero first
/// when reversed, if <see cref="Snap"/>); mouse and stick inputs pass through unsmoothed. The axis
/// reads whichever source is pushed furthest.
/// </summary>
public sealed class AxisDefinition
{
    public AxisDefinition(string name) => Name = name;

    public string Name { get; }
    public List<Key> PositiveKeys { get; } = new();
    public List<Key> NegativeKeys { get; } = new();
    public List<GamepadButton> PositiveButtons { get; } = new();
    public List<GamepadButton> NegativeButtons { get; } = new();
    public MouseAxis? Mouse { get; set; }
    /// <summary>Axis units per pixel (per notch for the wheel).</summary>
    public float MouseScale { get; set; } = 0.1f;
    public GamepadAxis? Stick { get; set; }
    public bool Invert { get; set; }
    /// <summary>Stick values closer to rest than this read 0.</summary>
    public float DeadZone { get; set; }
    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public bool Snap { get; set; } = true;

    public AxisDefinition Keys(Key negative, Key positive) { NegativeKeys.Add(negative); PositiveKeys.Add(positive); return this; }
    public AxisDefinition Buttons(GamepadButton negative, GamepadButton positive) { NegativeButtons.Add(negative); PositiveButtons.Add(positive); return this; }
    public AxisDefinition FromMouse(MouseAxis axis, float scale) { Mouse = axis; MouseScale = scale; return this; }
    public AxisDefinition FromStick(GamepadAxis axis, float deadZone = 0f) { Stick = axis; DeadZone = deadZone; return this; }
    public AxisDefinition Smoothing(float sensitivity, float gravity, bool snap = true) { Sensitivity = sensitivity; Gravity = gravity; Snap = snap; return this; }
}

/// <summary>A named button: held while any of its keys, mouse buttons, gamepad buttons or trigger pulls is.</summary>
public sealed class ButtonDefinition
{
    public ButtonDefinition(string name) => Name = name;

    public string Name { get; }
    public List<Key> Keys { get; } = new();
    public List<MouseButton> MouseButtons { get; } = new();
    public List<GamepadButton> GamepadButtons { get; } = new();
    /// <summary>A trigger or stick that presses the button when pulled past <see cref="AxisThreshold"/>.</summary>
    public GamepadAxis? Axis { get; set; }
    public float AxisThreshold { get; set; } = 0.5f;

    public ButtonDefinition On(params Key[] keys) { Keys.AddRange(keys); return this; }
    public ButtonDefinition On(params MouseButton[] buttons) { MouseButtons.AddRange(buttons); return this; }
    public ButtonDefinition On(params GamepadButton[] buttons) { GamepadButtons.AddRange(buttons); return this; }
    public ButtonDefinition OnAxis(GamepadAxis axis, float threshold = 0.5f) { Axis = axis; AxisThreshold = threshold; return this; }

    /// <summary>Removes every binding (for rebinding).</summary>
    public void Clear() { Keys.Clear(); MouseButtons.Clear(); GamepadButtons.Clear(); Axis = null; }
}

/// <summary>The table of named axes and buttons. Changing it at run time (rebinding) takes effect at the next poll.</summary>
public sealed class InputTable
{
    private readonly Dictionary<string, AxisDefinition> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonDefinition> _buttons = new(StringComparer.Ordinal);
    private readonly List<AxisDefinition> _axisList = new();
    private readonly List<ButtonDefinition> _buttonList = new();

    public IReadOnlyList<AxisDefinition> Axes => _axisList;
    public IReadOnlyList<ButtonDefinition> Buttons => _buttonList;
    /// <summary>Bumped by every structural change, so that readers can refresh their caches.</summary>
    public int Version { get; private set; }

    public AxisDefinition Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var a))
        {
            _axes[name] = a = new AxisDefinition(name);
            _axisList.Add(a);
            Version++;
        }
        return a;
    }

    public ButtonDefinition Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            _buttons[name] = b = new ButtonDefinition(name);
            _buttonList.Add(b);
            Version++;
        }
        return b;
    }

    public bool TryGetAxis(string name, out AxisDefinition axis) => _axes.TryGetValue(name, out axis!);
    public bool TryGetButton(string name, out ButtonDefinition button) => _buttons.TryGetValue(name, out button!);
    internal int AxisIndex(AxisDefinition a) => _axisList.IndexOf(a);
    internal int ButtonIndex(ButtonDefinition b) => _buttonList.IndexOf(b);

    /// <summary>
    /// Keyboard, mouse and gamepad bindings a PC player expects: WASD and arrows, mouse look, right
    /// mouse aims, R reloads, Shift sprints, C or Ctrl crouches, 1-4 and the wheel pick weapons,
    /// Esc or Pause pauses; on a gamepad the left stick moves, the right looks, the triggers aim and
    /// fire, west reloads, the shoulders switch weapons and start pauses.
    /// </summary>
    public static InputTable CreateDefault()
    {
        var t = new InputTable();
        t.Axis(InputNames.MouseX).FromMouse(MouseAxis.X, 0.1f);
        // Moving the mouse away from the player (up the screen) reads positive.
        t.Axis(InputNames.MouseY).FromMouse(MouseAxis.Y, 0.1f).Invert = true;
        t.Axis(InputNames.MouseScrollWheel).FromMouse(MouseAxis.Wheel, 0.1f);
        // The controller applies its own radial dead zone to these, so the table adds none.
        t.Axis(InputNames.JoystickMoveX).FromStick(GamepadAxis.LeftX);
        t.Axis(InputNames.JoystickMoveY).FromStick(GamepadAxis.LeftY);
        t.Axis(InputNames.JoystickLookX).FromStick(GamepadAxis.RightX);
        t.Axis(InputNames.JoystickLookY).FromStick(GamepadAxis.RightY);
        t.Axis(InputNames.XboxLTrigger).FromStick(GamepadAxis.LeftTrigger);
        t.Axis(InputNames.XboxRTrigger).FromStick(GamepadAxis.RightTrigger);
        // The pad is digital: no ramp, so a push reads at once.
        t.Axis(InputNames.XboxDpadX).Buttons(GamepadButton.DpadLeft, GamepadButton.DpadRight).Smoothing(1000f, 1000f);
        t.Axis(InputNames.XboxDpadY).Buttons(GamepadButton.DpadDown, GamepadButton.DpadUp).Smoothing(1000f, 1000f);
        t.Axis(InputNames.Horizontal).Keys(Key.A, Key.D).Keys(Key.Left, Key.Right).FromStick(GamepadAxis.LeftX, 0.19f);
        t.Axis(InputNames.Vertical).Keys(Key.S, Key.W).Keys(Key.Down, Key.Up).FromStick(GamepadAxis.LeftY, 0.19f);

        t.Button(InputNames.Zoom).On(MouseButton.Right);
        t.Button(InputNames.Reload).On(Key.R).On(GamepadButton.West);
        t.Button(InputNames.Forward).On(Key.W, Key.Up);
        t.Button(InputNames.Back).On(Key.S, Key.Down);
        t.Button(InputNames.Left).On(Key.A, Key.Left);
        t.Button(InputNames.Right).On(Key.D, Key.Right);
        t.Button(InputNames.Fire).On(MouseButton.Left).OnAxis(GamepadAxis.RightTrigger);
        t.Button(InputNames.Sprint).On(Key.LeftShift, Key.RightShift).On(GamepadButton.LeftStick);
        t.Button(InputNames.Crouch).On(Key.C, Key.LeftControl).On(GamepadButton.East);
        t.Button(InputNames.Jump).On(Key.Space).On(GamepadButton.South);
        t.Button(InputNames.Use).On(Key.E, Key.F).On(GamepadButton.North);
        t.Button(InputNames.SwitchWeapon).On(Key.Q);
        t.Button(InputNames.NextWeapon).On(GamepadButton.RightShoulder);
        t.Button(InputNames.PreviousWeapon).On(GamepadButton.LeftShoulder);
        t.Button(InputNames.Weapon1).On(Key.Digit1);
        t.Button(InputNames.Weapon2).On(Key.Digit2);
        t.Button(InputNames.Weapon3).On(Key.Digit3);
        t.Button(InputNames.Weapon4).On(Key.Digit4);
        t.Button(InputNames.HealthPack).On(Key.H);
        t.Button(InputNames.Pause).On(Key.Escape, Key.Pause).On(GamepadButton.Start);
        t.Button(InputNames.Submit).On(Key.Enter, Key.KeypadEnter).On(GamepadButton.South);
        t.Button(InputNames.Cancel).On(Key.Escape).On(GamepadButton.East);
        t.Button(InputNames.MenuUp).On(Key.Up).On(GamepadButton.DpadUp);
        t.Button(InputNames.MenuDown).On(Key.Down).On(GamepadButton.DpadDown);
        t.Button(InputNames.MenuLeft).On(Key.Left).On(GamepadButton.DpadLeft);
        t.Button(InputNames.MenuRight).On(Key.Right).On(GamepadButton.DpadRight);
        return t;
    }
}
