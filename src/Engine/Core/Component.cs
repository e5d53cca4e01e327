using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active in the hierarchy (even if the component is disabled);</item>
/// <item><see cref="OnEnabled"/> each time the component becomes enabled and active;</item>
/// <item><see cref="BeforeFirstFrame"/> once, before the component's first physics step or frame, after the whole batch of objects created with it is in;</item>
/// <item>each frame: <see cref="EveryPhysicsStep"/> (zero or more times), <see cref="EveryFrame"/>, <see cref="LateInFrame"/>, <see cref="OnInterfacePass"/>;</item>
/// <item><see cref="OnDisabled"/> when disabled or deactivated (its routines end on deactivation);</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// Trigger callbacks arrive after each physics step for the object's trigger contacts.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var scene = Object?.Scene;
            if (scene == null || !Object!.ActiveInHierarchy) return;
            if (value) scene.Lifecycle.Enable(this);
            else scene.Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Object != null && Object.ActiveInHierarchy && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }
    // The component's running routines, oldest first (kept by the scene's routine scheduler).
    internal RoutineState? FirstRoutine, LastRoutine;
    /// <summary>True while the component and its object exist in a live scene.</summary>
    public bool IsAlive => !IsDestroyed && Object != null && Object.IsAlive;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledNow;
    // Held in the component itself: an array per component was a tenth of what copying a figure made.
    internal PhaseSlotSet PhaseSlots = PhaseSlotSet.None;

    internal void ResetForCopy()
    {
        Object = null!;
        Created = Started = StartQueued = EnabledNow = false;
        IsDestroyed = false;
        PhaseSlots = PhaseSlotSet.None;
    }

    public Scene Scene => Object.Scene ?? throw new InvalidOperationException($"'{Object.Name}' is a template and has no scene.");
    public Runtime Runtime => Scene.Runtime;
    public Clock Clock => Scene.Runtime.Clock;
    public GameRandom Random => Scene.Runtime.Random;
    public EngineLog Log => Scene.Runtime.Log;

    internal void Attach(SceneObject owner) => Object = owner;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void BeforeFirstFrame() { }
    protected virtual void EveryPhysicsStep() { }
    protected virtual void EveryFrame() { }
    protected virtual void LateInFrame() { }
    protected virtual void OnInterfacePass() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }


    // The engine calls the callbacks through these, so subclasses in any assembly override them as plain protected members.
    internal void CallOnCreated() => OnCreated();
    internal void CallOnEnabled() => OnEnabled();
    internal void CallBeforeFirstFrame() => BeforeFirstFrame();
    internal void CallEveryPhysicsStep() => EveryPhysicsStep();
    internal void CallEveryFrame() => EveryFrame();
    internal void CallLateInFrame() => LateInFrame();
    internal void CallOnInterfacePass() => OnInterfacePass();
    internal void CallOnDisabled() => OnDisabled();
    internal void CallOnDestroyed() => OnDestroyed();
    internal void CallOnCopied(CopyMap map) => OnCopied(map);

    /// <summary>A trigger contact began (this object's collider or the other one is a trigger).</summary>
    protected virtual void OnTriggerEntered(Collider other) { }
    internal void CallOnTriggerEntered(Collider other) => OnTriggerEntered(other);
    /// <summary>A trigger contact lasted through another physics step.</summary>
    protected virtual void OnTriggerStaying(Collider other) { }
    internal void CallOnTriggerStaying(Collider other) => OnTriggerStaying(other);
    /// <summary>A trigger contact ended, or one of its colliders was disabled or destroyed.</summary>
    protected virtual void OnTriggerExited(Collider other) { }
    internal void CallOnTriggerExited(Collider other) => OnTriggerExited(other);

    /// <summary>Called on the copy after a template copy, with the map from originals to copies.</summary>
    protected virtual void OnCopied(CopyMap map) { }

    // ---- Timed routines -------------------------------------------------------------

    /// <summary>Starts a routine under a name; it runs at once up to its first wait.</summary>
    public Routine? StartRoutine(string name, IEnumerator body) => Scene.Routines.Start(this, name, body);
    public Routine? StartRoutine(IEnumerator body) => Scene.Routines.Start(this, null, body);
    /// <summary>Stops every routine of this component started under the name.</summary>
    public void StopRoutine(string name) => Object.Scene?.Routines.Stop(this, name);
    public void StopRoutine(Routine? routine) { if (routine is { } r) Object.Scene?.Routines.Stop(r); }
    public void StopAllRoutines() => Object.Scene?.Routines.StopAll(this);
    public bool IsRoutineRunning(string name) => Object.Scene?.Routines.IsRunning(this, name) ?? false;

    // ---- Delayed calls --------------------------------------------------------------

    /// <summary>Runs the method after <paramref name="delay"/> game seconds, keyed by the method's name.</summary>
    public void CallLater(Action method, float delay) => Scene.Calls.Add(this, method.Method.Name, method, delay, -1f);
    public void CallLater(string name, Action method, float delay) => Scene.Calls.Add(this, name, method, delay, -1f);
    /// <summary>Runs the method after <paramref name="delay"/> and then every <paramref name="interval"/> game seconds.</summary>
    public void CallRepeating(Action method, float delay, float interval) => Scene.Calls.Add(this, method.Method.Name, method, delay, interval);
    public void CancelCall(Action method) => Object.Scene?.Calls.Cancel(this, method.Method.Name);
    public void CancelCall(string name) => Object.Scene?.Calls.Cancel(this, name);
    public void CancelAllCalls() => Object.Scene?.Calls.Cancel(this, null);
    public bool IsCallPending(string name) => Object.Scene?.Calls.IsPending(this, name) ?? false;
    public bool IsCallPending(Action method) => IsCallPending(method.Method.Name);

    // ---- Objects --------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public SceneObject Copy(SceneObject template) => Scene.Copy(template);
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation) => Scene.Copy(template, position, rotation);
    public void Destroy(SceneObject target, float delay = 0f) => Scene.Destroy(target, delay);
    public void Destroy(Component target) => Scene.Destroy(target);

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
