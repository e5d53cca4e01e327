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
    // Start order: routines due in the same pass resume in the order they were started.
    internal long Order;
    // Counts the waits handed to the scheduler's queues; a queued entry from an older wait is stale.
    internal int Placed;
    // The owner's running routines in start order, so stopping a component's routines reads only its own.
    internal RoutineState? OwnerPrev, OwnerNext;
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

/// <summary>
/// Runs a scene's timed routines; resuming them allocates nothing. A routine waiting for a time sits
/// in a queue ordered by its wake time and costs nothing until it is due; only waits that must be
/// looked at every frame (the next frame, a condition, another routine) are visited each frame.
/// Routines due in the same pass resume in the order they were started.
/// </summary>
public sealed class RoutineScheduler
{
    // One wait of one routine, as queued; stale once the routine has moved on to another wait or ended.
    // It carries the routine's start order so that putting a pass in order reads no routine.
    private readonly record struct Entry(RoutineState State, int Run, int Placed, long Order)
    {
        public bool Live => State.Run == Run && State.Placed == Placed && State.IsRunning;
    }

    // Kept in a field: a comparer struct handed to the span sort is boxed on every call.
    private static readonly Comparison<Entry> ByStartOrder = (a, b) => a.Order.CompareTo(b.Order);

    // A pass is mostly in order already (each frame requeues its waits in the order it ran them): check first.
    private static void PutInStartOrder(List<Entry> entries)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 1; i < span.Length; i++)
        {
            if (span[i - 1].Order <= span[i].Order) continue;
            span.Sort(ByStartOrder);
            return;
        }
    }

    private readonly Scene _scene;
    private readonly List<RoutineState> _running = new();
    // The polled waits in two lists: those the last frame pass requeued as it ran its routines, which
    // are in start order, and the few placed any other way (new routines, timers come due, the physics
    // pass), which are sorted on their own and merged in, so a pass never sorts the whole crowd.
    private List<Entry> _polled = new(), _polledTaken = new();
    private List<Entry> _polledLate = new(), _lateTaken = new();
    private readonly List<Entry> _merged = new();
    private RoutineState? _inPass;
    private List<Entry> _physics = new(), _physicsTaken = new();
    private readonly PriorityQueue<Entry, double> _gameTimers = new(), _realTimers = new();
    private readonly List<Entry> _notYet = new();
    private long _sequence;
    // Ended routines' bookkeeping, handed out again: starting a routine allocates only its iterator.
    private readonly Stack<RoutineState> _free = new();
    private readonly Stack<RoutineState> _reserve = new();
    private bool _iterating;
    private bool _needsCompact;
    // Bookkeeping made so far, and how many routines the queues have room for: a routine has one live
    // wait at a time, so room for every bookkeeping object keeps a crowd's busiest frame from growing a queue.
    private int _made, _roomFor;
    // Starts promised by Reserve and not made yet: at least this much bookkeeping is always idle.
    private int _promised;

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
        // Reserved bookkeeping only where a new one would have been made: which ended one is handed out stays as it was.
        var r = _free.Count > 0 ? _free.Pop() : _reserve.Count > 0 ? _reserve.Pop() : Make();
        if (_promised > 0) _promised--;
        r.Run++;
        r.Owner = owner; r.Name = name; r.Body = body; r.IsRunning = true;
        r.Kind = WaitKind.NextFrame; r.HasWaitingOn = false; r.WaitingOn = default; r.Until = null;
        r.YieldFrame = 0;
        r.Order = ++_sequence;
        _running.Add(r);
        LinkToOwner(r);
        var handle = new Routine(r);
        Advance(r);
        return handle;
    }

    /// <summary>
    /// Keeps bookkeeping for <paramref name="count"/> more routines at hand, so that starting them later
    /// allocates nothing: for what a crowd starts only once its fight builds up (a shot, a turn).
    /// </summary>
    public void Reserve(int count)
    {
        // Idle bookkeeping of ended routines counts: a wave sent in after the dead reuses theirs.
        _promised += count;
        while (_free.Count + _reserve.Count < _promised) _reserve.Push(Make());
    }

    private RoutineState Make()
    {
        if (++_made > _roomFor) MakeRoom();
        return new RoutineState();
    }

    // Grows every queue and list at once, while bookkeeping is being made anyway (a routine started, an
    // NPC reserving its own), instead of one by one in the middle of a fight when a crowd's waits line up.
    private void MakeRoom()
    {
        _roomFor = Math.Max(64, _made + _made / 2);
        foreach (var list in (ReadOnlySpan<List<Entry>>)[_polled, _polledTaken, _polledLate, _lateTaken, _merged, _physics, _physicsTaken, _notYet])
            list.EnsureCapacity(_roomFor);
        _running.EnsureCapacity(_roomFor);
        _free.EnsureCapacity(_roomFor);
        _gameTimers.EnsureCapacity(_roomFor);
        _realTimers.EnsureCapacity(_roomFor);
    }

    internal void Stop(Component owner, string name)
    {
        for (var r = owner.FirstRoutine; r != null;)
        {
            var next = r.OwnerNext;
            if (r.Name == name) End(r);
            r = next;
        }
    }

    internal void Stop(Routine r) { if (r.IsRunning) End(r.State); }

    internal void StopAll(Component owner)
    {
        for (var r = owner.FirstRoutine; r != null;)
        {
            var next = r.OwnerNext;
            End(r);
            r = next;
        }
    }

    internal void StopEverything()
    {
        foreach (var r in _running) if (r.IsRunning) End(r);
    }

    internal bool IsRunning(Component owner, string name)
    {
        for (var r = owner.FirstRoutine; r != null; r = r.OwnerNext)
            if (r.Name == name) return true;
        return false;
    }

    private static void LinkToOwner(RoutineState r)
    {
        var owner = r.Owner;
        r.OwnerNext = null;
        r.OwnerPrev = owner.LastRoutine;
        if (owner.LastRoutine != null) owner.LastRoutine.OwnerNext = r;
        else owner.FirstRoutine = r;
        owner.LastRoutine = r;
    }

    private static void UnlinkFromOwner(RoutineState r)
    {
        var owner = r.Owner;
        if (r.OwnerPrev != null) r.OwnerPrev.OwnerNext = r.OwnerNext;
        else owner.FirstRoutine = r.OwnerNext;
        if (r.OwnerNext != null) r.OwnerNext.OwnerPrev = r.OwnerPrev;
        else owner.LastRoutine = r.OwnerPrev;
        r.OwnerPrev = r.OwnerNext = null;
    }

    /// <summary>Resumes routines waiting for frames, times, conditions or other routines.</summary>
    internal void ResumeFrame()
    {
        var clock = _scene.Runtime.Clock;
        long frame = clock.FrameCount;
        _iterating = true;
        // This pass's candidates: every polled wait, and the timers that are due. Waits placed while
        // the pass runs go to the fresh lists and wait for the next frame.
        (_polledTaken, _polled) = (_polled, _polledTaken);
        (_lateTaken, _polledLate) = (_polledLate, _lateTaken);
        TakeDue(_gameTimers, clock.GameTimeExact, frame);
        TakeDue(_realTimers, clock.RealTimeExact, frame);
        PutInStartOrder(_lateTaken);
        var candidates = Merge(_polledTaken, _lateTaken, _merged);
        PutInStartOrder(candidates);
        for (int i = 0; i < candidates.Count; i++)
        {
            var e = candidates[i];
            if (!e.Live) continue;
            var r = e.State;
            _inPass = r;
            bool due = r.YieldFrame < frame && r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds or WaitKind.RealSeconds => true,
                WaitKind.Routine => !r.HasWaitingOn || !r.WaitingOn.IsRunning,
                WaitKind.Until => SafeUntil(r),
                _ => false,
            };
            if (due) Advance(r);
            // Still waiting on the same thing: back in its queue for the next frame.
            else if (e.Live) Requeue(e);
        }
        _inPass = null;
        candidates.Clear();
        _iterating = false;
        Compact();
    }

    private static List<Entry> Merge(List<Entry> a, List<Entry> b, List<Entry> into)
    {
        int i = 0, j = 0;
        while (i < a.Count && j < b.Count) into.Add(a[i].Order <= b[j].Order ? a[i++] : b[j++]);
        while (i < a.Count) into.Add(a[i++]);
        while (j < b.Count) into.Add(b[j++]);
        a.Clear();
        b.Clear();
        return into;
    }

    // Moves the timers due by now into this pass's candidates; one that began its wait this very frame waits for the next.
    private void TakeDue(PriorityQueue<Entry, double> timers, double now, long frame)
    {
        while (timers.TryPeek(out var e, out double at) && at <= now)
        {
            timers.Dequeue();
            if (!e.Live) continue;
            if (e.State.YieldFrame >= frame) _notYet.Add(e);
            else _lateTaken.Add(e);
        }
        foreach (var e in _notYet) timers.Enqueue(e, e.State.WakeAt);
        _notYet.Clear();
    }

    // Stopped routines leave their timers queued until due; a routine stopped and restarted every
    // frame with a long wait would pile them up, so the queue sheds them once they outnumber the living.
    private void Prune(PriorityQueue<Entry, double> timers)
    {
        if (timers.Count < 256 || timers.Count < 4 * _running.Count) return;
        foreach (var (e, _) in timers.UnorderedItems) if (e.Live) _notYet.Add(e);
        timers.Clear();
        foreach (var e in _notYet) timers.Enqueue(e, e.State.WakeAt);
        _notYet.Clear();
    }

    internal void ResumePhysics()
    {
        _iterating = true;
        (_physicsTaken, _physics) = (_physics, _physicsTaken);
        var candidates = _physicsTaken;
        PutInStartOrder(candidates);
        for (int i = 0; i < candidates.Count; i++)
        {
            var e = candidates[i];
            if (e.Live && e.State.Kind == WaitKind.PhysicsStep) Advance(e.State);
        }
        candidates.Clear();
        _iterating = false;
        Compact();
    }

    // Queues the routine's new wait where it will be looked at: a time queue, the physics list or the every-frame list.
    private void Place(RoutineState r) => Requeue(new Entry(r, r.Run, ++r.Placed, r.Order));

    private void Requeue(Entry e)
    {
        var r = e.State;
        switch (r.Kind)
        {
            case WaitKind.GameSeconds: Prune(_gameTimers); _gameTimers.Enqueue(e, r.WakeAt); break;
            case WaitKind.RealSeconds: Prune(_realTimers); _realTimers.Enqueue(e, r.WakeAt); break;
            case WaitKind.PhysicsStep: _physics.Add(e); break;
            // The routine the frame pass is running keeps its place in start order.
            default: (ReferenceEquals(r, _inPass) ? _polled : _polledLate).Add(e); break;
        }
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
                Place(r);
                return;
            }
        }
        finally { Wait.Current = previous; }
    }

    private void End(RoutineState r)
    {
        // Ending twice (a routine that stopped itself and then threw) does nothing more.
        if (!r.IsRunning) return;
        r.IsRunning = false;
        UnlinkFromOwner(r);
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
        // Ended bookkeeping goes back to the free stack last first, then the living close up in one pass.
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.IsRunning) continue;
            r.Owner = null!;
            r.Name = null;
            _free.Push(r);
        }
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].IsRunning) _running[kept++] = _running[i];
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
