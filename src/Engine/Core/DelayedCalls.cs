namespace Vaultbreak.Engine.Core;

/// <summary>
/// Delayed calls by name, in game time, tied to the component that made them: they end with
/// its destruction or with the scene, and survive deactivation (a closing dialog deactivates
/// its own object by a delayed call).
/// </summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action Method = null!;
        public double DueAt;
        public float Interval;
        public long Order;
        public bool Live;
    }

    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _free = new();
    private long _order;
    private bool _running;

    // A few made with the scene: a fight keeps several pending at once (the guns' shots in a burst), and the
    // first time it kept more than ever before it allocated in the middle of the fight.
    private const int Room = 16;

    internal DelayedCalls(Scene scene)
    {
        _scene = scene;
        _entries.EnsureCapacity(Room);
        for (int i = 0; i < Room; i++) _free.Push(new Entry());
    }

    public int PendingCount { get { int n = 0; foreach (var e in _entries) if (e.Live) n++; return n; } }

    internal void Add(Component owner, string name, Action method, float delay, float interval)
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner; e.Name = name; e.Method = method; e.Interval = interval; e.Live = true;
        e.DueAt = _scene.Runtime.Clock.GameTimeExact + Math.Max(0f, delay);
        e.Order = _order++;
        _entries.Add(e);
    }

    /// <summary>Cancels the owner's calls of this name (all of its calls when the name is null).</summary>
    internal void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Live && e.Owner == owner && (name == null || e.Name == name)) e.Live = false;
    }

    /// <summary>Every pending call's owner, name and due time, in the order they were made.</summary>
    internal void AddToHash(StateHash.Part part, string field)
    {
        // The field is there even with nothing pending, so "none left" differs from "one left".
        part.Mix(field, 0u);
        foreach (var e in _entries)
        {
            if (!e.Live) continue;
            part.Mix(field, StateHash.TextHash(e.Owner.Object?.Name ?? ""));
            part.Mix(field, StateHash.TextHash(e.Name));
            StateHash.MixDouble(part, field, e.DueAt);
        }
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
            if (e.Live && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void CancelEverything()
    {
        foreach (var e in _entries) e.Live = false;
        Sweep();
    }

    /// <summary>Runs every call that is due, earliest first; calls made meanwhile wait their turn.</summary>
    internal void RunDue()
    {
        if (_running) return;
        _running = true;
        var now = _scene.Runtime.Clock.GameTimeExact;
        try
        {
            while (true)
            {
                Entry? next = null;
                foreach (var e in _entries)
                {
                    if (!e.Live || e.DueAt > now) continue;
                    if (next == null || e.DueAt < next.DueAt || (e.DueAt == next.DueAt && e.Order < next.Order)) next = e;
                }
                if (next == null) break;
                if (next.Interval > 0f) { next.DueAt += next.Interval; next.Order = _order++; if (next.DueAt <= now) next.DueAt = now + next.Interval; }
                else next.Live = false;
                if (next.Owner.IsDestroyed) { next.Live = false; continue; }
                long probe = AllocationProbe.Start();
                try
                {
                    next.Method();
                    if (AllocationProbe.Active != null) AllocationProbe.Stop(probe, next.Owner, "call", next.Method.Method.Name);
                }
                catch (Exception ex) { _scene.Runtime.Log.Exception(ex, $"delayed call '{next.Name}' of {next.Owner.GetType().Name} on '{next.Owner.Object.Name}'"); }
            }
        }
        finally
        {
            _running = false;
            Sweep();
        }
    }

    private void Sweep()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Live) continue;
            _entries.RemoveAt(i);
            e.Owner = null!; e.Method = null!;
            _free.Push(e);
        }
    }
}
