using Vaultbreak.Game.characters;
using System.Globalization;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;

namespace Vaultbreak.Game.frontend;

/// <summary>
/// The settings dialog's rows beyond the two volumes and the control scheme: master volume, window
/// mode and size, frame cap, render quality, the frame-time read-out and subtitles. Each change is
/// written to the settings file at once; the window, the sound and the HUD follow it from there.
/// Every row is shown afresh each time the dialog opens, since F11 or a resize may have moved it.
/// </summary>
public sealed class SettingsPanel : Component
{
    public MySettings settings = null!;
    public UiSlider masterSlider = null!;
    public UiToggle windowModeToggle = null!;
    public UiSlider resolutionSlider = null!;
    public UiSlider frameCapSlider = null!;
    public UiSlider renderQualitySlider = null!;
    public UiToggle frameTimeToggle = null!;
    public UiToggle subtitlesToggle = null!;
    public UiSlider? difficultySlider;
    /// <summary>Opens the controls screen; null where the dialog has none.</summary>
    public ControlsScreen? controls;

    List<(int Width, int Height)> sizes = WindowSizes.ChoicesFor(0, 0);

    protected override void OnEnabled()
    {
        var display = Runtime.TryService<Display>();
        sizes = WindowSizes.ChoicesFor(display?.MonitorWidth ?? 0, display?.MonitorHeight ?? 0);
        resolutionSlider.MaxValue = Math.Max(1, sizes.Count - 1);
        var current = DesktopOptions.WindowSize ?? (display != null ? (display.Width, display.Height) : (1280, 720));
        // The window's own size is offered too, so the row never names a size the window is not.
        if (!sizes.Contains(current)) { sizes.Add(current); sizes.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height)); }
        resolutionSlider.SetValueWithoutNotify(WindowSizes.Nearest(sizes, current));
        masterSlider.SetValueWithoutNotify(DesktopOptions.MasterVolume);
        windowModeToggle.SetWithoutNotify(DesktopOptions.Fullscreen);
        frameCapSlider.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(DesktopOptions.FrameCaps, DesktopOptions.FrameCap)));
        renderQualitySlider.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(DesktopOptions.RenderScales, DesktopOptions.RenderScale)));
        frameTimeToggle.SetWithoutNotify(DesktopOptions.ShowFrameTime);
        subtitlesToggle.SetWithoutNotify(DesktopOptions.Subtitles);
        difficultySlider?.SetValueWithoutNotify((int)DesktopOptions.Difficulty);
        // MySettings shows its own rows once; these can change while the dialog is closed.
        settings.sensitivitySlider?.SetValueWithoutNotify(DesktopOptions.MouseSensitivity);
        settings.fieldOfViewSlider?.SetValueWithoutNotify(DesktopOptions.FieldOfView);
        settings.invertYToggle?.SetWithoutNotify(DesktopOptions.InvertY);
        settings.vsyncToggle?.SetWithoutNotify(DesktopOptions.VSync);
        if (settings.soundManager != null)
        {
            settings.musicSlider.SetValueWithoutNotify(settings.soundManager.musicValue);
            settings.soundSlider.SetValueWithoutNotify(settings.soundManager.soundValue);
        }
    }

    public void MasterChanged()
    {
        DesktopOptions.MasterVolume = masterSlider.Value;
        // The mixer's master level follows at once, also where no host listens (the menu's preview).
        if (Runtime.TryService<AudioSystem>() is { } audio) audio.MasterVolume = DesktopOptions.MasterVolume;
    }

    public void WindowModeToggled()
    {
        Click();
        DesktopOptions.Fullscreen = windowModeToggle.IsOn;
    }

    public void ResolutionChanged()
    {
        int i = Math.Clamp((int)MathF.Round(resolutionSlider.Value), 0, sizes.Count - 1);
        DesktopOptions.WindowSize = sizes[i];
        // Choosing a window size means a window: borderless fullscreen always takes the whole monitor.
        if (DesktopOptions.Fullscreen) { DesktopOptions.Fullscreen = false; windowModeToggle.SetWithoutNotify(false); }
    }

    public void FrameCapChanged() => DesktopOptions.FrameCap = DesktopOptions.FrameCaps[Index(frameCapSlider, DesktopOptions.FrameCaps.Length)];
    public void RenderQualityChanged() => DesktopOptions.RenderScale = DesktopOptions.RenderScales[Index(renderQualitySlider, DesktopOptions.RenderScales.Length)];
    public void FrameTimeToggled() { Click(); DesktopOptions.ShowFrameTime = frameTimeToggle.IsOn; }
    public void SubtitlesToggled() { Click(); DesktopOptions.Subtitles = subtitlesToggle.IsOn; }

    // The guards of the next level started play by the new rules; a level under way keeps its own.
    public void DifficultyChanged()
    {
        if (difficultySlider == null) return;
        DesktopOptions.Difficulty = (Difficulty)Index(difficultySlider, DifficultyNames.Length);
    }

    static readonly string[] DifficultyNames = { "EASY", "CLASSIC", "VETERAN" };
    public static string DifficultyName(int i) => i >= 0 && i < DifficultyNames.Length ? DifficultyNames[i] : "";
    public static int DifficultyCount => DifficultyNames.Length;

    public void ControlsClicked()
    {
        Click();
        controls?.Open();
    }

    static int Index(UiSlider s, int count) => Math.Clamp((int)MathF.Round(s.Value), 0, count - 1);

    public string SizeName(int i) => i >= 0 && i < sizes.Count ? $"{sizes[i].Width} x {sizes[i].Height}" : "";

    public static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    public static string Degrees(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + "\u00b0";
    public static string Multiplier(float v) => v.ToString("0.00", CultureInfo.InvariantCulture) + "x";
    public static string FrameCapName(int i) => i <= 0 || i >= DesktopOptions.FrameCaps.Length ? "OFF" : DesktopOptions.FrameCaps[i] + " FPS";
    public static string RenderQualityName(int i) => i <= 0 || i >= DesktopOptions.RenderScales.Length ? "AUTO" : Percent(DesktopOptions.RenderScales[i]);

    void Click() => settings?.soundManager?.playButtonClickedSound();
}
