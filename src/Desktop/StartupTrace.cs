using System.Diagnostics;

namespace Vaultbreak.Desktop;

/// <summary>
/// Start-up timing: the seconds since the process started, and (with --trace-startup) a line on
/// stderr for each step on the way to the first frame, with the time the JIT spent on the starting
/// thread since the last one (the JIT on the workers runs beside it), and in all.
/// </summary>
public static class StartupTrace
{
    private static readonly DateTime ProcessStarted = ReadProcessStart();
    private static double _last;
    private static TimeSpan _lastJit, _lastAllJit;

    /// <summary>Where the lines go; null (the default) keeps start-up quiet.</summary>
    public static TextWriter? Output { get; set; }

    /// <summary>Seconds from the process's start (as the system recorded it) to now.</summary>
    public static double SinceProcessStart() => (DateTime.UtcNow - ProcessStarted).TotalSeconds;

    /// <summary>Notes that a step of start-up has finished.</summary>
    public static void Mark(string step)
    {
        if (Output is not { } output) return;
        double now = SinceProcessStart();
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var allJit = System.Runtime.JitInfo.GetCompilationTime();
        output.WriteLine($"startup {now,7:0.000} s  +{(now - _last) * 1000,6:0.0} ms  jit here +{(jit - _lastJit).TotalMilliseconds,5:0.0} ms, all +{(allJit - _lastAllJit).TotalMilliseconds,5:0.0} ms  gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} pause {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms  {step}");
        _last = now;
        _lastJit = jit;
        _lastAllJit = allJit;
    }

    private static DateTime ReadProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    }
}
