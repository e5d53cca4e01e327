namespace Vaultbreak.Content.Sounds.Synthesis;

/// <summary>
/// Short sound events written additively into a mono buffer. Times are in seconds from the
/// buffer's start; anything past the end is dropped.
/// </summary>
public static class Grains
{
    /// <summary>Filtered white noise with an attack/decay envelope.</summary>
    public static void Noise(Span<float> buf, int sr, ref SynthRandom rng, float start, float attack, float t60,
        float gain, Biquad filter, float length = -1f)
    {
        int from = (int)(start * sr);
        int n = Frames(length > 0 ? length : attack + t60, sr);
        for (int i = 0; i < n && from + i < buf.Length; i++)
        {
            float t = (float)i / sr;
            buf[from + i] += filter.Process(rng.Signed()) * Env.AttackDecay(t, attack, t60) * gain;
        }
    }

    /// <summary>Noise whose band-pass centre sweeps from <paramref name="hzFrom"/> to <paramref name="hzTo"/>: whooshes, slides.</summary>
    public static void SweptNoise(Span<float> buf, int sr, ref SynthRandom rng, float start, float length,
        float hzFrom, float hzTo, float q, float gain, float attackPart = 0.5f)
    {
        int from = (int)(start * sr);
        int n = Frames(length, sr);
        var f = Biquad.BandPass(hzFrom, q, sr);
        for (int i = 0; i < n && from + i < buf.Length; i++)
        {
            float x = (float)i / n;
            if ((i & 31) == 0) f.Set(Biquad.Shape.BandPass, hzFrom * MathF.Pow(hzTo / hzFrom, x), q, sr);
            float env = x < attackPart ? Env.Smooth(x / attackPart) : Env.Smooth((1f - x) / (1f - attackPart));
            buf[from + i] += f.Process(rng.Signed()) * env * gain;
        }
    }

    /// <summary>Sine whose pitch glides exponentially from <paramref name="hzFrom"/> to <paramref name="hzTo"/> over <paramref name="glide"/> s.</summary>
    public static void Thump(Span<float> buf, int sr, float start, float hzFrom, float hzTo, float glide, float t60, float gain)
    {
        int from = (int)(start * sr);
        int n = Frames(t60, sr);
        var ph = new Phasor(0.25f);
        for (int i = 0; i < n && from + i < buf.Length; i++)
        {
            float t = (float)i / sr;
            float hz = t < glide ? hzFrom * MathF.Pow(hzTo / hzFrom, t / glide) : hzTo;
            buf[from + i] += Osc.Sine(ph.Step(hz / sr)) * Env.AttackDecay(t, 0.0008f, t60) * gain;
        }
    }

    /// <summary>Bank of decaying partials: struck metal, glass, wood. Partial k lasts <c>t60 / (1 + k * damping)</c>.</summary>
    public static void Modes(Span<float> buf, int sr, float start, ReadOnlySpan<float> hz, float t60, float damping, float gain)
    {
        int from = (int)(start * sr);
        for (int k = 0; k < hz.Length; k++)
        {
            float life = t60 / (1f + k * damping);
            float amp = gain / (1f + 0.6f * k);
            int n = Frames(life, sr);
            float w = Osc.TwoPi * hz[k] / sr;
            // Recursive sine: two multiplies a sample instead of a sin call.
            float c = 2f * MathF.Cos(w), y1 = 0f, y2 = -MathF.Sin(w);
            float decay = MathF.Exp(-6.9078f / (life * sr)), env = amp;
            for (int i = 0; i < n && from + i < buf.Length; i++)
            {
                float y = c * y1 - y2;
                y2 = y1; y1 = y;
                buf[from + i] += y * env;
                env *= decay;
            }
        }
    }

    /// <summary>Mechanical click: a tiny noise impulse ringing through a resonant band-pass.</summary>
    public static void Click(Span<float> buf, int sr, ref SynthRandom rng, float start, float hz, float q, float t60, float gain)
    {
        var f = Biquad.BandPass(hz, q, sr);
        Noise(buf, sr, ref rng, start, 0.0003f, t60, gain * MathF.Sqrt(q), f, t60 + 0.004f);
    }

    /// <summary>
    /// A voiced cry: a pulse train with a pitch contour through three vowel formants, with breath.
    /// Pitch goes from <paramref name="hzFrom"/> to <paramref name="hzTo"/> across <paramref name="length"/>.
    /// </summary>
    public static void Voice(Span<float> buf, int sr, ref SynthRandom rng, float start, float length, float hzFrom, float hzTo,
        Vowel vowelFrom, Vowel vowelTo, float breath, float gain)
    {
        int from = (int)(start * sr);
        int n = Frames(length, sr);
        var f1 = Biquad.BandPass(vowelFrom.F1, 6f, sr);
        var f2 = Biquad.BandPass(vowelFrom.F2, 8f, sr);
        var f3 = Biquad.BandPass(vowelFrom.F3, 10f, sr);
        var glottal = new OnePole(1800f, sr);
        var ph = new Phasor(0f);
        for (int i = 0; i < n && from + i < buf.Length; i++)
        {
            float x = (float)i / n;
            if ((i & 63) == 0)
            {
                var v = Vowel.Lerp(vowelFrom, vowelTo, x);
                f1.Set(Biquad.Shape.BandPass, v.F1, 6f, sr);
                f2.Set(Biquad.Shape.BandPass, v.F2, 8f, sr);
                f3.Set(Biquad.Shape.BandPass, v.F3, 10f, sr);
            }
            float hz = hzFrom * MathF.Pow(hzTo / hzFrom, x) * (1f + 0.012f * MathF.Sin(Osc.TwoPi * 5.5f * x * length));
            float dt = hz / sr;
            float src = glottal.LowPass(Osc.Saw(ph.Step(dt), dt)) + breath * rng.Signed();
            float env = Env.Smooth(MathF.Min(x / 0.08f, 1f)) * Env.Smooth(MathF.Min((1f - x) / 0.35f, 1f));
            buf[from + i] += (f1.Process(src) * 1.0f + f2.Process(src) * 0.6f + f3.Process(src) * 0.35f) * env * gain;
        }
    }

    public static int Frames(float seconds, int sr) => Math.Max(0, (int)(seconds * sr));
}

/// <summary>First three formant frequencies of a vowel, in Hz.</summary>
public readonly record struct Vowel(float F1, float F2, float F3)
{
    public static readonly Vowel Ah = new(750, 1200, 2500);
    public static readonly Vowel Uh = new(600, 1050, 2400);
    public static readonly Vowel Oh = new(450, 800, 2600);
    public static readonly Vowel Eh = new(550, 1800, 2550);
    public static readonly Vowel Oo = new(320, 800, 2300);
    public static readonly Vowel Hm = new(280, 1500, 2400);

    public static Vowel Lerp(Vowel a, Vowel b, float t) =>
        new(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);

    /// <summary>Shifts formants for a smaller vocal tract (about 1.15 for a woman's voice).</summary>
    public Vowel Scaled(float k) => new(F1 * k, F2 * k, F3 * k);
}
