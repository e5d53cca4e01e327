/*
 * Wraps each engine frame in clock, processor-time, JIT and allocation readings and turns the
 * stored samples into means, percentiles and printed tables. A caller creates it with the number
 * of frames to keep, calls Begin, then Frame once per frame, then End, and only then reads the
 * totals. Frame fills one slot per array at the same index, so a frame's phases, processor time,
 * JIT time and bytes can be matched later. Collection counts and total bytes are instead
 * differences taken between Begin and End.
 */
using System.Diagnostics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// Per-frame samples of the engine's phase timings, the whole frame, and the managed bytes the
/// main thread allocated during it. Arrays are sized up front so sampling itself allocates nothing.
/// </summary>
public sealed class PhaseSamples
{
    /// <summary>
    /// The order is a contract: Frame writes each phase by its literal index, and PrintSlowest
    /// takes the first five as phases and index 5 as the whole frame.
    /// </summary>
    public static readonly string[] PhaseNames = { "physics steps", "every frame", "routines+calls", "late in frame", "interface", "whole frame" };

    /// <summary>
    /// Indexed by phase, then by frame; only the first _count frames hold samples.
    /// </summary>
    private readonly double[][] _ms;
    private readonly long[] _bytes;
    private readonly double[] _cpu;
    private readonly double[] _jit;
    private int _count;
    private long _start, _allocStart;
    private readonly int[] _gcStart = new int[3];
    private long _wallTicks;
    private double _threadCpuMs;

    public PhaseSamples(int capacity)
    {
        _ms = new double[PhaseNames.Length][];
        for (int i = 0; i < _ms.Length; i++) _ms[i] = new double[capacity];
        _bytes = new long[capacity];
        _cpu = new double[capacity];
        _jit = new double[capacity];
    }

    public int Count => _count;
    public long[] Gcs { get; } = new long[3];
    public double WallSeconds => _wallTicks / (double)Stopwatch.Frequency;
    /// <summary>The main thread's processor time per frame, which other load on the machine moves far less than the wall clock.</summary>
    public double ThreadCpuMsPerFrame => _count == 0 ? 0 : _threadCpuMs / _count;
    /// <summary>
    /// Stays zero until End runs, as do the entries of Gcs.
    /// </summary>
    public long TotalBytes { get; private set; }

