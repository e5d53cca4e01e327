namespace Vaultbreak.Engine.Input;

/// <summary>The names of the axes and buttons that the game reads, as the default table defines them.</summary>
public static class InputNames
{
    // Axes read by the player's input controller.
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse Scroll Wheel";
    public const string JoystickMoveX = "Joystick Move X";
    public const string JoystickMoveY = "Joystick Move Y";
    public const string JoystickLookX = "Joystick Look X";
    public const string JoystickLookY = "Joystick Look Y";
    public const string XboxLTrigger = "Xbox L Trigger";
    public const string XboxRTrigger = "Xbox R Trigger";
    public const string XboxDpadX = "Xbox Dpad X";
    public const string XboxDpadY = "Xbox Dpad Y";
    // Keyboard movement as axes, for menus and tools.
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    // Buttons read by the input controller.
    public const string Zoom = "Zoom";
    public const string Reload = "Reload";
    // Desktop bindings that press the same handlers as the on-screen controls.
    public const string Forward = "Forward";
    public const string Back = "Back";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Fire = "Fire";
    public const string Sprint = "Sprint";
    public const string Crouch = "Crouch";
    public const string Jump = "Jump";
    public const string Use = "Use";
    public const string SwitchWeapon = "Switch Weapon";
    public const string NextWeapon = "Next Weapon";
    public const string PreviousWeapon = "Previous Weapon";
    public const string Weapon1 = "Weapon 1";
    public const string Weapon2 = "Weapon 2";
    public const string Weapon3 = "Weapon 3";
    public const string Weapon4 = "Weapon 4";
    public const string HealthPack = "Health Pack";
    public const string Pause = "Pause";
    // Menu navigation.
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string MenuUp = "Menu Up";
    public const string MenuDown = "Menu Down";
    public const string MenuLeft = "Menu Left";
    public const string MenuRight = "Menu Right";
}
