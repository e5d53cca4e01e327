using System.Numerics;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Engine.Core;

/// <summary>
/// One loaded scene: its objects, their lifecycle, routines, delayed calls and physics world.
/// Objects created while the scene is being built wake up together when the build is done.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<(SceneObject target, double at)> _timedDestroy = new();

    public Scene(Runtime runtime, string name, int buildIndex = -1)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls Calls { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>False while a scene builder is still adding objects; nothing runs until it is true.</summary>
    public bool IsLive { get; private set; } = true;
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<SceneObject> AllObjects => _objects;

    /// <summary>Per-scene services (navigation, UI canvases, audio) keyed by type.</summary>
    private readonly Dictionary<Type, object> _services = new();
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s)) _services[typeof(T)] = s = new T();
        return (T)s;
    }
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public SceneObject CreateObject(string name, Transform? parent = null) => SceneObject.Create(this, name, parent);

    /// <summary>First active object with this name (inactive ones are not found, as players expect of "find").</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects) if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects) if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects) if (o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } c) return c;
        return null;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var o in _objects) if (o.ActiveInHierarchy) o.GetComponents(into);
    }

    /// <summary>Copies a template (or a scene object) into this scene, as a root.</summary>
    public SceneObject Copy(SceneObject template) =>
        Copy(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Copying.CopyTree(template, out _);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent != null)
        {
            copy.Transform.SetParent(parent, false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        else
        {
            copy.AttachToScene(this);
            copy.RefreshActiveInHierarchy();
        }
        return copy;
    }

    /// <summary>Destroys the object (and its children) at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed || target.Scene != this) return;
        if (delay > 0f) { _timedDestroy.Add((target, Runtime.Clock.GameTimeExact + delay)); return; }
        if (!_pendingDestroy.Contains(target)) _pendingDestroy.Add(target);
    }

    public void Destroy(Component target)
    {
        if (!target.IsDestroyed && !_pendingComponentDestroy.Contains(target)) _pendingComponentDestroy.Add(target);
    }

    internal void Register(SceneObject o)
    {
        _objects.Add(o);
        if (o.Transform.Parent == null) _roots.Add(o);
    }

    internal void Unregister(SceneObject o)
    {
        _objects.Remove(o);
        _roots.Remove(o);
    }

    internal void RootChanged(SceneObject o)
    {
        bool isRoot = o.Transform.Parent == null;
        bool listed = _roots.Contains(o);
        if (isRoot && !listed) _roots.Add(o);
        else if (!isRoot && listed) _roots.Remove(o);
    }

    internal void BeginBuild() => IsLive = false;

    internal void EndBuild()
    {
        IsLive = true;
        foreach (var root in _roots.ToArray()) root.RefreshActiveInHierarchy();
    }

    internal void DueTimedDestroys()
    {
        double now = Runtime.Clock.GameTimeExact;
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].at > now) continue;
            var target = _timedDestroy[i].target;
            _timedDestroy.RemoveAt(i);
            Destroy(target);
        }
    }

    /// <summary>End of frame: carry out destroys and tidy the phase lists.</summary>
    internal void EndOfFrame()
    {
        while (_pendingComponentDestroy.Count > 0 || _pendingDestroy.Count > 0)
        {
            var comps = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in comps)
            {
                Lifecycle.Destroyed(c);
                c.Object.RemoveComponentRecord(c);
            }
            var objs = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
        Lifecycle.Compact();
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Transform.Children.ToArray()) DestroyNow(child.Object);
        foreach (var c in o.Components) Lifecycle.Destroyed(c);
        o.IsDestroyed = true;
        o.ForceInactive();
        o.Transform.DetachForDestroy();
        Unregister(o);
    }

    /// <summary>Tears the scene down: every component is disabled and destroyed.</summary>
    internal void Unload()
    {
        IsUnloaded = true;
        foreach (var o in _roots.ToArray()) DestroyNow(o);
        Routines.StopEverything();
        Calls.CancelEverything();
        Lifecycle.Clear();
        Physics.Dispose();
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        _services.Clear();
    }

    internal void FlushStarts() => Lifecycle.FlushStarts();
}
