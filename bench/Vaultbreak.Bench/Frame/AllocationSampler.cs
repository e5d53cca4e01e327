/*
 * Listens to the .NET runtime's event source and adds up sampled allocation sizes per type name.
 * Listening begins at construction, but events are counted only between Start and Stop; Print then
 * lists the largest totals. The totals are not cleared, so repeated Start and Stop pairs
 * accumulate.
 */
using System.Diagnostics.Tracing;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// Counts the runtime's allocation ticks (one about every 100 KB) by type, to point at what a
/// frame allocates. Only for diagnosis: it allocates itself while listening.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matches by prefix because the runtime adds a version suffix to the event name.
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        string type = "?";
        // Used when the event has no AllocationAmount64 field.
        long amount = 100_000;
        for (int i = 0; i < e.PayloadNames!.Count; i++)
        {
            if (e.PayloadNames[i] == "TypeName") type = e.Payload[i] as string ?? "?";
            else if (e.PayloadNames[i] == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i]);
        }
        // Events can arrive on different threads, so this update and Print share the lock.
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public void Print(TextWriter o, int top = 15)
    {
        lock (_bytes)
        {
            o.WriteLine("  sampled allocations by type:");
            foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(top))
                o.WriteLine($"    {bytes,12:N0} B  {type}");
        }
    }
}
