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
    // Room from the start for the destroys a busy frame asks for: the first death of a level allocates nothing.
    private const int DestroyRoom = 16;
    private List<SceneObject> _pendingDestroy = new(DestroyRoom), _destroying = new(DestroyRoom);
    private List<Component> _pendingComponentDestroy = new(DestroyRoom), _destroyingComponents = new(DestroyRoom);
    private readonly List<(SceneObject target, double at)> _timedDestroy = new(DestroyRoom);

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

    /// <summary>Every live component of this type, on active and inactive objects alike, in the order of <see cref="FindComponents{T}"/>.</summary>
    public void FindAllComponents<T>(List<T> into) where T : class
    {
        foreach (var o in _objects) if (!o.IsDestroyed) o.GetComponents(into);
    }

    /// <summary>
    /// Goes up whenever an object joins or leaves the scene or one of its objects gains or loses a
    /// component (switching objects on and off leaves it alone), so a list of components can be kept
    /// until it changes instead of searching the whole scene again.
    /// </summary>
    public int ObjectsVersion { get; private set; }

    internal void ComponentsChanged() => ObjectsVersion++;

    /// <summary>Copies a template (or a scene object) into this scene, as a root.</summary>
    public SceneObject Copy(SceneObject template) =>
        Copy(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Copying.CopyTree(template);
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
        ObjectsVersion++;
        _objects.Add(o);
        if (o.Transform.Parent == null) _roots.Add(o);
    }

    internal void Unregister(SceneObject o)
    {
        ObjectsVersion++;
        _objects.Remove(o);
        _roots.Remove(o);
    }

    // Destroyed objects leave the lists together once the destroying is done: taking each out on its own
    // scanned both lists every time, some milliseconds for a dead guard's thirty-odd parts on a big level.
    // Until then they stay listed as destroyed and inactive, which every search here passes over.
    private bool _destroyedListed;
    private static readonly Predicate<SceneObject> Destroyed = static o => o.IsDestroyed;

    private void DropDestroyed()
    {
        if (!_destroyedListed) return;
        _destroyedListed = false;
        ObjectsVersion++;
        _objects.RemoveAll(Destroyed);
        _roots.RemoveAll(Destroyed);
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
        // Destroy handlers may ask for more destroys: those go to the swapped-in list and the next round.
        while (_pendingComponentDestroy.Count > 0 || _pendingDestroy.Count > 0)
        {
            var comps = _pendingComponentDestroy;
            (_pendingComponentDestroy, _destroyingComponents) = (_destroyingComponents, comps);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                Lifecycle.Destroyed(c);
                c.Object.RemoveComponentRecord(c);
                ObjectsVersion++;
            }
            comps.Clear();
            var objs = _pendingDestroy;
            (_pendingDestroy, _destroying) = (_destroying, objs);
            for (int i = 0; i < objs.Count; i++) DestroyNow(objs[i]);
            objs.Clear();
        }
        DropDestroyed();
        Lifecycle.Compact();
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Each child detaches itself as it goes, so walk a copy (a pooled one: dead guards are common).
        var children = o.Transform.Children;
        int n = children.Count;
        if (n > 0)
        {
            var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
            for (int i = 0; i < n; i++) copy[i] = children[i];
            try
            {
                for (int i = 0; i < n; i++) DestroyNow(copy[i].Object);
            }
            finally
            {
                Array.Clear(copy, 0, n);
                System.Buffers.ArrayPool<Transform>.Shared.Return(copy);
            }
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) Lifecycle.Destroyed(comps[i]);
        o.IsDestroyed = true;
        o.ForceInactive();
        o.Transform.DetachForDestroy();
        _destroyedListed = true;
    }

    /// <summary>Tears the scene down: every component is disabled and destroyed.</summary>
    internal void Unload()
    {
        IsUnloaded = true;
        foreach (var o in _roots.ToArray()) DestroyNow(o);
        DropDestroyed();
        Routines.StopEverything();
        Calls.CancelEverything();
        Lifecycle.Clear();
        Physics.Dispose();
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        _services.Clear();
    }

    internal void FlushStarts() => Lifecycle.FlushStarts();
}
