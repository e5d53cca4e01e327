/*
 * Synthesizes body and slow-motion sounds sample by sample. The clip methods share one path: seed
 * a SynthRandom, take a mono buffer of fixed length in seconds, add layers into it, shape the
 * whole buffer where needed, and let Mono.Finish turn it into the clip. The generator is passed by
 * ref from layer to layer, so the order of the calls is part of the sound: moving or adding a
 * layer changes the random numbers the later ones get. Muffle and Bubbles are the underwater steps
 * shared by the two drowning sounds.
 */
using Vaultbreak.Content.Sounds.Synthesis;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Effects;

/// <summary>Grunts, cries, breaths and bubbles of the player, the guards and the partner, made with a small formant voice.</summary>
internal static class BodySounds
{
    public static AudioClip PainLittle(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.35f, sr);
        Grains.Voice(s, sr, ref rng, 0f, 0.26f, 150f, 118f, Vowel.Uh, Vowel.Hm, 0.25f, 1f);
        return Mono.Finish(name, s, sr, 0.85f);
    }

    public static AudioClip PainBig(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.65f, sr);
        Grains.Voice(s, sr, ref rng, 0f, 0.55f, 200f, 112f, Vowel.Ah, Vowel.Uh, 0.35f, 1f);
        // Saturation follows the voice because it works on what the buffer already holds; this cry
        // is driven, while the little one stays undistorted.
        SampleOps.Saturate(s, 1.5f);
        return Mono.Finish(name, s, sr, 0.9f);
    }

    public static AudioClip PainDrown(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.6f, sr);
        Grains.Voice(s, sr, ref rng, 0f, 0.35f, 160f, 120f, Vowel.Oo, Vowel.Oo, 0.2f, 0.8f);
        // Muffle must run before Bubbles: it filters everything already in the buffer, so the
        // voice is dulled while the bubbles added afterwards keep their highs.
        Muffle(s, sr, 900f);
        Bubbles(s, sr, ref rng, 0.05f, 0.5f, 8);
        return Mono.Finish(name, s, sr, 0.8f);
    }

    public static AudioClip Die(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(1.4f, sr);
        Grains.Voice(s, sr, ref rng, 0f, 0.45f, 210f, 150f, Vowel.Ah, Vowel.Ah, 0.35f, 1f);
        // The second, falling cry starts at 0.4 s while the first runs to 0.45 s, so the two
        // overlap by 0.05 s and no gap splits them. It also starts at 150 Hz, the pitch the first
        // one ends on.
        Grains.Voice(s, sr, ref rng, 0.4f, 0.85f, 150f, 78f, Vowel.Ah, Vowel.Oh, 0.45f, 0.8f);
        return Mono.Finish(name, s, sr, 0.9f);
    }

    public static AudioClip DieDrown(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(1.6f, sr);
        Grains.Voice(s, sr, ref rng, 0f, 0.9f, 150f, 85f, Vowel.Oo, Vowel.Oh, 0.3f, 0.8f);
        Muffle(s, sr, 700f);
        // Bubbles start as late as 1.4 s and last at most 0.06 s, so the latest ends by 1.46 s,
        // inside the 1.6 s buffer.
        Bubbles(s, sr, ref rng, 0.1f, 1.4f, 22);
        return Mono.Finish(name, s, sr, 0.85f);
    }

    public static AudioClip Gasp(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.5f, sr);
        Grains.SweptNoise(s, sr, ref rng, 0f, 0.42f, 1100f, 2100f, 2.5f, 0.8f, 0.25f);
        Grains.SweptNoise(s, sr, ref rng, 0f, 0.42f, 2600f, 3000f, 4f, 0.3f, 0.25f);
        return Mono.Finish(name, s, sr, 0.7f);
    }

    public static AudioClip CatchBreath(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(1.8f, sr);
        for (int i = 0; i < 3; i++)
        {
            // Breaths start at 0, 0.55 and 1.1 s. Each draws in for 0.22 s, pauses 0.02 s and
            // blows out for 0.26 s, ending 0.5 s after its start; the last therefore ends at 1.6 s
            // of the 1.8 s buffer.
            float at = i * 0.55f;
            Grains.SweptNoise(s, sr, ref rng, at, 0.22f, 900f, 1600f, 2f, 0.6f, 0.4f);          // in
            Grains.SweptNoise(s, sr, ref rng, at + 0.24f, 0.26f, 1400f, 800f, 1.5f, 0.5f, 0.2f);  // out
        }
        return Mono.Finish(name, s, sr, 0.6f);
    }

    public static AudioClip Jump(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.25f, sr);
        Grains.Voice(s, sr, ref rng, 0f, 0.14f, 170f, 150f, Vowel.Uh, Vowel.Hm, 0.5f, 0.7f);
        return Mono.Finish(name, s, sr, 0.6f);
    }

    /// <summary>A guard going down: lower and rougher than the player.</summary>
    public static AudioClip NpcDeath(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(1.1f, sr);
        Grains.Voice(s, sr, ref rng, 0f, 0.9f, 175f, 82f, Vowel.Ah.Scaled(0.92f), Vowel.Uh.Scaled(0.92f), 0.45f, 1f);
        SampleOps.Saturate(s, 1.8f);
        return Mono.Finish(name, s, sr, 0.9f);
    }

    public static AudioClip PartnerDeath(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(1.1f, sr);
        // The pitch falls from 360 to 200 Hz, more than twice the guard's 175 to 82, and the
        // vowels are scaled up by 1.17 where the guard's are scaled down by 0.92.
        Grains.Voice(s, sr, ref rng, 0f, 0.95f, 360f, 200f, Vowel.Ah.Scaled(1.17f), Vowel.Oh.Scaled(1.17f), 0.35f, 1f);
        return Mono.Finish(name, s, sr, 0.9f);
    }

    /// <summary>Entering slow motion: everything sucked down in pitch.</summary>
    public static AudioClip BulletTimeEnter(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(1.2f, sr);
        Grains.SweptNoise(s, sr, ref rng, 0f, 1.0f, 4000f, 250f, 1.8f, 0.9f, 0.15f);
        Grains.Thump(s, sr, 0f, 320f, 45f, 0.9f, 1.1f, 0.6f);
        // Reverb runs after both layers so that they share one room; the sweep ends at 1.0 s,
        // which leaves 0.2 s of buffer for its tail.
        new Reverb(sr, 0.8f, 0.4f, 1.3f).ApplyMono(s, 0.5f);
        return Mono.Finish(name, s, sr, 0.85f);
    }

    public static AudioClip BulletTimeExit(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.9f, sr);
        // Turns the entering sweep around: the noise climbs from 250 to 4500 Hz instead of sinking
        // from 4000 to 250.
        Grains.SweptNoise(s, sr, ref rng, 0f, 0.7f, 250f, 4500f, 1.8f, 0.9f, 0.8f);
        new Reverb(sr, 0.6f, 0.4f, 1f).ApplyMono(s, 0.35f);
        return Mono.Finish(name, s, sr, 0.8f);
    }

    /// <summary>
    /// Filters the buffer in place. One filter serves the whole loop because a biquad carries state
    /// from sample to sample; a new one per sample would lose it.
    /// </summary>
    private static void Muffle(Span<float> s, int sr, float hz)
    {
        var lp = Biquad.LowPass(hz, 0.8f, sr);
        for (int i = 0; i < s.Length; i++) s[i] = lp.Process(s[i]);
    }

    /// <summary>Rising sine chirps, the sound of air escaping under water.</summary>
    private static void Bubbles(Span<float> s, int sr, ref SynthRandom rng, float from, float to, int count)
    {
        for (int b = 0; b < count; b++)
        {
            int start = (int)(rng.Range(from, to) * sr);
            float hz = rng.Range(350f, 900f), life = rng.Range(0.02f, 0.06f), gain = rng.Range(0.1f, 0.3f);
            int n = (int)(life * sr);
            var ph = new Phasor(0f);
            // The second test cuts a bubble off at the end of the buffer, so a late start cannot
            // write past it.
            for (int i = 0; i < n && start + i < s.Length; i++)
            {
                float x = (float)i / n;
                // The pitch climbs to 2.5 times its start, so 400 Hz ends near 1000 Hz. The
                // half-sine envelope is zero at the start and fades back towards zero at the end,
                // which keeps the bubble from clicking, and += lets bubbles overlap each other and
                // the voice.
                s[start + i] += Osc.Sine(ph.Step(hz * (1f + 1.5f * x) / sr)) * MathF.Sin(MathF.PI * x) * gain;
            }
        }
    }
}
