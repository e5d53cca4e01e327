namespace Vaultbreak.Content.Sounds.Synthesis;

/// <summary>Band-limited-enough oscillators on a phase in [0, 1).</summary>
public static class Osc
{
    public const float TwoPi = MathF.PI * 2f;

    public static float Sine(float phase) => MathF.Sin(TwoPi * phase);

    public static float Triangle(float phase) => 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f;

    /// <summary>Sawtooth with a polynomial correction at the wrap; <paramref name="dt"/> is frequency / sample rate.</summary>
    public static float Saw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    /// <summary>Pulse of the given width, corrected at both edges.</summary>
    public static float Pulse(float phase, float dt, float width = 0.5f)
    {
        float v = phase < width ? 1f : -1f;
        v += PolyBlep(phase, dt);
        float p2 = phase - width;
        if (p2 < 0f) p2 += 1f;
        return v - PolyBlep(p2, dt);
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}

/// <summary>A running phase; advance once per sample.</summary>
public struct Phasor
{
    public float Phase;

    public Phasor(float phase) => Phase = phase;

    /// <summary>Returns the phase before advancing by <paramref name="dt"/> (cycles per sample).</summary>
    public float Step(float dt)
    {
        float p = Phase;
        Phase += dt;
        Phase -= MathF.Floor(Phase);
        return p;
    }
}
