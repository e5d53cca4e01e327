using System.Collections;

namespace Vaultbreak.Engine.Core;

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, PhysicsStep, Routine, Until }

/// <summary>
/// A handle on a timed routine (a C# iterator) owned by a component. The scheduler reuses its
/// bookkeeping once a routine has ended, so a handle remembers which run it was given for: one kept
/// after its routine ended reads as not running and can never stop a later routine.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    internal readonly RoutineState State;
    internal readonly int Run;

    internal Routine(RoutineState state) { State = state; Run = state.Run; }

    public bool IsRunning => State != null && State.Run == Run && State.IsRunning;
    public string? RoutineName => State != null && State.Run == Run ? State.Name : null;

    public bool Equals(Routine other) => ReferenceEquals(State, other.State) && Run == other.Run;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(State, Run);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>One routine's bookkeeping; reused for later routines once it has ended.</summary>
internal sealed class RoutineState
{
    internal int Run;
    internal Component Owner = null!;
    internal string? Name;
    internal IEnumerator? Body;
    internal Stack<IEnumerator>? Nested;
    internal WaitKind Kind;
    internal double WakeAt;
    internal long YieldFrame;
    internal Routine WaitingOn;
    internal bool HasWaitingOn;
    internal Func<bool>? Until;
    internal float PendingSeconds;
    internal bool IsRunning;
}

/// <summary>What a routine may yield: <c>yield return Wait.Seconds(2f)</c>. Yielding null waits one frame.</summary>
public static class Wait
{
    internal sealed class Token { }
    internal static readonly Token Marker = new();

    [ThreadStatic] internal static RoutineState? Current;

    private static RoutineState Running =>
        Current ?? throw new InvalidOperationException("Wait.* can only be yielded from inside a running routine.");

    public static object? NextFrame => null;

    /// <summary>Waits this many seconds of game time (affected by the time scale).</summary>
    public static object Seconds(float seconds) { var r = Running; r.Kind = WaitKind.GameSeconds; r.PendingSeconds = seconds; return Marker; }

    /// <summary>Waits this many seconds of real time (not affected by the time scale).</summary>
    public static object RealSeconds(float seconds) { var r = Running; r.Kind = WaitKind.RealSeconds; r.PendingSeconds = seconds; return Marker; }

    /// <summary>Waits for the end of the next physics step.</summary>
    public static object PhysicsStep { get { Running.Kind = WaitKind.PhysicsStep; return Marker; } }

    /// <summary>Waits each frame until the condition holds.</summary>
    public static object Until(Func<bool> condition) { var r = Running; r.Kind = WaitKind.Until; r.Until = condition; return Marker; }

    /// <summary>Waits until another routine has ended.</summary>
    public static object For(Routine? other)
    {
        var r = Running;
        r.Kind = WaitKind.Routine;
        r.HasWaitingOn = other.HasValue;
        r.WaitingOn = other.GetValueOrDefault();
        return Marker;
    }
}

