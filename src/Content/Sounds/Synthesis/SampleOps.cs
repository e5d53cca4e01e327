namespace Vaultbreak.Content.Sounds.Synthesis;

/// <summary>Whole-buffer operations: level, fades, saturation, mixing.</summary>
public static class SampleOps
{
    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.IsEmpty) return 0f;
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> s, float peak)
    {
        float p = Peak(s);
        if (p < 1e-9f) return;
        Scale(s, peak / p);
    }

    public static void Scale(Span<float> s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>tanh saturation with makeup so small signals keep their level.</summary>
    public static void Saturate(Span<float> s, float drive)
    {
        if (drive <= 0f) return;
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive) / drive;
    }

    public static void FadeIn(Span<float> s, int frames)
    {
        frames = Math.Min(frames, s.Length);
        for (int i = 0; i < frames; i++) s[i] *= Env.Smooth((float)i / frames);
    }

    public static void FadeOut(Span<float> s, int frames)
    {
        frames = Math.Min(frames, s.Length);
        int start = s.Length - frames;
        for (int i = 0; i < frames; i++) s[start + i] *= Env.Smooth(1f - (float)(i + 1) / frames);
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from <paramref name="offset"/>, clipped to the end.</summary>
    public static void MixInto(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain)
    {
        if (offset >= dst.Length) return;
        int n = Math.Min(src.Length, dst.Length - offset);
        for (int i = 0; i < n; i++) dst[offset + i] += src[i] * gain;
    }

    /// <summary>Removes any DC offset that filters or asymmetric shapes left behind.</summary>
    public static void RemoveDc(Span<float> s, int sampleRate)
    {
        var hp = new OnePole(15f, sampleRate);
        for (int i = 0; i < s.Length; i++) s[i] = hp.HighPass(s[i]);
    }
}
