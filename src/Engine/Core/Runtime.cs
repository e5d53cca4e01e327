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
/// One frame: physics steps; every-frame; routines; delayed calls; late-in-frame; rendering with
/// the interface pass; end of frame (destroys, scene change).
/// </summary>
public sealed class Runtime : IDisposable
{
    private double _physicsAccumulator;
    private readonly List<IFrameHook> _hooks = new();

    public Runtime(int seed = 1, bool deterministic = true, EngineLog? log = null)
    {
        Clock = new Clock();
        Random = new GameRandom(seed);
        Log = log ?? new EngineLog();
        Deterministic = deterministic;
        Scenes = new SceneManager(this);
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

    /// <summary>Phase timings of the last frame in seconds, for the frame-time harness.</summary>
    public FrameTimings Timings { get; } = new();

    public void RunFrame(float realDelta)
    {
        Clock.Advance(realDelta);
        long probe = AllocationProbe.Start();
        // By index: a hook may install another service hook mid-frame (a button press that starts a sound).
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].FrameStarting(this);
        AllocationProbe.StopEngine(probe, "engine: frame-start hooks");
        var scene = Scenes.Active;
        if (scene != null)
        {
            long t0 = Timings.Now();
            scene.FlushStarts();
            RunPhysics(scene);
            long t1 = Timings.Now();
            scene.FlushStarts();
            scene.Lifecycle.Run(Phase.Frame);
            long t2 = Timings.Now();
            scene.Routines.ResumeFrame();
            scene.Calls.RunDue();
            scene.DueTimedDestroys();
            long t3 = Timings.Now();
            scene.FlushStarts();
            scene.Lifecycle.Run(Phase.Late);
            long t4 = Timings.Now();
            long drawProbe = AllocationProbe.Start();
            if (Renderer != null) Renderer.Render(scene);
            else RunInterfacePass(scene);
            AllocationProbe.StopEngine(drawProbe, "engine: interface and drawing (interface callbacks included)");
            long t5 = Timings.Now();
            Timings.Record(t0, t1, t2, t3, t4, t5);
        }
        probe = AllocationProbe.Start();
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].FrameEnding(this);
        AllocationProbe.StopEngine(probe, "engine: frame-end hooks (sound, input)");
        probe = AllocationProbe.Start();
        scene?.EndOfFrame();
        Scenes.EndOfFrame();
        AllocationProbe.StopEngine(probe, "engine: end of frame (destroys, scene loads)");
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
                long probe = AllocationProbe.Start();
                scene.Physics.Step(step);
                AllocationProbe.StopEngine(probe, "engine: physics step and triggers");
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

/// <summary>Phase timings in stopwatch ticks, kept for the last frame.</summary>
public sealed class FrameTimings
{
    public bool Enabled { get; set; }
    public double PhysicsMs, FrameMs, RoutinesMs, LateMs, RenderMs;

    internal long Now() => Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

    internal void Record(long t0, long t1, long t2, long t3, long t4, long t5)
    {
        if (!Enabled) return;
        double k = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        PhysicsMs = (t1 - t0) * k; FrameMs = (t2 - t1) * k; RoutinesMs = (t3 - t2) * k; LateMs = (t4 - t3) * k; RenderMs = (t5 - t4) * k;
    }
}
