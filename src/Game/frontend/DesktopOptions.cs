using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Game.frontend;

/// <summary>
/// The settings a desktop player expects beyond the two volumes and the control scheme. Kept in the
/// profile under keys of their own; the host and the look controller read them, the settings dialog
/// writes them and raises <see cref="Changed"/> so a running window can apply them at once.
/// </summary>
public static class DesktopOptions
{
    public const string MouseSensitivityKey = "Desktop.MouseSensitivity";
    public const string InvertYKey = "Desktop.InvertY";
    public const string FieldOfViewKey = "Desktop.FieldOfView";
    public const string FullscreenKey = "Desktop.Fullscreen";
    public const string VSyncKey = "Desktop.VSync";

    public const float DefaultMouseSensitivity = 1f;
    public const float MinMouseSensitivity = 0.1f;
    public const float MaxMouseSensitivity = 4f;
    public const float DefaultFieldOfView = 90f;
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 120f;

    /// <summary>Raised after any of these settings is written, with the key that changed.</summary>
    public static event Action<string>? Changed;

    public static float MouseSensitivity
    {
        get => Math.Clamp(Profile.GetFloat(MouseSensitivityKey, DefaultMouseSensitivity), MinMouseSensitivity, MaxMouseSensitivity);
        set => SetFloat(MouseSensitivityKey, Math.Clamp(value, MinMouseSensitivity, MaxMouseSensitivity));
    }

    public static bool InvertY
    {
        get => Profile.GetInt(InvertYKey, 0) != 0;
        set => SetInt(InvertYKey, value ? 1 : 0);
    }

    public static float FieldOfView
    {
        get => Math.Clamp(Profile.GetFloat(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
        set => SetFloat(FieldOfViewKey, Math.Clamp(value, MinFieldOfView, MaxFieldOfView));
    }

    public static bool Fullscreen
    {
        get => Profile.GetInt(FullscreenKey, 0) != 0;
        set => SetInt(FullscreenKey, value ? 1 : 0);
    }

    public static bool VSync
    {
        get => Profile.GetInt(VSyncKey, 1) != 0;
        set => SetInt(VSyncKey, value ? 1 : 0);
    }

    static void SetFloat(string key, float value)
    {
        // A stored NaN would stick: keep the old value instead.
        if (float.IsNaN(value)) return;
        Profile.SetFloat(key, value);
        Changed?.Invoke(key);
    }

    static void SetInt(string key, int value)
    {
        Profile.SetInt(key, value);
        Changed?.Invoke(key);
    }
}
