using System.Diagnostics;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Desktop.Crash;
using Vaultbreak.Desktop.Demos;
using Vaultbreak.Desktop.Scripting;
using Vaultbreak.Desktop.TestScene;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Demos;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.services;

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

    /// <summary>The demo to replay (read and checked by the caller), for a run with --replay.</summary>
    public DemoReader? Replay { get; init; }

    private DemoRecorder? _recorder;
    private DemoPlayer? _player;

    public const int ExitError = 1;

    public int Run()
    {
        // Everything the run will need is checked before anything is written or any window opens.
        if (CheckStart() is { } problem)
        {
            _err.WriteLine($"Vaultbreak: {problem}\nTry 'Vaultbreak --help' for the options.");
            return ArgumentParser.UsageError;
        }
        // The display is asked about while the profile and the settings are read.
        if (!_options.Headless && RaylibWindow.HasDisplay()) _displayCheck = RaylibWindow.CheckDisplayEarly();
        var log = new EngineLog();
        var paths = DataPaths.ForCurrentUser();
        if (_options.ProfileDir != null) paths = paths.WithDataDir(_options.ProfileDir);
        // An exception on another thread ends the process; it still leaves a crash report.
        UnhandledExceptionEventHandler onUnhandled = (_, a) =>
        {
            if (a.ExceptionObject is not Exception ex) return;
            Crashed(ex, log, paths);
            Environment.Exit(ExitError);
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        try
        {
            log.Info($"Vaultbreak {ArgumentParser.Version} starting: {(_options.Headless ? "headless" : "window")}, seed {_options.Seed}");
            // The log is only opened once the profile is ours: a second copy that is turned away must
            // not wipe the log of the copy that is running.
            // A replay starts from the profile the demo recorded and leaves the player's own alone.
            using var profile = Replay != null ? ProfileSession.InMemory(Replay.Header.Profile) : OpenProfile(paths, log);
            if (profile == null) return ExitError;
            _profile = profile;
            OpenLog(log, paths);
            StartupTrace.Mark("profile and log opened");
            // Demos need the windowed run to prepare scenes in step with the frames, as headless runs do.
            bool demo = Replay != null || _options.RecordPath != null;
            using var runtime = new Runtime(_options.Seed, deterministic: _options.Headless || demo, log: log);
            _runtime = runtime;
            StartupTrace.Mark("engine runtime made");
            runtime.SetService(_options);
            runtime.SetService(new RunValues());
            if (_options.NpcLog) NpcStateLog.SwitchOn(runtime);
            // --difficulty holds for this run; otherwise a window plays the settings' choice (read once they
            // are open) and a headless run, whose settings are the defaults, plays Classic.
            UseDifficulty(runtime, _options.Difficulty ?? Difficulty.Classic);
            // A demo carries the difficulty it was played at, and a replay plays at that one.
            DemoSettings.ReadDifficulty = () => (float)_difficulty;
            DemoSettings.WriteDifficulty = v =>
            {
                if (v is 0f or 1f or 2f) UseDifficulty(runtime, (Difficulty)(int)v);
                else log.Warning($"Replay: the demo's difficulty {v} is not one this game has; playing classic");
            };
            _paths = paths;
            if (Replay != null) DemoSettings.Apply(Replay.Header.Settings, w => log.Warning($"Replay: {w}"));
            if (_options.RecordPath != null)
            {
                _recordHeader = DemoFiles.HeaderFor(_options, profile.Store.Snapshot(), windowed: !_options.Headless, RecordedLevelFileText);
                if (DemoWriter.Problem(_recordHeader) is { } tooBig)
                {
                    log.Error($"Cannot record a demo: {tooBig}");
                    _err.WriteLine($"Vaultbreak: error: --record: cannot record this run: {tooBig}");
                    return ExitError;
                }
            }
            int code = _options.Headless ? RunHeadless(runtime) : RunWindowed(runtime);
            if (code == 0 && _ranScene) code = FinishDemo(runtime, log);
            if (!FinishSaving(profile, log)) code = ExitError;
            if (_ranScene && _options.ReportPath != null && !WriteReport(runtime, log)) code = ExitError;
            return code;
        }
        catch (Exception e) { return Crashed(e, log, paths); }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            log.Dispose();
        }
    }

    private DemoHeader? _recordHeader;
    private Task<string?>? _displayCheck;

    /// <summary>The text of the --level-file layout a recorded run plays, for the demo to carry (set by the caller).</summary>
    public string? RecordedLevelFileText { get; init; }

    /// <summary>The host's devices as the game gets them: recorded on the way, or replaced by the demo.</summary>
    private IInputSource DemoDevices(IInputSource devices)
    {
        if (Replay != null) return (_player = new DemoPlayer(Replay)).Source;
        if (_recordHeader != null) return (_recorder = new DemoRecorder(_recordHeader, devices)).Source;
        return devices;
    }

    /// <summary>Writes the recorded demo, or settles the replay: exit 3 with the first difference when it diverged.</summary>
    private int FinishDemo(Runtime runtime, EngineLog log)
    {
        if (_recorder != null)
        {
            try
            {
                var bytes = _recorder.Finish(runtime);
                OutputFile.Replace(_options.RecordPath!, temp => File.WriteAllBytes(temp, bytes));
                _demoReport["demoBytes"] = bytes.Length;
                _demoReport["demoTicks"] = _recorder.Frames;
                log.Info($"Demo of {_recorder.Frames} frames ({bytes.Length} bytes) written to {_options.RecordPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not write the demo to {_options.RecordPath}: {e.Message}");
                _err.WriteLine($"Vaultbreak: error: could not write the demo to {_options.RecordPath}: {e.Message}");
                return ExitError;
            }
        }
        if (_player == null) return 0;
        _player.RunEnded(runtime);
        foreach (var (k, v) in _player.ReportValues()) _demoReport[k] = v;
        if (_player.Divergence is not { } divergence)
        {
            log.Info($"Replay matched the demo: {_player.Tick} of its {_player.TotalTicks} frames, {_player.CheckpointsPassed} checkpoints");
            return 0;
        }
        log.Error($"Replay diverged from the demo at {divergence}");
        _err.WriteLine($"Vaultbreak: the replay diverged from {_options.ReplayPath} at {divergence}");
        return DemoPlayer.ExitDiverged;
    }

    private readonly Dictionary<string, object?> _demoReport = new(StringComparer.Ordinal);

    /// <summary>Where the last crash report went (null if none was written).</summary>
    public string? CrashReportPath { get; private set; }

    private string _glRenderer = "";

    private int Crashed(Exception e, EngineLog log, DataPaths paths)
    {
        log.Exception(e, "Vaultbreak stopped on an error");
        var utc = DateTime.UtcNow;
        string text = CrashReport.Compose(e, CrashFacts.ForThisProcess(_glRenderer), log.Recent, utc);
        CrashReportPath = CrashReport.Write(text, utc, paths.StateDir, Path.GetTempPath());
        CrashNotice.Tell(_err, CrashNotice.Message(e, CrashReportPath), dialog: !_options.Headless);
        if (CrashReportPath == null) _err.WriteLine(text);
        if (LogPath != null) _err.WriteLine($"The log is at {LogPath}");
        return ExitError;
    }

    private RunScript? _script;
    private bool _ranScene;

    /// <summary>What is wrong with the paths and files the options name, or null.</summary>
    private string? CheckStart()
    {
        if (_options.ProfileDir != null && OutputFile.FolderProblem(Path.GetFullPath(_options.ProfileDir)) is { } profile) return $"--profile-dir: {profile}";
        if (_options.ReportPath != null && OutputFile.Check(_options.ReportPath) is { } report) return $"--report: {report}";
        if (_options.RecordPath != null && OutputFile.Check(_options.RecordPath) is { } record) return $"--record: {record}";
        if (_options.ScreenshotPath != null && OutputFile.Check(_options.ScreenshotPath) is { } shot) return $"--screenshot: {shot}";
        if (_options.ScriptPath != null)
        {
            try { _script = RunScript.Load(_options.ScriptPath); }
            catch (FormatException e) { return $"--script: {e.Message}"; }
            if (_options.Headless && _script.TakesScreenshots)
                return "--script: 'shot' steps need a window and cannot run with --headless";
            foreach (var step in _script.Steps)
            {
                if (step.Command == "shot" && OutputFile.Check(step.Argument) is { } bad) return $"--script: line {step.Line}: {bad}";
                // A demo holds what the devices did; a step that works the game directly would be lost.
                if (_options.RecordPath != null && !RunScript.IsDeviceStep(step.Command))
                    return $"--script: line {step.Line}: '{step.Command}' works the game directly, which --record cannot keep; use key, mouse, click or look";
            }
        }
        return null;
    }

    private void OpenLog(EngineLog log, DataPaths paths)
    {
        try
        {
            DataPaths.EnsureFolder(paths.StateDir);
            LogPath = Path.Combine(paths.StateDir, "vaultbreak.log");
            log.OpenFile(LogPath, keepPrevious: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"Vaultbreak: warning: cannot write the log ({e.Message}); continuing without it.");
            LogPath = null;
        }
    }

    /// <summary>Waits for the last change to reach the disk; false (and said everywhere) when it could not.</summary>
    private bool FinishSaving(ProfileSession profile, EngineLog log)
    {
        profile.Store.Flush();
        if (profile.Store.LastWriteError is not { } error) return true;
        string message = $"Progress was not saved to {profile.Store.Folder}: {error}. The profile on disk is the last one saved.";
        log.Error(message);
        _err.WriteLine($"Vaultbreak: error: {message}");
        if (LogPath != null) _err.WriteLine($"The log is at {LogPath}");
        return false;
    }

    private bool WriteReport(Runtime runtime, EngineLog log)
    {
        try
        {
            RunReport.Write(_options.ReportPath!, ReportValues(runtime));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the report to {_options.ReportPath}: {e.Message}");
            _err.WriteLine($"Vaultbreak: error: could not write the report to {_options.ReportPath}: {e.Message}");
            return false;
        }
    }

    private Difficulty _difficulty = Difficulty.Classic;

    // The rules the guards of the next level read; the report names the last one chosen.
    private void UseDifficulty(Runtime runtime, Difficulty level)
    {
        _difficulty = level;
        runtime.SetService(DifficultyRules.For(level));
        runtime.Log.Info($"Difficulty: {DifficultyRules.Name(level)}");
    }
    private ProfileSession? _profile;
    private DataPaths _paths = null!;

    /// <summary>The services of the running (or last) run.</summary>
    public RuntimeServices? Services { get; private set; }

    private RuntimeServices Install(Runtime runtime, IInputSource devices, IAudioOutput output, bool windowed)
    {
        Services = RuntimeServices.Install(runtime, _options, _paths, devices, output, windowed);
        // The player's own bindings and loudness; a headless run has only the defaults.
        KeyBindings.Apply(Services.Input.Table, DesktopOptions.File);
        Services.Audio.MasterVolume = DesktopOptions.MasterVolume;
        runtime.AddHook(new SaveFailureNotice(_profile!.Store, Services.Dialogs, runtime.Log));
        StartupTrace.Mark("services installed");
        RegisterScenes(runtime);
        StartupTrace.Mark($"first scene built ({runtime.Scene?.Name})");
        _ranScene = true;
        _wall.Start();
        return Services;
    }

    /// <summary>The script's view of the host: screenshots (window only), its devices and the adverts.</summary>
    private ScriptHost ScriptHostFor(ScriptedInputSource input, RuntimeServices services, bool windowed) => new(
        windowed ? path => RaylibWindow.SaveScreenshot(path, out var error) ? null : error : _ => "screenshots need a window",
        input,
        services.Network.Close);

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
        // The same every time, whatever the player has set up: headless runs keep their settings in memory.
        DesktopOptions.Use(SettingsFile.InMemory());
        var input = new ScriptedInputSource();
        var services = Install(runtime, DemoDevices(input), new NullAudioOutput(), windowed: false);
        runtime.Renderer = new HeadlessRenderer(services);
        var host = _script != null ? ScriptHostFor(input, services, windowed: false) : null;
        // Unscaled time, the frames themselves: a paused game or an open dialog holds game time still.
        double limit = _options.QuitAfter ?? HeadlessLimitSeconds;
        while (!runtime.QuitRequested && (_player?.Seconds ?? _frames * (double)HeadlessFrame) < limit - 1e-9)
        {
            _script?.Run(_frames * (double)HeadlessFrame, runtime, host!);
            float dt = HeadlessFrame;
            if (_player != null && !_player.BeforeFrame(services, out dt)) break;
            runtime.RunFrame(dt);
            _frames++;
            if (_startupSeconds == null) { _startupSeconds = StartupTrace.SinceProcessStart(); StartupTrace.Mark("first tick"); }
            _recorder?.AfterFrame(runtime, dt, services);
            if (_player != null && !_player.AfterFrame(runtime)) break;
        }
        if (_options.QuitAfter == null && !runtime.QuitRequested && _player == null) runtime.Log.Warning($"Headless run reached its {HeadlessLimitSeconds} s limit.");
        return 0;
    }

    private int RunWindowed(Runtime runtime)
    {
        using var settings = OpenSettings(runtime.Log);
        StartupTrace.Mark("settings read");
        // A replay keeps the demo's pace itself rather than the display's.
        RaylibWindow.FrameCap = _options.MaxFps ?? (Replay == null ? DesktopOptions.FrameCap : 0);
        // The typeface, the icon and the sound device need no window: once the display is known to be
        // usable, they come up on workers while the window opens.
        Task<FontCache>? fontsAhead = null;
        Task<byte[]>? iconAhead = null;
        Task<IAudioOutput>? audioAhead = null;
        void StartAhead()
        {
            fontsAhead = Task.Run(() => FontCache.Shipped(runtime.Log.Info));
            iconAhead = Task.Run(WindowIcon.Pixels);
            audioAhead = RaylibAudioOutput.StartInBackground(runtime.Log);
        }
        using var window = RaylibWindow.Open(1280, 720, vsync: Replay == null && DesktopOptions.VSync, out var error, PlaceWindow, StartAhead, _displayCheck);
        StartupTrace.Mark("window and GL context made");
        // Joined before anything else can fail, so a device opened meanwhile is always closed again.
        var output = audioAhead?.GetAwaiter().GetResult();
        using var audio = output as IDisposable;
        using var fonts = fontsAhead?.GetAwaiter().GetResult();
        StartupTrace.Mark("typeface read and sound device opened");
        if (window == null)
        {
            runtime.Log.Error(error!);
            _err.WriteLine($"Vaultbreak: error: {error}");
            if (LogPath != null) _err.WriteLine($"The log is at {LogPath}");
            return 1;
        }
        _glRenderer = GlInfo.Renderer();
        WindowIcon.Apply(iconAhead!.GetAwaiter().GetResult());
        StartupTrace.Mark("window icon set");
        var scripted = new ScriptedInputSource();
        IInputSource devices = _script != null ? new ScriptOverlayInput(new RaylibInputSource(), scripted) : new RaylibInputSource();
        var services = Install(runtime, DemoDevices(devices), output!, windowed: true);
        _scriptHost = _script != null ? ScriptHostFor(scripted, services, windowed: true) : null;
        using var renderer = new RaylibRenderer(fonts!, services.ComposeFrame);
        services.Ui.TextMeasurer = renderer.TextMeasurer;
        renderer.RenderScale = RenderScaleSetting();
        runtime.Renderer = renderer;
        _renderer = renderer;
        StartupTrace.Mark("renderer made");
        // The settings dialog writes these; the window follows at the start of the next frame.
        bool windowSettingsDirty = true;
        void OnOptionChanged(string key)
        {
            switch (key)
            {
                case DesktopOptions.WindowModeKey or DesktopOptions.VSyncKey or DesktopOptions.WindowWidthKey or DesktopOptions.WindowHeightKey:
                    windowSettingsDirty = true; break;
                case DesktopOptions.FrameCapKey: window.SetFrameCap(_options.MaxFps ?? DesktopOptions.FrameCap); break;
                case DesktopOptions.RenderScaleKey: renderer.RenderScale = RenderScaleSetting(); break;
                case DesktopOptions.MasterVolumeKey: services.Audio.MasterVolume = DesktopOptions.MasterVolume; break;
            }
        }
        DesktopOptions.Changed += OnOptionChanged;
        try
        {
            return WindowLoop(runtime, window, services, () => { bool d = windowSettingsDirty; windowSettingsDirty = false; return d; });
        }
        finally
        {
            DesktopOptions.Changed -= OnOptionChanged;
            RememberWindow();
        }
    }

    private float? RenderScaleSetting() => _options.RenderScale ?? (DesktopOptions.RenderScale > 0f ? DesktopOptions.RenderScale : null);

    /// <summary>
    /// The settings file, beside the profile when --profile-dir is given (a test or portable run
    /// keeps to its own folder), otherwise in the user's config folder.
    /// </summary>
    private SettingsFile OpenSettings(EngineLog log)
    {
        string folder = _options.ProfileDir != null ? Path.GetFullPath(_options.ProfileDir) : _paths.ConfigDir;
        var file = SettingsFile.Open(folder, log.Warning);
        DesktopOptions.Use(file);
        log.Info($"Settings: {file.FilePath}{(file.Existed ? "" : " (new)")}");
        if (_options.Difficulty == null && Replay == null && _runtime != null)
        {
            // Carried over once from the file an earlier version kept it in.
            if (!DesktopOptions.HasDifficulty && File.Exists(Path.Combine(_paths.ConfigDir, DifficultySetting.FileName)))
                DesktopOptions.Difficulty = DifficultySetting.Load(_paths.ConfigDir, log);
            UseDifficulty(_runtime, DesktopOptions.Difficulty);
            var runtime = _runtime;
            // Tied to this run's file, so it goes with the run.
            file.Changed += key => { if (key == DesktopOptions.DifficultyKey) UseDifficulty(runtime, DesktopOptions.Difficulty); };
        }
        Consent.ConfiguredTextAddress = DesktopOptions.PrivacyTextAddress;
        if (Consent.ConfiguredTextAddress == null && file.Get(DesktopOptions.PrivacyTextAddressKey) is { Length: > 0 } bad)
            log.Warning($"Settings: {DesktopOptions.PrivacyTextAddressKey} '{bad}' is not an http or https address; the built-in notice is used.");
        return file;
    }

    /// <summary>The remembered windowed size if it still fits this monitor, else the size made for it; the remembered place, kept on screen.</summary>
    private static WindowPlacement PlaceWindow(int monitorWidth, int monitorHeight)
    {
        var (size, at) = WindowSizes.Place(DesktopOptions.WindowSize, DesktopOptions.WindowPosition, monitorWidth, monitorHeight);
        return new WindowPlacement(size.Width, size.Height, at);
    }

    // The windowed size and place are kept for the next start; a borderless window keeps the ones from before.
    private static void RememberWindow()
    {
        if (RaylibWindow.IsBorderless) return;
        var (w, h, x, y) = RaylibWindow.Placement();
        if (w >= DesktopOptions.MinWindowWidth && h >= DesktopOptions.MinWindowHeight) DesktopOptions.WindowSize = (w, h);
        DesktopOptions.WindowPosition = (x, y);
    }

    private int WindowLoop(Runtime runtime, RaylibWindow window, RuntimeServices services, Func<bool> takeWindowSettings)
    {
        double? quitAfter = _options.QuitAfter;
        var script = _script;
        bool first = true;
        while (!window.CloseRequested && !runtime.QuitRequested && (quitAfter == null || _wall.Elapsed.TotalSeconds < quitAfter))
        {
            if (takeWindowSettings())
            {
                RaylibWindow.Apply(DesktopOptions.Fullscreen, DesktopOptions.VSync);
                if (!DesktopOptions.Fullscreen && DesktopOptions.WindowSize is { } size) RaylibWindow.Resize(size.Width, size.Height);
            }
            DesktopOptions.File.SaveIfDue();
            window.Update(services);
            float dt = first ? HeadlessFrame : Raylib_cs.Raylib.GetFrameTime();
            first = false;
            if (_recorder != null) dt = DemoFormat.WholeMicroseconds(dt);
            if (_player != null)
            {
                if (!_player.BeforeFrame(services, out dt)) break;
                // At the demo's own pace: wait until the wall clock has caught up with its frames.
                double ahead = _player.Seconds - _wall.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 1.0)));
            }
            if (runtime.Scene == null) { Raylib_cs.Raylib.BeginDrawing(); Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black); Raylib_cs.Raylib.EndDrawing(); }
            runtime.RunFrame(dt);
            _frames++;
            _recorder?.AfterFrame(runtime, dt, services);
            if (_player != null && !_player.AfterFrame(runtime)) break;
            if (_startupSeconds == null) { _startupSeconds = StartupTrace.SinceProcessStart(); StartupTrace.Mark("first frame drawn"); }
            _scaleSum += _renderer?.CurrentRenderScale ?? 1f;
            script?.Run(_wall.Elapsed.TotalSeconds, runtime, _scriptHost!);
        }
        if (_options.ScreenshotPath != null && _frames > 0)
        {
            if (RaylibWindow.SaveScreenshot(_options.ScreenshotPath, out var error)) runtime.Log.Info($"Screenshot saved to {_options.ScreenshotPath}");
            else
            {
                runtime.Log.Error($"Could not save the screenshot to {_options.ScreenshotPath}: {error}");
                _err.WriteLine($"Vaultbreak: error: could not save the screenshot to {_options.ScreenshotPath}: {error}");
                return ExitError;
            }
        }
        return 0;
    }

    private ScriptHost? _scriptHost;

    private Dictionary<string, object?> ReportValues(Runtime runtime)
    {
        var values = new Dictionary<string, object?>(runtime.Service<RunValues>().Gathered(), StringComparer.Ordinal);
        values.TryAdd("scene", runtime.Scene?.Name);
        values.TryAdd("level", _options.Level + 1);
        values["frames"] = _frames;
        values["gameSeconds"] = Math.Round(runtime.Clock.GameTimeExact, 4);
        values["wallSeconds"] = Math.Round(_wall.Elapsed.TotalSeconds, 3);
        values["startupSeconds"] = _startupSeconds is { } up ? Math.Round(up, 3) : null;
        // The mean automatic (or fixed) scale of the 3-D view over the run; nothing is drawn headless.
        values["renderScale"] = _renderer != null && _frames > 0 ? Math.Round(_scaleSum / _frames, 3) : null;
        values["difficulty"] = DifficultyRules.Name(_difficulty);
        values["errors"] = runtime.Log.Errors;
        values["profile"] = _profile?.ReportValues();
        // Two runs with the same hash ended in the same state, demo or not.
        values["stateHash"] = new StateHash().Compute(runtime).ToString("x16");
        foreach (var (k, v) in _demoReport) values[k] = v;
        return values;
    }
}
