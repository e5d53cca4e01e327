/*
 * Renders one-shot effects (steps, casings, breakages, a blast, a crush) and two loops, an alarm
 * and a fire, as mono clips. A one-shot takes a fixed-length buffer from Mono, lets Grains add
 * layers to it at offsets in seconds, runs a reverb over it in place and ends in Mono.Finish.
 * Finish levels the result, so a layer's gain sets its balance against the others rather than the
 * final loudness. The loops end in Mono.FinishLoop, which has no fade, as a fade would be heard at
 * every repeat. Random values come from one seeded generator per call, so adding or reordering
 * draws changes the later ones.
 */
using Vaultbreak.Content.Sounds.Synthesis;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Effects;

/// <summary>Foot steps, shell casings, props breaking and the scene-event loops of the bank tower.</summary>
internal static class WorldSounds
{
    /// <summary>
    /// Ring frequencies as multiples of the base pitch: at 2900 Hz the last lies at 11194 Hz.
    /// ShellTink indexes this by the length of its own five-slot span, so the table needs at least
    /// that many entries.
    /// </summary>
    private static readonly float[] BrassRatios = { 1f, 1.63f, 2.38f, 2.97f, 3.86f };

    /// <summary>Hard heel on polished marble in a tall hall; <paramref name="variant"/> shifts the pitch and the scuff.</summary>
    public static AudioClip StepMarble(string name, int sr, uint seed, int variant)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.4f, sr);
        // Variant 2 is the neutral pitch: 0 gives 0.86 and 4 gives 1.14, before a random shift of
        // up to 0.03 either way.
        float k = 1f + 0.07f * (variant - 2) + rng.Range(-0.03f, 0.03f);
        Grains.Noise(s, sr, ref rng, 0f, 0.0005f, 0.03f, 0.8f, Biquad.BandPass(2300f * k, 1.4f, sr));
        Grains.Thump(s, sr, 0f, 130f * k, 75f * k, 0.02f, 0.07f, 0.6f);
        Grains.Click(s, sr, ref rng, 0.002f, 3800f * k, 3f, 0.015f, 0.3f);
        // The toe landing just after the heel.
        float toe = rng.Range(0.045f, 0.075f);
        Grains.Noise(s, sr, ref rng, toe, 0.002f, 0.04f, 0.3f, Biquad.BandPass(1500f * k, 1.2f, sr));
        Grains.Noise(s, sr, ref rng, toe, 0.01f, 0.05f, 0.12f, Biquad.HighPass(5000f, 0.7f, sr));
        // The room rings inside the 0.4 s buffer, which cannot grow, so its tail is cut there; the
        // fade of at most 10 ms in Mono.Finish takes that cut down to silence.
        new Reverb(sr, 0.6f, 0.3f, 1.2f).ApplyMono(s, 0.35f);
        return Mono.Finish(name, s, sr, 0.8f);
    }

    /// <summary>A brass case bouncing on stone: bright inharmonic rings, each bounce quicker and quieter.</summary>
    public static AudioClip ShellTink(string name, int sr, uint seed, int variant)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.6f, sr);
        // Allocated once, outside the loop, since stack memory is released only when the method
        // returns.
        Span<float> hz = stackalloc float[5];
        float baseHz = 2900f * (1f + 0.09f * (variant - 2));
        float t = 0f, gap = rng.Range(0.08f, 0.11f), gain = 0.5f;
        for (int b = 0; b < 5; b++)
        {
            // Redrawn for each bounce, so every partial moves by up to 3% on its own and no two
            // bounces ring quite alike.
            for (int i = 0; i < hz.Length; i++) hz[i] = baseHz * BrassRatios[i] * rng.Range(0.97f, 1.03f);
            Grains.Modes(s, sr, t, hz, 0.14f * (1f - b * 0.12f), 0.8f, gain);
            Grains.Noise(s, sr, ref rng, t, 0.0002f, 0.006f, gain * 0.8f, Biquad.HighPass(4000f, 0.7f, sr));
            t += gap;
            // With the widest draws the gaps are 0.11, 0.077, 0.054 and 0.038 s, so the last
            // bounce starts by about 0.28 s and has room to ring in the 0.6 s buffer.
            gap *= rng.Range(0.55f, 0.7f);
            gain *= rng.Range(0.45f, 0.6f);
        }
        new Reverb(sr, 0.55f, 0.3f, 1.1f).ApplyMono(s, 0.25f);
        return Mono.Finish(name, s, sr, 0.7f);
    }

    /// <summary>The shotgun's plastic hull: duller and shorter than brass.</summary>
    public static AudioClip ShellPlastic(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.4f, sr);
        float t = 0f, gain = 0.6f;
        ReadOnlySpan<float> hull = stackalloc float[] { 950f, 1620f, 2400f };
        for (int b = 0; b < 3; b++)
        {
            Grains.Modes(s, sr, t, hull, 0.04f, 1f, gain);
            Grains.Click(s, sr, ref rng, t, 1800f, 2f, 0.015f, gain);
            // The divisor shortens the second gap: bounces fall at 0, 0.07 and 0.105 s, with gains
            // of 0.6, 0.27 and about 0.12.
            t += 0.07f / (b + 1);
            gain *= 0.45f;
        }
        new Reverb(sr, 0.5f, 0.4f, 1f).ApplyMono(s, 0.2f);
        return Mono.Finish(name, s, sr, 0.65f);
    }

    /// <summary>
    /// A burst of high noise and a thump make the impact; 45 shards, each a chord of three random
    /// high frequencies, make the fall.
    /// </summary>
    public static AudioClip GlassBreak(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(1.6f, sr);
        Grains.Noise(s, sr, ref rng, 0f, 0.0005f, 0.12f, 0.9f, Biquad.HighPass(2800f, 0.7f, sr));
        Grains.Thump(s, sr, 0f, 180f, 90f, 0.02f, 0.08f, 0.4f);
        Span<float> hz = stackalloc float[3];
        for (int i = 0; i < 45; i++)
        {
            // Most shards fall early; a few stragglers tinkle late.
            float r = rng.Next();
            // Squaring crowds the shards towards the start: r = 0.5 lands at 0.235 s, not halfway
            // at 0.46 s. The same r lowers the gain below, to 0.7 of its draw in this case.
            float at = 0.01f + 0.9f * r * r;
            for (int k = 0; k < hz.Length; k++) hz[k] = rng.Range(2500f, 9500f);
            Grains.Modes(s, sr, at, hz, rng.Range(0.04f, 0.25f), 1f, rng.Range(0.05f, 0.22f) * (1f - 0.6f * r));
        }
        new Reverb(sr, 0.6f, 0.3f, 1.1f).ApplyMono(s, 0.35f);
        return Mono.Finish(name, s, sr, 0.9f);
    }

    /// <summary>
    /// Noise, a thump and low modes make the blow; scattered clicks are the splinters.
    /// </summary>
    public static AudioClip CrateBreak(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(1.1f, sr);
        Grains.Noise(s, sr, ref rng, 0f, 0.0005f, 0.1f, 0.9f, Biquad.BandPass(1300f, 0.8f, sr));
        Grains.Thump(s, sr, 0f, 95f, 55f, 0.04f, 0.22f, 0.9f);
        Grains.Modes(s, sr, 0.002f, stackalloc float[] { 210f, 470f, 790f, 1130f }, 0.14f, 0.7f, 0.35f);
        for (int i = 0; i < 14; i++)
        {
            float at = rng.Range(0.02f, 0.55f);
            Grains.Click(s, sr, ref rng, at, rng.Range(500f, 2200f), 3f, rng.Range(0.02f, 0.06f), rng.Range(0.15f, 0.5f));
        }
        // Planks landing.
        Grains.Modes(s, sr, 0.32f, stackalloc float[] { 260f, 610f, 990f }, 0.1f, 0.8f, 0.25f);
        Grains.Modes(s, sr, 0.46f, stackalloc float[] { 300f, 690f, 1080f }, 0.08f, 0.8f, 0.18f);
        // Runs before the reverb, so the dry mix is distorted and the room's tail is not. It acts
        // on the raw sum of the layers, so here their absolute gains shape the tone as well as the
        // balance.
        SampleOps.Saturate(s, 1.3f);
        new Reverb(sr, 0.5f, 0.5f, 1f).ApplyMono(s, 0.3f);
        return Mono.Finish(name, s, sr, 0.92f);
    }

    /// <summary>
    /// A deep thump, a bright crack and a long low rumble overlap to make the blast, with debris
    /// clicks on top.
    /// </summary>
    public static AudioClip BarrelExplosion(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(3.2f, sr);
        Grains.Thump(s, sr, 0f, 95f, 28f, 0.35f, 1.3f, 1.3f);
        Grains.Noise(s, sr, ref rng, 0f, 0.002f, 0.9f, 1.0f, Biquad.LowPass(1400f, 0.7f, sr));
        Grains.Noise(s, sr, ref rng, 0f, 0.0005f, 0.08f, 0.8f, Biquad.HighPass(2000f, 0.7f, sr));
        Grains.Noise(s, sr, ref rng, 0.05f, 0.15f, 2.6f, 0.7f, Biquad.LowPass(140f, 0.8f, sr));
        // Debris and crackle.
        for (int i = 0; i < 50; i++)
        {
            float r = rng.Next();
            // The same r sets time and level: 0.5 puts a click at 0.45 s with half its drawn gain,
            // and the latest, near 1.65 s, are almost silent.
            Grains.Click(s, sr, ref rng, 0.05f + 1.6f * r * r, rng.Range(700f, 4000f), 2f, rng.Range(0.01f, 0.05f), rng.Range(0.05f, 0.3f) * (1f - r));
        }
        Grains.Modes(s, sr, 0.003f, stackalloc float[] { 180f, 410f, 690f }, 0.6f, 0.7f, 0.25f); // the drum's steel
        SampleOps.Saturate(s, 2.5f);
        new Reverb(sr, 0.85f, 0.4f, 1.5f).ApplyMono(s, 0.5f);
        return Mono.Finish(name, s, sr, 0.97f);
    }

    /// <summary>Something heavy closing on a body (the lift crush): a metal slam and a wet squelch.</summary>
    public static AudioClip Crush(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(1.0f, sr);
        Grains.Thump(s, sr, 0f, 110f, 40f, 0.08f, 0.4f, 1.1f);
        Grains.Modes(s, sr, 0f, stackalloc float[] { 140f, 377f, 613f, 1040f }, 0.5f, 0.6f, 0.4f);
        // Starts just after the slam, with the sweep later still, so the metal hit is heard first.
        Grains.Noise(s, sr, ref rng, 0.01f, 0.01f, 0.25f, 0.7f, Biquad.LowPass(700f, 1.5f, sr));
        Grains.SweptNoise(s, sr, ref rng, 0.05f, 0.3f, 900f, 250f, 3f, 0.5f, 0.2f);
        SampleOps.Saturate(s, 2f);
        new Reverb(sr, 0.6f, 0.5f, 1f).ApplyMono(s, 0.3f);
        return Mono.Finish(name, s, sr, 0.95f);
    }

    /// <summary>Two-second wailing siren loop; its phase is computed in closed form so it closes exactly.</summary>
    public static AudioClip Alarm(string name, int sr, uint seed)
    {
        int n = 2 * sr;
        var s = new float[n];
        const double centre = 850, swing = 200;
        var lp = new OnePole(3500f, sr);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                // Phase in cycles is the integral of f. Over the 2 s it advances by exactly 1700
                // cycles, so the sample after the last would equal the first.
                double t = (double)i / sr;
                // f(t) = centre + swing * sin(2 pi t): one rise and fall a second, whole cycles per loop.
                double phase = centre * t - swing / (2 * Math.PI) * Math.Cos(2 * Math.PI * t);
                // Floor also wraps the negative phases near t = 0, where -31.83 becomes 0.17.
                // Subtracting in double keeps the fraction precise before the cast.
                float p = (float)(phase - Math.Floor(phase));
                float v = Osc.Triangle(p) * 0.8f + Osc.Sine(2f * p) * 0.25f;
                float y = lp.LowPass(v);
                // First pass only settles the filter on the loop's own end.
                if (pass == 1) s[i] = y;
            }
        return Mono.FinishLoop(name, s, sr, 0.7f);
    }

    /// <summary>Three-second fire loop: a roaring bed with pops and crackles.</summary>
    public static AudioClip Fire(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        // Both layers are rendered half a second past the loop point, which gives the two tail
        // helpers their material.
        int loop = 3 * sr, extra = sr / 2;
        var bed = new float[loop + extra];
        var lp = Biquad.LowPass(350f, 0.7f, sr);
        // So low a cutoff leaves little of the noise, hence the factor of 40 on its input below.
        // The roar's level never drops under 0.6.
        var lp2 = new OnePole(1.5f, sr);
        for (int i = 0; i < bed.Length; i++)
        {
            // Slow flicker of the roar's level.
            float flicker = 0.6f + 0.8f * MathF.Abs(lp2.LowPass(rng.Signed() * 40f));
            bed[i] = lp.Process(rng.Signed()) * flicker;
        }
        // At sample 0 the run-on has full weight, so the start continues from the loop's last
        // sample and the filters' start from rest is faded out.
        var s = Mono.CrossfadeTail(bed, loop);
        var pops = new float[loop + extra];
        for (int i = 0; i < 70; i++)
            Grains.Click(pops, sr, ref rng, rng.Range(0f, 3f), rng.Range(900f, 5000f), 1.5f, rng.Range(0.004f, 0.02f), rng.Range(0.05f, 0.35f));
        // Pops stand on silence, so what rings past 3 s can simply be added to the start; a
        // cross-fade would dim the pops already there.
        var popsLoop = Mono.FoldTail(pops, loop);
        // Levels the bed alone first, so its balance with the pops does not hang on a chance peak
        // in the noise; FinishLoop then levels the sum.
        SampleOps.Normalize(s, 0.5f);
        for (int i = 0; i < loop; i++) s[i] += popsLoop[i];
        return Mono.FinishLoop(name, s, sr, 0.75f);
    }
}
