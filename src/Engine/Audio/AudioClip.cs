using System.Threading;

namespace Vaultbreak.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved float samples in [-1, 1]. A clip can be made on first need: it then
/// knows its shape (channels, rate, length) from the start and makes its samples the first time
/// someone asks for them, or in the background once <see cref="Prepare"/> is called.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]>? _maker;
    private float[]? _samples;
    private int _frameCount;
    private int _preparing;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Check(channels, sampleRate);
        Name = name;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Channels = channels;
        SampleRate = sampleRate;
        _frameCount = samples.Length / channels;
    }

    /// <summary>A clip whose samples <paramref name="make"/> produces when they are first needed.</summary>
    public AudioClip(string name, int channels, int sampleRate, int frameCount, Func<float[]> make)
    {
        Check(channels, sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _frameCount = frameCount;
        _maker = new Lazy<float[]>(() =>
        {
            var s = make();
            // The maker has the last word on the length: a shape known in advance that went stale must not cut the sound.
            Volatile.Write(ref _frameCount, s.Length / channels);
            Volatile.Write(ref _samples, s);
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private static void Check(int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>The samples; a clip not made yet is made now, on the caller's thread (or waited for).</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? _maker!.Value;

    /// <summary>Whether the samples exist already (never waits).</summary>
    public bool IsReady => Volatile.Read(ref _samples) != null;

    /// <summary>The samples if they exist already; never waits, never makes them.</summary>
    public bool TryGetSamples(out float[] samples)
    {
        samples = Volatile.Read(ref _samples)!;
        return samples != null;
    }

    /// <summary>Starts making the samples on a worker thread, once; does nothing for a clip that has them.</summary>
    public void Prepare()
    {
        if (_maker == null || Volatile.Read(ref _samples) != null) return;
        if (Interlocked.Exchange(ref _preparing, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static clip => clip.MakeQuietly(), this, preferLocal: false);
    }

    /// <summary>The reason the samples could not be made, once a maker has failed.</summary>
    public Exception? Failure { get; private set; }

    private void MakeQuietly()
    {
        try { _ = _maker!.Value; }
        catch (Exception e) { Failure = e; }
    }

    public int FrameCount => Volatile.Read(ref _frameCount);
    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