/// <summary>Runs a scene's timed routines; resuming them allocates nothing.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene _scene;
    private readonly List<RoutineState> _running = new();
    // Ended routines' bookkeeping, handed out again: starting a routine allocates only its iterator.
    private readonly Stack<RoutineState> _free = new();
    private bool _iterating;
    private bool _needsCompact;

    internal RoutineScheduler(Scene scene) => _scene = scene;

    public int RunningCount { get { int n = 0; foreach (var r in _running) if (r.IsRunning) n++; return n; } }

    /// <summary>Every running routine's owner, name, wait and wake-up time, in start order.</summary>
    internal void AddToHash(StateHash.Part part, string field)
    {
        // The field is there even with nothing pending, so "none left" differs from "one left".
        part.Mix(field, 0u);
        foreach (var r in _running)
        {
            if (!r.IsRunning) continue;
            part.Mix(field, StateHash.TextHash(r.Owner.Object?.Name ?? ""));
            part.Mix(field, StateHash.TextHash(r.Name ?? ""));
            part.Mix(field, (uint)r.Kind);
            StateHash.MixDouble(part, field, r.WakeAt);
        }
    }

    internal Routine? Start(Component owner, string? name, IEnumerator body)
    {
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            _scene.Runtime.Log.Warning($"Routine '{name ?? "(unnamed)"}' not started: '{owner.Object?.Name}' is inactive or gone.");
            (body as RoutineSteps)?.Ended();
            return null;
        }
        var r = _free.Count > 0 ? _free.Pop() : new RoutineState();
        r.Run++;
        r.Owner = owner; r.Name = name; r.Body = body; r.IsRunning = true;
        r.Kind = WaitKind.NextFrame; r.HasWaitingOn = false; r.WaitingOn = default; r.Until = null;
        r.YieldFrame = 0;
        _running.Add(r);
        var handle = new Routine(r);
        Advance(r);
        return handle;
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var r in _running)
            if (r.IsRunning && r.Owner == owner && r.Name == name) End(r);
    }

    internal void Stop(Routine r) { if (r.IsRunning) End(r.State); }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.IsRunning && r.Owner == owner) End(r);
    }

    internal void StopEverything()
    {
        foreach (var r in _running) if (r.IsRunning) End(r);
    }

    internal bool IsRunning(Component owner, string name)
    {
        foreach (var r in _running)
            if (r.IsRunning && r.Owner == owner && r.Name == name) return true;
        return false;
    }

    /// <summary>Resumes routines waiting for frames, times, conditions or other routines.</summary>
    internal void ResumeFrame()
    {
        var clock = _scene.Runtime.Clock;
        long frame = clock.FrameCount;
        _iterating = true;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.YieldFrame >= frame) continue;
            bool due = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => clock.GameTimeExact >= r.WakeAt,
                WaitKind.RealSeconds => clock.RealTimeExact >= r.WakeAt,
                WaitKind.Routine => !r.HasWaitingOn || !r.WaitingOn.IsRunning,
                WaitKind.Until => SafeUntil(r),
                _ => false,
            };
            if (due) Advance(r);
        }
        _iterating = false;
        Compact();
    }

    internal void ResumePhysics()
    {
        _iterating = true;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.Kind == WaitKind.PhysicsStep) Advance(r);
        }
        _iterating = false;
        Compact();
    }

    private bool SafeUntil(RoutineState r)
    {
        try { return r.Until == null || r.Until(); }
        catch (Exception ex) { _scene.Runtime.Log.Exception(ex, $"routine '{r.Name}' wait condition"); End(r); return false; }
    }

    private void Advance(RoutineState r)
    {
        var clock = _scene.Runtime.Clock;
        var previous = Wait.Current;
        Wait.Current = r;
        bool probing = AllocationProbe.Active != null;
        try
        {
            while (r.IsRunning)
            {
                var body = r.Body!;
                r.Kind = WaitKind.NextFrame;
                bool more;
                long probe = probing ? GC.GetAllocatedBytesForCurrentThread() : 0;
                try
                {
                    more = body.MoveNext();
                    if (probing) AllocationProbe.Stop(probe, r.Owner, "routine", r.Name);
                }
                catch (Exception ex)
                {
                    _scene.Runtime.Log.Exception(ex, $"routine '{r.Name}' of {r.Owner.GetType().Name} on '{r.Owner.Object.Name}'");
                    End(r);
                    return;
                }
                if (!r.IsRunning) return; // stopped itself
                if (!more)
                {
                    if (r.Nested is { Count: > 0 }) { (body as RoutineSteps)?.Ended(); r.Body = r.Nested.Pop(); continue; }
                    End(r);
                    return;
                }
                object? current = body.Current;
                if (current is IEnumerator inner)
                {
                    (r.Nested ??= new Stack<IEnumerator>()).Push(body);
                    r.Body = inner;
                    continue;
                }
                if (current is Routine other) { r.Kind = WaitKind.Routine; r.WaitingOn = other; r.HasWaitingOn = true; }
                else if (current != Wait.Marker) r.Kind = WaitKind.NextFrame;
                if (r.Kind == WaitKind.GameSeconds) r.WakeAt = clock.GameTimeExact + r.PendingSeconds;
                else if (r.Kind == WaitKind.RealSeconds) r.WakeAt = clock.RealTimeExact + r.PendingSeconds;
                r.YieldFrame = clock.FrameCount;
                return;
            }
        }
        finally { Wait.Current = previous; }
    }

    private void End(RoutineState r)
    {
        r.IsRunning = false;
        // Step routines learn that their run is over, so their owners may start them again.
        (r.Body as RoutineSteps)?.Ended();
        r.Body = null;
        if (r.Nested != null)
        {
            foreach (var outer in r.Nested) (outer as RoutineSteps)?.Ended();
            r.Nested.Clear();
        }
        r.Until = null;
        r.WaitingOn = default;
        r.HasWaitingOn = false;
        // The list is tidied after the next resume pass, never while someone walks it.
        _needsCompact = true;
    }

    private void Compact()
    {
        if (!_needsCompact || _iterating) return;
        _needsCompact = false;
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.IsRunning) continue;
            _running.RemoveAt(i);
            r.Owner = null!;
            r.Name = null;
            _free.Push(r);
        }
    }
}
