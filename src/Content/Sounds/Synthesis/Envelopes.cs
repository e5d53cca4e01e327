namespace Vaultbreak.Content.Sounds.Synthesis;

/// <summary>Amplitude shapes as functions of time, so any sample can be evaluated without state.</summary>
public static class Env
{
    /// <summary>exp decay reaching -60 dB after <paramref name="t60"/> seconds.</summary>
    public static float Decay(float t, float t60) => t < 0f ? 0f : MathF.Exp(-6.9078f * t / t60);

    /// <summary>Linear attack then exponential decay.</summary>
    public static float AttackDecay(float t, float attack, float t60)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return Decay(t - attack, t60);
    }

    /// <summary>Attack, decay to sustain, hold until <paramref name="gate"/>, then release; all in seconds.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float gate)
    {
        if (t < 0f) return 0f;
        float level;
        float held = MathF.Min(t, gate);
        if (held < attack) level = held / attack;
        else if (held < attack + decay) level = 1f - (1f - sustain) * ((held - attack) / decay);
        else level = sustain;
        if (t <= gate) return level;
        float r = (t - gate) / release;
        return r >= 1f ? 0f : level * (1f - r) * (1f - r);
    }

    /// <summary>Raised-cosine fade from 0 to 1 over [0, 1].</summary>
    public static float Smooth(float x) => x <= 0f ? 0f : x >= 1f ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
}
