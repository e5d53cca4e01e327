using System.Numerics;

namespace Vaultbreak.Engine.Core;

/// <summary>
/// A named thing in a scene: a transform, a tag, a layer (0..31), an active flag and components.
/// An object that belongs to no scene is a template: it never runs, and copies are made from it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components;
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object") : this(name, 0, 0) { }

    // A copy knows how many components and children it will get: its lists are made at that size.
    internal SceneObject(string name, int components, int children)
    {
        Name = name;
        _components = new List<Component>(components);
        Transform = new Transform(this, children);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    public bool IsTemplate => Scene == null;
    public bool IsDestroyed { get; internal set; }
    /// <summary>True while the object is in a live scene and not destroyed.</summary>
    public bool IsAlive => !IsDestroyed && Scene != null;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Creates an object in a scene, optionally under a parent.</summary>
    public static SceneObject Create(Scene scene, string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        else o.AttachToScene(scene);
        o.RefreshActiveInHierarchy();
        return o;
    }

    /// <summary>Creates a template object (belongs to no scene until copied).</summary>
    public static SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    public SceneObject AddChild(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Transform, false);
        return o;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Object != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Object.Name}'.");
        component.Attach(this);
        _components.Add(component);
        Scene?.ComponentsChanged();
        if (ActiveInHierarchy && Scene != null) Scene.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First match on this object or its descendants (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        // By index: a foreach over the read-only children boxes an enumerator on every call.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate) GetComponents(into);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Object.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method of this name on every component of the object.</summary>
    public void SendMessage(string method, object? argument = null, bool requireReceiver = true) =>
        Messages.Send(this, method, argument, requireReceiver, upwards: false);

    /// <summary>Calls the method on this object's components and then on each parent's.</summary>
    public void SendMessageUpwards(string method, object? argument = null, bool requireReceiver = true) =>
        Messages.Send(this, method, argument, requireReceiver, upwards: true);

    /// <summary>Calls the method on this object's components and on all descendants'.</summary>
    public void BroadcastMessage(string method, object? argument = null, bool requireReceiver = true) =>
        Messages.Broadcast(this, method, argument, requireReceiver);

    public override string ToString() => $"{Name} (layer {Layer}, tag {Tag})";

    internal void RemoveComponentRecord(Component c) => _components.Remove(c);

    internal void AttachToScene(Scene? scene)
    {
        if (scene == Scene) return;
        Scene?.Unregister(this);
        Scene = scene;
        scene?.Register(this);
        foreach (var c in Transform.Children) c.Object.AttachToScene(scene);
    }

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.Object.ActiveInHierarchy;
        bool now = Scene != null && Scene.IsLive && !Scene.IsUnloaded && !IsDestroyed && _activeSelf && parentActive;
        if (now == ActiveInHierarchy)
        {
            // Children may still need refreshing after a move to another parent.
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.RefreshActiveInHierarchy();
            return;
        }
        ActiveInHierarchy = now;
        // Walk by index: callbacks may add components or children (appended), and toggling an
        // object (a muzzle flash) must not allocate.
        var children = Transform.Children;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++) Scene!.Lifecycle.Activate(_components[i]);
            for (int i = 0; i < children.Count; i++) children[i].Object.RefreshActiveInHierarchy();
        }
        else
        {
            for (int i = 0; i < children.Count; i++) children[i].Object.RefreshActiveInHierarchy();
            for (int i = 0; i < _components.Count; i++) Scene?.Lifecycle.Deactivate(_components[i]);
        }
    }

    internal void ForceInactive()
    {
        ActiveInHierarchy = false;
    }

    internal Vector3 DebugPosition => Transform.Position;
}
