using System.Runtime.InteropServices;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// Processor time read without allocating, so it can bracket single frames: the whole process
/// (every thread, a software rasteriser's included) and the calling thread alone. Linux only; NaN elsewhere.
/// </summary>
public static class CpuTime
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        // The rest of struct rusage: fourteen counters we do not read.
        public long F0, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, F13;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out Usage usage);

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int Self = 0;
    private const int ThreadClock = 3;

    public static double ProcessMs() => Read(Self);

    /// <summary>
    /// The calling thread's own clock, to the nanosecond: the thread's usage counters move in whole
    /// scheduler ticks (4 ms here), which summed over short frames would swamp a small arena's cost.
    /// </summary>
    public static double ThreadMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadClock, out var t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private static double Read(int who)
    {
        if (!OperatingSystem.IsLinux() || GetRUsage(who, out var u) != 0) return double.NaN;
        return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicros + u.SystemMicros) / 1000.0;
    }
}
