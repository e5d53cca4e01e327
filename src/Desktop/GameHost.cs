using System.Diagnostics;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Desktop.Scripting;
using Vaultbreak.Desktop.TestScene;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.frontend;

namespace Vaultbreak.Desktop;

/// <summary>Runs the game with the given options, in a window or headless, and returns the exit code.</summary>
public sealed class GameHost
{
    public const float HeadlessFrame = 1f / 60f;
    // A headless run that nothing ends still stops, after an hour of game time.
    private const double HeadlessLimitSeconds = 3600;

    private readonly Options _options;
    private readonly TextWriter _err;
    private readonly Action<Runtime>? _registerScenes;
    private Runtime? _runtime;
    private long _frames;
    private readonly Stopwatch _wall = new();
    // Process start to the first simulated tick (headless) or the first drawn frame (window).
    private double? _startupSeconds;
    private RaylibRenderer? _renderer;
    private double _scaleSum;

    /// <param name="registerScenes">Adds the game's scenes to the build table; without it the test scene runs.</param>
    public GameHost(Options options, TextWriter err, Action<Runtime>? registerScenes = null)
    {
        _options = options;
        _err = err;
        _registerScenes = registerScenes;
    }

    public string? LogPath { get; private set; }

    public int Run()
    {
        var log = new EngineLog();
        var paths = DataPaths.ForCurrentUser();
        if (_options.ProfileDir != null) paths = paths.WithDataDir(_options.ProfileDir);
        try
        {
            DataPaths.EnsureFolder(paths.StateDir);
            LogPath = Path.Combine(paths.StateDir, "vaultbreak.log");
            log.OpenFile(LogPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"Vaultbreak: warning: cannot write the log ({e.Message}); continuing without it.");
            LogPath = null;
        }
        try
        {
            log.Info($"Vaultbreak {ArgumentParser.Version} starting: {(_options.Headless ? "headless" : "window")}, seed {_options.Seed}");
            using var profile = OpenProfile(paths, log);
            if (profile == null) return 1;
            _profile = profile;
            using var runtime = new Runtime(_options.Seed, deterministic: _options.Headless, log: log);
            _runtime = runtime;
            runtime.SetService(_options);
            runtime.SetService(new RunValues());
            _paths = paths;
            int code = _options.Headless ? RunHeadless(runtime) : RunWindowed(runtime);
            if (code == 0 && _options.ReportPath != null) RunReport.Write(_options.ReportPath, ReportValues(runtime));
            return code;
        }
        catch (Exception e)
        {
            log.Exception(e, "Vaultbreak stopped on an error");
            _err.WriteLine($"Vaultbreak: error: {e.Message}");
            if (LogPath != null) _err.WriteLine($"The log is at {LogPath}");
            return 1;
        }
        finally { log.Dispose(); }
    }

    private ProfileSession? _profile;
    private DataPaths _paths = null!;

    /// <summary>The services of the running (or last) run.</summary>
    public RuntimeServices? Services { get; private set; }

    private RuntimeServices Install(Runtime runtime, IInputSource devices, IAudioOutput output, bool windowed)
    {
        Services = RuntimeServices.Install(runtime, _options, _paths, devices, output, windowed);
        RegisterScenes(runtime);
        _wall.Start();
        return Services;
    }

    private ProfileSession? OpenProfile(DataPaths paths, EngineLog log)
    {
        try { return ProfileSession.Open(paths, log); }
        catch (ProfileLockedException e)
        {
            log.Error(e.Message);
            _err.WriteLine($"Vaultbreak: error: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot open the profile in {paths.DataDir}: {e.Message}");
            _err.WriteLine($"Vaultbreak: error: cannot open the profile in {paths.DataDir}: {e.Message}");
            if (LogPath != null) _err.WriteLine($"The log is at {LogPath}");
            return null;
        }
    }

    private void RegisterScenes(Runtime runtime)
    {
        if (_registerScenes != null && !_options.TestScene) { _registerScenes(runtime); return; }
        if (!_options.TestScene) runtime.Log.Info("The game's scenes are not part of this build; showing the test scene.");
        runtime.Scenes.Register(0, TestSceneBuilder.SceneName, new DelegateSceneBuilder(TestSceneBuilder.Build));
        runtime.Scenes.StartWith(0);
    }

