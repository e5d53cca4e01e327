using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.characters;

namespace Vaultbreak.Game.frontend;

public enum WindowMode { Windowed, Borderless }

/// <summary>
/// The player's settings beyond the profile's two volumes and control scheme, kept in the settings
/// file of the config folder. The host opens that file and hands it to <see cref="Use"/>; until then
/// an in-memory one answers. The settings dialog writes them and <see cref="Changed"/> tells the
/// window, the view and the sound to follow at once.
/// </summary>
public static class DesktopOptions
{
    public const string MasterVolumeKey = "volume.master";
    public const string MouseSensitivityKey = "mouse.sensitivity";
    public const string InvertYKey = "mouse.invert_y";
    public const string FieldOfViewKey = "view.field_of_view";
    public const string WindowModeKey = "window.mode";
    public const string WindowWidthKey = "window.width";
    public const string WindowHeightKey = "window.height";
    public const string WindowXKey = "window.x";
    public const string WindowYKey = "window.y";
    public const string VSyncKey = "video.vsync";
    public const string FrameCapKey = "video.frame_cap";
    public const string RenderScaleKey = "video.render_scale";
    public const string ShowFrameTimeKey = "hud.frame_time";
    public const string SubtitlesKey = "audio.subtitles";
    public const string DifficultyKey = "game.difficulty";
    /// <summary>Where the consent panel fetches its notice from; none unless the player or a packager sets one.</summary>
    public const string PrivacyTextAddressKey = "services.privacy_text_url";
    /// <summary>Kept for old names: borderless fullscreen is a window mode now.</summary>
    public const string FullscreenKey = WindowModeKey;

    public const float DefaultMouseSensitivity = 1f;
    public const float MinMouseSensitivity = 0.1f;
    public const float MaxMouseSensitivity = 4f;
    public const float DefaultFieldOfView = 90f;
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 120f;
    /// <summary>Frame caps offered; 0 is none (the display or vsync decides).</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144, 240 };
    /// <summary>Render scales offered; 0 is automatic (the game steps down while frames are slow).</summary>
    public static readonly float[] RenderScales = { 0f, 1f, 0.85f, 0.7f, 0.6f, 0.5f };

    static SettingsFile file = SettingsFile.InMemory();

    static DesktopOptions() => file.Changed += Relay;

    /// <summary>Raised after any setting is written, with its name.</summary>
    public static event Action<string>? Changed;

    public static SettingsFile File => file;

    /// <summary>Makes <paramref name="settings"/> the game's settings, first carrying over what older versions kept in the profile.</summary>
    public static void Use(SettingsFile settings)
    {
        file.Changed -= Relay;
        file = settings;
        file.Changed += Relay;
        ProfileMigration.Run(settings);
    }

    static void Relay(string name) => Changed?.Invoke(name);

    public static float MasterVolume
    {
        get => Math.Clamp(file.GetFloat(MasterVolumeKey, 1f), 0f, 1f);
        set { if (!float.IsNaN(value)) file.SetFloat(MasterVolumeKey, Math.Clamp(value, 0f, 1f)); }
    }

    public static float MouseSensitivity
    {
        get => Math.Clamp(file.GetFloat(MouseSensitivityKey, DefaultMouseSensitivity), MinMouseSensitivity, MaxMouseSensitivity);
        // A NaN would stick: the old value stays instead.
        set { if (!float.IsNaN(value)) file.SetFloat(MouseSensitivityKey, Math.Clamp(value, MinMouseSensitivity, MaxMouseSensitivity)); }
    }

    public static bool InvertY
    {
        get => file.GetBool(InvertYKey, false);
        set => file.SetBool(InvertYKey, value);
    }

