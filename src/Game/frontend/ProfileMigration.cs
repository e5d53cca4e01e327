using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Game.frontend;

/// <summary>
/// Earlier versions kept the mouse, view and window settings in the profile. The first time the
/// settings file is opened they are copied into it, unless it already holds its own value; the
/// profile's copies stay where they are (the profile never deletes a key), so nothing is lost and
/// an older version still finds them.
/// </summary>
public static class ProfileMigration
{
    public const string DoneKey = "migrated.profile";

    public const string OldSensitivity = "Desktop.MouseSensitivity";
    public const string OldInvertY = "Desktop.InvertY";
    public const string OldFieldOfView = "Desktop.FieldOfView";
    public const string OldFullscreen = "Desktop.Fullscreen";
    public const string OldVSync = "Desktop.VSync";

    public static void Run(SettingsFile settings)
    {
        if (settings.Has(DoneKey)) return;
        CopyFloat(settings, OldSensitivity, DesktopOptions.MouseSensitivityKey);
        CopyFloat(settings, OldFieldOfView, DesktopOptions.FieldOfViewKey);
        CopyBool(settings, OldInvertY, DesktopOptions.InvertYKey, "on", "off");
        CopyBool(settings, OldVSync, DesktopOptions.VSyncKey, "on", "off");
        CopyBool(settings, OldFullscreen, DesktopOptions.WindowModeKey, "borderless", "windowed");
        settings.SetInt(DoneKey, 1);
    }

    static void CopyFloat(SettingsFile settings, string old, string name)
    {
        if (settings.Has(name) || !Profile.HasKey(old)) return;
        float v = Profile.GetFloat(old, float.NaN);
        if (float.IsFinite(v)) settings.SetFloat(name, v);
    }

    static void CopyBool(SettingsFile settings, string old, string name, string on, string off)
    {
        if (settings.Has(name) || !Profile.HasKey(old)) return;
        settings.Set(name, Profile.GetInt(old, 0) != 0 ? on : off);
    }
}
