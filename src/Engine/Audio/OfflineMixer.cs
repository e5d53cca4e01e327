namespace Vaultbreak.Engine.Audio;

/// <summary>
/// An output that mixes the submitted voices into a stereo float buffer, one frame's worth of
/// samples per submission, the way a device would play them: each voice from its position, at its
/// rate, gain and pan (balance law). Tests listen to it to check that a sound really plays.
/// </summary>
public sealed class OfflineMixer : IAudioOutput
{
    private float[] _buffer = new float[48000 * 2];
    private int _frames;
    private double _carry;

    public OfflineMixer(float frameSeconds, int sampleRate = 48000)
    {
        if (frameSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        FrameSeconds = frameSeconds;
        SampleRate = sampleRate;
    }

    public bool IsAvailable => true;
    /// <summary>Wall time that passes between two submissions.</summary>
    public float FrameSeconds { get; set; }
    public int SampleRate { get; }
    /// <summary>Stereo sample frames rendered so far.</summary>
    public int FrameCount => _frames;
    public float Seconds => (float)_frames / SampleRate;
    /// <summary>Interleaved left, right.</summary>
    public ReadOnlySpan<float> Samples => _buffer.AsSpan(0, _frames * 2);

    public void Clear() { _frames = 0; _carry = 0; }

    public void Submit(IReadOnlyList<VoiceState> voices)
    {
        _carry += FrameSeconds * SampleRate;
        int n = (int)_carry;
        _carry -= n;
        if ((_frames + n) * 2 > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, (_frames + n) * 2));
        var outSpan = _buffer.AsSpan(_frames * 2, n * 2);
        outSpan.Clear();
        for (int v = 0; v < voices.Count; v++) MixVoice(voices[v], outSpan, n);
        _frames += n;
    }

    private void MixVoice(in VoiceState v, Span<float> output, int n)
    {
        if (v.Paused || v.Gain <= 0f || v.Clip == null) return;
        var clip = v.Clip;
        int frames = clip.FrameCount;
        if (frames == 0) return;
        float left = v.Gain * (v.Pan > 0f ? 1f - v.Pan : 1f);
        float right = v.Gain * (v.Pan < 0f ? 1f + v.Pan : 1f);
        double step = (double)v.Rate * clip.SampleRate / SampleRate;
        double pos = v.Position;
        var src = clip.Samples;
        for (int i = 0; i < n; i++)
        {
            if (pos >= frames)
            {
                if (!v.Loop) break;
                pos %= frames;
            }
            int f = (int)pos;
            float l, r;
            if (clip.Channels == 1) l = r = src[f];
            else { l = src[f * 2]; r = src[f * 2 + 1]; }
            output[i * 2] += l * left;
            output[i * 2 + 1] += r * right;
            pos += step;
        }
    }

    /// <summary>Root-mean-square level of one channel (0 left, 1 right) between two times in seconds.</summary>
    public float Rms(int channel, float fromSeconds, float toSeconds)
    {
        int a = Math.Clamp((int)(fromSeconds * SampleRate), 0, _frames);
        int b = Math.Clamp((int)(toSeconds * SampleRate), a, _frames);
        if (b == a) return 0f;
        double sum = 0;
        for (int i = a; i < b; i++) { float s = _buffer[i * 2 + channel]; sum += s * s; }
        return (float)Math.Sqrt(sum / (b - a));
    }

    public float Peak(int channel, float fromSeconds, float toSeconds)
    {
        int a = Math.Clamp((int)(fromSeconds * SampleRate), 0, _frames);
        int b = Math.Clamp((int)(toSeconds * SampleRate), a, _frames);
        float peak = 0f;
        for (int i = a; i < b; i++) peak = MathF.Max(peak, MathF.Abs(_buffer[i * 2 + channel]));
        return peak;
    }
}