    private int RunHeadless(Runtime runtime)
    {
        var services = Install(runtime, new ScriptedInputSource(), new NullAudioOutput(), windowed: false);
        runtime.Renderer = new HeadlessRenderer(services);
        double limit = _options.QuitAfter ?? HeadlessLimitSeconds;
        while (!runtime.QuitRequested && runtime.Clock.GameTimeExact < limit - 1e-9)
        {
            runtime.RunFrame(HeadlessFrame);
            _frames++;
            _startupSeconds ??= SinceProcessStart();
        }
        if (_options.QuitAfter == null && !runtime.QuitRequested) runtime.Log.Warning($"Headless run reached its {HeadlessLimitSeconds} s limit.");
        return 0;
    }

    private int RunWindowed(Runtime runtime)
    {
        using var window = RaylibWindow.Open(1280, 720, vsync: true, out var error);
        if (window == null)
        {
            runtime.Log.Error(error!);
            _err.WriteLine($"Vaultbreak: error: {error}");
            if (LogPath != null) _err.WriteLine($"The log is at {LogPath}");
            return 1;
        }
        using var fonts = FontCache.FromSystem(runtime.Log.Info);
        var output = RaylibAudioOutput.Start(runtime.Log);
        using var audio = output as IDisposable;
        var services = Install(runtime, new RaylibInputSource(), output, windowed: true);
        using var renderer = new RaylibRenderer(fonts, services.ComposeFrame);
        services.Ui.TextMeasurer = renderer.TextMeasurer;
        renderer.RenderScale = _options.RenderScale;
        runtime.Renderer = renderer;
        _renderer = renderer;
        // The settings dialog writes these; the window follows at the start of the next frame.
        bool windowSettingsDirty = true;
        void OnOptionChanged(string key) { if (key is DesktopOptions.FullscreenKey or DesktopOptions.VSyncKey) windowSettingsDirty = true; }
        DesktopOptions.Changed += OnOptionChanged;
        try { return WindowLoop(runtime, window, services, () => { bool d = windowSettingsDirty; windowSettingsDirty = false; return d; }); }
        finally { DesktopOptions.Changed -= OnOptionChanged; }
    }

    private int WindowLoop(Runtime runtime, RaylibWindow window, RuntimeServices services, Func<bool> takeWindowSettings)
    {
        double? quitAfter = _options.QuitAfter;
        var script = _options.ScriptPath != null ? RunScript.Parse(File.ReadAllText(_options.ScriptPath)) : null;
        bool first = true;
        while (!window.CloseRequested && !runtime.QuitRequested && (quitAfter == null || _wall.Elapsed.TotalSeconds < quitAfter))
        {
            if (takeWindowSettings()) RaylibWindow.Apply(DesktopOptions.Fullscreen, DesktopOptions.VSync);
            window.Update(services);
            float dt = first ? HeadlessFrame : Raylib_cs.Raylib.GetFrameTime();
            first = false;
            if (runtime.Scene == null) { Raylib_cs.Raylib.BeginDrawing(); Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black); Raylib_cs.Raylib.EndDrawing(); }
            runtime.RunFrame(dt);
            _frames++;
            _startupSeconds ??= SinceProcessStart();
            _scaleSum += _renderer?.CurrentRenderScale ?? 1f;
            script?.Run(_wall.Elapsed.TotalSeconds, runtime, RaylibWindow.SaveScreenshot);
        }
        if (_options.ScreenshotPath != null && _frames > 0)
        {
            if (RaylibWindow.SaveScreenshot(_options.ScreenshotPath)) runtime.Log.Info($"Screenshot saved to {_options.ScreenshotPath}");
            else runtime.Log.Error($"Could not save the screenshot to {_options.ScreenshotPath}");
        }
        return 0;
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    private Dictionary<string, object?> ReportValues(Runtime runtime)
    {
        var values = new Dictionary<string, object?>(runtime.Service<RunValues>().Values, StringComparer.Ordinal);
        values.TryAdd("scene", runtime.Scene?.Name);
        values.TryAdd("level", _options.Level);
        values["frames"] = _frames;
        values["gameSeconds"] = Math.Round(runtime.Clock.GameTimeExact, 4);
        values["wallSeconds"] = Math.Round(_wall.Elapsed.TotalSeconds, 3);
        values["startupSeconds"] = _startupSeconds is { } up ? Math.Round(up, 3) : null;
        // The mean automatic (or fixed) scale of the 3-D view over the run; nothing is drawn headless.
        values["renderScale"] = _renderer != null && _frames > 0 ? Math.Round(_scaleSum / _frames, 3) : null;
        values["errors"] = runtime.Log.Errors;
        values["profile"] = _profile?.ReportValues();
        return values;
    }
}
