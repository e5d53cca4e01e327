/*
 * Holds the strings that name values in the stored profile: ProfileKeys pairs each with a kind and
 * default, while ProfileRanges matches the same text as literals, so a string changed here alone
 * loses its range and its saved value.
 */
namespace Vaultbreak.Game.state;

/// <summary>Profile key names shared by several components.</summary>
public class MyPlayerPrefs
{
    public static readonly string levelsUnlocked = "LevelsUnlocked";
    public static readonly string controlsSelected = "ControlsSelected";
    public static readonly string coins = "Coins";
    public static readonly string healthPacks = "HealthPacks";
    public static readonly string gun = "Gun";
    public static readonly string gun1 = "Gun1";
    public static readonly string gun2 = "Gun2";
    public static readonly string gun3 = "Gun3";
    public static readonly string gun4 = "Gun4";
    public static readonly string musicValue = "MusicValue";
    public static readonly string fxValue = "FXValue";
    public static readonly string isZorelleActive = "IsZorelleActive";
}