    public void Begin()
    {
        for (int g = 0; g < 3; g++) _gcStart[g] = GC.CollectionCount(g);
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Runs one frame and records it.</summary>
    public void Frame(Runtime rt, float dt)
    {
        // The readings are nested with the wall clock innermost, so the cost of taking the others
        // stays out of the whole-frame time.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double c0 = CpuTime.ThreadMs();
        var j0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long t0 = Stopwatch.GetTimestamp();
        rt.RunFrame(dt);
        long t1 = Stopwatch.GetTimestamp();
        double c1 = CpuTime.ThreadMs();
        var j1 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        // A frame beyond the capacity still runs but leaves no sample; its bytes and collections
        // still enter the totals that End takes.
        if (_count == _bytes.Length) return;
        _threadCpuMs += c1 - c0;
        var t = rt.Timings;
        int i = _count++;
        _cpu[i] = c1 - c0;
        _jit[i] = (j1 - j0).TotalMilliseconds;
        _ms[0][i] = t.PhysicsMs; _ms[1][i] = t.FrameMs; _ms[2][i] = t.RoutinesMs; _ms[3][i] = t.LateMs; _ms[4][i] = t.RenderMs;
        _ms[5][i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        _bytes[i] = a1 - a0;
        _wallTicks += t1 - t0;
    }

    public void End()
    {
        // The runtime's count for a generation includes collections of the higher ones, so the
        // three figures overlap and must not be summed.
        for (int g = 0; g < 3; g++) Gcs[g] = GC.CollectionCount(g) - _gcStart[g];
        TotalBytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
    }

    public double Median(int phase) => Percentile(_ms[phase], _count, 0.5);
    public double P99(int phase) => Percentile(_ms[phase], _count, 0.99);
    public double P95(int phase) => Percentile(_ms[phase], _count, 0.95);
    public double Mean(int phase)
    {
        double s = 0;
        for (int i = 0; i < _count; i++) s += _ms[phase][i];
        return _count == 0 ? 0 : s / _count;
    }

    public double Max(int phase)
    {
        double m = 0;
        for (int i = 0; i < _count; i++) m = Math.Max(m, _ms[phase][i]);
        return m;
    }

    public int FramesThatAllocated()
    {
        int n = 0;
        for (int i = 0; i < _count; i++) if (_bytes[i] > 0) n++;
        return n;
    }

    public long MaxFrameBytes()
    {
        long m = 0;
        for (int i = 0; i < _count; i++) m = Math.Max(m, _bytes[i]);
        return m;
    }

    /// <summary>
    /// Nearest-rank percentile, with no interpolation: for 10 values, p 0.99 gives rank 9, the
    /// largest, and p 0.5 gives rank 4, the lower of the two middle values. It sorts a copy because
    /// the sample arrays must stay in frame order.
    /// </summary>
    public static double Percentile(double[] values, int count, double p)
    {
        if (count == 0) return 0;
        var s = new double[count];
        Array.Copy(values, s, count);
        Array.Sort(s);
        int rank = (int)Math.Ceiling(p * count) - 1;
        return s[Math.Clamp(rank, 0, count - 1)];
    }

    public void PrintPhases(TextWriter o)
    {
        o.WriteLine($"  {"phase",-16} {"median ms",10} {"p99 ms",10} {"mean ms",10}");
        for (int p = 0; p < PhaseNames.Length; p++)
            o.WriteLine($"  {PhaseNames[p],-16} {Median(p),10:0.0000} {P99(p),10:0.0000} {Mean(p),10:0.0000}");
        // The thread's own processor time leaves out the time the machine gave to others mid-frame.
        o.WriteLine($"  {"whole frame, processor time of the thread",-16}: median {Percentile(_cpu, _count, 0.5):0.0000} ms, p99 {Percentile(_cpu, _count, 0.99):0.0000} ms");
    }

    /// <summary>The slowest frames by wall time, with their phases, the thread's processor time and its time in the JIT (a method met for the first time is compiled on the thread that calls it).</summary>
    public void PrintSlowest(TextWriter o, int count)
    {
        var order = new int[_count];
        for (int i = 0; i < _count; i++) order[i] = i;
        // Sorts frame numbers rather than times, slowest first, so each number still finds its own
        // entry in every array.
        Array.Sort(order, (a, b) => _ms[5][b].CompareTo(_ms[5][a]));
        o.WriteLine($"  slowest {Math.Min(count, _count)} frames: frame, whole ms, processor ms, of it compiling code on the thread ms, then {string.Join(" / ", PhaseNames[..5])}");
        for (int k = 0; k < Math.Min(count, _count); k++)
        {
            int i = order[k];
            o.WriteLine($"    {i,5} {_ms[5][i],8:0.000} {_cpu[i],8:0.000} {_jit[i],8:0.000}   {_ms[0][i]:0.000} / {_ms[1][i]:0.000} / {_ms[2][i]:0.000} / {_ms[3][i]:0.000} / {_ms[4][i]:0.000}");
        }
    }

    public void PrintMemory(TextWriter o)
    {
        o.WriteLine($"  ticks per second: {_count / WallSeconds:0} ({_count} frames in {WallSeconds:0.000} s of frame work)");
        // The mean covers all the thread allocated between Begin and End, while the maximum sees
        // only bytes allocated inside recorded frames.
        o.WriteLine($"  managed bytes allocated per frame: {TotalBytes / (double)Math.Max(1, _count):0.0} mean, {MaxFrameBytes()} max; frames that allocated: {FramesThatAllocated()} of {_count}");
        o.WriteLine($"  garbage collections: gen0 {Gcs[0]}, gen1 {Gcs[1]}, gen2 {Gcs[2]}");
    }
}
