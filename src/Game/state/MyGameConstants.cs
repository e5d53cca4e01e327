namespace Vaultbreak.Game.state;

/// <summary>Choices carried from one scene to the next; memory only, zero at every start of the app.</summary>
public class MyGameConstants
{
    /// <summary>Build index the next loading screen loads: 1 main menu, 2 gameplay.</summary>
    public static int sceneToLoad;
    /// <summary>Level index 0..17 the gameplay scene builds.</summary>
    public static int currentLevel;
    public static int takeToWeaponSelection;
    /// <summary>True: virtual joystick; false: on-screen buttons.</summary>
    public static bool isJoystick;
}