    public static float FieldOfView
    {
        get => Math.Clamp(file.GetFloat(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
        set { if (!float.IsNaN(value)) file.SetFloat(FieldOfViewKey, Math.Clamp(MathF.Round(value), MinFieldOfView, MaxFieldOfView)); }
    }

    public static WindowMode WindowMode
    {
        get => file.Get(WindowModeKey) == "borderless" ? WindowMode.Borderless : WindowMode.Windowed;
        set => file.Set(WindowModeKey, value == WindowMode.Borderless ? "borderless" : "windowed");
    }

    /// <summary>Borderless fullscreen on or off (F11 and Alt+Enter flip it).</summary>
    public static bool Fullscreen
    {
        get => WindowMode == WindowMode.Borderless;
        set => WindowMode = value ? WindowMode.Borderless : WindowMode.Windowed;
    }

    /// <summary>The windowed size the player chose or last left the window at; null until there is one.</summary>
    public static (int Width, int Height)? WindowSize
    {
        get
        {
            int w = file.GetInt(WindowWidthKey, 0), h = file.GetInt(WindowHeightKey, 0);
            return w >= MinWindowWidth && h >= MinWindowHeight && w <= 16384 && h <= 16384 ? (w, h) : null;
        }
        set
        {
            if (value is not { } v) { file.Remove(WindowWidthKey); file.Remove(WindowHeightKey); return; }
            file.SetInt(WindowWidthKey, Math.Clamp(v.Width, MinWindowWidth, 16384));
            file.SetInt(WindowHeightKey, Math.Clamp(v.Height, MinWindowHeight, 16384));
        }
    }

    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    /// <summary>Where the window last was on the desktop; null until it has been placed.</summary>
    public static (int X, int Y)? WindowPosition
    {
        get => file.Has(WindowXKey) && file.Has(WindowYKey) ? (file.GetInt(WindowXKey, 0), file.GetInt(WindowYKey, 0)) : null;
        set
        {
            if (value is not { } v) { file.Remove(WindowXKey); file.Remove(WindowYKey); return; }
            file.SetInt(WindowXKey, v.X);
            file.SetInt(WindowYKey, v.Y);
        }
    }

    public static bool VSync
    {
        get => file.GetBool(VSyncKey, true);
        set => file.SetBool(VSyncKey, value);
    }

    /// <summary>Most frames a second the window draws; 0 for no cap. Only the offered caps are kept.</summary>
    public static int FrameCap
    {
        get { int v = file.GetInt(FrameCapKey, 0); return Array.IndexOf(FrameCaps, v) >= 0 ? v : 0; }
        set => file.SetInt(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : 0);
    }

    /// <summary>The 3-D view's share of the window size, or 0 for automatic.</summary>
    public static float RenderScale
    {
        get { float v = file.GetFloat(RenderScaleKey, 0f); return v >= 0.25f && v <= 1f ? v : 0f; }
        set => file.SetFloat(RenderScaleKey, value >= 0.25f && value <= 1f ? value : 0f);
    }

    public static bool ShowFrameTime
    {
        get => file.GetBool(ShowFrameTimeKey, true);
        set => file.SetBool(ShowFrameTimeKey, value);
    }

    /// <summary>Words and speaker of each voice line on screen while it plays; on unless turned off.</summary>
    public static bool Subtitles
    {
        get => file.GetBool(SubtitlesKey, true);
        set => file.SetBool(SubtitlesKey, value);
    }

    /// <summary>The configured web address of the plain-text consent notice: an absolute http or https address, else none.</summary>
    public static string? PrivacyTextAddress =>
        file.Get(PrivacyTextAddressKey) is { Length: > 0 } a && Uri.TryCreate(a.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http"
            ? uri.AbsoluteUri : null;

    /// <summary>The difficulty chosen in the settings: Classic until the player picks another; a word the game does not know reads as Classic.</summary>
    public static Difficulty Difficulty
    {
        get => DifficultyRules.TryParse(file.Get(DifficultyKey), out var level) ? level : Difficulty.Classic;
        set => file.Set(DifficultyKey, DifficultyRules.Name(value));
    }

    /// <summary>Whether the settings name a difficulty at all (a file from before they did names none).</summary>
    public static bool HasDifficulty => file.Get(DifficultyKey) != null;
}
