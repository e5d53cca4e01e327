using Raylib_cs;

namespace Vaultbreak.Desktop.Backends;

/// <summary>The game window: creation, borderless fullscreen toggling, focus and the frame cap.</summary>
/// <summary>Where a new window goes: its size, and its top-left corner on the desktop if known.</summary>
public readonly record struct WindowPlacement(int Width, int Height, (int X, int Y)? Position);

public sealed class RaylibWindow : IDisposable
{
    /// <summary>The highest frame rate the window may run at (0: as fast as the display allows), for testing slow machines.</summary>
    public static int FrameCap { get; set; }
    private static int FocusedFps => FrameCap;
    private static int UnfocusedFps => FrameCap > 0 ? Math.Min(20, FrameCap) : 20;
    private bool _focused = true;

    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window, or returns null with the reason when there is no display to open it on.</summary>
    /// <param name="place">Asked, while the window is still hidden, for its size and position on a monitor of the given size.</param>
    /// <param name="displayUsable">Called once the display has passed its checks, just before the window is made (start-up work that can run beside it).</param>
    /// <param name="displayCheck">The display's checks begun earlier (<see cref="CheckDisplayEarly"/>); null checks it now.</param>
    public static RaylibWindow? Open(int width, int height, bool vsync, out string? error, Func<int, int, WindowPlacement>? place = null,
        Action? displayUsable = null, Task<string?>? displayCheck = null)
    {
        error = null;
        if (!HasDisplay()) { error = "no display found (DISPLAY and WAYLAND_DISPLAY are unset); use --headless to run without a window"; return null; }
        if ((displayCheck != null ? displayCheck.GetAwaiter().GetResult() : DisplayProbe.Problem()) is { } problem) { error = problem; return null; }
        QuietLibraryLog();
        displayUsable?.Invoke();
        // Flags must be set before the window exists, and raylib only ever adds to them. The window first
        // opens hidden and plain, to learn what draws: a rasteriser on the CPU pays for every sample of a
        // multisampled frame in every clear, draw and present, so only real graphics hardware gets the
        // window again with smoothed edges.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Vaultbreak");
        if (!Raylib.IsWindowReady()) { error = WindowFailed; return null; }
        string gl = GlInfo.Renderer();
        DrawsOnCpu = GlInfo.IsSoftware(gl);
        Multisampled = !DrawsOnCpu;
        if (Multisampled)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, "Vaultbreak");
            if (!Raylib.IsWindowReady()) { error = WindowFailed; return null; }
        }
        else Console.Error.WriteLine($"Vaultbreak: drawing on the CPU ({gl}); edge smoothing is off to keep the frame rate");
        if (place != null)
        {
            int monitor = Raylib.GetCurrentMonitor();
            var p = place(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.SetWindowMinSize(Vaultbreak.Game.frontend.DesktopOptions.MinWindowWidth, Vaultbreak.Game.frontend.DesktopOptions.MinWindowHeight);
            Raylib.SetWindowSize(p.Width, p.Height);
            if (p.Position is { } at) Raylib.SetWindowPosition(at.X, at.Y);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // A window shown after it was made is not always given the keyboard by the window manager.
        Raylib.SetWindowFocused();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(FocusedFps);
        return new RaylibWindow();
    }

    /// <summary>
    /// Starts the display's checks on a worker: asking the display server and loading its OpenGL
    /// driver take a good part of start-up, and need not wait for the profile and the settings.
    /// Only this probe's own connection is used meanwhile; the window is made after it has finished.
    /// </summary>
    public static Task<string?> CheckDisplayEarly() => Task.Run(DisplayProbe.Problem);

    /// <summary>The graphics and sound library says only what went wrong, not every step it took.</summary>
    public static void QuietLibraryLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    private const string WindowFailed = "the window could not be created (is an OpenGL 3.3 display available?)";

    /// <summary>Whether the window's frames are drawn by a rasteriser on the CPU.</summary>
    public static bool DrawsOnCpu { get; private set; }

    /// <summary>Whether the window's frames are multisampled (not on a software rasteriser).</summary>
    public static bool Multisampled { get; private set; }

    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Focused => _focused;

    /// <summary>Per-frame window chores: fullscreen keys, focus changes, and the screen's size and density.</summary>
    public void Update(RuntimeServices services)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Kept as the fullscreen setting, which the host applies next frame, so the dialog and the window agree.
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Vaultbreak.Game.frontend.DesktopOptions.Fullscreen = !Vaultbreak.Game.frontend.DesktopOptions.Fullscreen;
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            // A window in the background need not burn a core.
            Raylib.SetTargetFPS(focused ? FocusedFps : UnfocusedFps);
        }
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        // Drawable pixels, which are what the interface lays out in.
        services.SetScreen(width, height, Density(width, height), focused);
        services.Display.MonitorWidth = _monitorWidth;
        services.Display.MonitorHeight = _monitorHeight;
    }

    // Asking which monitor the window is on and how big it is takes several round trips to the display
    // server (over a millisecond a frame under a virtual display), and the answer only changes when the
    // window moves to another screen: it is read again on a resize and otherwise every 30 frames.
    private float Density(int width, int height)
    {
        if (--_densityFrames > 0 && width == _densityWidth && height == _densityHeight) return _dpi;
        _densityFrames = DensityRefreshFrames;
        _densityWidth = width; _densityHeight = height;
        int monitor = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        _monitorWidth = Raylib.GetMonitorWidth(monitor);
        _monitorHeight = Raylib.GetMonitorHeight(monitor);
        return _dpi = mm > 0 ? _monitorWidth / (mm / 25.4f) : 0f;
    }

    private const int DensityRefreshFrames = 30;
    private int _densityFrames, _densityWidth, _densityHeight, _monitorWidth, _monitorHeight;
    private float _dpi;

    /// <summary>The monitor the window is on, in its pixels.</summary>
    public static (int Width, int Height) MonitorSize()
    {
        int monitor = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    public static bool IsBorderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's size and place on the desktop, as the settings keep them (asks the display server: not every frame).</summary>
    public static (int Width, int Height, int X, int Y) Placement()
    {
        var at = Raylib.GetWindowPosition();
        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
    }

    /// <summary>A new windowed size; ignored while borderless, which always covers the monitor.</summary>
    public static void Resize(int width, int height)
    {
        if (IsBorderless || (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height)) return;
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>The frame cap from the settings (0: none); a cap from the command line wins.</summary>
    public void SetFrameCap(int cap)
    {
        FrameCap = cap;
        Raylib.SetTargetFPS(_focused ? FocusedFps : UnfocusedFps);
    }

    /// <summary>Borderless fullscreen on or off, and vsync, as the settings ask.</summary>
    public static void Apply(bool fullscreen, bool vsync)
    {
        if (fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (vsync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// Saves what was last shown as a PNG (call after a frame was presented); false with the reason
    /// when it could not be saved.
    /// </summary>
    public static bool SaveScreenshot(string path, out string? error)
    {
        error = null;
        try
        {
            CommandLine.OutputFile.Replace(path, temp =>
            {
                var image = Raylib.LoadImageFromScreen();
                try { if (!Raylib.ExportImage(image, temp)) throw new IOException($"the image could not be written to '{path}'"); }
                finally { Raylib.UnloadImage(image); }
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
