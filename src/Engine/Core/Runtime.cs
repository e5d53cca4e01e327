namespace Vaultbreak.Engine.Core;

/// <summary>Something that joins the frame at its start or end (input polling, audio mixing).</summary>
public interface IFrameHook
{
    void FrameStarting(Runtime runtime) { }
    void FrameEnding(Runtime runtime) { }
}

/// <summary>Draws a scene; the interface pass runs inside it (between the 3-D view and the overlays).</summary>
public interface ISceneRenderer
{
    void Render(Scene scene);
}

/// <summary>
/// The engine for one run of the game: clock, random source, log and scenes, and the frame loop.
/// One frame runs the stages listed in <see cref="BuildStages"/>: frame-start hooks; physics steps;
/// every-frame; routines and delayed calls; late-in-frame; rendering with the interface pass;
/// frame-end hooks; end of frame (destroys, scene change).
/// </summary>
public sealed class Runtime : IDisposable
{
    private double _physicsAccumulator;
    private readonly List<IFrameHook> _hooks = new();
    private readonly FrameStage[] _stages;

    public Runtime(int seed = 1, bool deterministic = true, EngineLog? log = null)
    {
        Clock = new Clock();
        Random = new GameRandom(seed);
        Log = log ?? new EngineLog();
        Deterministic = deterministic;
        Scenes = new SceneManager(this);
        _stages = BuildStages();
        Current = this;
    }

    /// <summary>The runtime most recently created; for process-wide facades that have no component at hand.</summary>
    public static Runtime? Current { get; private set; }

    public Clock Clock { get; }
    public GameRandom Random { get; }
    public EngineLog Log { get; }
    public SceneManager Scenes { get; }
    /// <summary>True for reproducible runs: background preparation happens on the main thread.</summary>
    public bool Deterministic { get; }
    public Scene? Scene => Scenes.Active;
    public ISceneRenderer? Renderer { get; set; }
    public int PhysicsStepsLastFrame { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Per-run services (input, audio mixer, interface painter) keyed by type.</summary>
    private readonly Dictionary<Type, object> _services = new();
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Service<T>() where T : class =>
        TryService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is installed.");

    public void AddHook(IFrameHook hook) { if (!_hooks.Contains(hook)) _hooks.Add(hook); }
    public void RemoveHook(IFrameHook hook) => _hooks.Remove(hook);

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Stage timings of the last frame, for the frame-time harness.</summary>
    public FrameTimings Timings { get; } = new();

    // A frame is these stages in this order; the scene stages are skipped while no scene is loaded.
    private FrameStage[] BuildStages() =>
    [
        new("engine: frame-start hooks", null, _ => RunHooks(starting: true), NeedsScene: false),
        // These four name what allocates per component and routine themselves; probing them whole would count it twice.
        new(null, FrameStageTime.Physics, s => { s.FlushStarts(); RunPhysics(s); }),
        new(null, FrameStageTime.Frame, s => { s.FlushStarts(); s.Lifecycle.Run(Phase.Frame); }),
        new(null, FrameStageTime.Routines, s => { s.Routines.ResumeFrame(); s.Calls.RunDue(); s.DueTimedDestroys(); }),
        new(null, FrameStageTime.Late, s => { s.FlushStarts(); s.Lifecycle.Run(Phase.Late); }),
        new("engine: interface and drawing (interface callbacks included)", FrameStageTime.Render, Draw),
        new("engine: frame-end hooks (sound, input)", null, _ => RunHooks(starting: false), NeedsScene: false),
        new("engine: end of frame (destroys, scene loads)", null, s => { s?.EndOfFrame(); Scenes.EndOfFrame(); }, NeedsScene: false),
    ];

    public void RunFrame(float realDelta)
    {
        Clock.Advance(realDelta);
        RunStage(_stages[0], Scenes.Active);
        // The frame belongs to the scene that was active when it began, even if it loads another.
        var scene = Scenes.Active;
        for (int i = 1; i < _stages.Length; i++)
            if (scene != null || !_stages[i].NeedsScene) RunStage(_stages[i], scene);
    }

    // The measuring around each stage, kept out of the stages themselves.
    private void RunStage(FrameStage stage, Scene? scene)
    {
        long started = stage.Time != null ? Timings.Now() : 0;
        long probe = stage.Name != null ? AllocationProbe.Start() : 0;
        stage.Run(scene!);
        if (stage.Name != null) AllocationProbe.StopEngine(probe, stage.Name);
        if (stage.Time is { } slot) Timings.Record(slot, started);
    }

    private void RunHooks(bool starting)
    {
        // By index: a hook may install another service hook mid-frame (a button press that starts a sound).
        for (int i = 0; i < _hooks.Count; i++)
            if (starting) _hooks[i].FrameStarting(this);
            else _hooks[i].FrameEnding(this);
    }

    private void Draw(Scene scene)
    {
        if (Renderer != null) Renderer.Render(scene);
        else RunInterfacePass(scene);
    }

    /// <summary>The immediate-mode text pass; renderers call it after drawing the 3-D view.</summary>
    public void RunInterfacePass(Scene scene) => scene.Lifecycle.Run(Phase.Interface);

    private void RunPhysics(Scene scene)
    {
        float step = Clock.PhysicsStep;
        _physicsAccumulator += Clock.LastFrameGameSpan;
        int cap = (int)MathF.Ceiling(Clock.MaxFrameTime / step) + 1;
        int steps = 0;
        while (_physicsAccumulator >= step && steps < cap)
        {
            Clock.InPhysicsStep = true;
            try
            {
                scene.Lifecycle.Run(Phase.Physics);
                scene.Physics.Step(step);
                scene.Routines.ResumePhysics();
            }
            finally { Clock.InPhysicsStep = false; }
            _physicsAccumulator -= step;
            steps++;
            scene.FlushStarts();
        }
        // A frame that hit the cap drops the rest rather than spiralling.
        if (steps == cap && _physicsAccumulator > step) _physicsAccumulator = 0;
        PhysicsStepsLastFrame = steps;
    }

    /// <summary>Raised once when the run ends, before the last scene is torn down.</summary>
    public event Action? Quitting;

    public void Dispose()
    {
        var quitting = Quitting;
        Quitting = null;
        try { quitting?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "quit handler"); }
        Scenes.Active?.Unload();
        Log.Dispose();
    }
}

/// <summary>The stages whose time the harness reads.</summary>
public enum FrameStageTime { Physics, Frame, Routines, Late, Render }

/// <summary>One stage of the frame: its name for the allocation probe (null: not probed as a whole), its timing slot, its work.</summary>
internal readonly record struct FrameStage(string? Name, FrameStageTime? Time, Action<Scene> Run, bool NeedsScene = true);

/// <summary>Stage times of the last frame in milliseconds, kept only while enabled.</summary>
public sealed class FrameTimings
{
    private readonly double[] _ms = new double[5];

    public bool Enabled { get; set; }
    public double PhysicsMs => _ms[(int)FrameStageTime.Physics];
    public double FrameMs => _ms[(int)FrameStageTime.Frame];
    public double RoutinesMs => _ms[(int)FrameStageTime.Routines];
    public double LateMs => _ms[(int)FrameStageTime.Late];
    public double RenderMs => _ms[(int)FrameStageTime.Render];

    internal long Now() => Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

    internal void Record(FrameStageTime stage, long started)
    {
        if (!Enabled) return;
        _ms[(int)stage] = (System.Diagnostics.Stopwatch.GetTimestamp() - started) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }
}
