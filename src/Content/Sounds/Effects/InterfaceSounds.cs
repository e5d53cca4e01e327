using Vaultbreak.Content.Sounds.Synthesis;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Effects;

/// <summary>Menu and HUD sounds, the result stings and the pickups.</summary>
internal static class InterfaceSounds
{
    public static AudioClip Click(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.09f, sr);
        Grains.Click(s, sr, ref rng, 0.001f, 2600f, 3f, 0.02f, 0.9f);
        Grains.Thump(s, sr, 0.001f, 1100f, 700f, 0.015f, 0.035f, 0.4f);
        return Mono.Finish(name, s, sr, 0.7f);
    }

    /// <summary>Used for both the opening and the closing of a dialog: a soft swish and a two-note chime.</summary>
    public static AudioClip Dialog(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.8f, sr);
        Grains.SweptNoise(s, sr, ref rng, 0f, 0.22f, 500f, 3000f, 1.5f, 0.4f, 0.7f);
        Grains.Modes(s, sr, 0.1f, stackalloc float[] { 880f, 1760f, 2640f }, 0.45f, 1.5f, 0.35f);
        Grains.Modes(s, sr, 0.17f, stackalloc float[] { 1318.5f, 2637f }, 0.5f, 1.5f, 0.3f);
        new Reverb(sr, 0.6f, 0.5f, 0.9f).ApplyMono(s, 0.3f);
        return Mono.Finish(name, s, sr, 0.6f);
    }

    /// <summary>One typewriter tick per letter; shorter than the 0.08 s between letters.</summary>
    public static AudioClip Typing(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.06f, sr);
        Grains.Click(s, sr, ref rng, 0.001f, 3400f, 2.5f, 0.01f, 0.9f);
        Grains.Click(s, sr, ref rng, 0.004f, 1200f, 3f, 0.02f, 0.4f);
        return Mono.Finish(name, s, sr, 0.55f);
    }

    /// <summary>One-second loop of coin ticks for the count-up; the count-up stops it when done.</summary>
    public static AudioClip Coins(string name, int sr, uint seed)
    {
        var rng = new SynthRandom(seed);
        int loop = sr;
        var s = new float[loop + sr / 2];
        Span<float> hz = stackalloc float[3];
        for (int i = 0; i < 14; i++)
        {
            float k = rng.Range(0.96f, 1.06f);
            hz[0] = 2093f * k; hz[1] = 3520f * k; hz[2] = 5274f * k;
            Grains.Modes(s, sr, i / 14f + rng.Range(0f, 0.008f), hz, 0.16f, 1.2f, i % 2 == 0 ? 0.5f : 0.38f);
        }
        return Mono.FinishLoop(name, Mono.FoldTail(s, loop), sr, 0.6f);
    }

    /// <summary>Rising major arpeggio onto a held chord with a shimmer.</summary>
    public static AudioClip LevelComplete(string name, int sr, uint seed)
    {
        var s = Mono.Buffer(2.6f, sr);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++) Pluck(s, sr, 0.11f * i, Osc.MidiToHz(notes[i]), 0.7f, 0.5f);
        foreach (int n in new[] { 60, 64, 67, 71, 76 }) Brass(s, sr, 0.46f, 1.3f, Osc.MidiToHz(n), 0.18f, 2200f);
        Pluck(s, sr, 0.46f, Osc.MidiToHz(88), 1.4f, 0.25f);
        new Reverb(sr, 0.7f, 0.4f, 1.1f).ApplyMono(s, 0.4f);
        return Mono.Finish(name, s, sr, 0.8f);
    }

    /// <summary>Falling line in minor onto a dark low chord.</summary>
    public static AudioClip LevelFail(string name, int sr, uint seed)
    {
        var s = Mono.Buffer(3.0f, sr);
        int[] line = { 67, 66, 65, 63 };
        for (int i = 0; i < line.Length; i++) Brass(s, sr, 0.28f * i, i == 3 ? 1.2f : 0.26f, Osc.MidiToHz(line[i]), 0.35f, 1400f);
        foreach (int n in new[] { 39, 46, 51, 54 }) Brass(s, sr, 1.12f, 1.3f, Osc.MidiToHz(n), 0.2f, 700f);
        new Reverb(sr, 0.75f, 0.5f, 1.2f).ApplyMono(s, 0.4f);
        return Mono.Finish(name, s, sr, 0.8f);
    }

    public static AudioClip PickupHealth(string name, int sr, uint seed)
    {
        var s = Mono.Buffer(0.8f, sr);
        Pluck(s, sr, 0f, Osc.MidiToHz(76), 0.4f, 0.5f);
        Pluck(s, sr, 0.08f, Osc.MidiToHz(83), 0.5f, 0.5f);
        Pluck(s, sr, 0.16f, Osc.MidiToHz(88), 0.6f, 0.45f);
        new Reverb(sr, 0.5f, 0.5f, 0.8f).ApplyMono(s, 0.25f);
        return Mono.Finish(name, s, sr, 0.7f);
    }

    /// <summary>Already at full health: a short low "no".</summary>
    public static AudioClip PickupFull(string name, int sr, uint seed)
    {
        var s = Mono.Buffer(0.4f, sr);
        Brass(s, sr, 0f, 0.1f, Osc.MidiToHz(52), 0.5f, 900f);
        Brass(s, sr, 0.14f, 0.14f, Osc.MidiToHz(47), 0.5f, 800f);
        return Mono.Finish(name, s, sr, 0.6f);
    }

    /// <summary>Harmonic partials decaying from the top: a plucked or struck tone.</summary>
    private static void Pluck(Span<float> s, int sr, float at, float hz, float t60, float gain) =>
        Grains.Modes(s, sr, at, stackalloc float[] { hz, hz * 2f, hz * 3f, hz * 4.01f }, t60, 1.3f, gain);

    /// <summary>Soft saw through a low-pass, for held notes.</summary>
    private static void Brass(Span<float> s, int sr, float at, float length, float hz, float gain, float cutoff)
    {
        int from = (int)(at * sr), n = (int)((length + 0.3f) * sr);
        float dt = hz / sr;
        var ph = new Phasor(0f);
        var lp = new OnePole(cutoff, sr); var lp2 = new OnePole(cutoff, sr);
        for (int i = 0; i < n && from + i < s.Length; i++)
        {
            float t = (float)i / sr;
            s[from + i] += lp2.LowPass(lp.LowPass(Osc.Saw(ph.Step(dt), dt))) * Env.Adsr(t, 0.02f, 0.2f, 0.7f, 0.3f, length) * gain;
        }
    }
}
