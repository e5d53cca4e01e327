namespace Vaultbreak.Engine.Core;

/// <summary>
/// While switched on, counts the managed bytes each component's frame callbacks, routines and
/// delayed calls allocate, keyed by what ran. Off by default and costs one null test per call then;
/// a diagnostic for the frame-time harness (its own bookkeeping allocates when a new key appears).
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<string, (long bytes, int calls)> _totals = new();

    [ThreadStatic] private static AllocationProbe? _active;

    /// <summary>The probe being filled on this thread (each runtime runs on one), or null when nobody is looking.</summary>
    public static AllocationProbe? Active { get => _active; set => _active = value; }

    internal static long Start() => Active != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

    // The bytes are read before anything here allocates, so the probe's own keys are left out.
    internal static void Stop(long start, Component owner, string what, string? name = null)
    {
        var probe = Active;
        if (probe == null) return;
        long used = GC.GetAllocatedBytesForCurrentThread() - start;
        if (used > 0) probe.Add(name == null ? $"{owner.GetType().Name} {what}" : $"{owner.GetType().Name} {what} {name}", used);
    }

    /// <summary>The engine's own work between the components' turns (physics, end of frame, hooks).</summary>
    internal static void StopEngine(long start, string what)
    {
        var probe = Active;
        if (probe == null) return;
        long used = GC.GetAllocatedBytesForCurrentThread() - start;
        if (used > 0) probe.Add(what, used);
    }

    private void Add(string key, long used)
    {
        _totals.TryGetValue(key, out var t);
        _totals[key] = (t.bytes + used, t.calls + 1);
    }

    /// <summary>What allocated, most bytes first.</summary>
    public IReadOnlyList<(string what, long bytes, int calls)> Top(int count)
    {
        var list = new List<(string, long, int)>();
        foreach (var (k, v) in _totals) list.Add((k, v.bytes, v.calls));
        list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return list.Count > count ? list.GetRange(0, count) : list;
    }
}
