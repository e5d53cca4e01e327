namespace Vaultbreak.Game.state;

/// <summary>The three ways to play, numbered as the profile stores the choice.</summary>
public enum ControlScheme
{
    /// <summary>On-screen direction buttons and touch controls.</summary>
    Buttons = 0,
    /// <summary>The on-screen virtual joystick and touch controls.</summary>
    Joystick = 1,
    /// <summary>Keyboard and mouse (and a gamepad): no on-screen touch controls at all.</summary>
    KeyboardAndMouse = 2,
}

/// <summary>Choices carried from one scene to the next; memory only, reset at every start of the app.</summary>
public class MyGameConstants
{
    /// <summary>Build index the next loading screen loads: 1 main menu, 2 gameplay.</summary>
    public static int sceneToLoad;
    /// <summary>Level index 0..17 the gameplay scene builds.</summary>
    public static int currentLevel;
    public static int takeToWeaponSelection;
    /// <summary>The control scheme of this run; a desktop starts with keyboard and mouse.</summary>
    public static ControlScheme controlScheme = ControlScheme.KeyboardAndMouse;

    /// <summary>True: virtual joystick; false: on-screen buttons or keyboard and mouse. Setting it picks one of the two touch schemes.</summary>
    public static bool isJoystick
    {
        get => controlScheme == ControlScheme.Joystick;
        set => controlScheme = value ? ControlScheme.Joystick : ControlScheme.Buttons;
    }

    /// <summary>True in the two touch schemes, whose controls are drawn on screen.</summary>
    public static bool touchControls => controlScheme != ControlScheme.KeyboardAndMouse;

    /// <summary>The scheme the profile holds; anything unknown counts as keyboard and mouse.</summary>
    public static ControlScheme StoredScheme(int stored) =>
        stored is (int)ControlScheme.Buttons or (int)ControlScheme.Joystick ? (ControlScheme)stored : ControlScheme.KeyboardAndMouse;
}
