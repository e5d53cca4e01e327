using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Tests.Sounds;

/// <summary>Measurements used by the sound tests, per channel of an interleaved clip.</summary>
internal static class ClipMeasure
{
    public static float Peak(AudioClip c)
    {
        float p = 0;
        foreach (var v in c.Samples) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(AudioClip c, int channel, int fromFrame, int frames)
    {
        double sum = 0;
        for (int f = fromFrame; f < fromFrame + frames; f++) { float v = c.Samples[f * c.Channels + channel]; sum += v * v; }
        return (float)Math.Sqrt(sum / frames);
    }

    /// <summary>The 99th percentile of sample-to-sample steps on one channel.</summary>
    public static float StepP99(AudioClip c, int channel)
    {
        var steps = new float[c.FrameCount - 1];
        for (int f = 0; f + 1 < c.FrameCount; f++)
            steps[f] = MathF.Abs(c.Samples[(f + 1) * c.Channels + channel] - c.Samples[f * c.Channels + channel]);
        Array.Sort(steps);
        return steps[(int)(steps.Length * 0.99)];
    }

    /// <summary>The step from the last frame back to the first, as heard when the clip loops.</summary>
    public static float SeamStep(AudioClip c, int channel) =>
        MathF.Abs(c.Samples[channel] - c.Samples[(c.FrameCount - 1) * c.Channels + channel]);

    /// <summary>Seconds until the clip falls for good below <paramref name="db"/> under its peak.</summary>
    public static float TimeToFall(AudioClip c, float db)
    {
        float threshold = Peak(c) * MathF.Pow(10f, db / 20f);
        int last = 0;
        for (int i = 0; i < c.Samples.Length; i++) if (MathF.Abs(c.Samples[i]) > threshold) last = i;
        return (float)(last / c.Channels) / c.SampleRate;
    }

    /// <summary>Share of the energy below <paramref name="hz"/> (one-pole split, good enough to rank sounds).</summary>
    public static float LowShare(AudioClip c, float hz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * hz / c.SampleRate), z = 0;
        double low = 0, all = 0;
        for (int f = 0; f < c.FrameCount; f++)
        {
            float v = c.Samples[f * c.Channels];
            z += a * (v - z);
            low += z * z; all += v * v;
        }
        return (float)(low / all);
    }

    /// <summary>
    /// Autocorrelation of the bass-band loudness (10 ms windows) at a lag in seconds:
    /// near 1 when the low end repeats with that period, as a groove does at its bar length.
    /// </summary>
    public static float LowBandPeriodicity(AudioClip c, double lagSeconds)
    {
        int hop = c.SampleRate / 100;
        var env = new List<float>();
        float a = 1f - MathF.Exp(-2f * MathF.PI * 100f / c.SampleRate), z = 0;
        double acc = 0;
        for (int f = 0; f < c.FrameCount; f++)
        {
            z += a * (c.Samples[f * c.Channels] - z);
            acc += z * z;
            if ((f + 1) % hop == 0) { env.Add((float)Math.Sqrt(acc / hop)); acc = 0; }
        }
        float mean = env.Average();
        int lag = (int)Math.Round(lagSeconds * 100);
        double num = 0, den = 0;
        for (int i = 0; i < env.Count; i++)
        {
            float e = env[i] - mean;
            den += e * e;
            num += e * (env[(i + lag) % env.Count] - mean);
        }
        return (float)(num / den);
    }
}
