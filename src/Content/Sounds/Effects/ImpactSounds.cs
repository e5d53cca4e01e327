/*
 * Synthesizes one short hit per surface, each method standing alone: it seeds a generator, layers
 * grains into its own mono buffer and passes that to Mono.Finish. The surfaces differ mainly in
 * filter bands, mode frequencies and decay times. The order of random draws shapes the result, so
 * reordering layers changes the sound made from a given seed.
 */
using Vaultbreak.Content.Sounds.Synthesis;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Effects;

/// <summary>Bullet hits by surface.</summary>
internal static class ImpactSounds
{
    public static AudioClip Flesh(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.3f, sr);
        Grains.Thump(s, sr, 0f, 140f, 60f, 0.03f, 0.1f, 0.9f);
        Grains.Noise(s, sr, ref rng, 0f, 0.001f, 0.08f, 0.8f, Biquad.LowPass(1200f, 1.2f, sr));
        Grains.SweptNoise(s, sr, ref rng, 0.01f, 0.12f, 1400f, 500f, 3f, 0.5f, 0.2f);
        return Mono.Finish(name, s, sr, 0.85f);
    }

    public static AudioClip Metal(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.8f, sr);
        Grains.Click(s, sr, ref rng, 0f, 4200f, 2f, 0.01f, 0.8f);
        Grains.Modes(s, sr, 0f, stackalloc float[] { 1780f, 2950f, 4420f, 6130f }, 0.45f, 0.8f, 0.4f);
        // A ricochet whine falling away.
        int n = (int)(0.35f * sr), from = (int)(0.02f * sr);
        var ph = new Phasor(0f);
        for (int i = 0; i < n && from + i < s.Length; i++)
        {
            float x = (float)i / n;
            // The whine slides from 3400 to 1900 Hz. Stepping a phasor accumulates the phase, so
            // the changing pitch causes no jumps. The half-sine times (1 - x) starts at zero,
            // peaks before the middle and dies away: halfway through, the gain is 1 * 0.5 * 0.18 =
            // 0.09.
            s[from + i] += Osc.Sine(ph.Step((3400f - 1500f * x) / sr)) * MathF.Sin(MathF.PI * x) * (1f - x) * 0.18f;
        }
        new Reverb(sr, 0.5f, 0.4f, 0.9f).ApplyMono(s, 0.25f);
        return Mono.Finish(name, s, sr, 0.85f);
    }

    public static AudioClip Wood(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.35f, sr);
        // The modes die in 0.09 s, against 0.45 s for metal; that short decay makes this a knock
        // and not a ring.
        Grains.Modes(s, sr, 0f, stackalloc float[] { 330f, 720f, 1210f, 1900f }, 0.09f, 0.9f, 0.7f);
        Grains.Click(s, sr, ref rng, 0f, 2200f, 1.5f, 0.02f, 0.6f);
        Grains.Click(s, sr, ref rng, 0.03f, 1500f, 2f, 0.02f, 0.2f);
        return Mono.Finish(name, s, sr, 0.85f);
    }

    public static AudioClip Glass(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.6f, sr);
        Grains.Noise(s, sr, ref rng, 0f, 0.0003f, 0.05f, 0.8f, Biquad.HighPass(3500f, 0.7f, sr));
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns; each of the eight shards overwrites the three frequencies.
        Span<float> hz = stackalloc float[3];
        for (int i = 0; i < 8; i++)
        {
            for (int k = 0; k < hz.Length; k++) hz[k] = rng.Range(3000f, 9000f);
            // Arguments are evaluated left to right, so the draws go to start, decay and gain in
            // that order. The latest start plus the longest decay is 0.45 s, within the 0.6 s
            // buffer.
            Grains.Modes(s, sr, rng.Range(0f, 0.25f), hz, rng.Range(0.05f, 0.2f), 1f, rng.Range(0.08f, 0.2f));
        }
        return Mono.Finish(name, s, sr, 0.8f);
    }

    public static AudioClip Stone(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.5f, sr);
        Grains.Noise(s, sr, ref rng, 0f, 0.0003f, 0.04f, 1f, Biquad.BandPass(2600f, 0.8f, sr));
        Grains.Thump(s, sr, 0f, 180f, 90f, 0.02f, 0.05f, 0.4f);
        // Chips and grit skittering off.
        for (int i = 0; i < 10; i++)
            Grains.Click(s, sr, ref rng, rng.Range(0.02f, 0.3f), rng.Range(1800f, 6000f), 2f, 0.01f, rng.Range(0.06f, 0.22f));
        // Applied after the grit loop so that the chips get the same room as the first crack.
        new Reverb(sr, 0.5f, 0.4f, 1f).ApplyMono(s, 0.2f);
        return Mono.Finish(name, s, sr, 0.85f);
    }

    /// <summary>
    /// Two quick layers in the middle of the range, with neither ringing modes nor reverb, so
    /// nothing in it points to a particular material.
    /// </summary>
    public static AudioClip Default(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.3f, sr);
        Grains.Noise(s, sr, ref rng, 0f, 0.0005f, 0.06f, 0.8f, Biquad.BandPass(1500f, 0.7f, sr));
        Grains.Thump(s, sr, 0f, 160f, 80f, 0.02f, 0.07f, 0.5f);
        return Mono.Finish(name, s, sr, 0.8f);
    }
}
