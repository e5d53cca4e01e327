namespace Vaultbreak.Engine.Core;

/// <summary>Builds one scene. Preparation may run on a worker thread; building runs on the main thread.</summary>
public interface ISceneBuilder
{
    /// <summary>Heavy, scene-independent work (parsing level data, baking meshes). Must not touch live objects.</summary>
    object? Prepare(Action<float> progress) => null;

    /// <summary>Creates the scene's objects; they wake up together once this returns.</summary>
    void Build(Scene scene, object? prepared);
}

/// <summary>A scene being loaded in the background; it takes over only while activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    /// <summary>0 to 0.9 while preparing, 0.9 while held, 1 once the scene has taken over.</summary>
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsPrepared { get; internal set; }
    public bool IsDone { get; internal set; }
    internal object? Prepared;
    internal Task? Work;
    internal Exception? Failure;
}

/// <summary>The build-index table and scene changes, which happen at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, (string name, ISceneBuilder builder)> _table = new();
    private int? _pendingIndex;
    private SceneLoad? _background;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public Scene? Active { get; private set; }
    public event Action<Scene>? SceneStarted;

    public void Register(int buildIndex, string name, ISceneBuilder builder) => _table[buildIndex] = (name, builder);

    public int IndexOf(string name)
    {
        foreach (var (index, entry) in _table) if (entry.name == name) return index;
        return -1;
    }

    public string NameOf(int buildIndex) => _table.TryGetValue(buildIndex, out var e) ? e.name : "";

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0) { _runtime.Log.Error($"Scene '{name}' is not in the build table."); return; }
        _pendingIndex = index;
    }

    public void Load(int buildIndex)
    {
        if (!_table.ContainsKey(buildIndex)) { _runtime.Log.Error($"Scene build index {buildIndex} is not in the build table."); return; }
        _pendingIndex = buildIndex;
    }

    /// <summary>Prepares a scene while the current one keeps running; see <see cref="SceneLoad.AllowActivation"/>.</summary>
    public SceneLoad LoadInBackground(int buildIndex)
    {
        var op = new SceneLoad(buildIndex);
        if (!_table.TryGetValue(buildIndex, out var entry))
        {
            _runtime.Log.Error($"Scene build index {buildIndex} is not in the build table.");
            return op;
        }
        _background = op;
        if (_runtime.Deterministic)
        {
            // Reproducible runs prepare on the main thread, in the frame of the request.
            RunPrepare(op, entry.builder);
        }
        else
        {
            op.Work = Task.Run(() => RunPrepare(op, entry.builder));
        }
        return op;
    }

    private void RunPrepare(SceneLoad op, ISceneBuilder builder)
    {
        try { op.Prepared = builder.Prepare(p => op.Progress = Math.Min(0.9f, p * 0.9f)); }
        catch (Exception ex) { op.Failure = ex; }
        op.Progress = 0.9f;
        op.IsPrepared = true;
    }

    /// <summary>Creates the first scene at once (start-up only).</summary>
    public void StartWith(int buildIndex) => Switch(buildIndex, null, null);

    internal void EndOfFrame()
    {
        if (_pendingIndex is { } index)
        {
            _pendingIndex = null;
            _background = null;
            Switch(index, null, null);
            return;
        }
        var bg = _background;
        if (bg != null && bg.IsPrepared && bg.AllowActivation)
        {
            _background = null;
            if (bg.Failure != null)
            {
                _runtime.Log.Exception(bg.Failure, $"preparing scene {bg.BuildIndex}");
                bg.IsDone = true;
                return;
            }
            Switch(bg.BuildIndex, bg.Prepared, bg);
        }
    }

    private void Switch(int index, object? prepared, SceneLoad? op)
    {
        var (name, builder) = _table[index];
        Active?.Unload();
        var scene = new Scene(_runtime, name, index);
        Active = scene;
        _runtime.Clock.SceneLoadedAt = _runtime.Clock.GameTimeExact;
        scene.BeginBuild();
        try
        {
            if (op == null) prepared = builder.Prepare(_ => { });
            builder.Build(scene, prepared);
        }
        catch (Exception ex)
        {
            _runtime.Log.Exception(ex, $"building scene '{name}'");
        }
        scene.EndBuild();
        if (op != null) { op.Progress = 1f; op.IsDone = true; }
        _runtime.Log.Info($"Scene '{name}' (build index {index}) started.");
        SceneStarted?.Invoke(scene);
    }
}
