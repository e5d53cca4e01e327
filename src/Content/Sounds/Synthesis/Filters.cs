/*
 * Smooths or shapes a signal one sample at a time, with coefficients worked out when a filter is
 * tuned and history carried from call to call. Samples must therefore arrive in order, with one
 * filter per channel. Both filters are mutable structs: a copy carries its own history, so
 * Grains.Noise, taking a Biquad by value, leaves the caller's filter unadvanced.
 */
namespace Vaultbreak.Content.Sounds.Synthesis;

/// <summary>One-pole smoother: a gentle 6 dB/octave low-pass (high-pass as input minus it).</summary>
public struct OnePole
{
    private float _a, _z;

    public OnePole(float cutoffHz, int sampleRate) { _a = 0; _z = 0; SetCutoff(cutoffHz, sampleRate); }

    /// <summary>
    /// Gives the share of the gap to the input closed per sample: 1800 Hz at 44100 gives 1 -
    /// exp(-0.256), about 0.23.
    /// </summary>
    public void SetCutoff(float cutoffHz, int sampleRate) =>
        _a = 1f - MathF.Exp(-Osc.TwoPi * MathF.Min(cutoffHz, sampleRate * 0.49f) / sampleRate);

    public float LowPass(float x) => _z += _a * (x - _z);

    /// <summary>
    /// Advances the same state as LowPass, so call only one of the two per sample.
    /// </summary>
    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>Second-order filter (the usual cookbook shapes), direct form I.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public enum Shape { LowPass, HighPass, BandPass, Peak }

    public Biquad(Shape shape, float hz, float q, int sampleRate, float gainDb = 0f)
    {
        _b0 = _b1 = _b2 = _a1 = _a2 = 0;
        _x1 = _x2 = _y1 = _y2 = 0;
        Set(shape, hz, q, sampleRate, gainDb);
    }

    public static Biquad LowPass(float hz, float q, int sr) => new(Shape.LowPass, hz, q, sr);
    public static Biquad HighPass(float hz, float q, int sr) => new(Shape.HighPass, hz, q, sr);
    public static Biquad BandPass(float hz, float q, int sr) => new(Shape.BandPass, hz, q, sr);
    public static Biquad Peak(float hz, float q, float gainDb, int sr) => new(Shape.Peak, hz, q, sr, gainDb);

    /// <summary>Retunes without clearing the state, for swept filters.</summary>
    public void Set(Shape shape, float hz, float q, int sampleRate, float gainDb = 0f)
    {
        hz = Math.Clamp(hz, 10f, sampleRate * 0.45f);
        float w = Osc.TwoPi * hz / sampleRate;
        // The floor on q keeps alpha finite when q is zero or negative.
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float b0, b1, b2, a0, a1, a2;
        switch (shape)
        {
            case Shape.LowPass:
                b1 = 1f - cos; b0 = b2 = b1 * 0.5f; a0 = 1f + alpha; a1 = -2f * cos; a2 = 1f - alpha; break;
            case Shape.HighPass:
                b1 = -(1f + cos); b0 = b2 = (1f + cos) * 0.5f; a0 = 1f + alpha; a1 = -2f * cos; a2 = 1f - alpha; break;
            case Shape.BandPass:
                // Gain at the centre is alpha / alpha = 1 whatever q is, so a higher q only
                // narrows the band.
                b0 = alpha; b1 = 0f; b2 = -alpha; a0 = 1f + alpha; a1 = -2f * cos; a2 = 1f - alpha; break;
            default:
                // Divides by 40 because A acts twice, giving A * A at the centre: 6 dB makes A
                // about 1.41 and the gain about 2.
                float A = MathF.Pow(10f, gainDb / 40f);
                b0 = 1f + alpha * A; b1 = -2f * cos; b2 = 1f - alpha * A;
                a0 = 1f + alpha / A; a1 = -2f * cos; a2 = 1f - alpha / A; break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values must shift first, or both slots would hold the newest sample.
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}
